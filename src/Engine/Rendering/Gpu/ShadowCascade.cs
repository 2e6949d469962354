using System.Numerics;

namespace OreExpress.Engine.Rendering.Gpu;

/// <summary>
/// One shadow cascade: an orthographic light box around a slice of the camera's view, with two depth maps of the
/// preset's resolution (the moving casters' at half its side). Static casters go into one that is redrawn only when
/// the box moves, the light turns or the static set changes; moving casters go into the other every frame; the lit
/// shader takes the nearer depth of both. The box is fitted a quarter larger than the view needs and stays put until the view leaves it,
/// so a slowly moving camera redraws the static map only now and then.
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
