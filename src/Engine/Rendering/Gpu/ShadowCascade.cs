using System.Numerics;

namespace OreExpress.Engine.Rendering.Gpu;

/// <summary>
/// One shadow cascade: an orthographic light box around a slice of the camera's view, with two depth maps of the
/// preset's resolution (the moving casters' at half its side). Static casters go into one that is redrawn only when
/// the box moves, the light turns or the static set changes (moving objects that have come to rest count as static);
/// moving casters go into the other every frame, and the lit shader reads it only in the cells they cover. The box
/// is fitted a quarter larger than the view needs and stays put until the view leaves it, so a slowly moving camera
/// redraws the static map only now and then.
/// </summary>
internal sealed class ShadowCascade(int resolution)
{
    /// <summary>World units behind the box still caught as casters (tall things outside the view).</summary>
    private const float CasterMargin = 40f;
    private const float Slack = 1.25f;

    private Vector3 centre;
    private float radius = -1f;
    private Vector3 lightDir;
    private int staticVersion = -1;

    public DepthTarget Static { get; } = new(resolution);

    // Redrawn and cleared every frame, so it is the map whose size costs every frame: half the static map's side
    // (a quarter of its texels) keeps the moving casters' shadows a little softer for a fraction of the fill.
    public DepthTarget Dynamic { get; } = new(Math.Max(MinDynamicResolution, resolution / 2));

    private const int MinDynamicResolution = 256;

    public int Resolution => Static.Resolution;

    /// <summary>The maps' cells along a side for <see cref="MovingCells"/>.</summary>
    public const int CellsPerSide = 16;

    /// <summary>Words of <see cref="MovingCells"/>, 32 cells each.</summary>
    public const int CellWords = CellsPerSide * CellsPerSide / 32;

    /// <summary>
    /// Which cells of the map this frame's moving casters cover (bit y·16 + x). Seen along the light a caster's
    /// shadow lies under the caster itself, so the lit shader reads the moving casters' map only in these cells.
    /// </summary>
    public int[] MovingCells { get; } = new int[CellWords];

    public void ClearMovingCells() => Array.Clear(MovingCells);

    /// <summary>Marks the cells a moving caster's world bounds cover in the light's view, with a margin for the filter.</summary>
    public void MarkMoving(in Bounds bounds)
    {
        var m = ViewProjection;
        var c = bounds.Center;
        var e = bounds.Extents;
        // The light box is orthographic: the bounds' image is centred on the centre's, as wide as the extents' image.
        var cx = c.X * m.M11 + c.Y * m.M21 + c.Z * m.M31 + m.M41;
        var cy = c.X * m.M12 + c.Y * m.M22 + c.Z * m.M32 + m.M42;
        var ex = e.X * MathF.Abs(m.M11) + e.Y * MathF.Abs(m.M21) + e.Z * MathF.Abs(m.M31);
        var ey = e.X * MathF.Abs(m.M12) + e.Y * MathF.Abs(m.M22) + e.Z * MathF.Abs(m.M32);
        var margin = 4f / Dynamic.Resolution;
        var x0 = CellOf((cx - ex) * 0.5f + 0.5f - margin);
        var x1 = CellOf((cx + ex) * 0.5f + 0.5f + margin);
        var y0 = CellOf((cy - ey) * 0.5f + 0.5f - margin);
        var y1 = CellOf((cy + ey) * 0.5f + 0.5f + margin);
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var bit = y * CellsPerSide + x;
                MovingCells[bit >> 5] |= 1 << (bit & 31);
            }
        }

        static int CellOf(float uv) => Math.Clamp((int)MathF.Floor(uv * CellsPerSide), 0, CellsPerSide - 1);
    }

    public Matrix4x4 ViewProjection { get; private set; }

    public Frustum Frustum { get; private set; }

    /// <summary>The static map must be redrawn this frame.</summary>
    public bool StaticDirty { get; private set; } = true;

    /// <summary>Fits the box to the camera's view between two distances; says whether the static map went stale.</summary>
    public void Fit(Vector3 light, Vector3 camPos, Quaternion camRot, float fovY, float aspect, float from, float to, int batchesVersion)
    {
        var (c, r) = ViewSphere(camPos, camRot, fovY, aspect, from, to);
        StaticDirty = radius < 0f || light != lightDir || batchesVersion != staticVersion ||
            Vector3.Distance(c, centre) + r > radius || r < radius / (Slack * Slack);
        if (!StaticDirty)
            return;
        centre = c;
        radius = MathF.Ceiling(r * Slack);
        lightDir = light;
        staticVersion = batchesVersion;

        var lightUp = MathF.Abs(light.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var rot = Matrix4x4.CreateLookAt(Vector3.Zero, light, lightUp);
        var ls = Vector3.Transform(centre, rot);
        // Whole texels, so shadow edges do not crawl when the box moves.
        var texel = 2f * radius / Resolution;
        ls.X = MathF.Floor(ls.X / texel) * texel;
        ls.Y = MathF.Floor(ls.Y / texel) * texel;
        var near = -ls.Z - radius - CasterMargin;
        var far = -ls.Z + radius;
        ViewProjection = rot * Camera.Orthographic(ls.X - radius, ls.X + radius, ls.Y - radius, ls.Y + radius, near, far);
        Frustum = new Frustum(ViewProjection);
    }

    public void Unload()
    {
        Static.Unload();
        Dynamic.Unload();
    }

    private static (Vector3 Centre, float Radius) ViewSphere(Vector3 camPos, Quaternion camRot, float fovY, float aspect, float from, float to)
    {
        var fwd = Vector3.Transform(Vector3.UnitZ, camRot);
        var right = Vector3.Transform(Vector3.UnitX, camRot);
        var up = Vector3.Transform(Vector3.UnitY, camRot);
        var t = MathF.Tan(fovY * 0.5f);
        Span<Vector3> corners = stackalloc Vector3[8];
        var i = 0;
        foreach (var d in (ReadOnlySpan<float>)[from, to])
        {
            var h = d * t;
            var w = h * aspect;
            var c = camPos + fwd * d;
            corners[i++] = c + up * h + right * w;
            corners[i++] = c + up * h - right * w;
            corners[i++] = c - up * h + right * w;
            corners[i++] = c - up * h - right * w;
        }
        var centre = Vector3.Zero;
        foreach (var c in corners)
            centre += c;
        centre /= 8f;
        var radius = 0f;
        foreach (var c in corners)
            radius = MathF.Max(radius, Vector3.Distance(c, centre));
        return (centre, radius);
    }
}
