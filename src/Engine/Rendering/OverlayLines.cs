using System.Numerics;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Physics;

namespace OreExpress.Engine.Rendering;

/// <summary>
/// Lines and point handles in world space that a tool (the level editor) draws over the scene for one frame:
/// the tool clears and refills them each frame; the window host's line overlay draws them.
/// </summary>
public sealed class OverlayLines : ISceneSystem
{
    private readonly List<DebugLine> lines = [];
    private readonly List<(Vector3 Point, float Pixels, Color Color)> handles = [];

    public static OverlayLines For(Scene scene) => scene.GetSystem<OverlayLines>() ?? scene.AddSystem(new OverlayLines());

    /// <summary>It has no phase of its own (its tool fills it in the frame); it sits beside the physics lines.</summary>
    public int Order => SystemOrder.PhysicsDebug + 10;

    public IReadOnlyList<DebugLine> Lines => lines;

    /// <summary>Square handles: a world point drawn as a square of the given side in pixels.</summary>
    public IReadOnlyList<(Vector3 Point, float Pixels, Color Color)> Handles => handles;

    public void Clear()
    {
        lines.Clear();
        handles.Clear();
    }

    public void Line(Vector3 from, Vector3 to, Color color) => lines.Add(new DebugLine(from, to, color));

    public void Handle(Vector3 point, float pixels, Color color) => handles.Add((point, pixels, color));

    /// <summary>The twelve edges of a box.</summary>
    public void Box(Vector3 min, Vector3 max, Color color)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
            c[i] = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
        ReadOnlySpan<(int, int)> edges = [(0, 1), (2, 3), (4, 5), (6, 7), (0, 2), (1, 3), (4, 6), (5, 7), (0, 4), (1, 5), (2, 6), (3, 7)];
        foreach (var (a, b) in edges)
            Line(c[a], c[b], color);
    }
}
