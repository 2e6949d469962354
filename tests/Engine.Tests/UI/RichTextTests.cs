/*
 * Checks how colour tags turn into coloured runs over the visible text. Describe flattens a parse
 * result into one string, so each case is a pair of input and expected text. The random test
 * checks rules that must hold for any input, and the label test checks when GlyphLabel parses
 * again.
 */
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.UI;

namespace OreExpress.Engine.Tests.UI;

public sealed class RichTextTests
{
    /// <summary>
    /// Start and Length index the visible text, not the input. For
    /// "a&lt;color=#00FF0080&gt;b&lt;/color&gt;c" the visible text is "abc" and the result
    /// "a|b@#00FF0080|c"; a run without a colour gets no "@".
    /// </summary>
    private static string Describe(string input)
    {
        var runs = new List<TextRun>();
        var visible = RichText.Parse(input, runs);
        return string.Join("|", runs.Select(r => $"{visible.Substring(r.Start, r.Length)}{(r.Color is { } c ? "@" + c.ToHex() : "")}"));
    }

    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<color=#FF9E00>MAX</color>", "MAX@#FF9E00")]
    [InlineData("a<color=#00FF0080>b</color>c", "a|b@#00FF0080|c")]
    [InlineData("<COLOR=\"#FF0000\">r</Color>", "r@#FF0000")]
    [InlineData("<color=#FF0000>r<color=#00FF00>g</color>r</color>x", "r@#FF0000|g@#00FF00|r@#FF0000|x")]
    [InlineData("<color=#FF0000>never closed", "<color=#FF0000>never closed")]
    [InlineData("<color=#FF0000>a<color=#00FF00>b</color>", "<color=#FF0000>a|b@#00FF00")]
    [InlineData("stray</color> close", "stray</color> close")]
    [InlineData("<color=#GG0000>bad hex</color>", "<color=#GG0000>bad hex</color>")]
    [InlineData("<color=#FFF>short</color>", "<color=#FFF>short</color>")]
    [InlineData("<color=red>named</color>", "<color=red>named</color>")]
    [InlineData("<color=#FF0000 no end", "<color=#FF0000 no end")]
    [InlineData("1 < 2 > 0 <b>", "1 < 2 > 0 <b>")]
    [InlineData("<color=#FF0000></color>", "")]
    [InlineData("", "")]
    public void Tags_become_runs_and_anything_unmatched_stays_as_typed(string input, string expected) =>
        Assert.Equal(expected, Describe(input));

    [Fact]
    public void Random_text_never_throws_and_runs_cover_the_visible_text()
    {
        // The fixed seed repeats the same strings on every run, and the alphabet is rich in tag
        // characters so that broken tags come up often. Range excludes its upper bound, so lengths
        // run from 0 to 39.
        var random = new GameRandom(7);
        const string alphabet = "<>/=#colrCOLR0123456789ABCDEFabcdef \"'x";
        var runs = new List<TextRun>();
        for (var n = 0; n < 2000; n++)
        {
            var chars = new char[random.Range(0, 40)];
            for (var i = 0; i < chars.Length; i++)
                chars[i] = alphabet[random.Range(0, alphabet.Length)];
            // The list is reused without being cleared here, so Parse has to empty it; leftover
            // runs would break the coverage check.
            var visible = RichText.Parse(new string(chars), runs);
            var covered = 0;
            foreach (var r in runs)
            {
                // Each run starts where the previous one ended, which rules out gaps and overlaps.
                Assert.Equal(covered, r.Start);
                Assert.True(r.Length > 0);
                covered += r.Length;
            }
            Assert.Equal(visible.Length, covered);
        }
    }

    [Fact]
    public void Label_reparses_only_when_its_text_changes()
    {
        var label = new GlyphLabel { Text = "<color=#FF0000>5</color> coins" };
        Assert.Equal("5 coins", label.VisibleText);
        var version = label.Version;
        label.Text = "<color=#FF0000>5</color> coins";
        Assert.Equal(version, label.Version);
        // Switching rich text off changes the visible text even though Text stays the same.
        label.RichTextEnabled = false;
        Assert.Equal("<color=#FF0000>5</color> coins", label.VisibleText);
    }
}
