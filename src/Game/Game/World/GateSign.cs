using System.Globalization;
using System.Numerics;
using System.Text;
using OreExpress.Engine;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.UI;
using OreExpress.Hud;

namespace OreExpress.Game;

/// <summary>
/// The speed a lock needs, written over it while it is locked, so a player sees from afar which upgrade opens it.
/// The label lives on a shared screen canvas under the HUD (a sign never covers a counter) and follows its world
/// point like a world toast.
/// </summary>
public sealed class GateSign : Component
{
    public const string CanvasName = "WorldLabels";
    public const string Format = "{0} Km/h";

    private static readonly CompositeFormat FormatText = CompositeFormat.Parse(Format);

    public LockedObject? lockedObject;
    public Vector3 offset = new(0, 5f, 0);
    public float fontSize = 38f;
    public Color color = Color.FromBytes(255, 226, 90);
    public Color backing = new(0.45f, 0.08f, 0.08f, 0.85f);

    /// <summary>Beyond this distance from the camera the gate is lost in the haze, and so is its sign.</summary>
    public float visibleDistance = 75f;

    private GlyphLabel? label;
    private GameObject? plate;
    private ToastWorldAnchor? anchor;

    public GlyphLabel? Label => label;

    protected override void OnCreated() => lockedObject ??= GetComponent<LockedObject>();

    protected override void OnEnabled()
    {
        if (lockedObject == null || lockedObject.isUnlocked)
            return;
        label ??= CreateLabel();
        label.Text = string.Format(CultureInfo.CurrentCulture, FormatText, lockedObject.unlockSpeed);
        plate!.SetActive(true);
    }

    protected override void OnDisabled()
    {
        if (plate != null && !plate.IsDestroyed)
            plate.SetActive(false);
    }

    protected override void OnFrame(float dt)
    {
        if (plate == null || anchor == null)
            return;
        if (lockedObject == null || lockedObject.isUnlocked)
        {
            plate.SetActive(false);
            return;
        }
        anchor.worldPoint = Transform.Position + offset;
        var near = UiSpace.MainView(Scene) is not { } view || Vector3.Distance(view.Position, anchor.worldPoint) <= visibleDistance;
        if (near != plate.ActiveSelf)
            plate.SetActive(near);
    }

    protected override void OnDestroyed()
    {
        if (plate != null && !plate.IsDestroyed)
            Scene.Destroy(plate);
    }

    private GlyphLabel CreateLabel()
    {
        var canvas = Scene.Find(CanvasName)?.GetComponent<Canvas>()
            ?? UiFactory.CreateCanvas(Scene, CanvasName, new Vector2(1920, 1080), 0.5f, -1);
        var image = UiFactory.CreateImage(canvas.Transform, "Sign " + Name, backing, fontSize * 0.7f);
        image.RaycastTarget = false;
        image.Rect.SizeDelta = new Vector2(fontSize * 5f, fontSize * 1.5f);
        plate = image.GameObject;
        var created = UiFactory.CreateLabel(image.Transform, "Text", "", fontSize);
        created.Rect.Stretch();
        created.WordWrap = false;
        created.Color = color;
        anchor = plate.AddComponent<ToastWorldAnchor>();
        anchor.worldPoint = Transform.Position + offset;
        return created;
    }
}
