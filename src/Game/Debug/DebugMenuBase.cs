using OreExpress.Engine;

namespace Tavrio.HyperCasual;

/// <summary>
/// The in-game debug panel that the hidden command opens. This base wires the panel to the app services and
/// shows or hides it; the game's menu adds its controls in <see cref="ManualStart"/>.
/// </summary>
public class DebugMenuBase : Component
{
    public GameObject? visibleRoot;

    public SystemService? systemService;

    public bool Visible => visibleRoot?.ActiveSelf ?? false;

    public virtual void ManualStart(SystemService service)
    {
        systemService = service;
        Hide();
    }

    public virtual void Show() => visibleRoot?.SetActive(true);

    public virtual void Hide() => visibleRoot?.SetActive(false);
}
