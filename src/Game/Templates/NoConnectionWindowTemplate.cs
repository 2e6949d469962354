/*
 * Puts a template in the scene's library that builds the offline notice when it is spawned. Build
 * stretches the root, hangs a dimming image and a frame with icon and message under it, and hands
 * those four pieces to a NoConnectionWindow component. Both layers start switched off, so a fresh
 * window shows neither until something turns them on.
 */
using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.UI;
using Tavrio.HyperCasual;

namespace OreExpress.Templates;

/// <summary>The offline notice's look: a dimming layer over everything and a centred window with a pulsing icon and the message.</summary>
public static class NoConnectionWindowTemplate
{
    public static void Register(Scene scene)
    {
        // A name already in the library is left as it is, so a repeat call on the same scene adds
        // nothing.
        if (!scene.Templates.TryGet(NoConnectionWindow.TemplateName, out _))
            scene.Templates.Add(NoConnectionWindow.TemplateName, Build);
    }

    private static void Build(GameObject go)
    {
        go.AddComponent<UiRect>().Stretch();
        var black = UiFactory.CreateImage(go.Transform, "BlackScreen", new Color(0, 0, 0, 0));
        black.Rect.Stretch();
        black.Enabled = false;
        var frame = UiFactory.CreateImage(go.Transform, "Frame", new Color(0.96f, 0.96f, 0.97f), 30f);
        frame.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 420));
        var icon = UiFactory.CreateImage(frame.Transform, "Icon", new Color(0.2f, 0, 0), 60f);
        icon.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -100), new Vector2(120, 120));
        icon.RaycastTarget = false;
        var mark = UiFactory.CreateLabel(icon.Transform, "Mark", "!", 90f);
        mark.Rect.Stretch();
        var text = UiFactory.CreateLabel(frame.Transform, "Text", "", 44f);
        text.Color = new Color(0.12f, 0.12f, 0.16f);
        text.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 30), new Vector2(700, 160), new Vector2(0.5f, 0f));
        // Icon, mark and text are children of the frame, so this one switch hides them together.
        frame.GameObject.SetActive(false);
        go.AddComponent<NoConnectionWindow>(w =>
        {
            w.blackScreen = black;
            w.icon = icon;
            w.frameTransform = frame.Transform;
            w.text = text;
        });
    }
}
