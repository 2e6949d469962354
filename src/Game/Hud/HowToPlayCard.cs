using OreExpress.Engine;
using OreExpress.Engine.UI;

namespace OreExpress.Hud;

/// <summary>
/// The first launch's how-to-play card: the keys, the drag, and the goal. It shows until the train first moves
/// under the player's hand and never again once that is saved.
/// </summary>
public sealed class HowToPlayCard : Component
{
    public const string ShownKey = "HowToPlayDone";

    public GameObject? card;
    public VirtualJoystick? joystick;

    private bool showing;

    public bool IsShowing => showing;

    protected override void OnStarted()
    {
        showing = Scene.Store.GetInt(ShownKey) == 0;
        card?.SetActive(showing);
    }

    protected override void OnFrame(float dt)
    {
        if (!showing || joystick == null || joystick.Direction.LengthSquared() < 0.01f)
            return;
        showing = false;
        card?.SetActive(false);
        Scene.Store.SetInt(ShownKey, 1);
        Scene.Store.RequestSave();
    }
}
