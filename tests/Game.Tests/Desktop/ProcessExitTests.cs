using System.Diagnostics;
using System.Runtime.InteropServices;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Storage;
using Tavrio.HyperCasual;

namespace OreExpress.Game.Tests.Desktop;

/// <summary>The built game as a child process: what a player or a service manager sees of its start and end.</summary>
public sealed partial class ProcessExitTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "ore-express-exit-" + Guid.NewGuid().ToString("N"));

    private static Process Start(params string[] args) => Start(null, args);

    private static Process Start(Action<ProcessStartInfo>? configure, params string[] args)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        configure?.Invoke(info);
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "OreExpress.dll"));
        foreach (var a in args)
            info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }

    // Both streams read at once: read one to its end first and a child that fills the other's pipe never exits.
    private static string ReadAll(Process p)
    {
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        return stdout + stderr.GetAwaiter().GetResult();
    }

    [Theory]
    [InlineData("--help", 0, "--data-dir DIR")]
    [InlineData("-h", 0, "--screenshot FILE.png")]
    [InlineData("--bogus", 2, "unknown option '--bogus'")]
    public void The_command_line_answers_for_itself(string arg, int exitCode, string text)
    {
        using var p = Start(arg);
        var output = ReadAll(p);
        Assert.True(p.WaitForExit(30_000));
        Assert.Equal(exitCode, p.ExitCode);
        Assert.Contains(text, output, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_display_the_game_says_so_once_and_ends_with_exit_code_3()
    {
        using var p = Start(i =>
        {
            i.Environment.Remove("DISPLAY");
            i.Environment.Remove("WAYLAND_DISPLAY");
        }, "--data-dir", dataDir, "--frames", "5");
        var output = ReadAll(p);
        Assert.True(p.WaitForExit(30_000));
        Assert.Equal(3, p.ExitCode);
        Assert.Single(output.Split('\n'), l => l.Contains("cannot open its window", StringComparison.Ordinal));
    }

    [Fact]
    public void A_default_launch_prints_its_start_line_and_at_most_a_note_about_the_display_or_the_sound()
    {
        if (!WindowHost.DisplayAvailable)
            return; // needs a display: run under xvfb-run
        using var p = Start("--data-dir", dataDir, "--frames", "120", "--width", "320", "--height", "180");
        var output = ReadAll(p);
        Assert.True(p.WaitForExit(60_000));
        Assert.Equal(0, p.ExitCode);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.StartsWith("Ore Express ", lines[0], StringComparison.Ordinal);
        Assert.Contains("saves and log in " + dataDir, lines[0], StringComparison.Ordinal);
        // Beyond it only what the player can act on: that there is no sound device, where there is none.
        Assert.All(lines.Skip(1), l => Assert.EndsWith("no audio device: sound is off", l, StringComparison.Ordinal));
        // The file keeps the notes the console leaves out.
        Assert.Contains("Attribution: no app token is configured", ReadShared(Path.Combine(dataDir, "log.txt")), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(null, "Threaded GL dispatch: mesa_glthread=true, set by the game")]
    [InlineData("false", "Threaded GL dispatch: mesa_glthread=false, as the environment set it")]
    public void The_window_asks_for_mesas_threaded_dispatch_unless_the_environment_already_says(string? own, string logged)
    {
        if (!WindowHost.DisplayAvailable)
            return; // needs a display: run under xvfb-run
        using var p = Start(info =>
        {
            info.Environment.Remove("mesa_glthread");
            info.Environment.Remove("MESA_DEBUG");
            if (own != null)
                info.Environment["mesa_glthread"] = own;
        }, "--data-dir", dataDir, "--frames", "10", "--width", "320", "--height", "180");
        var output = ReadAll(p);
        Assert.True(p.WaitForExit(60_000));
        Assert.Equal(0, p.ExitCode);
        Assert.Contains(logged, ReadShared(Path.Combine(dataDir, "log.txt")), StringComparison.Ordinal);
        // Mesa's note about a variable from the environment is the player's to see only when the player set it.
        if (own == null)
            Assert.DoesNotContain("mesa_glthread", output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_screenshot_without_a_frame_count_is_taken_after_the_default_frames()
    {
        if (!WindowHost.DisplayAvailable)
            return; // needs a display: run under xvfb-run
        var shot = Path.Combine(dataDir, "shot.png");
        using var p = Start("--data-dir", dataDir, "--screenshot", shot, "--width", "320", "--height", "180");
        ReadAll(p);
        Assert.True(p.WaitForExit(60_000));
        Assert.Equal(0, p.ExitCode);
        Assert.True(new FileInfo(shot).Length > 1000);
    }

    [Theory]
    [InlineData(15)] // SIGTERM, as a service manager or a logout sends it
    [InlineData(2)] // SIGINT, Ctrl+C in the terminal
    public void A_signal_saves_the_record_and_ends_with_exit_code_0(int signal)
    {
        if (!WindowHost.DisplayAvailable)
            return; // needs a display: run under xvfb-run
        if (IgnoredHere(signal))
            return; // started as a background job of a script: the game inherits the ignored signal, as it should
        using var p = Start("--data-dir", dataDir);
        // Drained as it comes, so a chatty run can never block on a full pipe while the test waits for it to end.
        var output = new System.Text.StringBuilder();
        p.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var log = Path.Combine(dataDir, "log.txt");
        var deadline = Stopwatch.StartNew();
        // Started once the services have applied the resolution; then let it play a moment.
        while (!(File.Exists(log) && ReadShared(log).Contains("SetReso", StringComparison.Ordinal)))
        {
            if (p.WaitForExit(100))
                Assert.Fail("the game ended before it started: " + output);
            Assert.True(deadline.Elapsed < TimeSpan.FromSeconds(60), "the game did not start");
        }
        Assert.False(p.WaitForExit(2000));
        Assert.Equal(0, Kill(p.Id, signal));
        if (!p.WaitForExit(30_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the signal did not end the game; its log ends:\n" + Tail(ReadShared(log)) + "\nits output:\n" + output);
        }

        Assert.Equal(0, p.ExitCode);
        Assert.Contains("Ore Express closed", ReadShared(log), StringComparison.Ordinal);
        var store = KeyValueStore.Open(Path.Combine(dataDir, "prefs.json"));
        Assert.True(SaveDataJson.Read(store.GetString(SystemService.SaveKey), [], out _).totalPlayTime > 0);
    }

    // Whether this process ignores the signal (a shell without job control ignores SIGINT and SIGQUIT in the
    // commands it puts in the background); a child starts with the same disposition.
    private static bool IgnoredHere(int signal)
    {
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line != null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (signal - 1))) != 0;
    }

    private static string Tail(string text) => text.Length > 2000 ? text[^2000..] : text;

    private static string ReadShared(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(s).ReadToEnd();
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);

    public void Dispose()
    {
        if (Directory.Exists(dataDir))
            Directory.Delete(dataDir, recursive: true);
    }
}
