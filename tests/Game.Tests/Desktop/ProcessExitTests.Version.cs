/*
 * Takes GameVersion.Text as the reference and looks for it in a child process's --version output,
 * the first line of its log, the pause menu's label and an exception report written by the test
 * process itself. The log and the report both land in dataDir, which Dispose removes.
 */
using OreExpress.Engine.UI;
using OreExpress.Game.Tests.Game;
using OreExpress.Platform;
using Tavrio.HyperCasual;

namespace OreExpress.Game.Tests.Desktop;

/// <summary>One version everywhere a player or a bug report meets it.</summary>
public sealed partial class ProcessExitTests
{
    [Fact]
    public void The_version_with_its_commit_is_the_same_in_the_command_line_the_log_the_pause_menu_and_a_crash_report()
    {
        // Accepts forms such as "1.2.3 (0123abcdef)" and "1.2.3 (no commit)".
        Assert.Matches(@"^\d+\.\d+\.\d+ \(([0-9a-f]{10}|no commit)\)$", GameVersion.Text);
        Assert.Equal(GameVersion.Number, SystemService.AppVersion);

        using (var p = Start("--version"))
        {
            var output = ReadAll(p);
            Assert.True(p.WaitForExit(30_000));
            Assert.Equal(0, p.ExitCode);
            Assert.StartsWith("Ore Express " + GameVersion.Text + "\n", output, StringComparison.Ordinal);
            // An empty commit reads "unknown" on this line, although the version text says "no
            // commit".
            Assert.Contains("commit " + (GameVersion.Commit.Length > 0 ? GameVersion.Commit : "unknown"), output, StringComparison.Ordinal);
        }

        // The log's first line, written before anything can fail (here: no display).
        using (var p = Start(i => i.Environment.Remove("DISPLAY"), "--data-dir", dataDir, "--frames", "2"))
        {
            // The exit code is not checked: only the log line matters in this run.
            ReadAll(p);
            Assert.True(p.WaitForExit(30_000));
        }
        Assert.Contains("Ore Express " + GameVersion.Text + ": saves and log in", File.ReadLines(Path.Combine(dataDir, "log.txt")).First(), StringComparison.Ordinal);

        var rig = new GameRig();
        // Inactive objects are included because the menu has not been opened.
        var corner = rig.Setup.PauseMenu.GameObject.GetComponentsInChildren<GlyphLabel>(includeInactive: true).Single(l => l.GameObject.Name == "Version");
        Assert.Equal("Ore Express " + GameVersion.Text, corner.Text);

        var sdk = new AnalyticsSdk(new ServiceSettings(dataDir));
        sdk.RecordException("InvalidOperationException: boom\n   at Somewhere()");
        // Flushes first, so the report is on disk before the file is read.
        JsonLinesFile.FlushAll();
        var report = File.ReadLines(Path.Combine(dataDir, AnalyticsSdk.FileName)).Last(l => l.Contains("\"exception\"", StringComparison.Ordinal));
        Assert.Contains("\"version\":\"" + GameVersion.Text + "\"", report, StringComparison.Ordinal);
    }
}
