/*
 * Builds the offline notice once from a scene template and holds it in noConnectionWindow, which
 * the per-frame update drives; if the template or its notice is missing, an error is logged and
 * the field stays null.
 */
using OreExpress.Engine;
using OreExpress.Engine.Diagnostics;

namespace Tavrio.HyperCasual;

public sealed partial class SystemService
{
    /// <summary>Creates the offline notice under the service canvas and starts it; interstitial attempts then consult it.</summary>
    public void InitNoConnectionWindow(int toleranceSeconds)
    {
        // A repeat call restarts the existing notice with the new tolerance instead of spawning a
        // second one.
        if (noConnectionWindow != null)
        {
            noConnectionWindow.ManualStart(toleranceSeconds);
            return;
        }
        if (!Scene.Templates.TryGet(NoConnectionWindow.TemplateName, out var template))
        {
            Log.Error($"SystemService.InitNoConnectionWindow: no template named \"{NoConnectionWindow.TemplateName}\"");
            return;
        }
        var go = Scene.Spawn(template, canvasTransform);
        noConnectionWindow = go.GetComponentInChildren<NoConnectionWindow>(true);
        if (noConnectionWindow == null)
        {
            Log.Error($"SystemService.InitNoConnectionWindow: template \"{NoConnectionWindow.TemplateName}\" has no offline notice");
            Scene.Destroy(go);
            return;
        }
        // Assigned before ManualStart, so the notice has its reachability source when it starts.
        noConnectionWindow.reachability = reachability;
        noConnectionWindow.ManualStart(toleranceSeconds);
    }
}
