using OreExpress.Engine;

namespace Tavrio.HyperCasual;

/// <summary>Makes sure the scene holds one test kit, created from its template when missing.</summary>
public sealed class CpiTestKitLauncher : Component
{
    protected override void OnStarted()
    {
        if (Scene.FindComponent<CpiTestKit>(true) == null)
            Scene.Spawn(CpiTestKit.TemplateName);
    }
}
