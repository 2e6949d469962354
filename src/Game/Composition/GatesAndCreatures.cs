using OreExpress.Engine;
using OreExpress.Engine.UI;
using OreExpress.Hud;
using OreExpress.Templates;

namespace OreExpress.Composition;

/// <summary>
/// The game's speed gates, creatures and the toasts that tell the player what speed they need: the templates the
/// level files name, and the toast queues. Called once by the game's set-up, after the HUD and before the levels load.
/// </summary>
public static class GatesAndCreatures
{
    public static ToastMessage Compose(Scene scene, Canvas hud)
    {
        var toasts = ToastSetup.Compose(scene, hud);
        GateTemplates.Register(scene.Templates);
        CreatureTemplates.Register(scene.Templates);
        return toasts;
    }
}
