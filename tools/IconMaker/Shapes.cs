/*
 * Defines the colour and the shapes an icon is drawn with. Each shape answers two questions from
 * the same numbers: whether a point lies inside it, for the rasteriser, and how it is written as
 * an SVG element. The two answers must agree, or the PNGs and the SVG would show different
 * outlines.
 */
namespace OreExpress.Tools.IconMaker;

/// <summary>A colour with straight (not premultiplied) alpha, 0–1.</summary>
internal readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static Rgba FromBytes(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);

    /// <summary>
    /// Alpha is left out, so a translucent fill would come out opaque in the SVG.
    /// </summary>
    public string Hex => $"#{To8(R):x2}{To8(G):x2}{To8(B):x2}";

    public static byte To8(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>One filled shape of the drawing, in the 512 × 512 design square (y down, as in SVG).</summary>
internal abstract record Shape(Rgba Fill)
{
    public abstract bool Contains(float x, float y);

    public abstract string Svg { get; }

    /// <summary>
    /// The invariant culture keeps the decimal point; a decimal comma would split one polygon
    /// coordinate into two.
    /// </summary>
    protected static string F(float v) => v.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);
}

internal sealed record RoundRect(float X, float Y, float W, float H, float Radius, Rgba Fill) : Shape(Fill)
{
    public override bool Contains(float x, float y)
    {
        if (x < X || x > X + W || y < Y || y > Y + H)
            return false;
        // Capped at half the shorter side, so the clamp ranges below don't turn inside out.
        var r = MathF.Min(Radius, MathF.Min(W, H) / 2);
        // Nearest point of the rectangle shrunk by r. With a 512 square and radius 104, (10, 10)
        // maps to (104, 104), about 133 away, so it falls outside the corner.
        var cx = Math.Clamp(x, X + r, X + W - r);
        var cy = Math.Clamp(y, Y + r, Y + H - r);
        var dx = x - cx;
        var dy = y - cy;
        return dx * dx + dy * dy <= r * r;
    }

    public override string Svg => $"<rect x=\"{F(X)}\" y=\"{F(Y)}\" width=\"{F(W)}\" height=\"{F(H)}\" rx=\"{F(Radius)}\" fill=\"{Fill.Hex}\"/>";
}

internal sealed record Circle(float X, float Y, float Radius, Rgba Fill) : Shape(Fill)
{
    public override bool Contains(float x, float y) => (x - X) * (x - X) + (y - Y) * (y - Y) <= Radius * Radius;

    public override string Svg => $"<circle cx=\"{F(X)}\" cy=\"{F(Y)}\" r=\"{F(Radius)}\" fill=\"{Fill.Hex}\"/>";
}

internal sealed record Polygon(float[] Points, Rgba Fill) : Shape(Fill)
{
    // Even-odd crossing test over the closed outline.
    public override bool Contains(float x, float y)
    {
        var inside = false;
        var n = Points.Length / 2;
        // j trails i and starts at the last point, which closes the outline.
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            float xi = Points[2 * i], yi = Points[2 * i + 1], xj = Points[2 * j], yj = Points[2 * j + 1];
            // The first test passes only edges with ends on opposite sides of y, so level edges
            // never reach the division and a shared corner isn't counted twice.
            if ((yi > y) != (yj > y) && x < (xj - xi) * (y - yi) / (yj - yi) + xi)
                inside = !inside;
        }
        return inside;
    }

    public override string Svg
    {
        get
        {
            var pts = new List<string>();
            for (var i = 0; i < Points.Length; i += 2)
                pts.Add(F(Points[i]) + "," + F(Points[i + 1]));
            return $"<polygon points=\"{string.Join(' ', pts)}\" fill=\"{Fill.Hex}\"/>";
        }
    }
}
