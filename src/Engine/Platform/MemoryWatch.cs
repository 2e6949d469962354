namespace OreExpress.Engine.Platform;

/// <summary>
/// Tells the game when the machine runs low on memory: every <see cref="CheckInterval"/> seconds of real time it
/// compares the runtime's view of the memory load with its high-load threshold and raises <see cref="LowMemory"/>
/// once each time the load rises to the threshold. Main thread; one scene system per scene.
/// </summary>
public sealed class MemoryWatch : ISceneSystem
{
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

    private static (long, long) RuntimeProbe() => MemInfo.TryRead(out var load, out var high) ? (load, high) : GcProbe();

    // The runtime's figures come in a new object each call; on Linux the kernel's own are read allocation-free.
    private static (long, long) GcProbe()
    {
        var info = GC.GetGCMemoryInfo();
        return (info.MemoryLoadBytes, info.HighMemoryLoadThresholdBytes);
    }

    /// <summary>
    /// Reads /proc/meminfo through a handle and buffer kept open: the load is total minus available memory, the
    /// threshold the runtime's default high-load share (90 %) of the total.
    /// </summary>
    private static class MemInfo
    {
        private static readonly byte[] Buffer = new byte[8192];
        private static Microsoft.Win32.SafeHandles.SafeFileHandle? handle;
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
                highLoad = total * 1024 / 10 * 9;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                unavailable = true;
                return false;
            }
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
