using System.Numerics;
using OreExpress.Engine;

namespace OreExpress.Game;

/// <summary>
/// The scene's solid footprints (<see cref="SolidFootprint"/>), switched on ones only, and how deep a body's flat
/// box reaches into them. A handful stand near the train at any time; the rest are passed over by distance.
/// </summary>
public sealed class SolidFootprints : ISceneSystem
{
    private readonly List<SolidFootprint> footprints = [];

    public int Order => GameSystemOrder.SolidFootprints;

    public static SolidFootprints For(Scene scene) => scene.GetSystem<SolidFootprints>() ?? scene.AddSystem(new SolidFootprints());

    public IReadOnlyList<SolidFootprint> All => footprints;

    internal void Add(SolidFootprint f)
    {
        if (!footprints.Contains(f))
            footprints.Add(f);
    }

    internal void Remove(SolidFootprint f) => footprints.Remove(f);

    /// <summary>
    /// How far <paramref name="body"/> reaches into the footprint it reaches deepest into (0 when it is clear of
    /// all), and the ground direction from the body into that footprint (the way it must not go).
    /// </summary>
    internal float Depth(in TrainCoupling.FlatBox body, out Vector3 into) => Depth(body, out into, out _);

    /// <summary>As <see cref="Depth(in TrainCoupling.FlatBox, out Vector3)"/>, with that footprint.</summary>
    internal float Depth(in TrainCoupling.FlatBox body, out Vector3 into, out TrainCoupling.FlatBox deepest)
    {
        into = Vector3.Zero;
        deepest = default;
        var worst = 0f;
        var reach = body.Half.Length();
        for (var i = 0; i < footprints.Count; i++)
        {
            var solid = footprints[i].Box;
            var r = reach + solid.Half.Length();
            if ((solid.Center - body.Center).LengthSquared() >= r * r)
                continue;
            var depth = TrainCoupling.Penetration(body, solid, out var n);
            if (depth <= worst)
                continue;
            worst = depth;
            into = new Vector3(n.X, 0f, n.Y);
            deepest = solid;
        }
        return worst;
    }
}
