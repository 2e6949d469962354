/*
 * Checks that the HUD's pieces stay apart and inside the margin at many window sizes, on three
 * levels: the layout computed by HudLayout.For alone, the composed game on a headless host, and a
 * real window. AssertApart does the geometry for all three. The computed layout is in canvas units
 * and the composed pieces are in pixels, so the margin is multiplied by PixelsPerUnit for the
 * latter. The composed tests also compare the driver's current layout with a fresh HudLayout.For,
 * which ties the levels together.
 */
using OreExpress.Composition;
using OreExpress.Engine;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Mathematics;
using OreExpress.Game.Tests.Game;
using OreExpress.Hud;
using OreExpress.MasterData;
using OreExpress.Templates;
using Tavrio.HyperCasual;
using Xunit.Abstractions;

namespace OreExpress.Game.Tests.Hud;

/// <summary>
/// xUnit does not run the tests of one collection in parallel with each other, so the real window
/// opened below does not compete with other tests of the window collection.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class HudLayoutTests(ITestOutputHelper output)
{
    /// <summary>Window sizes from 320 × 240 to 3840 × 2160, both ways up, and the corners between.</summary>
    public static TheoryData<int, int> Sizes => new()
    {
        { 320, 240 }, { 240, 320 }, { 640, 480 }, { 480, 640 }, { 800, 600 }, { 1024, 768 }, { 1280, 720 }, { 720, 1280 },
        { 607, 1080 }, { 1366, 768 }, { 1280, 1024 }, { 1920, 1080 }, { 1080, 1920 }, { 2560, 1440 }, { 1440, 2560 },
        { 3840, 2160 }, { 2160, 3840 }, { 3840, 240 }, { 240, 3840 }, { 320, 2160 }, { 2160, 320 },
    };

    /// <summary>
    /// Emptiness is checked first, since a piece without area could pass the overlap check
    /// unnoticed. The half unit of slack at the screen's edges absorbs rounding, in whichever unit
    /// the caller works; between pieces there is no slack.
    /// </summary>
    private static void AssertApart(List<(string Name, Rect Bounds)> pieces, Rect screen, float margin, string where)
    {
        foreach (var (name, r) in pieces)
        {
            Assert.True(r.Width > 0 && r.Height > 0, $"{where}: {name} is empty: {r}");
            Assert.True(r.X >= screen.X + margin - 0.5f && r.Y >= screen.Y + margin - 0.5f && r.XMax <= screen.XMax - margin + 0.5f && r.YMax <= screen.YMax - margin + 0.5f,
                $"{where}: {name} {r} leaves the screen {screen} (margin {margin})");
        }
        for (var i = 0; i < pieces.Count; i++)
        {
            // Starting j after i compares each pair once and never a piece with itself: six pieces
            // make 15 comparisons.
            for (var j = i + 1; j < pieces.Count; j++)
                Assert.False(pieces[i].Bounds.Overlaps(pieces[j].Bounds), $"{where}: {pieces[i].Name} {pieces[i].Bounds} overlaps {pieces[j].Name} {pieces[j].Bounds}");
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void At_every_window_size_the_pieces_keep_apart_and_inside_the_margins(int w, int h)
    {
        // The text scale changes the size of the pieces, so a window that has room at 1 may still
        // be too tight at 1.5.
        foreach (var textScale in new[] { 1f, 0.8f, 1.5f })
        {
            var layout = HudLayout.For(w, h, textScale);
            var canvas = new Rect(0, 0, layout.Canvas.X, layout.Canvas.Y);
            var where = $"{w}×{h} text ×{textScale}";
            AssertApart(layout.Pieces().ToList(), canvas, HudLayout.Margin, where);
            // The banner shows over the play, never over the counters, the hint or the readout.
            var banner = layout.Banner.Bounds;
            AssertApart([("Banner", banner), ("CargoGauge", layout.Gauge.Bounds), ("Coins", layout.Coins.Bounds),
                ("NextStep", layout.NextStep.Bounds), ("SpeedPanel", layout.Speed.Bounds)], canvas, HudLayout.Margin, where);
            // Checked alone, so that only its size and the margins count: a list of one has no
            // pair to compare, and the panel may lie over other pieces.
            AssertApart([("UpgradePanel", layout.UpgradePanel.Bounds)], canvas, HudLayout.Margin, where);
            Assert.True(layout.IndicatorArea.Width > 0 && layout.IndicatorArea.Height > 0, where);
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void A_landscape_window_keeps_the_designed_sizes_and_the_hint_stands_below_the_top_row(int w, int h)
    {
        var layout = HudLayout.For(w, h);
        Assert.Equal(1f, layout.Gauge.Scale);
        Assert.Equal(1f, layout.Coins.Scale);
        Assert.Equal(1f, layout.Speed.Scale);
        Assert.Equal(1f, layout.NextStep.Scale);
        // Y grows upwards, so the hint's top edge has to lie at least the gap under the gauge's
        // bottom edge; 0.01 allows for float rounding.
        Assert.True(layout.NextStep.Bounds.YMax <= layout.Gauge.Bounds.Y - HudLayout.Gap + 0.01f);
    }

    [Fact]
    public void A_small_window_grows_the_pieces_so_their_text_keeps_a_readable_size_and_the_text_scale_adds_to_it()
    {
        var small = HudLayout.For(320, 240);
        var large = HudLayout.For(1920, 1080);
        // Scale is relative to the canvas. Only multiplied by PixelsPerUnit does it give a size on
        // the screen, which is what the next comparison needs.
        Assert.True(small.Gauge.Scale > 1.2f, $"gauge at {small.Gauge.Scale}");
        // In pixels the 320 × 240 counters still come out at a third of the full HD ones, not a sixth.
        Assert.True(small.Gauge.Scale * small.PixelsPerUnit > 0.3f * large.Gauge.Scale * large.PixelsPerUnit);
        // At this window size the gauge's scale is otherwise 1, so the growth can only come from
        // the text scale.
        Assert.True(HudLayout.For(1920, 1080, 1.2f).Gauge.Scale > large.Gauge.Scale);
    }

    // The composed HUD as the player's window lays it out: the pieces' real rectangles, in pixels.
    private static List<(string Name, Rect Bounds)> ComposedPieces(HudLayoutDriver d) =>
    [
        ("CargoGauge", d.gauge!.ScreenRect), ("Coins", d.coins!.ScreenRect), ("SpeedPanel", d.speed!.ScreenRect),
        ("NextStep", d.nextStep!.ScreenRect), ("HowToPlay", d.howToPlay!.ScreenRect), ("HandTutorial", d.hand!.ScreenRect),
    ];

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(320, 240)]
    [InlineData(3840, 2160)]
    public void The_composed_hud_follows_a_resized_window(int w, int h)
    {
        var rig = new GameRig();
        // Two frames at the starting size come first, so that the test covers a change of size and
        // not just a first layout.
        rig.Host.RunFrames(2);
        rig.Host.Screen.Width = w;
        rig.Host.Screen.Height = h;
        rig.Host.RunFrames(2);
        var driver = rig.Setup.Hud.Layout;
        var ppu = driver.Current!.PixelsPerUnit;
        AssertApart(ComposedPieces(driver), new Rect(0, 0, w, h), HudLayout.Margin * ppu, $"{w}×{h}");
        Assert.Equal(driver.Current, HudLayout.For(w, h));
    }

    [DisplayFact]
    public void In_a_real_window_of_every_size_the_hud_pieces_never_meet()
    {
        var scene = new Scene(seed: 1) { Store = Engine.Storage.KeyValueStore.InMemory() };
        using var host = new WindowHost(scene, new WindowOptions { Width = 1280, Height = 720, FramePacing = false, Resizable = true });
        var master = GameMasterData.Load(Engine.Resources.ResourceStore.Default, OreRocks.Find);
        var setup = GameSetup.Compose(scene, master, new ServiceSettings(), new GameOptions());
        var seen = new List<string>();
        foreach (var row in Sizes)
        {
            var (w, h) = ((int)row[0], (int)row[1]);
            host.Resize(w, h);
            // A few frames let the new size reach the scene's screen and then the layout driver.
            for (var i = 0; i < 3; i++)
                host.RunFrame();
            // From here on the size the window really got counts, as it may differ from the one
            // asked for.
            var (gotW, gotH) = (scene.Screen.Width, scene.Screen.Height);
            seen.Add($"{w}×{h}→{gotW}×{gotH}");
            var driver = setup.Hud.Layout;
            Assert.Equal(HudLayout.For(gotW, gotH), driver.Current);
            AssertApart(ComposedPieces(driver), new Rect(0, 0, gotW, gotH), HudLayout.Margin * driver.Current!.PixelsPerUnit, $"window {w}×{h} (got {gotW}×{gotH})");
        }
        // Written before the last check, so the sizes are on record even when it fails. Each entry
        // reads asked→got and counts as taken when both halves are equal. Sizes has 21 entries,
        // and the integer division asks for at least 10 of them.
        output.WriteLine(string.Join(", ", seen));
        // The window took most sizes as asked (a window manager may refuse a few extremes).
        Assert.True(seen.Count(s => s.Split('→') is [var a, var b] && a == b) >= Sizes.Count / 2, string.Join(", ", seen));
    }
}
