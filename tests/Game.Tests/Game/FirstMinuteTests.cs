using System.Numerics;
using OreExpress.Engine.Mathematics;
using OreExpress.Hud;

namespace OreExpress.Game.Tests.Game;

/// <summary>
/// A new player's first move on Sunny Island: the copper rocks stand by the recycle yard just south of the start,
/// and holding "down" from a fresh save rams one at once and cashes its ore in at the yard beside it, with no
/// bounce off a rock the train was too slow for and no trip out of the yard and back.
/// </summary>
public sealed class FirstMinuteTests
{
    [Fact]
    public void Holding_down_from_the_start_rams_the_first_copper_rock_and_its_ore_pays_at_the_yard()
    {
        var rig = new GameRig();
        rig.Host.FrameDuration = 0.02f;
        Assert.True(rig.Host.RunUntil(() => rig.Manager.state == Halvern.Sketchplay.State.Game, 2f));
        var start = rig.Player.trainRigidbody!.Position;
        var rocks = rig.Level.GameObject.GetComponentsInChildren<ResourceContainer>()
            .Where(r => r.GetComponent<LockedObject>()!.unlockSpeed <= rig.Player.maxSpeed)
            .ToList();
        var nearest = rocks.MinBy(r => (r.Transform.Position - start).Flat().Length())!;
        var shown = new List<string>();
        ToastMessage.For(rig.Host.Scene).onShowMessage += item => shown.Add(item.label!.Text);

        rig.Manager.Joystick!.ExternalInput = new Vector2(0, -1);
        var rammedAt = -1f;
        var paidAt = -1f;
        for (var t = 0f; t < 6f && paidAt < 0; t += rig.Host.FrameDuration)
        {
            rig.Host.Step();
            if (rammedAt < 0 && rocks.Any(r => r.isCollided))
                rammedAt = t;
            if (rig.Level.currentCoinCount > 0)
                paidAt = t;
        }

        Assert.DoesNotContain(shown, text => text.StartsWith("You need", StringComparison.Ordinal));
        Assert.True(rammedAt is >= 0 and <= 3f, $"no rock rammed within 3 s (first ram at {rammedAt} s); the nearest, {nearest.GameObject.Name}, stands at {nearest.Transform.Position}, the train at {rig.Player.trainRigidbody.Position}");
        Assert.True(paidAt is >= 0 and <= 6f, $"no coins within 6 s of holding down (cargo {rig.Player.currentResources.Count}, train at {rig.Player.trainRigidbody.Position})");
    }
}
