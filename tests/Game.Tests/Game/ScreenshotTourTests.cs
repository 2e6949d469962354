/*
 * Runs the screenshot tour on a self-driving game without drawing pictures, and checks its account
 * of taken and missed shots. Tour attaches the component to the manager's object with a chosen
 * time limit, and Play alternates host steps with TakeDue until the tour is done or the simulated
 * time is used up.
 */
namespace OreExpress.Game.Tests.Game;

/// <summary>The screenshot tour never ends quietly short: every shot it did not take is named with the reason.</summary>
public sealed class ScreenshotTourTests
{
    private static (GameRig Rig, ScreenshotTour Tour) Tour(float timeLimit)
    {
        var rig = new GameRig(autoplay: true);
        var tour = rig.Manager.GameObject.AddComponent<ScreenshotTour>(t =>
        {
            t.manager = rig.Manager;
            t.bot = rig.Setup.AutoPilot;
            t.timeLimit = timeLimit;
        });
        return (rig, tour);
    }

    // The window's loop, without the pictures: each due shot counts as taken.
    private static void Play(GameRig rig, ScreenshotTour tour, float seconds)
    {
        // Time is counted in simulated frames, so the result does not depend on how fast the
        // machine runs.
        for (var t = 0f; t < seconds && !tour.Done; t += rig.Host.FrameDuration)
        {
            rig.Host.Step();
            tour.TakeDue();
        }
    }

    [Fact]
    public void A_tour_that_runs_out_of_time_names_every_shot_it_missed_and_what_it_waited_for()
    {
        var (rig, tour) = Tour(timeLimit: 8f);

        // Thirty seconds is well beyond the 8 s limit, so the loop ends through Done, not by
        // running out.
        Play(rig, tour, 30f);

        Assert.True(tour.Done);
        Assert.True(tour.TimedOut);
        Assert.Contains("01-start", tour.Taken);
        var missing = tour.Missing.ToDictionary(m => m.Name, m => m.Reason);
        Assert.Equal("the bot's play never came to the finish within the tour's 8 s", missing["08-finish-banner"]);
        // Taken and missing together must add up to the full list, so no shot can drop out
        // unreported.
        Assert.Equal(ScreenshotTour.Shots.Count, tour.Taken.Count + missing.Count);
        Assert.DoesNotContain(ScreenshotTour.Shots, s => s.Name.Contains("chase", StringComparison.Ordinal));
    }

    [Fact]
    public void A_tour_still_under_way_says_the_tour_ended_first()
    {
        var (rig, tour) = Tour(timeLimit: 600f);

        // Three seconds of a 600 s limit leave the tour unfinished; Missing must still give a
        // reason when asked mid-run.
        Play(rig, tour, 3f);

        Assert.False(tour.TimedOut);
        Assert.Contains(("09-next-level", "the tour ended before the next island to start"), tour.Missing);
    }
}
