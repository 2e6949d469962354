namespace OreExpress.Engine.Platform;

/// <summary>
/// Tells the game when the machine runs low on memory: every <see cref="CheckInterval"/> seconds of real time it
/// compares the memory load with a high-load threshold and raises <see cref="LowMemory"/> once each time the load
/// rises to the threshold. The threshold is measured against what the game itself holds (<see cref="HighLoadFor"/>):
/// memory is low when what is left free would not hold the game twice over, and never while more than a tenth of
/// the machine is free. Main thread; one scene system per scene.
/// </summary>
public sealed class MemoryWatch : ISceneSystem
{
    public int Order => SystemOrder.Diagnostics;

    private readonly Time.Clock clock;
    private readonly Func<(long Load, long HighLoad)> probe;
    private double sinceCheck;
    private bool high;

    public MemoryWatch(Time.Clock clock, Func<(long Load, long HighLoad)>? probe = null)
    {
        this.clock = clock;
        this.probe = probe ?? RuntimeProbe;
    }

    public event Action? LowMemory;

    public float CheckInterval { get; set; } = 5f;

    public static MemoryWatch For(Scene scene) => scene.GetSystem<MemoryWatch>() ?? scene.AddSystem(new MemoryWatch(scene.Clock));

    void ISceneSystem.OnFrame(float dt)
    {
        sinceCheck += clock.UnscaledFrameDuration;
        if (sinceCheck < CheckInterval)
            return;
        sinceCheck = 0;
        var (load, highLoad) = probe();
        var now = highLoad > 0 && load >= highLoad;
        if (now && !high)
            LowMemory?.Invoke();
        high = now;
    }

    /// <summary>Below this much free memory the game counts as short whatever it holds itself.</summary>
    public const long MinimumFreeBytes = 256L * 1024 * 1024;

    /// <summary>
    /// The load at which a machine of <paramref name="totalBytes"/> counts as low for a game holding
    /// <paramref name="gameBytes"/>: when less than twice the game's own memory (at least
    /// <see cref="MinimumFreeBytes"/>) is left free, but no sooner than at nine tenths of the total, the runtime's own
    /// high-load share.
    /// </summary>
    public static long HighLoadFor(long totalBytes, long gameBytes)
    {
        if (totalBytes <= 0)
            return 0;
        var keepFree = Math.Min(totalBytes / 10, Math.Max(MinimumFreeBytes, 2 * Math.Max(0, gameBytes)));
        return totalBytes - keepFree;
    }

    private static (long, long) RuntimeProbe() => MemInfo.TryRead(out var load, out var high) ? (load, high) : GcProbe();

    // The runtime's figures come in a new object each call; on Linux the kernel's own are read allocation-free.
    private static (long, long) GcProbe()
    {
        var info = GC.GetGCMemoryInfo();
        var high = Math.Max(info.HighMemoryLoadThresholdBytes, HighLoadFor(info.TotalAvailableMemoryBytes, Environment.WorkingSet));
        return (info.MemoryLoadBytes, high);
    }

    /// <summary>
    /// Reads /proc/meminfo and the game's resident size from /proc/self/statm through handles and a buffer kept
    /// open: the load is total minus available memory, the threshold <see cref="HighLoadFor"/>.
    /// </summary>
    private static class MemInfo
    {
        private static readonly byte[] Buffer = new byte[8192];
        private static Microsoft.Win32.SafeHandles.SafeFileHandle? handle;
        private static Microsoft.Win32.SafeHandles.SafeFileHandle? statm;
        private static bool unavailable = !OperatingSystem.IsLinux();

        public static bool TryRead(out long load, out long highLoad)
        {
            load = highLoad = 0;
            if (unavailable)
                return false;
            try
            {
                handle ??= File.OpenHandle("/proc/meminfo");
                var n = RandomAccess.Read(handle, Buffer, 0);
                var text = Buffer.AsSpan(0, n);
                var total = Field(text, "MemTotal:"u8);
                var available = Field(text, "MemAvailable:"u8);
                if (total <= 0 || available < 0)
                {
                    unavailable = true;
                    return false;
                }
                load = (total - available) * 1024;
                highLoad = HighLoadFor(total * 1024, Resident());
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                unavailable = true;
                return false;
            }
        }

        // The game's resident bytes: the second number of /proc/self/statm, in pages; 0 when it cannot be read.
        private static long Resident()
        {
            statm ??= File.OpenHandle("/proc/self/statm");
            var n = RandomAccess.Read(statm, Buffer, 0);
            var text = Buffer.AsSpan(0, n);
            var i = text.IndexOf((byte)' ');
            long pages = 0;
            for (i++; i > 0 && i < text.Length && text[i] is >= (byte)'0' and <= (byte)'9'; i++)
                pages = pages * 10 + (text[i] - '0');
            return pages * Environment.SystemPageSize;
        }

        // The number of kB after a field's name, or -1.
        private static long Field(ReadOnlySpan<byte> text, ReadOnlySpan<byte> name)
        {
            var at = text.IndexOf(name);
            if (at < 0)
                return -1;
            var i = at + name.Length;
            while (i < text.Length && text[i] == (byte)' ')
                i++;
            long value = 0;
            var digits = 0;
            for (; i < text.Length && text[i] is >= (byte)'0' and <= (byte)'9'; i++, digits++)
                value = value * 10 + (text[i] - '0');
            return digits > 0 ? value : -1;
        }
    }
}
