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
/// The label lives on a shared screen canvas under the HUD and follows its world point like a world toast; where it
/// would stand over a HUD piece (the camera passing a gate under the cargo gauge) it fades out, and back in once clear.
/// </summary>
public sealed class GateSign : Component
{
    public const string CanvasName = "WorldLabels";
    public const string Format = "{0} Km/h";

    /// <summary>Under the world toasts, which stand under the HUD.</summary>
    public const int SortOrder = -3;

    private static readonly CompositeFormat FormatText = CompositeFormat.Parse(Format);

    public LockedObject? lockedObject;
    public Vector3 offset = new(0, 5f, 0);
    public float fontSize = 38f;
    public Color color = Color.FromBytes(255, 226, 90);
    public Color backing = new(0.45f, 0.08f, 0.08f, 0.85f);

    /// <summary>Beyond this distance from the camera the gate is lost in the haze, and so is its sign.</summary>
    public float visibleDistance = 75f;

    /// <summary>Seconds to fade out over a HUD piece, or back in.</summary>
    public float hudFadeSeconds = 0.2f;

    private GlyphLabel? label;
    private GameObject? plate;
    private ToastWorldAnchor? anchor;
    private OpacityGroup? fade;
    private HudLayoutDriver? hud;
    private bool hudSought;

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
        if (near)
            FadeUnderHud(dt);
    }

    private void FadeUnderHud(float dt)
    {
        if (fade == null)
            return;
        if (!hudSought)
        {
            hudSought = true;
            hud = Scene.FindComponent<HudLayoutDriver>();
        }
        var covered = hud != null && !hud.IsDestroyed && fade.GetComponent<UiRect>() is { } rect && hud.Covers(rect.ScreenRect);
        var step = hudFadeSeconds > 0 ? dt / hudFadeSeconds : 1f;
        fade.Alpha = Math.Clamp(fade.Alpha + (covered ? -step : step), 0f, 1f);
    }

    /// <summary>The sign's opacity: 0 while it stands over a HUD piece.</summary>
    public float Opacity => fade?.Alpha ?? 1f;

    protected override void OnDestroyed()
    {
        if (plate != null && !plate.IsDestroyed)
            Scene.Destroy(plate);
    }

    private GlyphLabel CreateLabel()
    {
        var canvas = Scene.Find(CanvasName)?.GetComponent<Canvas>()
            ?? UiFactory.CreateCanvas(Scene, CanvasName, new Vector2(1920, 1080), 0.5f, SortOrder);
        var image = UiFactory.CreateImage(canvas.Transform, "Sign " + Name, backing, fontSize * 0.7f);
        image.RaycastTarget = false;
        image.Rect.SizeDelta = new Vector2(fontSize * 5f, fontSize * 1.5f);
        plate = image.GameObject;
        var created = UiFactory.CreateLabel(image.Transform, "Text", "", fontSize);
        created.Rect.Stretch();
        created.WordWrap = false;
        created.Color = color;
        fade = plate.AddComponent<OpacityGroup>(g => g.BlocksRaycasts = false);
        anchor = plate.AddComponent<ToastWorldAnchor>();
        anchor.worldPoint = Transform.Position + offset;
        return created;
    }
}
