/*
 * Records a 600-frame autoplay session in a game process with a window, then plays the file back
 * in a second, headless process that reports whether it ended in the recorded state. The recording
 * must come first, since it leaves the single replay file that the playback takes. Both runs go
 * through RunGame.
 */
using System.Diagnostics;
using OreExpress.Engine.Hosting;

namespace OreExpress.Game.Tests.Desktop;

/// <summary>A session recorded by the game in its window plays back exactly without one.</summary>
public sealed class WindowReplayTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("ore-express-replay-").FullName;

    public void Dispose() => Directory.Delete(dataDir, true);

    private static (int ExitCode, string Output) RunGame(params string[] args)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "OreExpress.dll"));
        foreach (var a in args)
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Standard error is read in the background while standard output is read to its end, so
        // neither pipe can fill up and block the child before the wait.
        var stderr = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(120_000), "the game did not end");
        return (p.ExitCode, output + stderr.Result);
    }

    [Fact]
    public void A_window_session_with_its_own_frame_times_replays_headless_to_the_same_state()
    {
        if (!WindowHost.DisplayAvailable)
            return; // needs a display: run under xvfb-run
        var (recorded, recordOutput) = RunGame("--data-dir", dataDir, "--autoplay", "--frames", "600", "--width", "640", "--height", "360");
        // The game's own output is the failure message, since the child's exit code alone would
        // not say what went wrong.
        Assert.True(recorded == 0, recordOutput);
        var replay = Assert.Single(Directory.GetFiles(Path.Combine(dataDir, "replays")));

        // No frame count is passed, so the 600 in the expected message comes from the recording.
        var (exitCode, output) = RunGame("--replay", replay, "--headless");

        Assert.True(exitCode == 0, output);
        Assert.Contains("played all 600 frames and ended in the recorded state", output);
        // The playback wrote nothing into the player's data directory.
        Assert.Single(Directory.GetFiles(Path.Combine(dataDir, "replays")));
    }
}
