using Tavrio.HyperCasual;

namespace OreExpress.Game.Tests.Services;

[Collection(ServicesCollection.Name)]
public sealed class VibrationTests : IDisposable
{
    private readonly string dir = ServicesRig.NewDataDir();
    private DateTime now = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// The gap is 125 ms: at 50 ms the second pulse is dropped, at 130 ms both go out. The last row
    /// has the same wide gap, so there only the setting can stop them.
    /// </summary>
    [Theory]
    [InlineData(true, 50, 1)]
    [InlineData(true, 130, 2)]
    [InlineData(false, 130, 0)]
    public void Pulses_closer_than_an_eighth_of_a_second_are_dropped_and_none_fire_with_the_setting_off(bool setting, int gapMs, int pulses)
    {
        using var rig = new ServicesRig(dir);
        var haptics = new CountingHaptics();
        rig.Service.haptics = haptics;
        // The lambda reads the field on each call, so later changes to now reach the service.
        rig.Service.localClock = () => now;
        rig.Service.ManualStart([], null);
        rig.Service.SetEnableVibration(setting);

        rig.Service.Vibrator.VibrateWeak();
        now = now.AddMilliseconds(gapMs);
        rig.Service.Vibrator.VibrateStrong();

        Assert.Equal(pulses, haptics.Pulses.Count);
        // Holds in the row with the setting off as well: this tells what the device can do, not
        // what the player chose.
        Assert.True(rig.Service.HasVibrator());
        // The weak pulse lasts 5 ms and the strong one 100 ms, in call order.
        if (pulses == 2)
            Assert.Equal([5, 100], haptics.Pulses);
    }

    [Fact]
    public void A_platform_failure_is_reported_to_the_observer_and_the_desktop_has_no_vibrator()
    {
        var failing = new Vibrator(new CountingHaptics { Fail = true }, () => now);
        Exception? seen = null;
        failing.OnError = e => seen = e;
        // The exception must go to OnError and not out of this call, where it would fail the test.
        failing.Weak();
        Assert.IsType<IOException>(seen);

        using var rig = new ServicesRig(dir);
        rig.Service.ManualStart([], null);
        Assert.False(rig.Service.HasVibrator());
    }

    private sealed class CountingHaptics : IHaptics
    {
        public readonly List<int> Pulses = [];
        public bool Fail;

        public bool HasVibrator => true;

        public void Vibrate(int milliseconds)
        {
            // Throws before recording, so a failed pulse is not counted.
            if (Fail)
                throw new IOException("vibrator busy");
            Pulses.Add(milliseconds);
        }
    }

    public void Dispose() => ServicesRig.DeleteDir(dir);
}
