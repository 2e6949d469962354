using System.Numerics;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Rendering.Ui;
using OreExpress.Engine.UI;
using Raylib_cs;
using Color = OreExpress.Engine.Mathematics.Color;

namespace OreExpress.Engine.Tests.UI;

/// <summary>Runs only where a display exists (.ci/run provides one with xvfb-run); raylib crashes without one.</summary>
public sealed class UiDisplayFactAttribute : FactAttribute
{
    public UiDisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            Skip = "no display";
    }
}

[Collection("Window")]
public sealed class UiDrawingTests
{
    [UiDisplayFact]
    public void Canvases_draw_upright_with_tag_colours_and_japanese_glyphs()
    {
        var host = new HeadlessHost(width: 640, height: 360);
        var canvas = UiFactory.CreateCanvas(host.Scene, referenceResolution: new Vector2(640, 360));
        UiFactory.CreateImage(canvas.Transform, "red", Color.Red).Rect.Place(Vector2.Zero, new Vector2(10, 10), new Vector2(100, 50));
        var faded = UiFactory.CreateImage(canvas.Transform, "faded", Color.Blue);
        faded.Rect.Place(new Vector2(1, 0), new Vector2(-10, 10), new Vector2(100, 50));
        faded.GameObject.AddComponent<OpacityGroup>(g => g.Alpha = 0.5f);
        var label = UiFactory.CreateLabel(canvas.Transform, "label", "<color=#00FF00>■■■■</color> 日本語", 40, TextAlignment.TopLeft);
        label.Rect.Place(new Vector2(0, 1), new Vector2(10, -10), new Vector2(600, 60));
        host.Step();

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(640, 360, "ui drawing test");
        try
        {
            using var renderer = new UiRenderer(host.Scene.Resources);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            renderer.Draw(host.Scene);
            Rlgl.DrawRenderBatchActive();
            var shot = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
            try
            {
                // UI y runs up from the bottom; image rows run down from the top.
                var red = Raylib.GetImageColor(shot, 60, 360 - 35);
                Assert.Equal((255, 0, 0), (red.R, red.G, red.B));
                var blue = Raylib.GetImageColor(shot, 640 - 60, 360 - 35);
                Assert.InRange(blue.B, 120, 135);
                Assert.Equal(0, Raylib.GetImageColor(shot, 60, 35).R);
                var green = 0;
                var ink = 0;
                for (var y = 10; y < 60; y++)
                {
                    for (var x = 10; x < 400; x++)
                    {
                        var c = Raylib.GetImageColor(shot, x, y);
                        if (c.G > 200 && c.R < 60)
                            green++;
                        else if (c.R > 128 && c.B > 128)
                            ink++;
                    }
                }
                Assert.True(green > 200, $"green tag pixels: {green}");
                Assert.True(ink > 200, $"white Japanese glyph pixels: {ink}");
            }
            finally
            {
                Raylib.UnloadImage(shot);
            }
            var fonts = new UiFonts(host.Scene.Resources.Resolve("fonts/DejaVuSans.ttf"));
            fonts.Require("日");
            unsafe
            {
                var font = fonts.For('日');
                Assert.Equal('日', font.Glyphs[Raylib.GetGlyphIndex(font, '日')].Value);
            }
            fonts.Dispose();
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
