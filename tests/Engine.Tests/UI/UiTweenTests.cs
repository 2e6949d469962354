/*
 * Checks UI that changes over time on a headless host: tweens of opacity and anchored position,
 * and a floating joystick. The first test lets RunFor advance the clock and compares values
 * halfway and at the end. The second sets the pointer state and steps one frame each time, because
 * the joystick reacts during Step.
 */
using System.Numerics;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Tweening;
using OreExpress.Engine.UI;

namespace OreExpress.Engine.Tests.UI;

public sealed class UiTweenTests
{
    [Fact]
    public void Fades_and_anchored_moves_reach_their_ends_and_groups_multiply_the_alpha()
    {
        var host = new HeadlessHost(frameDuration: 0.02f);
        var canvas = UiFactory.CreateCanvas(host.Scene);
        var panel = UiFactory.CreateImage(canvas.Transform, "panel", Color.White);
        var group = panel.GameObject.AddComponent<OpacityGroup>();
        var icon = UiFactory.CreateImage(panel.Transform, "icon", Color.Red.WithAlpha(0.5f));

        group.TweenFade(0.5f, 0.5f).WithEase(Ease.Linear);
        // Relative makes (0, 400) an offset from the start position. At linear speed, half of the
        // 1 s gives Y = 200.
        icon.Rect.TweenAnchoredPosition(new Vector2(0, 400), 1f).Relative().WithEase(Ease.Linear);
        host.RunFor(0.5f);
        Assert.Equal(0.5f, group.Alpha, 3);
        Assert.Equal(200f, icon.Rect.AnchoredPosition.Y, 1);
        // The group sits on the panel, yet its 0.5 shows up on the icon, a child of that panel.
        var drawn = UiSystem.For(host.Scene).DrawList.Single(d => d.Graphic == icon);
        Assert.Equal(0.5f, drawn.Alpha, 3); // the icon's own alpha multiplies in when drawn

        icon.TweenFade(0f, 0.2f);
        // Long enough for the 0.2 s fade and the remaining 0.5 s of the move; finished tweens must
        // also leave the active list.
        host.RunFor(0.6f);
        Assert.Equal(0f, icon.Alpha);
        Assert.Equal(new Vector2(0, 400), icon.Rect.AnchoredPosition);
        Assert.Equal(0, host.Scene.Tweens.ActiveCount);
    }

    [Fact]
    public void A_floating_joystick_appears_under_the_press_and_hides_on_release()
    {
        var host = new HeadlessHost();
        var canvas = UiFactory.CreateCanvas(host.Scene);
        var stick = UiFactory.CreateJoystick(canvas.Transform, "joystick", 200, new Vector2(0.5f, 0.5f), Vector2.Zero);
        stick.Floating = true;
        host.Step();
        // A floating stick stays hidden until it is pressed.
        Assert.False(stick.Base!.GameObject.ActiveSelf);

        host.Input.MousePosition = new Vector2(900, 200);
        host.Input.SetButton(Input.PointerButton.Left, true);
        host.Step();
        Assert.True(stick.Base.GameObject.ActiveSelf);
        Assert.Equal(new Vector2(900, 200), stick.Base.ScreenPosition);
        // Pulled 100 pixels straight up from the press point, the stick reaches its full
        // deflection of 1.
        host.Input.MousePosition = new Vector2(900, 300);
        host.Step();
        Assert.Equal(1f, stick.Vertical, 3);
        host.Input.SetButton(Input.PointerButton.Left, false);
        host.Step();
        Assert.False(stick.Base.GameObject.ActiveSelf);
        Assert.Equal(0f, stick.Vertical);
    }
}
