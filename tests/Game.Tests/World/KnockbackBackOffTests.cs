using System.Numerics;
using OreExpress.Engine.Mathematics;
using OreExpress.Templates;

namespace OreExpress.Game.Tests.World;

/// <summary>
/// A creature the train cannot beat bumps it, throws it back once and backs off; bumps never chain, and a train
/// left standing is thrown at most once however often the creature comes back.
/// </summary>
public sealed class KnockbackBackOffTests
{
    private static readonly Vector3[] Field = [new(-40, 0, -40), new(40, 0, -40), new(40, 0, 40), new(-40, 0, 40)];

    private static (WorldRig Rig, Enemy Enemy, Player Player) Meet(Vector2 stick)
    {
        var rig = new WorldRig(Field);
        var player = rig.SpawnTrain(new Vector3(-6, 0, 0), 8f, 0f);
        player.acceleration = 4f;
        rig.Drive!.stick = stick;
        var enemy = rig.Scene.Spawn(TemplateNames.Piglet, null, g =>
        {
            g.Transform.LocalPosition = Vector3.Zero;
            g.GetComponent<LockedObject>()!.unlockSpeed = 12f;
        }).GetComponent<Enemy>()!;
        return (rig, enemy, player);
    }

    /// <summary>Runs for <paramref name="seconds"/> and counts the throws (the control lock starting) and the farthest the train got from where it stood.</summary>
    private static (int Throws, float Farthest, float BackedOffBy, int Bumps) Watch(WorldRig rig, Enemy enemy, Player player, float seconds)
    {
        var bumps = 0;
        var wasBackingOff = false;
        var body = player.trainRigidbody!;
        var start = body.Position;
        var throws = 0;
        var farthest = 0f;
        var backedOff = 0f;
        var wasLocked = false;
        for (var t = 0f; t < seconds; t += rig.Host.FrameDuration)
        {
            rig.Host.Step();
            var locked = player.knockbackTimer > 0;
            if (locked && !wasLocked)
                throws++;
            wasLocked = locked;
            farthest = MathF.Max(farthest, Vector3.Distance(body.Position.Flat(), start.Flat()));
            if (enemy.IsBackingOff && !wasBackingOff)
                bumps++;
            wasBackingOff = enemy.IsBackingOff;
            if (enemy.IsBackingOff)
            {
                backedOff = MathF.Max(backedOff, Vector3.Distance(enemy.Transform.Position.Flat(), player.TrainCenterPosition.Flat()));
            }
        }
        return (throws, farthest, backedOff, bumps);
    }

    [Theory]
    [InlineData(0f, 0f)]   // the train stands; the piglet runs into it, again and again
    [InlineData(1f, 0f)]   // the train keeps driving at the piglet
    public void A_bump_throws_the_train_once_and_the_creature_backs_off_before_it_chases_again(float stickX, float stickY)
    {
        var (rig, enemy, player) = Meet(new Vector2(stickX, stickY));
        var knockback = enemy.knockbackDistance;

        var (throws, farthest, backedOff, _) = Watch(rig, enemy, player, enemy.backOffTime);

        Assert.Equal(1, throws);
        Assert.True(farthest <= knockback + 1f, $"the train went {farthest} m from where it stood");
        Assert.True(backedOff > 3f, $"the piglet stayed within {backedOff} m of the train while backing off");
        Assert.Equal(Enemy.State.MoveToPlayer, enemy.currentState);
    }

    [Fact]
    public void A_train_left_standing_is_never_thrown_twice_and_the_creature_keeps_coming_back()
    {
        var (rig, enemy, player) = Meet(Vector2.Zero);
        // A short throw keeps the train in the piglet's range, so the chase goes on after every back-off.
        enemy.knockbackDistance = 3f;

        var (throws, farthest, _, bumps) = Watch(rig, enemy, player, 20f);

        Assert.True(bumps >= 2, $"the piglet bumped the train {bumps} times");
        Assert.Equal(1, throws);
        Assert.True(farthest <= enemy.knockbackDistance + 1f, $"the train went {farthest} m with nobody at the stick");
    }

    [Fact]
    public void Within_the_guard_time_a_second_bump_only_stops_the_train_and_after_it_a_steered_train_is_thrown_again()
    {
        var (rig, enemy, player) = Meet(new Vector2(1, 0));
        rig.Host.RunFrames(2);
        player.KnockBack(enemy);
        Assert.True(player.knockbackTimer > 0);
        rig.Host.RunFor(1f);
        Assert.Equal(0f, player.knockbackTimer);

        player.KnockBack(enemy);
        Assert.Equal(0f, player.knockbackTimer);

        rig.Host.RunFor(player.knockbackGuardTime);
        player.KnockBack(enemy);
        Assert.True(player.knockbackTimer > 0, "a steered train is thrown again once the guard time is over");
    }
}
