using System.Globalization;

namespace OreExpress.App;

/// <summary>The command line: --frames N, --screenshot FILE, --width, --height, --fullscreen, --dev, --autoplay, --test-scene, --replay FILE, --headless, --data-dir DIR, --level FILE, --edit FILE, --tour DIR, --version, --help.</summary>
internal sealed record AppOptions
{
    /// <summary>Frames drawn before the shot when --screenshot comes without --frames: the level has slid in by then.</summary>
    public const int DefaultScreenshotFrames = 60;

    /// <summary>
    /// Parsing goes on after --help, so a mistake later in the list still gives an error instead of
    /// the help.
    /// </summary>
    public bool Help { get; init; }

    /// <summary>Prints the version and the commit it was built from, then exits.</summary>
    public bool Version { get; init; }

    /// <summary>
    /// Negative means the option was not given; Parse accepts only 1 and up, so the two cannot be
    /// confused.
    /// </summary>
    public int Frames { get; init; } = -1;

    public string? Screenshot { get; init; }

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool Fullscreen { get; init; }

    public bool Dev { get; init; }

    public string? DataDir { get; init; }

    /// <summary>A bot drives the train through the level's waypoints.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Level files to play, in order (--level FILE, repeatable: a path, or a name under assets/); all of assets/levels when none is given.</summary>
    public IReadOnlyList<string> Levels { get; init; } = [];

    /// <summary>A folder for the screenshot tour: the bot plays and the moments worth a look are saved as PNGs.</summary>
    public string? Tour { get; init; }

    /// <summary>A recording (or a crash report's folder) to play back instead of a new session.</summary>
    public string? Replay { get; init; }

    /// <summary>With --replay in a window: the playback speed to start at (×0.25 … ×8).</summary>
    public float Speed { get; init; } = 1f;

    /// <summary>With --replay: play without a window, as fast as it goes, and print where it ended.</summary>
    public bool Headless { get; init; }

    /// <summary>A level file to open in the editor (a new level when the file does not exist yet).</summary>
    public string? Edit { get; init; }

    /// <summary>Shows the renderer's test scene instead of the game.</summary>
    public bool TestScene { get; init; }

    /// <summary>Parses the arguments; on a mistake returns null and says why in <paramref name="error"/>.</summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        error = "";
        var o = new AppOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Next()
            {
                if (i + 1 >= args.Count)
                    throw new FormatException($"{a} needs a value");
                return args[++i];
            }
            float Speed(string text)
            {
                if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || Array.IndexOf(Engine.Replays.ReplayPlayer.Speeds, v) < 0)
                    throw new FormatException($"{a} needs one of {string.Join(", ", Engine.Replays.ReplayPlayer.Speeds.Select(x => x.ToString(CultureInfo.InvariantCulture)))}, not '{text}'");
                return v;
            }
            int Int(int min)
            {
                var text = Next();
                if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < min)
                    throw new FormatException($"{a} needs a whole number of at least {min}, not '{text}'");
                return v;
            }
            try
            {
                o = a switch
                {
                    "--frames" => o with { Frames = Int(1) },
                    "--screenshot" => o with { Screenshot = Next() },
                    "--width" => o with { Width = Int(64) },
                    "--height" => o with { Height = Int(64) },
                    "--fullscreen" => o with { Fullscreen = true },
                    "--dev" => o with { Dev = true },
                    "--data-dir" => o with { DataDir = Next() },
                    "--autoplay" => o with { Autoplay = true },
                    "--level" => o with { Levels = [.. o.Levels, Next()] },
                    "--tour" => o with { Tour = Next(), Autoplay = true },
                    "--test-scene" => o with { TestScene = true },
                    "--edit" => o with { Edit = Next() },
                    "--replay" => o with { Replay = Next() },
                    "--headless" => o with { Headless = true },
                    "--speed" => o with { Speed = Speed(Next()) },
                    "--help" or "-h" => o with { Help = true },
                    "--version" => o with { Version = true },
                    _ => throw new FormatException($"unknown option '{a}'"),
                };
            }
            catch (FormatException e)
            {
                error = e.Message;
                return null;
            }
        }
        if (o.Headless && o.Replay == null)
        {
            error = "--headless plays a recording: give it with --replay FILE";
            return null;
        }
        if (o.Screenshot != null && o.Frames < 0)
            o = o with { Frames = DefaultScreenshotFrames };
        return o;
    }

    public const string HelpText = """
        Ore Express: steer the toy train with WASD, the arrow keys, a gamepad or by dragging on the screen.
        Esc pauses (settings, quit); F11 or Alt+Enter toggles full screen.

        usage: OreExpress [options]
          --width W, --height H   window size in pixels (default 1280 × 720; a window larger than the screen is fitted to it)
          --fullscreen            start in full screen
          --data-dir DIR          keep saves, settings and the log in DIR (default: ~/.local/share/ore-express, %APPDATA%\Ore Express or ~/Library/Application Support/Ore Express)
          --dev                   development keys (C coins, F5 complete, F6 fail, F3 colliders and nav mesh) and the frame-rate overlay
          --autoplay              a bot drives the train
          --level FILE            play this level file: a path (relative or absolute), or a name under assets/ such as
                                  levels/level03.json, or level03.json (repeat for a sequence; default: every file in assets/levels)
          --edit FILE             open FILE in the level editor (a new level from a starter when FILE does not exist);
                                  with --dev, F4 opens the level being played, and a changed level file reloads in place
          --tour DIR              the bot plays and the moments worth a look are saved as PNGs in DIR
          --test-scene            the renderer's test scene instead of the game
          --replay FILE           play back a recorded session (the last five are in DIR/replays; a crash report's folder works too):
                                  Space pauses, Up/Down change the speed, Right steps one frame, Esc ends
          --speed X               with --replay in a window: start at ×X (0.25, 0.5, 1, 2, 4 or 8)
          --headless              with --replay: no window, as fast as it goes; prints the final state and whether it matched
          --frames N              draw N frames, then quit
          --screenshot FILE.png   save the last frame (with --frames, or after 60 frames)
          --version               the version and the commit it was built from
          --help, -h              this text
        """;

    public const string Usage = "usage: OreExpress [--width W] [--height H] [--fullscreen] [--dev] [--autoplay] [--level FILE]... [--tour DIR] [--test-scene] [--replay FILE [--speed X] [--headless]] [--data-dir DIR] [--frames N] [--screenshot FILE.png] [--version] [--help]";
}
