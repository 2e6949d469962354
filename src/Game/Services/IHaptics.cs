namespace Tavrio.HyperCasual;

/// <summary>The device's haptics: whether it has a vibrator, and one pulse of a number of milliseconds (may throw on a platform failure).</summary>
public interface IHaptics
{
    bool HasVibrator { get; }

    void Vibrate(int milliseconds);
}
