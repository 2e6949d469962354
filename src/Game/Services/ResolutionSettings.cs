using OreExpress.Engine.Platform;

namespace Tavrio.HyperCasual;

/// <summary>Settings of the resolution and quality governor.</summary>
public sealed class ResolutionSettings
{
    /// <summary>Candidates for the active preset, each with its own shadow-map resolution.</summary>
    public QualityPreset[]? urpAssets;
    public float defaultUrpDpi = 250f;
    public float resolutionPremium = 0.25f;
    public float shadowDistanceCasceded = 256f;
    public float shadowDistanceNonCasceded = 64f;
    public int minVmin = 480;
    public bool shadowCascadeEnabled;
    public float resolutionUpdateTimeThreshold = 8f;
    public float fpsResoRatioUpdate = 0.5f;
    public float resoScorePower = 64f;
    public float resoScoreMsaaPower = 0.125f;
    public float resoScoreCascadeFactor = 1.05f;

    public float GetShadowDistance(bool cascaded) => cascaded ? shadowDistanceCasceded : shadowDistanceNonCasceded;
}
