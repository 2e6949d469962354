using System.Numerics;

namespace OreExpress.Engine.Rendering;

/// <summary>
/// One shadow cascade's light box: an orthographic box along the light around a slice of the camera's view. It is
/// fitted a quarter larger than the view needs and stays put until the view leaves it (or shrinks well inside it),
/// so a slowly moving camera redraws the cached static map only now and then; it moves in whole texels of a map of
/// <see cref="Resolution"/>, so shadow edges do not crawl when it does.
/// </summary>
public sealed class CascadeBox(int resolution)
{
    /// <summary>World units behind the box still caught as casters (tall things outside the view).</summary>
    private const float CasterMargin = 40f;
    private const float Slack = 1.25f;

    private Vector3 centre;
    private float radius = -1f;
    private Vector3 lightDir;
    private int staticVersion = -1;

    /// <summary>The side, in texels, of the map the box is drawn into.</summary>
    public int Resolution { get; } = resolution;

    public Matrix4x4 ViewProjection { get; private set; }

    public Frustum Frustum { get; private set; }

    /// <summary>The static map drawn for this box is stale and must be redrawn this frame.</summary>
    public bool StaticDirty { get; private set; } = true;

    /// <summary>
    /// Fits the box to the camera's view between two distances; <paramref name="staticStamp"/> names the static
    /// casters' state, and a new one makes the static map stale even where the box stays.
    /// </summary>
    public void Fit(Vector3 light, Vector3 camPos, Quaternion camRot, float fovY, float aspect, float from, float to, int staticStamp)
    {
        var (c, r) = ViewSphere(camPos, camRot, fovY, aspect, from, to);
        StaticDirty = radius < 0f || light != lightDir || staticStamp != staticVersion ||
            Vector3.Distance(c, centre) + r > radius || r < radius / (Slack * Slack);
        if (!StaticDirty)
            return;
        centre = c;
        radius = MathF.Ceiling(r * Slack);
        lightDir = light;
        staticVersion = staticStamp;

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
