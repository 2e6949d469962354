/*
 * Draws a UI canvas in a real window and checks the pixels of captured frames. The scene is built
 * first, then WindowHost opens the window, UiRenderer is added as an overlay, and CaptureFrame
 * returns the image that Pixel samples. A second capture follows a text change that needs new
 * glyphs. The last part asks UiFonts directly for a Japanese glyph and is skipped where no CJK
 * font is installed.
 */
using System.Numerics;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Rendering;
using OreExpress.Engine.Rendering.Ui;
using OreExpress.Engine.Tests.Support;
using OreExpress.Engine.UI;
using Raylib_cs;
using Color = OreExpress.Engine.Mathematics.Color;

namespace OreExpress.Engine.Tests.UI;

/// <summary>Real window (Mesa under Xvfb): the UI overlay as the player sees it over the 3D view.</summary>
[Collection("Window")]
public sealed class UiDrawingTests
{
    /// <summary>
    /// Used for both the window and the reference resolution, so one canvas unit is one pixel and
    /// the sample points follow from the placements.
    /// </summary>
    private const int W = 640;
    private const int H = 360;

    private static (byte R, byte G, byte B) Pixel(Texture image, int x, int yFromBottom)
    {
        // Rows are stored from the top with four bytes per pixel, so y is flipped: (60, 35) is row
        // 324, byte (324 × 640 + 60) × 4 = 829680.
        var i = ((image.Height - 1 - yFromBottom) * image.Width + x) * 4;
        return (image.Pixels[i], image.Pixels[i + 1], image.Pixels[i + 2]);
    }

    [DisplayFact]
    public void Canvases_draw_upright_over_the_scene_with_group_alpha_tag_colours_textures_and_japanese_glyphs()
    {
        var scene = new Engine.Scene();
        scene.CreateObject("Main Camera").AddComponent<Camera>(c => c.ClearColor = Color.Black);
        var canvas = UiFactory.CreateCanvas(scene, referenceResolution: new Vector2(W, H));
        UiFactory.CreateImage(canvas.Transform, "red", Color.Red).Rect.Place(Vector2.Zero, new Vector2(10, 10), new Vector2(100, 50));
        var faded = UiFactory.CreateImage(canvas.Transform, "faded", Color.Blue);
        faded.Rect.Place(new Vector2(1, 0), new Vector2(-10, 10), new Vector2(100, 50));
        // Half of 255 over black is about 127, hence the range of 120 to 135 below.
        faded.GameObject.AddComponent<OpacityGroup>(g => g.Alpha = 0.5f);
        var picture = new Texture(2, 2);
        picture.SetPixel(0, 0, Color.Green); // top row green, bottom row yellow
        picture.SetPixel(1, 0, Color.Green);
        picture.SetPixel(0, 1, new Color(1, 1, 0));
        picture.SetPixel(1, 1, new Color(1, 1, 0));
        // Without smoothing the two colours stay sharp. The image spans y = 10 to 70, so the
        // samples at 20 and 60 fall clearly in the lower and upper half.
        picture.Smooth = false;
        var textured = UiFactory.CreateImage(canvas.Transform, "textured", Color.White);
        textured.Texture = picture;
        textured.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(60, 60), new Vector2(0.5f, 0));
        var label = UiFactory.CreateLabel(canvas.Transform, "label", "<color=#00FF00>■■■■</color> 日本語", 40, TextAlignment.TopLeft);
        label.Rect.Place(new Vector2(0, 1), new Vector2(10, -10), new Vector2(600, 60));

        using var host = new WindowHost(scene, new WindowOptions { Width = W, Height = H, FramePacing = false });
        // Disposed before the host, because using variables are released in reverse order.
        using var ui = new UiRenderer(scene.Resources);
        host.AddOverlay(ui);
        var image = host.CaptureFrame();

        Assert.Equal((255, 0, 0), Pixel(image, 60, 35)); // bottom left stays bottom left
        Assert.Equal((0, 0, 0), Pixel(image, 60, H / 2));
        Assert.InRange(Pixel(image, W - 60, 35).B, 120, 135); // half-transparent blue over black
        Assert.Equal((255, 255, 0), Pixel(image, W / 2, 20));
        Assert.Equal((0, 255, 0), Pixel(image, W / 2, 60));
        int green = 0, white = 0;
        // Scans the upper part of the label's box. Glyph edges blend with the background, so the
        // test counts clearly green and clearly light pixels instead of comparing single ones.
        for (var y = H - 60; y < H - 10; y++)
        {
            for (var x = 10; x < 400; x++)
            {
                var (r, g, b) = Pixel(image, x, y);
                if (g > 200 && r < 60)
                    green++;
                else if (r > 128 && b > 128)
                    white++;
            }
        }
        Assert.True(green > 200, $"green tag pixels: {green}");
        Assert.True(white > 200, $"white glyph pixels: {white}");

        label.Text = "<color=#00FF00>■■■■</color> ✓ Ω"; // new codepoints reload the font in the middle of drawing
        image = host.CaptureFrame();
        // The red box is checked again because the font reload must not disturb what else is drawn
        // in that frame.
        Assert.Equal((255, 0, 0), Pixel(image, 60, 35));

        if (UiFonts.FindSystemCjkFont() == null)
            return; // a machine without a CJK font draws '?' (logged); .ci/run installs IPAex Gothic
        using var fonts = new UiFonts(scene.Resources.Resolve("fonts/DejaVuSans.ttf"));
        fonts.Require("日");
        unsafe
        {
            var font = fonts.For('日');
            // For a missing character GetGlyphIndex falls back to the index of '?', so the test
            // compares the codepoint stored in the glyph, not just the index.
            Assert.Equal('日', font.Glyphs[Raylib.GetGlyphIndex(font, '日')].Value); // drawn from the fallback, not as '?'
        }
    }
}
