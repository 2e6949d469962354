/*
 * Gates haptic pulses behind the saved vibration setting; permitted ones go through a spacer built
 * on first use.
 */
namespace Tavrio.HyperCasual;

public sealed partial class SystemService : IVibrator
{
    /// <summary>
    /// Captures haptics and localClock when Pulses is first read; assigning either field later has
    /// no effect.
    /// </summary>
    private global::Tavrio.HyperCasual.Vibrator? vibrator;

    /// <summary>The haptic feedback operations, behind the user's setting.</summary>
    public IVibrator Vibrator => this;

    /// <summary>The haptics pulse spacer, created on first use.</summary>
    private global::Tavrio.HyperCasual.Vibrator Pulses => vibrator ??= new(haptics ?? NoHaptics.Instance, localClock ?? (() => Clock.LocalNow));

    public bool HasVibrator() => Pulses.Enabled;

    public bool VibrationEnabled() => saveData.vibrationEnabled;

    public void SetEnableVibration(bool enable)
    {
        saveData.vibrationEnabled = enable;
        // After a save-data reset this write is refused, so the choice lasts only in memory.
        Save();
    }

    public void VibrateWeak()
    {
        if (saveData.vibrationEnabled)
            Pulses.Weak();
    }

    public void VibrateStrong()
    {
        if (saveData.vibrationEnabled)
            Pulses.Strong();
    }

    /// <summary>
    /// Used when haptics is null, so the spacer needs no null check.
    /// </summary>
    private sealed class NoHaptics : IHaptics
    {
        public static readonly NoHaptics Instance = new();

        public bool HasVibrator => false;

        public void Vibrate(int milliseconds)
        {
        }
    }
}
