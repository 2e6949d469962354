using OreExpress.Engine.Diagnostics;

namespace Tavrio.HyperCasual;

/// <summary>
/// Fires weak and strong pulses on the device's haptics, at most one per <see cref="minInterval"/>: requests
/// closer together are dropped, so a burst of hits does not buzz continuously. Whether a vibrator exists is asked
/// once, at creation.
/// </summary>
public sealed class Vibrator
{
    public const double minInterval = 0.125;

    public int AndroidWeakDuration = 5;
    public int AndroidStrongDuration = 100;
    public DateTime lastFireTime = DateTime.MinValue;

    private readonly IHaptics haptics;
    private readonly Func<DateTime> localNow;

    /// <param name="localNow">The local wall clock; tests give their own.</param>
    public Vibrator(IHaptics haptics, Func<DateTime> localNow)
    {
        this.haptics = haptics;
        this.localNow = localNow;
        Enabled = haptics.HasVibrator;
    }

    public bool Enabled { get; }

    public Action<Exception>? OnError { get; set; }

    public void Weak() => Fire(AndroidWeakDuration);

    public void Strong() => Fire(AndroidStrongDuration);

    private void Fire(int milliseconds)
    {
        var now = localNow();
        if ((now - lastFireTime).TotalSeconds < minInterval)
            return;
        lastFireTime = now;
        try
        {
            haptics.Vibrate(milliseconds);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            OnError?.Invoke(e);
        }
    }
}
