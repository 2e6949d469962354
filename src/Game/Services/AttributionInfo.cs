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
    public double? CostAmount;
    public string? CostCurrency;
    public string? FbInstallReferrer;
    public FbInstallReferrerParameter? FbInstallReferrerParameters;

    /// <summary>The "tq_attribution" parameters: twelve basic ones, then the ten campaign ones when decoded.</summary>
    public Analytics.Param[] ToParams()
    {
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
