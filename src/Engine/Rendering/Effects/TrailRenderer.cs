/*
 * Draws a fading-width ribbon from a ring buffer of recent positions. OnLateFrame drops expired
 * points, records the object's position and remembers the main camera; Collect then rewrites the
 * same vertex arrays from those points, newest first, and submits the mesh. Triangle indices are
 * set once in the constructor, so the arrays must keep their length.
 */
using System.Numerics;
using OreExpress.Engine.Mathematics;

namespace OreExpress.Engine.Rendering.Effects;

/// <summary>
/// A ribbon behind a moving object: the object's world positions of the last <see cref="Lifetime"/> seconds,
/// turned towards the drawing camera and narrowing to <see cref="EndWidth"/>. Its mesh keeps a fixed size
/// (unused points fold onto the newest), so the GPU copy is updated in place, not rebuilt.
/// </summary>
public sealed class TrailRenderer : Component, IRenderSource
{
    private const int MaxPoints = 32;
    private static readonly Material DefaultMaterial = new("Trail", new Color(1f, 1f, 1f)) { EmissionColor = new Color(0.5f, 0.5f, 0.5f), DoubleSided = true };

    private readonly Vector3[] points = new Vector3[MaxPoints];
    private readonly float[] times = new float[MaxPoints];
    private readonly Mesh mesh = new() { Name = "Trail" };
    /// <summary>
    /// Slot of the newest point; the living points are the count slots ending here, wrapping round
    /// the array.
    /// </summary>
    private int head;
    private int count;
    private Camera? camera;

    public TrailRenderer()
    {
        mesh.Vertices = new Vector3[MaxPoints * 2];
        mesh.Normals = new Vector3[MaxPoints * 2];
        mesh.Uv = new Vector2[MaxPoints * 2];
        var indices = new int[(MaxPoints - 1) * 6];
        for (var i = 0; i < MaxPoints - 1; i++)
        {
            // Point i owns vertices 2i and 2i + 1, one on each edge. Each pair of neighbouring
            // points makes a quad of two triangles: the first uses 0, 1, 3 and 0, 3, 2.
            var v = i * 2;
            indices[i * 6] = v;
            indices[i * 6 + 1] = v + 1;
            indices[i * 6 + 2] = v + 3;
            indices[i * 6 + 3] = v;
            indices[i * 6 + 4] = v + 3;
            indices[i * 6 + 5] = v + 2;
        }
        mesh.SetIndices(0, indices);
    }

    /// <summary>Seconds a point stays in the trail.</summary>
    public float Lifetime { get; set; } = 0.4f;

    public float Width { get; set; } = 0.25f;

    public float EndWidth { get; set; }

    /// <summary>A new point is recorded once the object moved this far from the last one.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    public Material Material { get; set; } = DefaultMaterial;

    public int PointCount => count;

    /// <summary>Forgets the recorded points (after a teleport).</summary>
    public void Clear() => count = 0;

    protected internal override void OnEnabled()
    {
        RenderWorld.For(Scene).Sources.Add(this);
        // Without this, a re-enabled trail could stretch from where it was switched off to where
        // it is now.
        Clear();
    }

    protected internal override void OnDisabled() => RenderWorld.For(Scene).Sources.Remove(this);

    protected internal override void OnLateFrame(float dt)
    {
        var now = (float)Clock.Time;
        // Looks at the oldest point; the added multiple of MaxPoints keeps the index from going
        // negative. With head 2 and count 5 it is (2 − 5 + 1 + 64) % 32 = 30.
        while (count > 0 && now - times[(head - count + 1 + MaxPoints * 2) % MaxPoints] > Lifetime)
            count--;
        var p = Transform.Position;
        if (count == 0 || Vector3.DistanceSquared(points[head], p) >= MinVertexDistance * MinVertexDistance)
        {
            head = (head + 1) % MaxPoints;
            points[head] = p;
            times[head] = now;
            // Once the buffer is full, the new point has overwritten the oldest, so the count
            // stays at MaxPoints.
            count = Math.Min(count + 1, MaxPoints);
        }
        else
        {
            // The time isn't renewed, so the point still expires after Lifetime; the check above
            // then finds no points and records a fresh one.
            points[head] = p;
        }
        camera = RenderWorld.For(Scene).MainCamera;
    }

    public void Collect(IDrawSink sink)
    {
        // A single point gives no direction to draw along.
        if (count < 2 || camera == null)
            return;
        var eye = camera.Transform.Position;
        var now = (float)Clock.Time;
        var v = mesh.Vertices;
        var n = mesh.Normals!;
        var uv = mesh.Uv!;
        var min = points[head];
        var max = min;
        for (var i = 0; i < MaxPoints; i++)
        {
            // Rows past the last living point repeat the oldest one, so their quads have no area:
            // with count 3, rows 2 to 31 all use k = 2.
            var k = Math.Min(i, count - 1);
            var idx = (head - k + MaxPoints) % MaxPoints;
            var p = points[idx];
            // Both neighbours are clamped to the living range, so at either end the direction
            // comes from the one neighbour there is.
            var next = points[(head - Math.Min(k + 1, count - 1) + MaxPoints) % MaxPoints];
            var prev = points[(head - Math.Max(k - 1, 0) + MaxPoints) % MaxPoints];
            var along = (prev - next).SafeNormalize();
            var toEye = (eye - p).SafeNormalize();
            var side = Vector3.Cross(along, toEye).SafeNormalize();
            var age = Math.Clamp((now - times[idx]) / MathF.Max(Lifetime, 1e-4f), 0f, 1f);
            // Half the width at this age: from 0.25 to 0, a point halfway through its life gets
            // 0.0625 on each side.
            var half = (Width + (EndWidth - Width) * age) * 0.5f;
            v[i * 2] = p + side * half;
            v[i * 2 + 1] = p - side * half;
            n[i * 2] = toEye;
            n[i * 2 + 1] = toEye;
            uv[i * 2] = new Vector2(age, 0f);
            uv[i * 2 + 1] = new Vector2(age, 1f);
            min = Vector3.Min(min, p - new Vector3(half));
            max = Vector3.Max(max, p + new Vector3(half));
        }
        mesh.MarkChanged();
        // The vertices are already in world space, hence the identity matrix.
        sink.Add(mesh, 0, Material, Matrix4x4.Identity, new Bounds(min, max), false);
    }
}
