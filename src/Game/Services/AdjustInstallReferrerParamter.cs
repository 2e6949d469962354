/*
 * Receives the outer JSON of a referrer and offers its values in two forms, nested texts and flat
 * members. AdjustFbInstallReferrerUtil deserialises it, logs its ToString, then tries
 * FbInstallReferrer and MetaInstallReferrer as JSON of their own. Only when neither yields an
 * object does it call FbFlat or MetaFlat, which copy one family's members into the common
 * parameter type.
 */
using System.Reflection;
using System.Text;
using Newtonsoft.Json;

namespace Tavrio.HyperCasual;

/// <summary>
/// The outer object of an install-referrer text: the nested parameter sets of both referrer families as JSON
/// texts, and the same ten values of each family as flat members.
/// </summary>
public sealed class AdjustInstallReferrerParamter
{
    /// <summary>
    /// JSON held inside a string, so it needs a second deserialisation; it is tried after
    /// FbInstallReferrer.
    /// </summary>
    [JsonProperty("meta_install_referrer")]
    public string? MetaInstallReferrer;

    [JsonProperty("meta_install_referrer_campaign_group_name")]
    public string? MetaCampaignGroupName;

    /// <summary>
    /// Ids are kept as text, so a long one such as 238600001234567890 keeps all its digits, which a
    /// double could not guarantee.
    /// </summary>
    [JsonProperty("meta_install_referrer_campaign_group_id")]
    public string? MetaCampaignGroupId;

    [JsonProperty("meta_install_referrer_campaign_name")]
    public string? MetaCampaignName;

    [JsonProperty("meta_install_referrer_campaign_id")]
    public string? MetaCampaignId;

    [JsonProperty("meta_install_referrer_adgroup_id")]
    public string? MetaAdgroupId;

    /// <summary>
    /// Decides whether MetaFlat is used: if this is null or empty, the family's other flat members
    /// are ignored even when filled.
    /// </summary>
    [JsonProperty("meta_install_referrer_adgroup_name")]
    public string? MetaAdgroupName;

    [JsonProperty("meta_install_referrer_ad_id")]
    public string? MetaAdId;

    [JsonProperty("meta_install_referrer_account_id")]
    public string? MetaAccountId;

    [JsonProperty("meta_install_referrer_ad_objective_name")]
    public string? MetaAdObjectiveName;

    [JsonProperty("meta_install_referrer_publisher_platform")]
    public string? MetaPublisherPlatform;

    /// <summary>
    /// Tried first. Any text that decodes to an object wins, even "{}", and the flat members are
    /// then not consulted.
    /// </summary>
    [JsonProperty("fb_install_referrer")]
    public string? FbInstallReferrer;

    [JsonProperty("fb_install_referrer_campaign_group_name")]
    public string? FbCampaignGroupName;

    [JsonProperty("fb_install_referrer_campaign_group_id")]
    public string? FbCampaignGroupId;

    [JsonProperty("fb_install_referrer_campaign_name")]
    public string? FbCampaignName;

    [JsonProperty("fb_install_referrer_campaign_id")]
    public string? FbCampaignId;

    [JsonProperty("fb_install_referrer_adgroup_id")]
    public string? FbAdgroupId;

    /// <summary>
    /// Gate for FbFlat, tested before MetaAdgroupName, so this family wins when both names are
    /// present.
    /// </summary>
    [JsonProperty("fb_install_referrer_adgroup_name")]
    public string? FbAdgroupName;

    [JsonProperty("fb_install_referrer_ad_id")]
    public string? FbAdId;

    [JsonProperty("fb_install_referrer_account_id")]
    public string? FbAccountId;

    [JsonProperty("fb_install_referrer_ad_objective_name")]
    public string? FbAdObjectiveName;

    [JsonProperty("fb_install_referrer_publisher_platform")]
    public string? FbPublisherPlatform;

    /// <summary>
    /// Reflection promises no field order, so sorting by metadata token gives the log a stable one,
    /// in practice that of declaration. The flags leave out this private static array itself. The
    /// lookup runs once per type.
    /// </summary>
    private static readonly FieldInfo[] fields = typeof(AdjustInstallReferrerParamter).GetFields(BindingFlags.Public | BindingFlags.Instance)
        .OrderBy(f => f.MetadataToken).ToArray();

    /// <summary>The social family's flat members as a parameter set.</summary>
    public FbInstallReferrerParameter FbFlat() => new()
    {
        AdId = FbAdId, AdObjectiveName = FbAdObjectiveName, AdgroupId = FbAdgroupId, AdgroupName = FbAdgroupName,
        CampaignId = FbCampaignId, CampaignName = FbCampaignName, CampaignGroupId = FbCampaignGroupId,
        CampaignGroupName = FbCampaignGroupName, AccountId = FbAccountId, PublisherPlatform = FbPublisherPlatform,
    };

    /// <summary>The other family's flat members as a parameter set.</summary>
    public FbInstallReferrerParameter MetaFlat() => new()
    {
        AdId = MetaAdId, AdObjectiveName = MetaAdObjectiveName, AdgroupId = MetaAdgroupId, AdgroupName = MetaAdgroupName,
        CampaignId = MetaCampaignId, CampaignName = MetaCampaignName, CampaignGroupId = MetaCampaignGroupId,
        CampaignGroupName = MetaCampaignGroupName, AccountId = MetaAccountId, PublisherPlatform = MetaPublisherPlatform,
    };

    public override string ToString()
    {
        var s = new StringBuilder("[AdjustInstallReferrerParamter]\n");
        // Writes one tabbed line per public field, for example "MetaCampaignId: 12". A null value
        // leaves the text after the colon empty, as would a field that is not a string, because of
        // the cast. A new public string field appears here without further work, but FbFlat and
        // MetaFlat must be extended by hand.
        foreach (var f in fields)
            s.Append('\t').Append(f.Name).Append(": ").Append(f.GetValue(this) as string).Append('\n');
        return s.ToString();
    }
}
