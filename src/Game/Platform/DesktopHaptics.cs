using Tavrio.HyperCasual;

namespace OreExpress.Platform;

/// <summary>A desktop has no vibrator: it says so, and a pulse asked for anyway does nothing.</summary>
public sealed class DesktopHaptics : IHaptics
{
    public bool HasVibrator => false;

    public void Vibrate(int milliseconds)
    {
    }
}
