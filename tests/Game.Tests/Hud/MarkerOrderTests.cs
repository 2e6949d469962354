/*
 * Runs the game until its level is playing, shows one toast over the workshop and one on the
 * screen, then compares their places in the UI draw list with those of the workshop marker. A
 * higher index in that list means drawn later and so on top, which is why each text must come
 * after the last graphic under the marker.
 */
using System.Numerics;
using OreExpress.Engine.UI;
using OreExpress.Game.Tests.Game;
using OreExpress.Hud;

namespace OreExpress.Game.Tests.Hud;

/// <summary>The markers over world objects draw under every toast and every piece of the HUD, never over their text.</summary>
public sealed class MarkerOrderTests
{
    [Fact]
    public void The_workshop_marker_draws_under_the_toasts_and_the_hud_text()
    {
        var rig = new GameRig();
        Assert.True(rig.Host.RunUntil(() => rig.Manager.state == Halvern.Sketchplay.State.Game, 3f));
        var workshop = rig.Level.GetComponentInChildren<UpgradeStation>()!;
        var toasts = rig.Host.Scene.FindComponents<ToastMessage>().Single();
        const string Over = "You need 5 Km/h.";
        const string Screen = "Not enough coins.";
        toasts.Show(Over).SetWorldPosisiton(workshop.Transform.Position + (Vector3.UnitY * 2f)).SetDuration(5f);
        toasts.Show(Screen).SetDuration(5f);
        // Toasts take turns half a second apart, so 1.5 s lets both appear, and their 5 s duration
        // keeps them up for the check.
        rig.Host.RunFor(1.5f);

        var ui = UiSystem.For(rig.Host.Scene);
        ui.Layout();
        var order = ui.DrawList.Select(d => d.Graphic).ToList();
        var marker = rig.Host.Scene.Find("WorkshopIndicator")!;
        var markerAt = order.Select((g, i) => (g, i)).Where(x => x.g.Transform.IsChildOf(marker.Transform)).Select(x => x.i).ToList();
        Assert.NotEmpty(markerAt);
        // Gives -1 when no label holds exactly this text, so the loop checks for that before it
        // compares places.
        int At(string text) => order.FindIndex(g => g is GlyphLabel l && l.Text == text);
        foreach (var text in new[] { Over, Screen, rig.Setup.Hud.SpeedText.Text })
        {
            var i = At(text);
            Assert.True(i >= 0, $"\"{text}\" is not drawn");
            Assert.True(i > markerAt.Max(), $"\"{text}\" draws at {i}, under the workshop's marker at {markerAt.Max()}");
        }
    }
}
