using System.Numerics;

namespace OreExpress.Engine.Rendering;

/// <summary>
/// One shadow cascade's light box: an orthographic box along the light around a slice of the camera's view. It is
/// fitted a quarter larger than the view needs and stays put until the view leaves it (or shrinks well inside it),
/// so a slowly moving camera redraws the cached static map only now and then; it moves in whole texels of a map of
/// <see cref="Resolution"/>, so shadow edges do not crawl when it does. Half way through the slack the next box is
/// fitted around the view and its map drawn a band a frame (<see cref="NextBand"/>) while the old one is still read;
/// once whole it takes over (<see cref="Swapped"/>), so a camera that moves on steadily never pays a whole redraw in
/// one frame. A view that outruns the bands, a turned light or a changed static set still redraw the map whole.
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
    /// casters' state, and a new one makes the static map stale even where the box stays. <paramref name="restingStamp"/>
    /// names the resting casters' state: a change restarts the next box's bands (see <see cref="NextBand"/>).
    /// </summary>
    public void Fit(Vector3 light, Vector3 camPos, Quaternion camRot, float fovY, float aspect, float from, float to, int staticStamp, int restingStamp = 0)
    {
        var (c, r) = ViewSphere(camPos, camRot, fovY, aspect, from, to);
        Swapped = false;
        var hard = radius < 0f || light != lightDir || staticStamp != staticVersion || r < radius / (Slack * Slack);
        var outside = Vector3.Distance(c, centre) + r > radius;
        var pastNext = Vector3.Distance(c, next.Centre) + r > next.Radius;
        if (!hard && next.Radius > 0f && (restingStamp != nextResting || pastNext))
        {
            // What the drawn bands hold is out of date, or the view has already run past the next box.
            nextBands = 0;
            nextResting = restingStamp;
            if (pastNext)
                next = Place(light, c, r);
        }
        if (!hard && next.Radius > 0f && nextBands == Bands)
        {
            // The next map is whole and holds the view: it takes over, and nothing is drawn whole this frame.
            Take(next);
            next = default;
            Swapped = true;
            StaticDirty = false;
            return;
        }
        StaticDirty = hard || outside;
        if (StaticDirty)
        {
            next = default;
            Take(Place(light, c, r));
            lightDir = light;
            staticVersion = staticStamp;
            return;
        }
        // Half way through the slack, the next box is fitted around the view and drawn a band a frame.
        if (SpreadRedraws && next.Radius <= 0f && Vector3.Distance(c, centre) + r > radius - (radius - r) * EarlyShare)
        {
            next = Place(light, c, r);
            nextBands = 0;
            nextResting = restingStamp;
        }
    }

    /// <summary>
    /// Redraw the static map ahead of time, a band a frame into a second map while the first is still read, when the
    /// view nears the box's edge (off: the map is redrawn whole in the frame the view leaves the box).
    /// </summary>
    public bool SpreadRedraws { get; set; } = true;

    /// <summary>Bands the next box's map is drawn in, one a frame.</summary>
    public const int Bands = 4;

    // Share of the slack left when the next box is begun: the view must not leave the box before its bands are drawn.
    private const float EarlyShare = 0.5f;

    private Placement next;
    private int nextBands;
    private int nextResting;

    /// <summary>This frame the box took the next box's place, so the map drawn for it becomes the static map.</summary>
    public bool Swapped { get; private set; }

    /// <summary>The band of the next box's map to draw this frame (bottom to top), or null when none is due.</summary>
    public int? NextBand => next.Radius > 0f && nextBands < Bands ? nextBands : null;

    /// <summary>The next box's view-projection, while a band of it is due.</summary>
    public Matrix4x4 NextViewProjection => next.ViewProjection;

    /// <summary>The texels of the next box's map that band <paramref name="band"/> covers.</summary>
    public TexelRect BandRect(int band)
    {
        var y0 = band * Resolution / Bands;
        var y1 = (band + 1) * Resolution / Bands;
        return new TexelRect(0, y0, Resolution, y1 - y0);
    }

    /// <summary>What band <paramref name="band"/> of the next box's map sees.</summary>
    public Frustum NextBandFrustum(int band) => new(next.ViewProjection * Crop(BandRect(band)));

    /// <summary>The renderer drew the band <see cref="NextBand"/> named.</summary>
    public void NextBandDrawn() => nextBands = Math.Min(Bands, nextBands + 1);

    private readonly record struct Placement(Vector3 Centre, float Radius, Matrix4x4 ViewProjection);

    private void Take(in Placement p)
    {
        centre = p.Centre;
        radius = p.Radius;
        ViewProjection = p.ViewProjection;
        Frustum = new Frustum(ViewProjection);
    }

    private Placement Place(Vector3 light, Vector3 c, float r)
    {
        var rad = MathF.Ceiling(r * Slack);
        var lightUp = MathF.Abs(light.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var rot = Matrix4x4.CreateLookAt(Vector3.Zero, light, lightUp);
        var ls = Vector3.Transform(c, rot);
        // Whole texels, so shadow edges do not crawl when the box moves.
        var texel = 2f * rad / Resolution;
        ls.X = MathF.Floor(ls.X / texel) * texel;
        ls.Y = MathF.Floor(ls.Y / texel) * texel;
        var near = -ls.Z - rad - CasterMargin;
        var far = -ls.Z + rad;
        return new Placement(c, rad, rot * Camera.Orthographic(ls.X - rad, ls.X + rad, ls.Y - rad, ls.Y + rad, near, far));
    }

    /// <summary>
    /// This frame's work on the static map: a redraw when the box went stale; otherwise the texels where resting
    /// casters left (<paramref name="vacated"/>) are cleared and drawn again without them — a redraw after all when
    /// that is most of the map — and the casters that just came to rest are drawn in as they stand.
    /// </summary>
    public StaticShadowWork PlanStatic(IReadOnlyList<Bounds> vacated, bool joiners)
    {
        if (StaticDirty)
            return new StaticShadowWork(true, null, false);
        var patch = vacated.Count > 0 ? Covering(vacated) : null;
        if (patch is { } p && p.Area * 2 > (long)Resolution * Resolution)
            return new StaticShadowWork(true, null, false);
        return new StaticShadowWork(false, patch, joiners);
    }

    /// <summary>
    /// The texels of the map that casters within these world bounds may have written, as one rectangle with a texel
    /// to spare; null when none of them falls in the box. Seen along the light a caster covers only its own image.
    /// </summary>
    public TexelRect? Covering(IReadOnlyList<Bounds> bounds)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var b in bounds)
        {
            if (!Frustum.Intersects(b))
                continue;
            var (cx, cy, ex, ey) = ImageOf(b);
            x0 = MathF.Min(x0, cx - ex);
            x1 = MathF.Max(x1, cx + ex);
            y0 = MathF.Min(y0, cy - ey);
            y1 = MathF.Max(y1, cy + ey);
        }
        if (x0 > x1)
            return null;
        int Texel(float ndc) => Math.Clamp((int)MathF.Floor((ndc * 0.5f + 0.5f) * Resolution), 0, Resolution);
        var tx0 = Math.Max(0, Texel(x0) - 1);
        var ty0 = Math.Max(0, Texel(y0) - 1);
        var tx1 = Math.Min(Resolution, Texel(x1) + 2);
        var ty1 = Math.Min(Resolution, Texel(y1) + 2);
        return tx1 <= tx0 || ty1 <= ty0 ? null : new TexelRect(tx0, ty0, tx1 - tx0, ty1 - ty0);
    }

    /// <summary>Where world bounds fall in the box's clip space, seen along the light: centre and half size in x and y.</summary>
    public (float X, float Y, float HalfWidth, float HalfHeight) ImageOf(in Bounds b)
    {
        // Orthographic: the bounds' image is centred on the centre's and as wide as the extents' image.
        var m = ViewProjection;
        var c = b.Center;
        var e = b.Extents;
        return (c.X * m.M11 + c.Y * m.M21 + c.Z * m.M31 + m.M41,
            c.X * m.M12 + c.Y * m.M22 + c.Z * m.M32 + m.M42,
            e.X * MathF.Abs(m.M11) + e.Y * MathF.Abs(m.M21) + e.Z * MathF.Abs(m.M31),
            e.X * MathF.Abs(m.M12) + e.Y * MathF.Abs(m.M22) + e.Z * MathF.Abs(m.M32));
    }

    /// <summary>The part of the box a rectangle of its map sees, for culling what a patch of the map must redraw.</summary>
    public Frustum FrustumOf(TexelRect rect) => new(ViewProjection * Crop(rect));

    // Maps a rectangle's part of clip space onto the whole of it.
    private Matrix4x4 Crop(TexelRect rect)
    {
        var x0 = 2f * rect.X / Resolution - 1f;
        var x1 = 2f * (rect.X + rect.Width) / Resolution - 1f;
        var y0 = 2f * rect.Y / Resolution - 1f;
        var y1 = 2f * (rect.Y + rect.Height) / Resolution - 1f;
        return new Matrix4x4(
            2f / (x1 - x0), 0f, 0f, 0f,
            0f, 2f / (y1 - y0), 0f, 0f,
            0f, 0f, 1f, 0f,
            -(x1 + x0) / (x1 - x0), -(y1 + y0) / (y1 - y0), 0f, 1f);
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

/// <summary>What a frame does to a cascade's cached static map (see <see cref="CascadeBox.PlanStatic"/>).</summary>
public readonly record struct StaticShadowWork(bool Redraw, TexelRect? Patch, bool DrawJoiners)
{
    public bool Any => Redraw || Patch != null || DrawJoiners;
}

/// <summary>A rectangle of a shadow map in texels, from its bottom-left corner (as the framebuffer counts them).</summary>
public readonly record struct TexelRect(int X, int Y, int Width, int Height)
{
    public long Area => (long)Width * Height;
}
