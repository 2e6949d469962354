/*
 * Measures in two processes that meet through two files. Run starts the same command again with
 * the child flag added; that child enters Play, steps the game and writes a window file beside the
 * trace, holding the number of counted frames and the UTC tick ranges in which they ran. Once the
 * child has exited, Analyze replays the trace, keeps the samples whose time falls inside one of
 * those ranges, and divides their bytes by the counted frames. The parent then deletes the files.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Diagnostics.Tracing.Etlx;

namespace OreExpress.Benchmarks;

/// <summary>
/// `alloc-stacks [crowded] [--frames N] [--depth N] [--filter TEXT]`: where the bytes of alloc-figures' warm play
/// come from, by call stack. The runtime reports every allocation it samples, with its stack, only when its event
/// pipe is on from the start of the process, so the command runs itself again as a child with the pipe writing a
/// trace file; the child plays a minute warm and then the frames, noting when the measured play runs (level changes
/// and their settling left out, as alloc-figures does); the parent reads the trace and prints bytes per frame by the
/// innermost game frame and by stack, the type first.
/// </summary>
internal static class AllocationStacks
{
    /// <summary>
    /// Marks the child process. Run appends it after the caller's own arguments, so the child reads
    /// the same crowded and frames settings and does not start a further child.
    /// </summary>
    private const string ChildFlag = "--child";

    public static void Run(string[] args)
    {
        var crowded = args.Contains("crowded");
        var frames = Option(args, "--frames", 36000);
        if (args.Contains(ChildFlag))
        {
            Play(crowded, frames, Environment.GetEnvironmentVariable("DOTNET_EventPipeOutputPath")!);
            return;
        }
        var trace = Path.Combine(Path.GetTempPath(), $"ore-alloc-{Environment.ProcessId}.nettrace");
        var start = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
        // Under the dotnet host the first entry is the program's dll, which the host must be given
        // again; with a program of its own the first entry only names the executable already being
        // started, so it is skipped.
        foreach (var a in Environment.GetCommandLineArgs().Skip(Environment.ProcessPath!.EndsWith("dotnet", StringComparison.Ordinal) ? 0 : 1))
            start.ArgumentList.Add(a);
        start.ArgumentList.Add(ChildFlag);
        start.Environment["DOTNET_EnableEventPipe"] = "1";
        start.Environment["DOTNET_EventPipeOutputPath"] = trace;
        start.Environment["DOTNET_EventPipeCircularMB"] = "4096";
        // GC, loader, JIT, types, sampled allocations (high), heap and type names: the stacks' methods and types.
        start.Environment["DOTNET_EventPipeConfig"] = "Microsoft-Windows-DotNETRuntime:0x1280019:5";
        start.Environment["DOTNET_gcServer"] = "0";
        // The trace is read only after the child has ended, since the runtime finishes writing it
        // at exit.
        using (var child = Process.Start(start)!)
        {
            child.WaitForExit();
            if (child.ExitCode != 0)
                throw new InvalidOperationException($"the measured run failed ({child.ExitCode})");
        }
        try
        {
            Analyze(trace, Option(args, "--depth", 14), Text(args, "--filter"));
        }
        finally
        {
            // The conversion in Analyze puts an .etlx file beside the trace, so three files go.
            // Deleting one that does not exist does not throw, so this also works when the
            // analysis stopped early.
            File.Delete(trace);
            File.Delete(trace + ".window");
            File.Delete(Path.ChangeExtension(trace, ".etlx"));
        }
    }

    /// <summary>
    /// Runs in the child. Time is kept as UTC ticks because the parent has only the trace's
    /// timestamps to match against, not frame numbers.
    /// </summary>
    private static void Play(bool crowded, int frames, string trace)
    {
        var host = StressFigures.HeadlessFirstLevel(crowded);
        host.RunFor(60f);
        var manager = host.Scene.FindComponent<Game.Manager>()!;
        var spans = new List<(long, long)>();
        // The last frame index to leave out. At -1 the very first frame can already count.
        var settleUntil = -1;
        // Start of the open range in ticks, or -1 while none is open.
        long spanStart = -1;
        var played = 0;
        for (var i = 0; i < frames; i++)
        {
            var playing = manager.state == Halvern.Sketchplay.State.Game;
            var before = DateTime.UtcNow.Ticks;
            host.Step();
            // The state is read before and after the step, so a frame that enters or leaves play
            // is left out too. If frame 500 is the last such frame, settleUntil is 620 and
            // counting resumes at frame 621.
            if (!playing || manager.state != Halvern.Sketchplay.State.Game)
                settleUntil = i + 120;
            if (i <= settleUntil)
            {
                // The range closes at the start of the first excluded frame, so that frame's
                // allocations fall outside it.
                if (spanStart >= 0)
                    spans.Add((spanStart, before));
                spanStart = -1;
                continue;
            }
            if (spanStart < 0)
                spanStart = before;
            played++;
        }
        // Play was still going on when the frames ran out, so the last range is closed here or it
        // would be lost.
        if (spanStart >= 0)
            spans.Add((spanStart, DateTime.UtcNow.Ticks));
        // Analyze relies on this layout: the counted frames on the first line, then one range a
        // line as start and end ticks with a space between.
        File.WriteAllLines(trace + ".window", [played.ToString(CultureInfo.InvariantCulture), .. spans.Select(s => FormattableString.Invariant($"{s.Item1} {s.Item2}"))]);
    }

    private static void Analyze(string trace, int depth, string? filter)
    {
        var lines = File.ReadAllLines(trace + ".window");
        var played = int.Parse(lines[0], CultureInfo.InvariantCulture);
        var spans = lines.Skip(1).Select(l => l.Split(' ')).Select(p => (new DateTime(long.Parse(p[0], CultureInfo.InvariantCulture), DateTimeKind.Utc), new DateTime(long.Parse(p[1], CultureInfo.InvariantCulture), DateTimeKind.Utc))).ToList();
        // Call stacks are resolved through the converted log, not the raw event pipe file.
        using var log = new TraceLog(TraceLog.CreateFromEventPipeDataFile(trace));
        var types = new Dictionary<ulong, string>();
        var byStack = new Dictionary<string, long>();
        var byInner = new Dictionary<string, long>();
        long total = 0;
        var source = log.Events.GetSource();
        // Type names arrive as events of their own and fill the table while the log is replayed. A
        // sample whose type has not been named by then is listed under its number.
        source.Clr.TypeBulkType += d =>
        {
            for (var i = 0; i < d.Count; i++)
                types[d.Values(i).TypeID] = d.Values(i).TypeName;
        };
        // Cuts the parameter list, so "A.B(int32)" becomes "A.B" and overloads are added together.
        static string Short(string f) => f.IndexOf('(', StringComparison.Ordinal) is var p and > 0 ? f[..p] : f;
        static bool Ours(string f) => f.StartsWith("OreExpress", StringComparison.Ordinal) || f.StartsWith("Tavrio", StringComparison.Ordinal) || f.StartsWith("Halvern", StringComparison.Ordinal);
        source.Clr.GCSampledObjectAllocation += d =>
        {
            var at = d.TimeStamp.ToUniversalTime();
            if (!spans.Any(s => at >= s.Item1 && at <= s.Item2))
                return;
            var stack = new List<string>();
            // Walks from the allocating method out to its callers. Frames without a name are
            // skipped and do not use up the limit of 60.
            for (var s = d.CallStack(); s != null && stack.Count < 60; s = s.Caller)
            {
                if (!string.IsNullOrEmpty(s.CodeAddress.FullMethodName))
                    stack.Add(Short(s.CodeAddress.FullMethodName));
            }
            // The benchmark's own namespace also passes Ours, so a sample is dropped when the
            // benchmark code is the nearest match, as well as when no game frame is found. The
            // search covers up to 60 frames, even when fewer are printed.
            var inner = stack.FirstOrDefault(Ours);
            if (inner == null || inner.StartsWith("OreExpress.Benchmarks", StringComparison.Ordinal))
                return;
            var key = (types.TryGetValue((ulong)d.TypeID, out var t) ? t : "type " + d.TypeID) + "\n      " + string.Join("\n      ", stack.Take(depth));
            // The filter sees the type and the printed frames only, with case respected. A text
            // that appears deeper than the depth does not match, and filtered samples are missing
            // from the total as well.
            if (filter != null && !key.Contains(filter, StringComparison.Ordinal))
                return;
            total += d.TotalSizeForTypeSample;
            byStack[key] = byStack.GetValueOrDefault(key) + d.TotalSizeForTypeSample;
            byInner[inner] = byInner.GetValueOrDefault(inner) + d.TotalSizeForTypeSample;
        };
        // The handlers above run during this call, so the sums are empty before it.
        source.Process();
        Console.WriteLine(FormattableString.Invariant($"sampled from game code: {total / (double)Math.Max(1, played):F1} B/frame over {played} frames of play"));
        Console.WriteLine("by the innermost game frame:");
        foreach (var (k, b) in byInner.OrderByDescending(p => p.Value).Take(40))
            Console.WriteLine(FormattableString.Invariant($"  {b / (double)Math.Max(1, played),8:F1} B/frame  {k}"));
        Console.WriteLine("by stack:");
        foreach (var (k, b) in byStack.OrderByDescending(p => p.Value).Take(60))
            Console.WriteLine(FormattableString.Invariant($"  {b / (double)Math.Max(1, played),8:F1} B/frame  {k}"));
    }

    /// <summary>
    /// Gives the number after the name, or the fallback when the name is absent or is the last
    /// argument. Text that is not a whole number throws.
    /// </summary>
    private static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }

    private static string? Text(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
