/*
 * Covers the way of an install attribution: decoding the referrer text with
 * AdjustFbInstallReferrerUtil, reporting queued attributions as analytics events, and the file of
 * events that AttributionSdk writes. The decoding tests call the converter directly with the log
 * captured. The other two start the services through ServicesRig, then call the adjust object and
 * read back what was written.
 */
using System.Text.Json;
using OreExpress.Engine.Diagnostics;
using OreExpress.Platform;
using Tavrio.HyperCasual;

namespace OreExpress.Game.Tests.Services;

/// <summary>
/// xUnit runs the classes of one collection one after another, not in parallel.
/// </summary>
[Collection(ServicesCollection.Name)]
public sealed class AttributionTests : IDisposable
{
    /// <summary>
    /// Escaped twice because it is a JSON object carried as a string inside another JSON object.
    /// The 18-digit ad_id is too long for a double to hold exactly, so it must be kept as text. The
    /// numeric ids and the extra array check that mixed types and unknown fields do not stop the
    /// decoding.
    /// </summary>
    private const string FbSet = "{\\\"ad_id\\\":238600001234567890,\\\"ad_objective_name\\\":\\\"APP_INSTALLS\\\",\\\"adgroup_id\\\":\\\"g\\\",\\\"adgroup_name\\\":\\\"Set\\\",\\\"campaign_id\\\":7,\\\"campaign_name\\\":\\\"C\\\",\\\"campaign_group_id\\\":\\\"cg\\\",\\\"campaign_group_name\\\":\\\"CG\\\",\\\"account_id\\\":99,\\\"publisher_platform\\\":\\\"instagram\\\",\\\"extra\\\":[1,2]}";

    private readonly string dir = ServicesRig.NewDataDir();

    /// <summary>
    /// Each row holds the text, the expected ad id and the expected platform. The rows cover nested
    /// objects, flat keys, a broken fb entry that falls through to the meta one (giving "5"), and
    /// input that yields nothing. 1e400 is beyond the range of a double and must survive as text;
    /// the deeply nested rows must fail without exhausting the stack.
    /// </summary>
    public static TheoryData<string, string?, string?> Referrers => new()
    {
        { "{\"fb_install_referrer\":\"" + FbSet + "\"}", "238600001234567890", "instagram" },
        { "{\"meta_install_referrer\":\"{\\\"ad_id\\\":\\\"m1\\\",\\\"publisher_platform\\\":\\\"facebook\\\"}\",\"unknown\":{\"x\":1}}", "m1", "facebook" },
        { "{\"fb_install_referrer\":\"not json\",\"meta_install_referrer\":\"{\\\"ad_id\\\":5}\"}", "5", null },
        { "{\"fb_install_referrer_adgroup_name\":\"Flat set\",\"fb_install_referrer_ad_id\":42}", "42", null },
        { "{\"meta_install_referrer_adgroup_name\":\"Meta flat\",\"meta_install_referrer_publisher_platform\":\"audience_network\"}", null, "audience_network" },
        { "{\"fb_install_referrer\":\"\"}", null, null },
        { "hello, I am not JSON", null, null },
        { "{\"fb_install_referrer\":\"{\\\"ad_id\\\":12", null, null },
        { "{\"fb_install_referrer\":{\"ad_id\":1},\"meta_install_referrer\":[1,2,3]}", null, null },
        { "null", null, null },
        { "[]", null, null },
        { "\"a string\"", null, null },
        { "{\"fb_install_referrer_ad_id\":1e400,\"fb_install_referrer_adgroup_name\":\"\\u0000\\ud800\"}", "1e400", null },
        { new string('[', 5000) + new string(']', 5000), null, null },
        { "{\"fb_install_referrer\":\"" + new string('{', 3000) + "\"}", null, null },
        { "{\"a\":" + new string('"', 1) + new string('x', 200_000) + "\"}", null, null },
    };

    [Theory]
    [MemberData(nameof(Referrers))]
    public void Referrer_texts_from_outside_decode_where_they_can_and_never_throw(string text, string? adId, string? platform)
    {
        using var log = Log.Capture();
        var result = AdjustFbInstallReferrerUtil.TryConvertFbInstallReferrer(text);
        // Null in both columns means nothing could be decoded, for which a null result and a
        // result without these two fields are equally good. Null in one column only leaves that
        // field unchecked.
        if (adId == null && platform == null)
        {
            Assert.True(result == null || (result.AdId == null && result.PublisherPlatform == null));
            return;
        }
        Assert.NotNull(result);
        if (adId != null)
            Assert.Equal(adId, result.AdId);
        if (platform != null)
            Assert.Equal(platform, result.PublisherPlatform);
    }

