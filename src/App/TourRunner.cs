using OreExpress.Composition;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Hosting;
using OreExpress.Game;

namespace OreExpress.App;

/// <summary>
/// The screenshot tour (--tour DIR): the bot plays; between the moments worth a look the game runs without
/// drawing, at a fixed 1/60 s a frame, so a whole level takes a fraction of its play time; around each moment
/// frames are drawn and the shot is saved as DIR/NN-name.png.
/// </summary>
internal static class TourRunner
{
    private const double Step = 1.0 / 60.0;

    /// <summary>Plays the tour; false (with one error per shot not taken, naming why) when a shot is missing.</summary>
    public static bool Run(WindowHost host, GameSetup game, string folder)
    {
        Directory.CreateDirectory(folder);
        var tour = game.Manager.GameObject.AddComponent<ScreenshotTour>(t =>
        {
            t.manager = game.Manager;
            t.bot = game.AutoPilot;
        });
        host.FixedFrameDuration = Step;
        var scene = host.Scene;
        while (!host.CloseRequested && !tour.Done)
        {
            if (!tour.Pending)
            {
                scene.Tick(Step);
                scene.Input.EndFrame();
                continue;
            }
            if (tour.TakeDue() is { } name)
                host.RequestScreenshot(Path.Combine(folder, name + ".png"));
            host.RunFrame();
        }
        // The last shot is written by the frame that took it.
        host.RunFrame();
        Log.Info($"Tour: {tour.Taken.Count} shots in {folder}: {string.Join(", ", tour.Taken.Order(StringComparer.Ordinal))}");
        var missing = tour.Missing;
        foreach (var (name, reason) in missing)
            Log.Error($"Tour: no {name}.png: {(host.CloseRequested ? "the window was closed first" : reason)}");
        return missing.Count == 0;
    }
}
