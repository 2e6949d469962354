/*
 * Holds ten campaign values that Json.NET can fill from JSON and that AttributionInfo adds to its
 * text and its analytics parameters. Attributes tie the fields to their snake_case member names,
 * and a member missing from the JSON leaves its field null.
 */
using System.Text;
using Newtonsoft.Json;

namespace Tavrio.HyperCasual;

/// <summary>Campaign parameters decoded from a social-network install referrer, under their JSON member names.</summary>
public sealed class FbInstallReferrerParameter
{
    /// <summary>
    /// Json.NET's name matching ignores case but not underscores, so without the attribute "ad_id"
    /// would not find AdId.
    /// </summary>
    [JsonProperty("ad_id")]
    public string? AdId;

    [JsonProperty("ad_objective_name")]
    public string? AdObjectiveName;

    [JsonProperty("adgroup_id")]
    public string? AdgroupId;

    [JsonProperty("adgroup_name")]
    public string? AdgroupName;

    [JsonProperty("campaign_id")]
    public string? CampaignId;

    [JsonProperty("campaign_name")]
    public string? CampaignName;

    [JsonProperty("campaign_group_id")]
    public string? CampaignGroupId;

    [JsonProperty("campaign_group_name")]
    public string? CampaignGroupName;

    [JsonProperty("account_id")]
    public string? AccountId;

    [JsonProperty("publisher_platform")]
    public string? PublisherPlatform;

    /// <summary>
    /// Ends with a newline because AttributionInfo appends it unchanged as the last block of its
    /// own text; null values print as nothing after their label.
    /// </summary>
    public override string ToString() => new StringBuilder("[FbInstallRefererParameter]\n")
        .Append("\tAdId: ").Append(AdId).Append('\n')
        .Append("\tAdObjectiveName: ").Append(AdObjectiveName).Append('\n')
        .Append("\tAdgroupId: ").Append(AdgroupId).Append('\n')
        .Append("\tAdgroupName: ").Append(AdgroupName).Append('\n')
        .Append("\tCampaignId: ").Append(CampaignId).Append('\n')
        .Append("\tCampaignName: ").Append(CampaignName).Append('\n')
        .Append("\tCampaignGroupId: ").Append(CampaignGroupId).Append('\n')
        .Append("\tCampaignGroupName: ").Append(CampaignGroupName).Append('\n')
        .Append("\tAccountId: ").Append(AccountId).Append('\n')
        .Append("\tPublisherPlatform: ").Append(PublisherPlatform).Append('\n')
        .ToString();
}
