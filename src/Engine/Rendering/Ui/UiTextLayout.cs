/*
 * Turns a label's text into positioned, coloured glyphs in two passes over shared buffers. Build
 * walks the text once, measuring each rune with Advance and recording glyphs with X counted from
 * their line's start, plus a range and width per line. Place then reads those ranges and rewrites
 * the glyphs in window pixels. UiRenderer calls Build for one label and must draw Glyphs before
 * the next Build, which clears the same list.
 */
using System.Numerics;
using OreExpress.Engine.UI;
using Raylib_cs;
using Color = OreExpress.Engine.Mathematics.Color;

namespace OreExpress.Engine.Rendering.Ui;

/// <summary>
/// Places a label's glyphs in window pixels (y down, as raylib draws): lines break at '\n' and, with word wrap,
/// at the last space before the rectangle's width (a word longer than a line breaks where it must); lines are
/// aligned inside the rectangle. Reuses its buffers, so laying out the same labels each frame allocates nothing.
/// </summary>
internal sealed class UiTextLayout(UiFonts fonts)
{
    private readonly List<Glyph> glyphs = [];
    /// <summary>
    /// Start and End index into glyphs, End exclusive; Width is the pen position where the line
    /// stopped.
    /// </summary>
    private readonly List<(int Start, int End, float Width)> lines = [];

    public IReadOnlyList<Glyph> Glyphs => glyphs;

    /// <summary>Lays out <paramref name="label"/> in <paramref name="box"/> (pixels, y down) at <paramref name="sizePx"/> pixels per line.</summary>
    public void Build(GlyphLabel label, Rectangle box, float sizePx, Color tint)
    {
        glyphs.Clear();
        lines.Clear();
        var text = label.VisibleText;
        // Both lists are already cleared, so empty or tiny text leaves no glyphs from the previous
        // label.
        if (text.Length == 0 || sizePx <= 0.5f)
            return;
        fonts.Require(text);
        var runs = label.Runs;
        var run = 0;
        var charIndex = 0;
        var x = 0f;
        var lineStart = 0;
        var lastSpace = -1;
        foreach (var rune in text.EnumerateRunes())
        {
            // Run bounds count UTF-16 units, so charIndex does too: a surrogate pair advances it
            // by 2. The last run is never left, so it also colours any text beyond its end.
            while (run < runs.Count - 1 && charIndex >= runs[run].Start + runs[run].Length)
                run++;
            var cp = rune.Value;
            charIndex += rune.Utf16SequenceLength;
            var colour = runs.Count > 0 && runs[run].Color is { } c ? c.WithAlpha(c.A * label.Color.A) : label.Color;
            if (cp == '\n')
            {
                lines.Add((lineStart, glyphs.Count, x));
                lineStart = glyphs.Count;
                lastSpace = -1;
                x = 0;
                continue;
            }
            if (cp < 32)
                continue;
            var font = fonts.For(cp);
            var advance = Advance(font, cp, sizePx);
            // A space may overhang the edge instead of starting a new line, and a line keeps at
            // least one glyph however narrow the box is.
            if (label.WordWrap && x + advance > box.Width && glyphs.Count > lineStart && cp != ' ')
            {
                // With 10 px advances and a 40 px box, "ab cd" overflows at 'd' (x = 40). The
                // first line becomes glyphs 0 to 2 with width 20, 'c' shifts from 30 to 0, and 'd'
                // lands at 10. The space at the break belongs to neither line and is never placed,
                // which is harmless because the renderer skips spaces.
                if (lastSpace > lineStart)
                {
                    // Move the word after the last space to a new line.
                    var shift = lastSpace + 1 < glyphs.Count ? glyphs[lastSpace + 1].X : x;
                    lines.Add((lineStart, lastSpace, glyphs[lastSpace].X));
                    for (var i = lastSpace + 1; i < glyphs.Count; i++)
                        glyphs[i] = glyphs[i] with { X = glyphs[i].X - shift };
                    lineStart = lastSpace + 1;
                    x -= shift;
                }
                else
                {
                    lines.Add((lineStart, glyphs.Count, x));
                    lineStart = glyphs.Count;
                    x = 0;
                }
                lastSpace = -1;
            }
            if (cp == ' ')
                lastSpace = glyphs.Count;
            glyphs.Add(new Glyph(cp, x, 0, font, ToRaylib(colour * tint)));
            x += advance;
        }
        // Closes the last line even when it is empty, so a trailing '\n' adds to the block height.
        lines.Add((lineStart, glyphs.Count, x));
        Place(label, box, sizePx);
    }

    private void Place(GlyphLabel label, Rectangle box, float sizePx)
    {
        var lineHeight = sizePx * (1f + label.LineSpacing);
        // Spacing counts only between lines: three lines at 20 px with LineSpacing 0.5 take 30 * 2
        // + 20 = 80 px.
        var blockHeight = lineHeight * (lines.Count - 1) + sizePx;
        var (h, v) = Split(label.Alignment);
        var top = box.Y + v switch
        {
            0 => 0f,
            1 => (box.Height - blockHeight) * 0.5f,
            _ => box.Height - blockHeight,
        };
        for (var l = 0; l < lines.Count; l++)
        {
            var (start, end, width) = lines[l];
            // Trailing spaces do not count for alignment.
            while (end > start && glyphs[end - 1].Codepoint == ' ')
            {
                end--;
                // X is still relative to the line here, so the first dropped space's X is the
                // width of what precedes it.
                width = glyphs[end].X;
            }
            var left = box.X + h switch
            {
                0 => 0f,
                1 => (box.Width - width) * 0.5f,
                _ => box.Width - width,
            };
            var y = top + l * lineHeight;
            // Runs to the stored End, not the trimmed one, so trailing spaces are placed too.
            for (var i = start; i < lines[l].End; i++)
                glyphs[i] = glyphs[i] with { X = MathF.Round(left + glyphs[i].X), Y = MathF.Round(y) };
        }
    }

    private static (int H, int V) Split(TextAlignment a) => a switch
    {
        TextAlignment.TopLeft => (0, 0),
        TextAlignment.Top => (1, 0),
        TextAlignment.TopRight => (2, 0),
        TextAlignment.Left => (0, 1),
        TextAlignment.Center => (1, 1),
        TextAlignment.Right => (2, 1),
        TextAlignment.BottomLeft => (0, 2),
        TextAlignment.Bottom => (1, 2),
        _ => (2, 2),
    };

    private static unsafe float Advance(Font font, int cp, float sizePx)
    {
        var index = Raylib.GetGlyphIndex(font, cp);
        var scale = sizePx / Math.Max(1, font.BaseSize);
        var advance = font.Glyphs[index].AdvanceX;
        // A glyph without an advance falls back to its width in the font's texture; both are in
        // base-size pixels and need the scale.
        return (advance > 0 ? advance : font.Recs[index].Width) * scale;
    }

    internal static Raylib_cs.Color ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    internal readonly record struct Glyph(int Codepoint, float X, float Y, Font Font, Raylib_cs.Color Color)
    {
        public Vector2 Position => new(X, Y);
    }
}
