using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.UI;

namespace OreExpress.Hud;

/// <summary>
/// Keeps the upgrade panel off the train, which the camera holds in the middle of the screen: beside it on the
/// right in a landscape window, below it in a portrait one, shrunk (never grown) so it ends
/// <see cref="clearOfCentre"/> canvas units short of the middle. Placed every frame before the layout, so a
/// window turned or resized while the panel is open moves it at once.
/// </summary>
public sealed class UpgradePanelPlacement : Component
{
    /// <summary>Canvas units kept free on each side of the screen's middle, where the train stands.</summary>
    public float clearOfCentre = 170f;

    /// <summary>Canvas units between the panel and the window's edge.</summary>
    public float margin = 30f;

    /// <summary>The panel's own size in canvas units, before it is shrunk.</summary>
    public Vector2 fullSize = new(1000, 860);

    protected override void OnStarted() => Place();

    protected override void OnFrame(float dt) => Place();

    private void Place()
    {
        var rect = GetComponent<UiRect>();
        var canvas = rect?.Canvas;
        if (rect == null || canvas == null)
            return;
        var room = canvas.Size;
        float scale;
        if (room.X >= room.Y)
        {
            scale = MathF.Min((room.X / 2f - clearOfCentre - margin) / fullSize.X, (room.Y - 2f * margin) / fullSize.Y);
            rect.Place(new Vector2(1f, 0.5f), new Vector2(-margin, 0), fullSize, new Vector2(1f, 0.5f));
        }
        else
        {
            scale = MathF.Min((room.X - 2f * margin) / fullSize.X, (room.Y / 2f - clearOfCentre - margin) / fullSize.Y);
            rect.Place(new Vector2(0.5f, 0f), new Vector2(0, margin), fullSize, new Vector2(0.5f, 0f));
        }
        Transform.LocalScale = new Vector3(Math.Clamp(scale, 0.3f, 1f), Math.Clamp(scale, 0.3f, 1f), 1f);
    }
}
