/*
 * Builds two top-centre panels on the HUD canvas, then adds one component per panel to the canvas
 * object and hands it the pieces it works with. The card's text is fixed here, while the hint line
 * starts empty and its label goes to NextStepHint along with the manager. The HUD's canvas,
 * joystick and layout must therefore exist before the call.
 */
using System.Numerics;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.UI;
using OreExpress.Game;
using OreExpress.Hud;

namespace OreExpress.Composition;

/// <summary>The HUD's advice: the first launch's how-to-play card and the "what next" line under the counters.</summary>
public static class HudHints
{
    private static readonly Color Panel = new(0.08f, 0.1f, 0.16f, 0.72f);

    public static (HowToPlayCard Card, NextStepHint Next) Compose(GameHud hud, Manager manager)
    {
        var root = hud.Canvas.Transform;
        var card = UiFactory.CreateImage(root, "HowToPlay", Panel, 34f);
        // Keeps the card out of pointer hit tests, so a press over it can still reach the controls
        // beneath.
        card.RaycastTarget = false;
        card.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -120), HudLayout.HowToPlaySize, new Vector2(0.5f, 1f));
        var lines = new[]
        {
            ("<color=#FFD23F>HOW TO PLAY</color>", 46f),
            ("Drive with <color=#7CFC9A>W A S D</color> or the <color=#7CFC9A>arrow keys</color>, or drag the stick with the mouse", 32f),
            ("Ram rocks for ore, cash it in at the recycler, buy upgrades at the workshop", 32f),
            ("Goal: get fast enough to smash the gates and reach the <color=#FFD23F>station</color>", 32f),
        };
        for (var i = 0; i < lines.Length; i++)
        {
            var (text, size) = lines[i];
            var label = UiFactory.CreateLabel(card.Transform, "Line" + i, text, size);
            // Rows are 56 high and step down by 56, so they meet without overlapping: offsets -22,
            // -78, -134 and -190.
            label.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -22 - (i * 56)), new Vector2(1200, 56), new Vector2(0.5f, 1f));
        }
        // Sits on the canvas object, not on the card, so deactivating the card does not stop the
        // component.
        var how = hud.Canvas.GameObject.AddComponent<HowToPlayCard>(c =>
        {
            c.card = card.GameObject;
            c.joystick = hud.Joystick;
        });

        var next = UiFactory.CreateImage(root, "NextStep", Panel, 26f);
        next.RaycastTarget = false;
        next.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -40), HudLayout.NextStepSize, new Vector2(0.5f, 1f));
        var nextLabel = UiFactory.CreateLabel(next.Transform, "Text", "", 38f);
        nextLabel.Rect.Stretch();
        // A long hint stays on one line, so its text has to fit the panel's width.
        nextLabel.WordWrap = false;
        hud.Layout.nextStep = next.Rect;
        hud.Layout.howToPlay = card.Rect;
        var hint = hud.Canvas.GameObject.AddComponent<NextStepHint>(h =>
        {
            h.manager = manager;
            h.panel = next.GameObject;
            h.label = nextLabel;
        });
        return (how, hint);
    }
}
