/*
 * Renders a fixed table of named clips one after another and saves each as a WAV file. Every entry
 * pairs a file name with a delegate and a channel count, and the delegate runs only when the main
 * loop reaches it. Samples are then changed in place, first faded and then normalised, so the file
 * and the printed figures describe the same final data.
 */
using System.Globalization;
using OreExpress.Engine.Audio;

namespace OreExpress.Tools.SoundSynth;

/// <summary>
/// Writes every clip the game plays into the sound folder (default: assets/sounds of the repository) as
/// 48 kHz 16-bit WAV, loudness-matched, and prints peak and RMS per clip.
/// Usage: dotnet run --project tools/SoundSynth -c Release [-- OUTPUT_DIR]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var dir = args.Length > 0 ? args[0] : Path.Combine(FindRepoRoot(), "assets", "sounds");
        Directory.CreateDirectory(dir);
        var clips = new List<(string Name, Func<float[]> Make, int Channels)>
        {
            ("train_horn", Effects.TrainHorn, 1),
            ("train_tracks_loop", Effects.TrainTracksLoop, 1),
            ("gemget", Effects.GemGet, 1),
            ("coin_collect", Effects.CoinCollect, 1),
            ("music_loop_1", Music.LoopOne, 2),
            ("music_loop_2", Music.LoopTwo, 2),
            ("level_complete", Fanfare.Make, 1),
        };
        for (var i = 1; i <= 8; i++)
        {
            // The lambdas run after this loop has ended, when i is 9, so each pass needs its own
            // copy.
            var n = i;
            clips.Add(($"Rocks {n}", () => Effects.Rock(n), 1));
            clips.Add(($"kick_hard_impact_0{n}", () => Effects.Impact(n), 1));
        }
        Console.WriteLine($"{"clip",-22} {"seconds",8} {"peak dB",8} {"RMS dB",8} {"300ms dB",9} {"LUFS(M)",8}");
        foreach (var (name, make, channels) in clips)
        {
            var samples = make();
            // The name decides: a fade would leave a dip at a loop's seam, so a new looping clip
            // needs lower-case "loop" in its name.
            if (!name.Contains("loop", StringComparison.Ordinal))
                Dsp.FadeOut(samples, 0.06, channels);
            Loudness.Normalise(samples, channels);
            WavWriter.Write(Path.Combine(dir, name + ".wav"), samples, channels, Dsp.Rate);
            // Length counts samples of all channels, so it is divided by channels before the rate.
            // The invariant culture keeps a decimal point on every machine.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name,-22} {samples.Length / channels / (double)Dsp.Rate,8:0.000} {Loudness.Db(Loudness.Peak(samples)),8:0.0} {Loudness.Db(Loudness.Rms(samples, 0, samples.Length)),8:0.0} {Loudness.Db(Loudness.WindowRms(samples, channels)),9:0.0} {Loudness.MomentaryMaxLufs(samples, channels),8:0.0}"));
        }
        Console.WriteLine($"wrote {clips.Count} clips to {dir}");
        return 0;
    }

    /// <summary>
    /// Climbs from the program's own folder to the first parent holding the solution file, so the
    /// result does not depend on where the tool is started. If none has it, the current directory
    /// is used.
    /// </summary>
    private static string FindRepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "OreExpress.slnx")))
                return d.FullName;
        }
        return Directory.GetCurrentDirectory();
    }
}
