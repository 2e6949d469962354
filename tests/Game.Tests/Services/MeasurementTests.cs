/*
 * Checks when the services judge the measured frame rate of a level: once as the level time
 * crosses 8 seconds, or at the next level start if the finished level ran that long. A decision is
 * not observed directly but through saveData.prevFps, which stays 0 in a fresh save until one is
 * made. Both tests write levelTime and levelFrames by hand instead of running whole levels.
 */
namespace OreExpress.Game.Tests.Services;

[Collection(ServicesCollection.Name)]
public sealed class MeasurementTests : IDisposable
{
    private readonly string dir = ServicesRig.NewDataDir();

    [Fact]
    public void The_frame_that_takes_the_level_time_across_the_threshold_makes_the_only_decision()
    {
        using var rig = new ServicesRig(dir);
        rig.Service.ManualStart([], null);
        // 450 frames in 7.5 s is exactly 60 fps, the same rate the host steps at, so the expected
        // average is 60 wherever the crossing falls.
        rig.Service.levelTime = 7.5f;
        rig.Service.levelFrames = 450;
        var decidedAt = new List<float>();
        for (var i = 0; i < 120; i++)
        {
            // Both values are read before the step, so a recorded time is the level time just
            // before the deciding frame. That is why the range below ends at 8 and starts one
            // frame earlier.
            var before = rig.Service.saveData.prevFps;
            var levelTime = rig.Service.levelTime;
            rig.Host.Step();
            if (rig.Service.saveData.prevFps != before)
                decidedAt.Add(levelTime);
        }

        var at = Assert.Single(decidedAt);
        Assert.InRange(at, 8f - 1f / 60, 8f);
        Assert.Equal(60f, rig.Service.saveData.prevFps, 0.01f); // measured over the frames before the crossing
    }

    [Theory]
    [InlineData(7.9f, false)]
    [InlineData(8f, true)]
    public void A_level_start_decides_on_a_finished_level_only_when_it_ran_long_enough(float finished, bool decides)
    {
        using var rig = new ServicesRig(dir);
        rig.Service.ManualStart([], null);
        (rig.Service.levelTime, rig.Service.levelFrames) = (finished, (int)(finished * 60));

        rig.Service.OnLevelStart(0, 1, true, false);

        Assert.Equal(decides, rig.Service.saveData.prevFps > 0);
        // The counters restart from zero in both rows, whether or not a decision was made.
        Assert.Equal((0f, 0), (rig.Service.levelTime, rig.Service.levelFrames));
    }

    public void Dispose() => ServicesRig.DeleteDir(dir);
}
