using System.Globalization;
using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.UI;
using OreExpress.Hud;

namespace OreExpress.Game;

/// <summary>
/// The speed a lock needs, written over it while it is locked, so a player sees from afar which upgrade opens it.
/// The label lives on a shared screen canvas below the toasts and follows its world point like a world toast.
/// </summary>
public sealed class GateSign : Component
{
    public const string CanvasName = "WorldLabels";
    public const string Format = "{0} Km/h";

    public LockedObject? lockedObject;
    public Vector3 offset = new(0, 4.2f, 0);
    public float fontSize = 40f;
    public Color color = Color.FromBytes(255, 236, 120);

    private GlyphLabel? label;
    private ToastWorldAnchor? anchor;

    public GlyphLabel? Label => label;

    protected override void OnCreated() => lockedObject ??= GetComponent<LockedObject>();

    protected override void OnEnabled()
    {
        if (lockedObject == null || lockedObject.isUnlocked)
            return;
        label ??= CreateLabel();
        label.Text = string.Format(CultureInfo.CurrentCulture, Format, lockedObject.unlockSpeed);
        label.GameObject.SetActive(true);
    }

    protected override void OnDisabled()
    {
        if (label != null && !label.IsDestroyed)
            label.GameObject.SetActive(false);
    }

    protected override void OnFrame(float dt)
    {
        if (label == null || anchor == null)
            return;
        if (lockedObject == null || lockedObject.isUnlocked)
        {
            label.GameObject.SetActive(false);
            return;
        }
        anchor.worldPoint = Transform.Position + offset;
    }

    protected override void OnDestroyed()
    {
        if (label != null && !label.IsDestroyed)
            Scene.Destroy(label.GameObject);
    }

    private GlyphLabel CreateLabel()
    {
        var canvas = Scene.Find(CanvasName)?.GetComponent<Canvas>()
            ?? UiFactory.CreateCanvas(Scene, CanvasName, new Vector2(1920, 1080), 0.5f, 10);
        var created = UiFactory.CreateLabel(canvas.Transform, "Sign " + Name, "", fontSize);
        created.Rect.SizeDelta = new Vector2(360, fontSize * 1.4f);
        created.WordWrap = false;
        created.Color = color;
        anchor = created.GameObject.AddComponent<ToastWorldAnchor>();
        anchor.worldPoint = Transform.Position + offset;
        return created;
    }
}
