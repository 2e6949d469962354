/*
 * Tests four parts of the service facade without a scene or a host: the resolution governor's
 * sizing and its draw between candidates, the save record store, and the pacing of ads and the
 * review request. The tests share no state and build their own objects. The record is handed in by
 * the caller, so a test can set its fields between calls and read back what the governor wrote
 * into it.
 */
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Platform;
using OreExpress.Engine.Storage;
using Tavrio.HyperCasual;

namespace OreExpress.Game.Tests.Services;

/// <summary>The pieces the service facade owns, each on its own, without a scene.</summary>
public sealed class ServicePiecesTests
{
    [Fact]
    public void The_governor_sizes_the_render_settings_it_is_given_and_learns_into_the_record_it_is_handed()
    {
        // The screen has 400 dpi and 250 is asked for, a scale of 0.625: 2400 becomes 1500, and
        // 1080 gives 675, which comes out as 676.
        var rendering = new RenderSettings();
        var governor = new ResolutionGovernor { PhysicalWidth = 1080, PhysicalHeight = 2400, PhysicalDpi = 400f };
        governor.Settings.urpAssets = [.. rendering.Presets];

        var applied = governor.Apply(rendering, 250f, 2, true);

        Assert.Equal(250f, applied, 0.01f);
        Assert.Equal((676, 1500), (rendering.RenderWidth, rendering.RenderHeight));
        Assert.Equal((2, 2), (rendering.Active.AntiAliasing, rendering.Active.ShadowCascades));

        // A frame of 1000/30 ms is 30 fps. Plan notes that rate and the record's current dpi as
        // the previous pair; a frame time of 0 gives no plan.
        var record = new SaveData(250f, false);
        var plan = governor.Plan(record, 1000.0 / 30, downOnly: false, maxFps: 60f)!.Value;
        Assert.Equal(30f, plan.Fps, 0.01f);
        Assert.Equal((30f, 250f), (record.prevFps, record.prevUrpDpi));
        Assert.Null(governor.Plan(record, 0, false, 60f));
    }

    /// <summary>
    /// The bands split at 0.3 and 0.7. The plan holds doubles, and 0.3f widens to slightly more
    /// than 0.3, so that row falls in the middle band.
    /// </summary>
    [Theory]
    [InlineData(0.0f, "down")]
    [InlineData(0.29f, "down")]
    [InlineData(0.3f, "stay")]
    [InlineData(0.69f, "stay")]
    [InlineData(0.71f, "up")]
    public void A_draw_picks_the_candidate_of_its_band(float r, string expected)
    {
        var (down, stay, up) = (new ResolutionGovernor.QualityState(200f, 1, false), new ResolutionGovernor.QualityState(220f, 1, false), new ResolutionGovernor.QualityState(242f, 1, false));
        var plan = new ResolutionGovernor.ResolutionPlan(down, stay, up, 60f, 0.3, 0.7);
        var picked = ResolutionGovernor.Pick(plan, r);
        Assert.Equal(expected switch { "down" => down, "stay" => stay, _ => up }, picked);
    }

    [Fact]
    public void The_record_store_round_trips_keeps_a_damaged_text_aside_and_refuses_writes_once_locked()
    {
        var store = KeyValueStore.InMemory();
        var records = new SaveRecordStore(store);
        using var log = Log.Capture();
        Assert.Null(records.Read(out var returning));
        Assert.False(returning);

        records.Write(new SaveData(300f, false) { totalPlayTime = 12f });
        var back = records.Read(out returning);
        Assert.True(returning);
        Assert.Equal(12f, back!.totalPlayTime);

        // Text that can't be parsed reads as no record, yet it stays under its key and is also
        // copied to the ".unreadable" key.
        store.SetString(SaveRecordStore.Key, "{ not json");
        Assert.Null(records.Read(out returning));
        Assert.False(returning);
        Assert.Equal("{ not json", store.GetString(SaveRecordStore.Key + ".unreadable"));

        records.Locked = true;
        records.Write(new SaveData(300f, false) { totalPlayTime = 99f });
        Assert.Equal("{ not json", store.GetString(SaveRecordStore.Key));
        Assert.True(log.Contains(LogLevel.Error, "SaveData has been reseted. REBOOT APPLICATION. Save() is ignored."));
    }

    [Fact]
    public void Pacing_asks_for_the_review_once_its_time_has_come_then_shows_ads_by_the_interval()
    {
        var pacing = new InterstitialPacing { ReviewRequestTimeInSeconds = 100 };
        var record = new SaveData(300f, false) { totalPlayTime = 50f };

        // 20 s are counted against an interval of 30 s, so nothing is due; WillShow looks 10 s
        // ahead and reaches 30.
        pacing.Count(20f);
        Assert.Equal(InterstitialPacing.Step.Nothing, pacing.Choose(record, 30f));
        Assert.True(pacing.WillShow(30f, 10f));
        pacing.Count(10f);
        Assert.Equal(InterstitialPacing.Step.Interstitial, pacing.Choose(record, 30f));

        // At 100 s of total play the review wins over an ad that is also due, until the record
        // says it was requested.
        record.totalPlayTime = 100f;
        Assert.Equal(InterstitialPacing.Step.StoreReview, pacing.Choose(record, 30f));
        record.reviewRequested = true;
        Assert.Equal(InterstitialPacing.Step.Interstitial, pacing.Choose(record, 30f));

        pacing.Shown();
        Assert.True(pacing.LastShown);
        Assert.Equal(InterstitialPacing.Step.Nothing, pacing.Choose(record, 30f));
    }
}
