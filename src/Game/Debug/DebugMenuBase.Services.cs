using OreExpress.Platform;

namespace Tavrio.HyperCasual;

/// <summary>Buttons beyond the game's own: they let a developer see each service's screen on demand.</summary>
public partial class DebugMenuBase
{
    private void AddServiceButtons()
    {
        AddDebugButton("Show Interstitial", () => systemService?.DebugShowInterstitial());
        AddDebugButton("Show Rewarded", () => systemService?.DebugShowRewarded());
        AddDebugButton("Request Review", () => systemService?.RequestInAppReviewForDebug());
        if (systemService?.reachability is RouteReachability route)
            AddDebugButton(NetworkLabel(route), () => route.ForceOffline = !route.ForceOffline, () => NetworkLabel(route));
        if (systemService?.developmentKeys == true)
        {
            // A desktop install has no attribution: in development the test operations stand in for one.
            AddDebugButton("Test Attribution", () => systemService.adjust?.TestOnAttributionChanged());
        }
    }

    private static string NetworkLabel(RouteReachability route) => route.ForceOffline ? "Network: forced off" : "Network: live";
}
