namespace Tavrio.HyperCasual;

/// <summary>Campaign parameters decoded from a social-network install referrer.</summary>
public sealed class FbInstallReferrerParameter
{
    public string? AdId;
    public string? AdObjectiveName;
    public string? AdgroupId;
    public string? AdgroupName;
    public string? CampaignId;
    public string? CampaignName;
    public string? CampaignGroupId;
    public string? CampaignGroupName;
    public string? AccountId;
    public string? PublisherPlatform;
}
