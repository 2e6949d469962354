/*
 * Each shape method describes itself as a function from a point to its signed distance from the
 * shape's edge, negative inside, and hands it to Fill. Fill samples that function at every pixel
 * centre and lays the colour over what earlier calls left, so the order of calls is the order of
 * layers. Calls chain on one painter and one texture. Done comes last, as it alone marks the
 * changed pixels.
 */
using System.Numerics;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Rendering;

namespace OreExpress.Hud;

/// <summary>
/// Paints small icons into a texture from signed distances (discs, rings, strokes, convex polygons, rounded
/// boxes), anti-aliased over one pixel and blended over what is already there. Coordinates are in 0–1 across
/// the icon, y down.
/// </summary>
internal sealed class IconPainter(int size)
{
    public Texture Texture { get; } = new(size, size) { Smooth = true };

    public IconPainter Disc(Vector2 centre, float radius, Color color) =>
        Fill(color, p => Vector2.Distance(p, centre) - radius);

    public IconPainter Ring(Vector2 centre, float radius, float width, Color color) =>
        Fill(color, p => MathF.Abs(Vector2.Distance(p, centre) - radius) - width * 0.5f);

    /// <summary>A stroke from <paramref name="a"/> to <paramref name="b"/> with round ends.</summary>
    public IconPainter Line(Vector2 a, Vector2 b, float width, Color color) =>
        Fill(color, p =>
        {
            var ab = b - a;
            // The nearest point on the stroke, as a fraction of a to b; clamping it makes the
            // round ends. The floor on the divisor keeps a stroke with a equal to b from dividing
            // by zero, so it becomes a dot.
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-9f), 0f, 1f);
            return Vector2.Distance(p, a + ab * t) - width * 0.5f;
        });

    public IconPainter RoundBox(Vector2 centre, Vector2 half, float radius, Color color) =>
        Fill(color, p =>
        {
            var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        });

    /// <summary>A convex polygon, its corners in either winding.</summary>
    public IconPainter Polygon(Color color, params Vector2[] corners) =>
        Fill(color, p =>
        {
            var d = float.MinValue;
            // The first three corners decide the winding, so they must not lie on one line. The
            // sign then makes every edge's distance negative on the inner side, and the largest
            // one wins.
            var sign = Cross(corners[1] - corners[0], corners[2] - corners[1]) >= 0 ? 1f : -1f;
            for (var i = 0; i < corners.Length; i++)
            {
                var a = corners[i];
                var b = corners[(i + 1) % corners.Length];
                var edge = Vector2.Normalize(b - a);
                d = MathF.Max(d, -sign * Cross(edge, p - a));
            }
            return d;
        });

    public Texture Done()
    {
        Texture.MarkChanged();
        return Texture;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private IconPainter Fill(Color color, Func<Vector2, float> distance)
    {
        var n = Texture.Width;
        var pixel = 1f / n;
        var px = Texture.Pixels;
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                var d = distance(new Vector2((x + 0.5f) * pixel, (y + 0.5f) * pixel));
                // An edge through the pixel's centre (d = 0) gives half cover; half a pixel
                // inwards gives full cover, half a pixel outwards none.
                var cover = Math.Clamp(0.5f - d / pixel, 0f, 1f) * color.A;
                if (cover <= 0f)
                    continue;
                var i = (y * n + x) * 4;
                var da = px[i + 3] / 255f;
                var oa = cover + da * (1f - cover);
                px[i] = Blend(px[i], color.R, cover, da, oa);
                px[i + 1] = Blend(px[i + 1], color.G, cover, da, oa);
                px[i + 2] = Blend(px[i + 2], color.B, cover, da, oa);
                px[i + 3] = (byte)MathF.Round(oa * 255f);
            }
        }
        return this;
    }

    /// <summary>
    /// Colours are stored unmultiplied by alpha, hence the division by oa: white at cover 0.5 over
    /// an empty pixel stays 255 with alpha 128, so soft edges don't darken.
    /// </summary>
    private static byte Blend(byte dst, float src, float cover, float da, float oa) =>
        oa <= 0f ? (byte)0 : (byte)MathF.Round(Math.Clamp((src * cover + dst / 255f * da * (1f - cover)) / oa, 0f, 1f) * 255f);
}
