namespace Tavrio.HyperCasual;

/// <summary>Haptic feedback behind the user's setting.</summary>
public interface IVibrator
{
    bool HasVibrator();

    bool VibrationEnabled();

    void SetEnableVibration(bool enable);

    void VibrateWeak();

    void VibrateStrong();
}
