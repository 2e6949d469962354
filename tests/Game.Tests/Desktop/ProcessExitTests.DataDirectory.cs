using System.Diagnostics;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Storage;

namespace OreExpress.Game.Tests.Desktop;

/// <summary>Two copies on one data directory, a copy killed with -9, a disk that is full from the start.</summary>
public sealed partial class ProcessExitTests
{
    [Fact]
    public void A_second_copy_on_the_same_data_directory_says_so_and_touches_nothing_and_a_killed_copy_is_taken_over()
    {
        if (!WindowHost.DisplayAvailable)
            return; // needs a display: run under xvfb-run
        using var first = Start("--data-dir", dataDir, "--autoplay");
        var output = new System.Text.StringBuilder();
        first.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        first.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        first.BeginOutputReadLine();
        first.BeginErrorReadLine();
        var log = Path.Combine(dataDir, "log.txt");
        var deadline = Stopwatch.StartNew();
        while (!(File.Exists(log) && ReadShared(log).Contains("SetReso", StringComparison.Ordinal)))
        {
            if (first.WaitForExit(100))
                Assert.Fail("the first copy ended before it started: " + output);
            Assert.True(deadline.Elapsed < TimeSpan.FromSeconds(60), "the first copy did not start");
        }

        using (var second = Start("--data-dir", dataDir, "--frames", "5"))
        {
            var said = ReadAll(second);
            Assert.True(second.WaitForExit(30_000));
            Assert.Equal(4, second.ExitCode);
            Assert.Contains("already running with the data directory " + dataDir, said, StringComparison.Ordinal);
        }
        // The first copy's log was neither rotated nor started anew.
        Assert.False(File.Exists(FileLogSink.PreviousPath(log)));
        Assert.Contains("SetReso", ReadShared(log), StringComparison.Ordinal);
        Assert.False(first.HasExited);

        first.Kill(); // SIGKILL: the lock goes with the process, its file stays behind
        Assert.True(first.WaitForExit(30_000));
        Assert.True(File.Exists(Path.Combine(dataDir, DataDirectoryLock.FileName)));
        using var third = Start("--data-dir", dataDir, "--frames", "5");
        ReadAll(third);
        Assert.True(third.WaitForExit(60_000));
        Assert.Equal(0, third.ExitCode);
    }

    // A full disk used to abort the game at exit (exit 134 from the log file's close) and leave a 0-byte
    // prefs.json.tmp. Needs a tmpfs of its own: a private mount namespace, where the system allows one.
    [Fact]
    public async Task A_full_disk_costs_one_console_line_and_the_game_still_ends_cleanly()
    {
        if (!WindowHost.DisplayAvailable || !OperatingSystem.IsLinux())
            return; // needs a display: run under xvfb-run
        var mount = Directory.CreateDirectory(dataDir).FullName;
        var data = Path.Combine(mount, "data");
        var game = Path.Combine(AppContext.BaseDirectory, "OreExpress.dll");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        // The data directory holds a saved game; then the disk is filled to the last block.
        var script = """
            set -e
            mount -t tmpfs -o size=1m tmpfs "$1" || exit 77
            mkdir "$1/data"
            printf '{"CoinCount":{"i":42}}' > "$1/data/prefs.json"
            dd if=/dev/zero of="$1/fill" bs=4k 2>/dev/null || true
            "$2" "$3" --data-dir "$1/data" --frames 60
            echo "exit=$?"
            ls -a "$1/data"
            cat "$1/data/prefs.json"
            """;
        var info = new ProcessStartInfo("unshare", ["-rm", "sh", "-c", script, "sh", mount, dotnet, game])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var p = Process.Start(info)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(120_000));
        if (p.ExitCode is 77 or 1 && !stdout.Contains("exit=", StringComparison.Ordinal))
            return; // no private mounts here (no user namespaces)
        var errors = await stderr;
        Assert.Contains("exit=0", stdout, StringComparison.Ordinal);
        Assert.DoesNotContain(".tmp", stdout, StringComparison.Ordinal);
        Assert.Contains("{\"CoinCount\":{\"i\":42}}", stdout, StringComparison.Ordinal);
        Assert.Single(errors.Split('\n'), l => l.Contains("The disk is full: progress since", StringComparison.Ordinal));
        Assert.DoesNotContain("   at ", errors, StringComparison.Ordinal); // no stack trace
        Assert.DoesNotContain("failed", errors, StringComparison.Ordinal);
    }
}
