/*
 * Checks the no-connection notice and its hold on interstitial attempts, then the choice of its
 * text by language. The main test is one timeline: a short outage lets the ad through, a longer
 * one opens the notice and parks the attempt, and the returning network releases both. Its steps
 * depend on the offline time built up by the earlier ones, so changing one duration shifts all
 * that follow.
 */
using OreExpress.Engine.Diagnostics;
using Tavrio.HyperCasual;

namespace OreExpress.Game.Tests.Services;

[Collection(ServicesCollection.Name)]
public sealed class OfflineNoticeTests : IDisposable
{
    private readonly string dir = ServicesRig.NewDataDir();

    [Fact]
    public void The_notice_opens_only_after_the_tolerance_closes_within_a_poll_of_the_network_returning_and_holds_the_attempt_until_then()
    {
        using var rig = new AdRig(dir);
        rig.LoadUntilReady(AdRig.Interstitial);
        // The tolerance is 10 seconds offline. The 9.5 s run below stays under it, and the later
        // 1.5 s run takes the total to about 11 s.
        rig.Service.InitNoConnectionWindow(10);
        var notice = rig.Service.noConnectionWindow!;
        notice.language = "en-US";
        rig.Network.NetworkReachable = false;
        rig.RunFor(9.5f);
        // The timer is put well past the 30 given to the attempt, so the wait between ads does not
        // hold it back.
        rig.Service.interstitialTimer = 100;
        var early = rig.Service.StartRoutine(rig.Service.CoTryShowInterstitial(30, "level_complete"));
        rig.Step();
        Assert.False(notice.Visible);
        // Offline, the attempt goes on without the notice and shows the loaded ad.
        Assert.True(rig.Ads.Playing);
        // The first attempt has to finish before the second starts, so the ad is closed and its
        // routine given two frames to end.
        rig.Sdk.CloseInterstitial(AdRig.Interstitial);
        rig.Step(2);
        Assert.False(early.IsRunning);

        rig.RunFor(1.5f);
        rig.Service.interstitialTimer = 100;
        using var log = Log.Capture();
        var held = rig.Service.StartRoutine(rig.Service.CoTryShowInterstitial(30, "level_complete"));
        rig.RunFor(5f);
        Assert.True(notice.Visible);
        Assert.True(held.IsRunning);
        Assert.True(rig.Service.canvas!.Enabled);
        Assert.Equal(NoConnectionWindow.EnglishText, notice.text!.Text);
        Assert.Equal(0.75f, notice.frameTransform!.LocalScale.X, 2);
        // The offline time lies between about 11 and 16 s during this run, which fits a figure
        // starting with 1. The end of the message carries the tolerance.
        Assert.Contains(log.Entries, e => e.Message.StartsWith("CheckConnection : 1", StringComparison.Ordinal) && e.Message.EndsWith(" <> 10", StringComparison.Ordinal));

        rig.Network.NetworkReachable = true;
        rig.RunFor(1.6f);
        Assert.False(notice.Visible);
        Assert.False(held.IsRunning);
        Assert.False(rig.Service.canvas.Enabled);
    }

    /// <summary>
    /// Both Chinese tags, by script and by region, give the same text, and an empty language falls
    /// back to English.
    /// </summary>
    [Theory]
    [InlineData("ja-JP", NoConnectionWindow.JapaneseText)]
    [InlineData("zh-Hans", NoConnectionWindow.ChineseText)]
    [InlineData("zh-TW", NoConnectionWindow.ChineseText)]
    [InlineData("en-GB", NoConnectionWindow.EnglishText)]
    [InlineData("", NoConnectionWindow.EnglishText)]
    public void The_message_follows_the_system_language(string language, string text) => Assert.Equal(text, NoConnectionWindow.TextFor(language));

    public void Dispose() => ServicesRig.DeleteDir(dir);
}
