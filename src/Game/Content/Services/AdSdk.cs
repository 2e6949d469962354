using OreExpress.Engine;
using Tavrio.HyperCasual;

namespace OreExpress.Content.Services;

/// <summary>
/// Our desktop stand-in for the ad mediation SDK: it reports itself initialised one frame after
/// <see cref="Initialize"/>; its configuration's country code is the "adCountryCode" setting (empty by default).
/// It serves no ads of its own.
/// </summary>
public sealed class AdSdk(Scene scene, ServiceSettings settings)
{
    private long initializedAtFrame = long.MaxValue;

    public void Initialize() => initializedAtFrame = Math.Min(initializedAtFrame, scene.Clock.FrameCount + 1);

    public bool IsInitialized => scene.Clock.FrameCount >= initializedAtFrame;

    public string CountryCode => settings["adCountryCode"];
}
