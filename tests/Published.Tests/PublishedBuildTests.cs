/*
 * Tests the unpacked archive as a player would use it: its files, a start without the SDK, a run
 * played by the bot, and installing and uninstalling. The collection fixture builds and unpacks
 * once, so a test that changed build.Folder would affect the others. Programs are started through
 * PublishedBuild.Run, and the log, screenshot and host trace they leave in dataDir are checked
 * afterwards. Steps that draw need DISPLAY; without it they are left out and the test passes on
 * its other checks.
 */
using System.Text.RegularExpressions;

namespace OreExpress.Published.Tests;

/// <summary>The archive a player downloads: unpacked, started without the SDK, played, installed and removed.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
[Collection(nameof(PublishedBuild))]
public sealed partial class PublishedBuildTests(PublishedBuild build) : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the log read by ErrorsLogged comes from that
    /// test's runs alone.
    /// </summary>
    private readonly string dataDir = Directory.CreateTempSubdirectory("ore-published-data-").FullName;

    private static bool DisplayAvailable => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public void Dispose() => Directory.Delete(dataDir, true);

    /// <summary>
    /// Builds a new dictionary on each call, so a test can add its own variables without changing
    /// another run's.
    /// </summary>
    private static Dictionary<string, string> Audio() => new()
    {
        // The CI's PulseAudio server when there is one; without it the game falls back to silence with one warning.
        ["XDG_RUNTIME_DIR"] = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR") ?? "/tmp/ore-express-ci-runtime",
    };

    /// <summary>
    /// Throws when log.txt does not exist, so a run that wrote no log fails the test instead of
    /// passing as free of errors.
    /// </summary>
    private IEnumerable<string> ErrorsLogged() =>
        File.ReadLines(Path.Combine(dataDir, "log.txt")).Where(l => l.Contains(" error: ", StringComparison.Ordinal) || l.Contains(" exception: ", StringComparison.Ordinal));

    [Fact]
    public void The_archive_holds_the_program_its_assets_a_readme_and_the_desktop_files_and_no_build_leftovers()
    {
        foreach (var file in new[] { "OreExpress", "libcoreclr.so", "libraylib.so", "README.txt", "install.sh", "assets/fonts/DejaVuSans.ttf",
                     "assets/levels/level01.json", "assets/icons/ore-express-512.png", "share/org.oreexpress.OreExpress.desktop",
                     "share/org.oreexpress.OreExpress.metainfo.xml", "share/screenshot-1.png" })
            Assert.True(File.Exists(Path.Combine(build.Folder, file)), file + " is missing from the archive");
        // Only the top folder is searched, so the metainfo XML under share does not count.
        Assert.Empty(Directory.GetFiles(build.Folder, "OreExpress*.xml"));
        Assert.True(File.GetUnixFileMode(build.Program).HasFlag(UnixFileMode.UserExecute));
        // The tests start install.sh through sh, which needs no execute bit, so this check is what
        // notices a lost one.
        Assert.True(File.GetUnixFileMode(Path.Combine(build.Folder, "install.sh")).HasFlag(UnixFileMode.UserExecute));
    }

    [Fact]
    public void Without_the_sdk_it_starts_on_its_own_runtime_draws_the_level_and_ends_with_exit_code_0()
    {
        var version = PublishedBuild.Run(build.Program, ["--version"], build.Folder, withoutSdk: true);
        Assert.Equal(0, version.ExitCode);
        // Output is stdout followed by stderr, so the anchor demands that stdout opens with these
        // lines; more text may follow the runtime version.
        Assert.Matches(@"^Ore Express \d+\.\d+\.\d+ \([0-9a-f]{10}\)\ncommit [0-9a-f]{40}\n\.NET 10\.", version.Output);
        if (!DisplayAvailable)
            return; // needs a display: .ci/run runs this under xvfb-run

        var shot = Path.Combine(dataDir, "shot.png");
        var trace = Path.Combine(dataDir, "host-trace.txt");
        var env = Audio();
        // These make the .NET host write down which libraries it resolves. Run strips only
        // inherited DOTNET_ and MSBUILD variables and adds these afterwards, so they reach the
        // game.
        env["COREHOST_TRACE"] = "1";
        env["COREHOST_TRACEFILE"] = trace;
        // Started from elsewhere, as a menu entry would: the assets are found beside the program, not in the working folder.
        var run = PublishedBuild.Run(build.Program, ["--data-dir", dataDir, "--frames", "120", "--screenshot", shot], dataDir, env, withoutSdk: true);
        // Checked before the log, because this message carries the program's output; after an
        // early crash the log might not exist.
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Empty(ErrorsLogged());
        // The host ran the runtime that came in the archive.
        var hostTrace = File.ReadAllText(trace);
        Assert.Contains(Path.Combine(build.Folder, "libhostfxr.so"), hostTrace, StringComparison.Ordinal);
        Assert.DoesNotContain("/usr/share/dotnet/shared", hostTrace, StringComparison.Ordinal);

        var (width, height, colours, mean) = Picture(shot);
        Assert.Equal((1280, 720), (width, height));
        // The mean alone would accept an evenly grey frame, so the number of colours has to show
        // that something was drawn.
        Assert.True(colours > 500, $"a flat picture ({colours} colours)");
        Assert.InRange(mean, 40, 230); // neither a black nor a white frame
    }

    [Fact]
    public void The_bot_plays_the_published_build_without_an_error_logged()
    {
        if (!DisplayAvailable)
            return; // needs a display: .ci/run runs this under xvfb-run
        var run = PublishedBuild.Run(build.Program, ["--data-dir", dataDir, "--autoplay", "--frames", "900"], build.Folder, Audio(), withoutSdk: true, timeoutSeconds: 300);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Empty(ErrorsLogged());
        var log = File.ReadAllText(Path.Combine(dataDir, "log.txt"));
        // A clean log does not prove that anything was played; this line shows that the bot got as
        // far as a ram.
        Assert.Contains("Bot: first ram", log, StringComparison.Ordinal);
    }

    [Fact]
    public void The_install_script_puts_the_game_in_the_menu_and_the_uninstall_removes_exactly_that()
    {
        // A temporary HOME keeps the script out of the real user's menu and folders.
        var home = Directory.CreateTempSubdirectory("ore-home-").FullName;
        try
        {
            var env = new Dictionary<string, string> { ["HOME"] = home };
            var mine = Path.Combine(home, ".local", "share", "applications", "mine.desktop");
            Directory.CreateDirectory(Path.GetDirectoryName(mine)!);
            File.WriteAllText(mine, "[Desktop Entry]\n"); // not ours: stays
            // withoutSdk stays off here: it would point PATH at an empty folder, where a shell
            // script finds no external commands.
            var install = PublishedBuild.Run("sh", [Path.Combine(build.Folder, "install.sh")], build.Folder, env);
            Assert.True(install.ExitCode == 0, install.Output);
            var share = Path.Combine(home, ".local", "share");
            var desktop = Path.Combine(share, "applications", "org.oreexpress.OreExpress.desktop");
            foreach (var file in new[] { desktop, Path.Combine(share, "metainfo", "org.oreexpress.OreExpress.metainfo.xml"),
                         Path.Combine(share, "icons", "hicolor", "16x16", "apps", "org.oreexpress.OreExpress.png"),
                         Path.Combine(share, "icons", "hicolor", "512x512", "apps", "org.oreexpress.OreExpress.png"),
                         Path.Combine(share, "icons", "hicolor", "scalable", "apps", "org.oreexpress.OreExpress.svg"),
                         Path.Combine(home, ".local", "bin", "ore-express") })
                Assert.True(File.Exists(file), file + " was not installed");

            // The menu entry's command, as the desktop would run it.
            var exec = ExecLine().Match(File.ReadAllText(desktop));
            // The pattern allows nothing after the closing quote, so an Exec line with further
            // arguments fails here.
            Assert.True(exec.Success);
            var program = exec.Groups[1].Value;
            Assert.Equal(Path.Combine(home, ".local", "lib", "ore-express", "OreExpress"), program);
            var version = PublishedBuild.Run(program, ["--version"], home, env, withoutSdk: true);
            Assert.Equal(0, version.ExitCode);
            // The screenshot address has to name the installed copy by its absolute path, so that
            // it still works once the unpacked folder is gone.
            Assert.Contains("file://" + Path.Combine(home, ".local", "lib", "ore-express", "share", "screenshot-1.png"),
                File.ReadAllText(Path.Combine(share, "metainfo", "org.oreexpress.OreExpress.metainfo.xml")), StringComparison.Ordinal);
            if (DisplayAvailable)
            {
                var shot = Path.Combine(dataDir, "installed.png");
                var audio = Audio();
                // Audio returns a dictionary without HOME, so it is set again to keep this run in
                // the temporary home.
                audio["HOME"] = home;
                var run = PublishedBuild.Run(program, ["--data-dir", dataDir, "--frames", "30", "--screenshot", shot], home, audio, withoutSdk: true);
                Assert.True(run.ExitCode == 0, run.Output);
                Assert.True(File.Exists(shot));
            }

            var uninstall = PublishedBuild.Run("sh", [Path.Combine(build.Folder, "install.sh"), "--uninstall"], build.Folder, env);
            Assert.True(uninstall.ExitCode == 0, uninstall.Output);
            // Nothing of the game is left; what was there stays (the desktop's own caches may have been refreshed).
            var left = Directory.GetFiles(Path.Combine(home, ".local"), "*", SearchOption.AllDirectories);
            // Whole paths are searched, so the temporary home's own name must contain neither
            // word; the "ore-home-" prefix keeps to that.
            Assert.DoesNotContain(left, f => f.Contains("oreexpress", StringComparison.OrdinalIgnoreCase) || f.Contains("ore-express", StringComparison.Ordinal));
            Assert.Contains(mine, left);
            // The list above holds only files, so an empty program folder left behind would show
            // up only here.
            Assert.False(Directory.Exists(Path.Combine(home, ".local", "lib", "ore-express")));
        }
        finally
        {
            Directory.Delete(home, true);
        }
    }

    [Fact]
    public void A_prefix_with_spaces_quotes_and_dollars_is_quoted_in_the_menu_entry_so_the_desktop_runs_that_program()
    {
        var top = Directory.CreateTempSubdirectory("ore-prefix-").FullName;
        try
        {
            // Spaces split arguments, a percent sign starts a field code, and quotes, dollars and
            // backticks need a backslash inside a quoted argument, so this one path exercises each
            // of those rules.
            var prefix = Path.Combine(top, "My \"Games\" $HOME `x` 100%");
            var install = PublishedBuild.Run("sh", [Path.Combine(build.Folder, "install.sh"), "--prefix", prefix], build.Folder);
            Assert.True(install.ExitCode == 0, install.Output);
            var desktop = File.ReadAllText(Path.Combine(prefix, "share", "applications", "org.oreexpress.OreExpress.desktop"));
            // Single also fails the test when the entry has no Exec line or more than one.
            var exec = desktop.Split('\n').Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..];
            // Comparing with a one-element list also catches a path split at its space.
            Assert.Equal([Path.Combine(prefix, "lib", "ore-express", "OreExpress")], DesktopExec(exec));
            var version = PublishedBuild.Run(DesktopExec(exec)[0], ["--version"], top, withoutSdk: true);
            Assert.Equal(0, version.ExitCode);
            // The uninstall needs the same prefix, since nothing else here tells the script where
            // the game went.
            var uninstall = PublishedBuild.Run("sh", [Path.Combine(build.Folder, "install.sh"), "--uninstall", "--prefix", prefix], build.Folder);
            Assert.True(uninstall.ExitCode == 0, uninstall.Output);
            // GetFiles throws if the folder is missing, so the prefix folder itself has to outlast
            // the uninstall.
            Assert.DoesNotContain(Directory.GetFiles(prefix, "*", SearchOption.AllDirectories), f => f.Contains("OreExpress", StringComparison.OrdinalIgnoreCase));
        }
        finally
        {
            Directory.Delete(top, true);
        }
    }

    /// <summary>
    /// The arguments of a desktop entry's Exec value, read as the desktop entry rules say: string escapes first
    /// ("\\" is one backslash, "%%" one percent sign), then double quotes in which a backslash escapes the next character.
    /// </summary>
    private static List<string> DesktopExec(string value)
    {
        var unescaped = new System.Text.StringBuilder();
        for (var i = 0; i < value.Length; i++)
        {
            if (value[i] == '\\' && i + 1 < value.Length && value[i + 1] == '\\')
                i++;
            else if (value[i] == '%' && i + 1 < value.Length && value[i + 1] == '%')
                i++;
            // For a doubled character, i already stands on the second one, so the pair adds a
            // single character: \\$ becomes \$ here and $ in the second pass, and 100%% becomes
            // 100%.
            unescaped.Append(value[i]);
        }
        var text = unescaped.ToString();
        var args = new List<string>();
        var current = new System.Text.StringBuilder();
        var quoted = false;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            // Tested before the quote case, so that \" adds a quote instead of closing the quoted
            // part. Outside quotes a backslash is an ordinary character.
            if (quoted && c == '\\' && i + 1 < text.Length)
                current.Append(text[++i]);
            else if (c == '"')
                quoted = !quoted;
            else if (c == ' ' && !quoted)
            {
                // Several spaces in a row add no empty arguments.
                if (current.Length > 0)
                    args.Add(current.ToString());
                current.Clear();
            }
            else
                current.Append(c);
        }
        // The last argument has no space after it to end it, so it is added here.
        if (current.Length > 0)
            args.Add(current.ToString());
        return args;
    }

    /// <summary>Size, number of distinct colours and mean brightness (0–255) of a PNG.</summary>
    private static (int Width, int Height, int Colours, double Mean) Picture(string path)
    {
        var (width, height, channels, pixels) = Png.Read(path);
        var colours = new HashSet<int>();
        double sum = 0;
        // Stepping by channels lands on each pixel's red byte; alpha, if present, is ignored in
        // both results.
        for (var i = 0; i < pixels.Length; i += channels)
        {
            // Packs the channels into one int to use as a set key: 255, 128, 0 becomes 0xFF8000.
            colours.Add(pixels[i] << 16 | pixels[i + 1] << 8 | pixels[i + 2]);
            // Brightness is the plain average of the channels, unweighted: 255, 128, 0 counts as
            // about 127.7.
            sum += (pixels[i] + pixels[i + 1] + pixels[i + 2]) / 3.0;
        }
        return (width, height, colours.Count, sum / (width * height));
    }

    /// <summary>
    /// Multiline lets ^ and $ match at each line of the entry. Group 1 is the raw text between the
    /// quotes with no escapes undone, which suits a plain path; the test with special characters
    /// uses DesktopExec instead.
    /// </summary>
    [GeneratedRegex("^Exec=\"([^\"]+)\"$", RegexOptions.Multiline)]
    private static partial Regex ExecLine();
}
