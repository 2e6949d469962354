using System.Diagnostics.Tracing;
using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Navigation;
using OreExpress.Game;

namespace OreExpress.Benchmarks;

/// <summary>
/// Where a warm headless frame's bytes go: the first level with the bot driving (as shipped, then crowded like
/// stress-figures) is warmed for a minute, then run for ten minutes of game time while the runtime reports its
/// sampled allocations by type (one tick per ~100 KB). Prints bytes per frame, the frames that allocate, each
/// callback's bytes per call (an event's cost: a ram is a contact callback, a gate a volume callback), then the
/// warm rams piece by piece and what opening each gate of the level costs the nav mesh.
/// </summary>
public static class AllocationFigures
{
    private const float WarmSeconds = 60f;
    private const int Frames = 36000;

    public static void Run()
    {
        foreach (var crowded in new[] { false, true })
            Measure(crowded);
        foreach (var target in new[] { "Rock_Copper", "Hut" })
            MeasureRam(target);
        MeasureGates();
    }

    // Each carving lock of the warm level opened in turn: the bytes of the nav mesh's re-cut and of the next query.
    private static void MeasureGates()
    {
        var host = StressFigures.HeadlessFirstLevel(false);
        host.RunFor(5f);
        var mesh = NavMeshSystem.For(host.Scene).Mesh!;
        foreach (var gate in host.Scene.FindComponents<LockedObject>())
        {
            var carving = gate.obstacles.Where(o => !o.IsDestroyed && o.IsCarving).ToList();
            if (carving.Count == 0)
                continue;
            var path = new NavPath();
            var start = gate.Transform.Position;
            mesh.CalculatePath(start + new Vector3(-6, 0, 0), start + new Vector3(6, 0, 0), NavMesh.AllAreas, path);
            var before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var o in carving)
                o.Enabled = false;
            var triangles = mesh.TriangleCount;
            mesh.CalculatePath(start + new Vector3(-6, 0, 0), start + new Vector3(6, 0, 0), NavMesh.AllAreas, path);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine(FormattableString.Invariant($"gate {gate.GameObject.Name} opens: {bytes} B (re-cut and a path), {triangles} triangles"));
        }
    }

    // The warm rams of the ram benchmark, each charged piece by piece.
    private static void MeasureRam(string target)
    {
        const int Rams = 20;
        var ram = new RamBenchmark { Target = target };
        ram.Setup();
        var probe = new AllocationProbe();
        long total = 0;
        for (var i = 0; i < Rams; i++)
        {
            // Prepare runs before the probe is attached and the counter is read, so what it
            // allocates is in neither the total nor the charges. The probe is taken off again
            // after the frame for the same reason.
            ram.Prepare();
            ram.Scene.Probe = probe;
            var before = GC.GetAllocatedBytesForCurrentThread();
            ram.Frame();
            total += GC.GetAllocatedBytesForCurrentThread() - before;
            ram.Scene.Probe = null;
        }
        // Total is bytes over all rams, so it is divided by 20 and then by 1024: 409,600 bytes
        // print as 20.0 KB per ram.
        Console.WriteLine(FormattableString.Invariant($"ram into {target}: {total / (double)Rams / 1024.0:F1} KB per ram"));
        foreach (var (key, (bytes, frames)) in probe.Charges.OrderByDescending(p => p.Value.Bytes).Take(15))
            Console.WriteLine(FormattableString.Invariant($"  {bytes / (double)Rams,9:F0} B/ram  {key}"));
    }

    private static void Measure(bool crowded)
    {
        var host = StressFigures.HeadlessFirstLevel(crowded);
        host.RunFor(WarmSeconds);
        var manager = host.Scene.FindComponent<Manager>()!;
        var probe = new AllocationProbe();
        host.Scene.Probe = probe;
        using var listener = new AllocationListener();
        var allocating = 0;
        long worst = 0;
        long inChanges = 0;
        var changes = 0;
        var changeFrames = 0;
        var level = manager.CurrentLevel;
        var settleUntil = -1;
        var start = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var playing = manager.state == Halvern.Sketchplay.State.Game;
            host.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // A level ending, the next one built and slid in, and two seconds for its obstacles to carve: a level
            // change, counted apart from play.
            if (manager.CurrentLevel != level)
            {
                level = manager.CurrentLevel;
                changes++;
            }
            if (!playing || manager.state != Halvern.Sketchplay.State.Game)
                settleUntil = i + 120;
            if (i <= settleUntil)
            {
                inChanges += bytes;
                changeFrames++;
                continue;
            }
            if (bytes > 0)
                allocating++;
            worst = Math.Max(worst, bytes);
        }
        var total = GC.GetAllocatedBytesForCurrentThread() - start;
        listener.Dispose();
        var played = Frames - changeFrames;
        Console.WriteLine(FormattableString.Invariant(
            $"{(crowded ? "crowded" : "full level")}: {(total - inChanges) / (double)Math.Max(1, played),8:F1} B/frame over {played} frames of play ({allocating} allocate, worst {worst / 1024.0:F1} KB); {changes} level changes, {inChanges / 1024.0 / Math.Max(1, changes):F0} KB each over {changeFrames} frames"));
        host.Scene.Probe = null;
        Console.WriteLine("  by callback (bytes charged to the innermost piece of the frame running, level changes included):");
        foreach (var (key, (bytes, frames)) in probe.Charges.OrderByDescending(p => p.Value.Bytes).Take(30))
            Console.WriteLine(FormattableString.Invariant($"  {bytes / (double)Frames,9:F1} B/frame in {frames,5} frames, {bytes / (double)frames,9:F0} B a time  {key}"));
        Console.WriteLine("  by type (the runtime's allocation ticks, one per ~100 KB):");
        foreach (var (type, (bytes, count)) in listener.ByType.OrderByDescending(p => p.Value.Bytes).Take(15))
            Console.WriteLine(FormattableString.Invariant($"  {bytes / (double)Frames,9:F1} B/frame {count,5} ticks  {type}"));
    }

    // Charges each piece of the frame the bytes it allocated itself (nested pieces are charged to themselves).
    private sealed class AllocationProbe : IFrameProbe
    {
        /// <summary>
        /// One entry per piece still running, innermost on top: the counter when it began and the
        /// bytes its finished children took. Begin and End must therefore pair up in strict
        /// nesting; an End without a Begin throws on the empty stack.
        /// </summary>
        private readonly Stack<(long Start, long Nested)> open = new();
        private readonly Dictionary<(Type, string), (long Bytes, int Frames)> charges = [];

        /// <summary>
        /// Evaluated anew each time it is enumerated. The text uses the short type name, while the
        /// dictionary key holds the type itself, so two types of the same name stay separate rows.
        /// </summary>
        public IEnumerable<KeyValuePair<string, (long Bytes, int Frames)>> Charges =>
            charges.Select(p => new KeyValuePair<string, (long, int)>(p.Key.Item1.Name + "." + p.Key.Item2, p.Value));

        public void Begin(object source, string phase) => open.Push((GC.GetAllocatedBytesForCurrentThread(), 0));

        public void End(object source, string phase)
        {
            // The counter is read before anything else, so the bookkeeping below is not charged to
            // the piece that is closing.
            var now = GC.GetAllocatedBytesForCurrentThread();
            var (start, nested) = open.Pop();
            var total = now - start;
            var own = total - nested;
            // The parent is told the whole total, not just the child's own share, so that
            // grandchildren are taken off too. If a piece allocates 100 bytes in all and its child
            // 60, the child is charged 60 and the parent 40.
            if (open.Count > 0)
            {
                var (s, n) = open.Pop();
                open.Push((s, n + total));
            }
            // Pieces that allocated nothing themselves get no entry, so the count beside the bytes
            // is the number of End calls that had something to charge.
            if (own <= 0)
                return;
            var key = (source.GetType(), phase);
            charges[key] = charges.TryGetValue(key, out var c) ? (c.Bytes + own, c.Frames + 1) : (own, 1);
        }
    }

    // The runtime's sampled-allocation events: each names a type and the bytes and objects since its last sample.
    private sealed class AllocationListener : EventListener
    {
        private const long GcKeyword = 0x1;
        private const long SampledAllocationHigh = 0x200000;
        private const long TypeKeyword = 0x80000;
        private readonly Lock gate = new();
        private readonly Dictionary<string, (long Bytes, long Count)> byType = [];
        private readonly Dictionary<ulong, string> typeNames = [];

        /// <summary>
        /// Returns a copy made under the lock, because events can arrive on another thread while
        /// the caller is sorting the result.
        /// </summary>
        public Dictionary<string, (long Bytes, long Count)> ByType
        {
            get
            {
                lock (gate)
                    return new Dictionary<string, (long Bytes, long Count)>(byType);
            }
        }

        /// <summary>
        /// The base constructor can call this for sources that already exist. C# runs field
        /// initializers before the base constructor, so the lock and dictionaries are ready by
        /// then.
        /// </summary>
        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)(GcKeyword | SampledAllocationHigh | TypeKeyword));
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.Payload == null || e.PayloadNames == null)
                return;
            lock (gate)
            {
                if (e.EventName == "GCAllocationTick_V4")
                {
                    // Values are looked up by payload name rather than position. One tick counts
                    // as one here, whatever number of objects lies behind it.
                    var name = (string)e.Payload[e.PayloadNames.IndexOf("TypeName")]!;
                    var size = Convert.ToInt64(e.Payload[e.PayloadNames.IndexOf("AllocationAmount64")], System.Globalization.CultureInfo.InvariantCulture);
                    byType[name] = byType.TryGetValue(name, out var t) ? (t.Bytes + size, t.Count + 1) : (size, 1);
                    return;
                }
                if (e.EventName == "GCSampledObjectAllocationHigh" || e.EventName == "GCSampledObjectAllocationLow")
                {
                    var typeId = Convert.ToUInt64(e.Payload[e.PayloadNames.IndexOf("TypeID")], System.Globalization.CultureInfo.InvariantCulture);
                    var count = Convert.ToInt64(e.Payload[e.PayloadNames.IndexOf("ObjectCountForTypeSample")], System.Globalization.CultureInfo.InvariantCulture);
                    var size = Convert.ToInt64(e.Payload[e.PayloadNames.IndexOf("TotalSizeForTypeSample")], System.Globalization.CultureInfo.InvariantCulture);
                    // An id with no recorded name is listed in hexadecimal, so 255 becomes 0xff.
                    // Unlike the ticks above, these events bring their own object count, which is
                    // added as it is.
                    var name = typeNames.TryGetValue(typeId, out var n) ? n : "0x" + typeId.ToString("x", System.Globalization.CultureInfo.InvariantCulture);
                    byType[name] = byType.TryGetValue(name, out var t) ? (t.Bytes + size, t.Count + count) : (size, count);
                }
            }
        }
    }
}
