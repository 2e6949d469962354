/*
 * Registers a debug button template and a full-screen debug menu template, and builds their
 * widgets in code. Register adds the button first, since building the menu looks it up by name.
 * Build lays out the panel, then hands its texts, toggles, buttons and the button template to
 * DebugMenuBase, which gets all its references here.
 */
using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.UI;
using Tavrio.HyperCasual;

namespace OreExpress.Templates;

/// <summary>The debug menu's look: a dimmed full-screen panel, texts on the left, controls and debug buttons on the right.</summary>
public static class DebugMenuTemplate
{
    public const string Name = "Tavrio/Prefabs/DebugMenu";
    public const string ButtonName = "Tavrio/Prefabs/DebugButton";

    /// <summary>
    /// y runs upwards, so 1 is the top edge, and the offsets measured from these corners go
    /// negative to move down, or left from the right edge.
    /// </summary>
    private static readonly Vector2 topLeft = new(0, 1);
    private static readonly Vector2 topRight = new(1, 1);

    /// <summary>
    /// Checks each name before adding it, so a repeated call adds nothing twice and a template
    /// already registered under either name is kept.
    /// </summary>
    public static void Register(Scene scene)
    {
        if (!scene.Templates.TryGet(ButtonName, out _))
            scene.Templates.Add(ButtonName, BuildButton);
        if (!scene.Templates.TryGet(Name, out _))
            scene.Templates.Add(Name, go => Build(go, scene.Templates.Get(ButtonName)));
    }

    private static void BuildButton(GameObject go)
    {
        go.AddComponent<UiRect>().Place(topLeft, Vector2.Zero, new Vector2(300, 46));
        go.AddComponent<Image>(i => (i.Color, i.CornerRadius) = (new Color(0.3f, 0.35f, 0.45f), 10f));
        var label = UiFactory.CreateLabel(go.Transform, "Label", "", 24f);
        label.Rect.Stretch();
        go.AddComponent<Button>();
    }

    private static void Build(GameObject go, Template button)
    {
        go.AddComponent<UiRect>().Stretch();
        var panel = UiFactory.CreateImage(go.Transform, "Panel", new Color(0f, 0f, 0f, 0.85f));
        panel.Rect.Stretch();
        var p = panel.Transform;
        // The text blocks are stacked by hand: this one ends at -124 and the next starts at -130.
        // Making one taller means moving those below it.
        var versions = Text(p, "Versions", new Vector2(24, -24), new Vector2(560, 100));
        var resolution = Text(p, "Resolution", new Vector2(24, -130), new Vector2(560, 36));
        var groups = Text(p, "TestGroups", new Vector2(24, -176), new Vector2(560, 200));
        var error = Text(p, "LastError", new Vector2(24, -390), new Vector2(560, 300));
        error.Color = new Color(1f, 0.55f, 0.5f);
        // Two columns on the right: the toggles and control buttons above, the generated debug buttons below.
        var fps = UiFactory.CreateToggle(p, "FpsToggle", "Frame time", false, 40f);
        // Relies on CreateToggle putting a UiRect on the toggle's object; without one this throws.
        fps.GetComponent<UiRect>()!.Place(topRight, new Vector2(-24, -24), new Vector2(300, 40));
        var lvMove = UiFactory.CreateToggle(p, "LvMoveToggle", "Level buttons", false, 40f);
        lvMove.GetComponent<UiRect>()!.Place(topRight, new Vector2(-24, -76), new Vector2(300, 40));
        var abReset = ControlButton(p, "AbTestResetButton", "Redraw A/B groups", -24);
        var mediation = ControlButton(p, "MediationDebuggerButton", "Mediation debugger", -76);
        var close = ControlButton(p, "CloseButton", "Close", -128);
        // Starts at -200, clear of the Close button, which ends at -128 - 46 = -174.
        var buttons = UiFactory.CreateRect(p, "DebugButtons").Place(topRight, new Vector2(-24, -200), new Vector2(300, 46));
        // Close takes the first focus and also answers Back, so both ways out run the same click.
        panel.GameObject.AddComponent<FocusScope>(f =>
        {
            f.Priority = 30;
            f.FirstFocus = close;
            f.Back = close.Click;
        });
        go.AddComponent<DebugMenuBase>(m =>
        {
            // The component sits on the root, outside the panel, so hiding the panel does not
            // switch the menu's own component off.
            m.visibleRoot = panel.GameObject;
            (m.versionsText, m.resolutionText, m.testGroupText, m.errorText) = (versions, resolution, groups, error);
            (m.fpsToggle, m.lvMoveToggle) = (fps, lvMove);
            (m.abTestResetButton, m.mediationDebuggerButton, m.closeButton) = (abReset, mediation, close);
            m.debugButtonRoot = buttons.Transform;
            // The template itself, not an instance of it.
            m.debugButtonPrefab = button;
        });
    }

    private static GlyphLabel Text(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var label = UiFactory.CreateLabel(parent, name, "", 26f, TextAlignment.TopLeft);
        label.Rect.Place(topLeft, position, size);
        return label;
    }

    private static Button ControlButton(Transform parent, string name, string text, float y)
    {
        var b = UiFactory.CreateButton(parent, name, text, new Vector2(300, 46), new Color(0.3f, 0.35f, 0.45f));
        // -336 is the right column's 24 margin and 300 width plus a gap of 12, which puts these
        // buttons just left of the toggles.
        b.GetComponent<UiRect>()!.Place(topRight, new Vector2(-336, y), new Vector2(300, 46));
        return b;
    }
}