    [Fact]
    public void A_referrer_that_is_not_json_logs_the_failure_with_the_text_in_95_character_lines()
    {
        using var log = Log.Capture();
        // The text is 9 + 200 = 209 characters long, so it is logged in pieces of 95, 95 and 19,
        // each followed by a line break.
        var text = "not json " + new string('x', 200);
        Assert.Null(AdjustFbInstallReferrerUtil.TryConvertFbInstallReferrer(text));
        Assert.True(log.Contains(LogLevel.Warning, "Cannot parse fb_install_referrer"));
        var failure = Assert.Single(log.Entries, e => e.Level == LogLevel.Exception).Exception!.Message;
        Assert.StartsWith("Failed to convert fbInstallReferrer: \n", failure, StringComparison.Ordinal);
        Assert.EndsWith(text[..95] + "\n" + text[95..190] + "\n" + text[190..] + "\n", failure, StringComparison.Ordinal);
    }

    [Fact]
    public void Attributions_are_reported_one_a_frame_with_the_campaign_parameters_only_when_decoded()
    {
        using var rig = new ServicesRig(dir);
        rig.Service.ManualStart([], null);
        rig.RunUntilAnalyticsSettled();
        var adjust = rig.Service.adjust!;
        adjust.TestOnAttributionChanged();
        // The broken referrer must not hold back the report itself, only the campaign parameters.
        adjust.OnAttributionChanged(new AttributionData { Network = "Organic", FbInstallReferrer = "broken" });
        // Both wait in the list until frames run. The first step takes out one, not both.
        Assert.Equal(2, adjust.AttributionList.Count);
        rig.Host.Step();
        Assert.Single(adjust.AttributionList);
        rig.Host.Step();
        rig.Host.Step();

        var reports = rig.Events("tq_attribution");
        Assert.Equal(2, reports.Count);
        var test = Params(reports[0]);
        // The decoded referrer accounts for the difference between the two reports: 22 parameters
        // here against 12 for the organic one.
        Assert.Equal(22, test.Count);
        Assert.Equal("adid", test["attr_ad_id"].GetProperty("string").GetString());
        Assert.Equal(100, test["attr_cost_amount"].GetProperty("float").GetDouble());
        Assert.Equal("JPY", test["attr_cost_currency"].GetProperty("string").GetString());
        Assert.Matches("^[0-9]{18}$", test["attr_fb_ad_id"].GetProperty("string").GetString());
        var organic = Params(reports[1]);
        Assert.Equal(12, organic.Count);
        // Fields that were not set are still reported, an amount as 0 and a text as empty.
        Assert.Equal(0, organic["attr_cost_amount"].GetProperty("float").GetDouble());
        Assert.Equal("", organic["attr_ad_id"].GetProperty("string").GetString());
    }

    [Fact]
    public void The_attribution_file_names_each_event_by_its_role_and_never_holds_a_token()
    {
        // Each token is given a recognisable prefix so that the file can be searched for any trace
        // of it.
        var settings = new Dictionary<string, string>
        {
            ["adjustAppToken"] = "app-secret-1",
            ["adjustSessionStartEventToken"] = "tok-session",
            ["adjustEngagementEventToken"] = "tok-engage",
            ["adjustLevelStartEventToken"] = "tok-start",
            ["adjustLevelEndEventToken"] = "tok-end",
            ["adjustLevelLoopEventToken"] = "tok-loop",
        };
        using var rig = new ServicesRig(dir, settings: settings);
        rig.Service.ManualStart([], null);
        var adjust = rig.Service.adjust!;
        adjust.OnUpdateEngagement();
        adjust.OnLevelStart();
        // Passing true yields two events, level_end and then level_loop.
        adjust.OnLevelEnd(true);
        // The expected list has no entry for an empty token.
        adjust.SendEvent("");

        var path = Path.Combine(dir, AttributionSdk.FileName);
        // Lines without an "event" property are records of another kind and are skipped.
        var events = JsonLinesFile.ReadAll(path).Where(l => l.TryGetProperty("event", out _)).Select(l => l.GetProperty("event").GetString()).ToList();
        Assert.Equal(["session_start", "engagement", "level_start", "level_end", "level_loop"], events);
        Assert.DoesNotContain("tok-", File.ReadAllText(path), StringComparison.Ordinal);
        Assert.DoesNotContain("app-secret", File.ReadAllText(path), StringComparison.Ordinal);
    }

    /// <summary>
    /// ToDictionary throws on a repeated key, so the counts above also prove the parameter names
    /// distinct. The values are whole parameter objects, from which the caller picks "string" or
    /// "float".
    /// </summary>
    private static Dictionary<string, JsonElement> Params(JsonElement e) =>
        e.GetProperty("params").EnumerateArray().ToDictionary(p => p.GetProperty("name").GetString()!, p => p);

    public void Dispose() => ServicesRig.DeleteDir(dir);
}
