/*
 * Carries one install attribution and renders it in two forms: ToString gives readable multi-line
 * text and ToParams gives analytics parameters. Both go through the fields in the same order and
 * put the decoded campaign parameters last. ToString writes texts in full, while ToParams is
 * subject to the length limit of Analytics.Param. A field added here reaches neither output until
 * both methods are extended by hand.
 */
using System.Globalization;
using System.Text;

namespace Tavrio.HyperCasual;

/// <summary>One install attribution as the attribution SDK reported it; every text may be none.</summary>
public sealed class AttributionInfo
{
    public string? AdId;
    public string? Network;
    public string? AdGroup;
    public string? Campaign;
    public string? Creative;
    public string? ClickLabel;
    public string? TrackerName;
    public string? TrackerToken;
    public string? CostType;
    /// <summary>
    /// Null means no amount is known; both outputs write it as 0, so there it looks the same as a
    /// real cost of zero.
    /// </summary>
    public double? CostAmount;
    public string? CostCurrency;
    public string? FbInstallReferrer;
    public FbInstallReferrerParameter? FbInstallReferrerParameters;

    public override string ToString()
    {
        // Appending a null string adds nothing, so a missing value leaves its label followed by an
        // empty rest of the line.
        var s = new StringBuilder("[AttributeionInfo]\n")
            .Append("\tAdId: ").Append(AdId).Append('\n')
            .Append("\tNetwork: ").Append(Network).Append('\n')
            .Append("\tAdGroup: ").Append(AdGroup).Append('\n')
            .Append("\tCampaign: ").Append(Campaign).Append('\n')
            .Append("\tCreative: ").Append(Creative).Append('\n')
            .Append("\tClickLabel: ").Append(ClickLabel).Append('\n')
            .Append("\tTrackerName: ").Append(TrackerName).Append('\n')
            .Append("\tTrackerToken: ").Append(TrackerToken).Append('\n')
            .Append("\tCostType: ").Append(CostType).Append('\n')
            .Append("\tCostAmount: ").Append((CostAmount ?? 0).ToString(CultureInfo.InvariantCulture)).Append('\n')
            .Append("\tCostCurrency: ").Append(CostCurrency).Append('\n')
            .Append("\tFbInstallReferrer: ").Append(FbInstallReferrer).Append('\n');
        // The nested text and the fallback both end with a newline, so the result does too in
        // either case.
        s.Append(FbInstallReferrerParameters?.ToString() ?? "FbInstallReferrerParameters is null\n");
        return s.ToString();
    }

    /// <summary>The "tq_attribution" parameters: twelve basic ones, then the ten campaign ones when decoded.</summary>
    public Analytics.Param[] ToParams()
    {
        // The capacity is the twelve entries here plus the ten below. The Param constructor turns
        // null texts into empty strings, so these twelve are present even when nothing was
        // reported.
        var p = new List<Analytics.Param>(22)
        {
            new("attr_ad_id", AdId),
            new("attr_network", Network),
            new("attr_ad_group", AdGroup),
            new("attr_campaign", Campaign),
            new("attr_creative", Creative),
            new("attr_click_label", ClickLabel),
            new("attr_tracker_name", TrackerName),
            new("attr_tracker_token", TrackerToken),
            new("attr_cost_type", CostType),
            new("attr_cost_amount", CostAmount ?? 0d),
            new("attr_cost_currency", CostCurrency),
            new("attr_fb_install_referrer", FbInstallReferrer),
        };
        // The result has 12 entries without decoded parameters and 22 with them, even if all the
        // decoded fields are null.
        if (FbInstallReferrerParameters is { } f)
        {
            p.Add(new("attr_fb_ad_id", f.AdId));
            p.Add(new("attr_fb_ad_objective_name", f.AdObjectiveName));
            p.Add(new("attr_fb_adgroup_id", f.AdgroupId));
            p.Add(new("attr_fb_adgroup_name", f.AdgroupName));
            p.Add(new("attr_fb_campaign_id", f.CampaignId));
            p.Add(new("attr_fb_campaign_name", f.CampaignName));
            p.Add(new("attr_fb_campaign_group_id", f.CampaignGroupId));
            p.Add(new("attr_fb_campaign_group_name", f.CampaignGroupName));
            p.Add(new("attr_fb_account_id", f.AccountId));
            p.Add(new("attr_fb_publisher_platform", f.PublisherPlatform));
        }
        return [.. p];
    }
}
