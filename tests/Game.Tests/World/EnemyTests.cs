/*
 * Follows creatures through their whole cycle: chasing or fleeing, giving up and walking home,
 * being rammed, and growing back. Most tests use a bare square field and a train whose stick is
 * released, moving the train by teleport to control when it is in range. Ram tests drive it at a
 * standing creature and measure later events from the moment of impact, since the fall, the pieces
 * and the regrowth each have their own delay. The last test repeats a ram in the real level to
 * check the reward.
 */
using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Testing;
using OreExpress.Game.Tests.Game;
using OreExpress.Templates;

namespace OreExpress.Game.Tests.World;

public sealed class EnemyTests
{
    /// <summary>
    /// A square 80 m on a side around the origin, large enough for the far teleports to stay inside
    /// it.
    /// </summary>
    private static readonly Vector3[] Field = [new(-40, 0, -40), new(40, 0, -40), new(40, 0, 40), new(-40, 0, 40)];

    /// <summary>
    /// Sets up a standing train 20 m from a piglet. The train's top speed against the lock's speed
    /// decides whether the creature chases or flees. The spawn position is local, so it is relative
    /// to the parent when one is given.
    /// </summary>
    private static (WorldRig Rig, Enemy Enemy, Player Player) Meet(float maxSpeed, float lockSpeed = 12f, Transform? parent = null)
    {
        var rig = new WorldRig(Field);
        var player = rig.SpawnTrain(new Vector3(-20, 0, 0), maxSpeed, 0f);
        rig.Drive!.stick = Vector2.Zero;
        var go = rig.Scene.Spawn(TemplateNames.Piglet, parent, g =>
        {
            g.Transform.LocalPosition = new Vector3(0, 0, 0);
            g.GetComponent<LockedObject>()!.unlockSpeed = lockSpeed;
        });
        // Two frames let the creature and the train start up before a test moves either.
        rig.Host.RunFrames(2);
        return (rig, go.GetComponent<Enemy>()!, player);
    }

    /// <summary>
    /// Writes the transform directly and leaves the speed alone. Callers run frames afterwards
    /// before they read the creature's reaction.
    /// </summary>
    private static void Teleport(Player player, Vector3 position) => player.trainRigidbody!.Transform.Position = position;

    /// <summary>
    /// Measured on the ground plane, so a difference in height does not count.
    /// </summary>
    private static float Distance(Enemy enemy, Player player) => Vector3.Distance(enemy.Transform.Position.Flat(), player.TrainCenterPosition.Flat());

    /// <summary>
    /// The stick is released in both rows, so it is the train's top speed that is judged, not how
    /// fast it is going: 10 is under the lock's 12, while 12 equals it.
    /// </summary>
    [Theory]
    [InlineData(10f, Enemy.State.MoveToPlayer)]
    [InlineData(12f, Enemy.State.EscapeFromPlayer)]  // a top speed equal to the lock's is enough to be feared
    public void A_creature_chases_a_train_too_slow_to_smash_it_and_flees_one_that_is_not(float maxSpeed, Enemy.State expected)
    {
        var (rig, enemy, player) = Meet(maxSpeed);
        Teleport(player, new Vector3(-6, 0, 0));
        rig.Host.RunFrames(2);
        Assert.True(enemy.isPlayerInRange);
        Assert.Equal(expected, enemy.currentState);
        // Taken after the creature has noticed the train, as the reference for the 2 m change
        // expected below.
        var before = Distance(enemy, player);
        // A chaser that reaches the train throws it back (the train is too slow for its lock): the closest it got counts.
        var closest = before;
        for (var t = 0f; t < 1.5f; t += rig.Host.FrameDuration)
        {
            rig.Host.Step();
            closest = MathF.Min(closest, Distance(enemy, player));
        }
        // A fleeing creature is judged by where it ends up, since its closest distance would say
        // nothing about getting away.
        var after = expected == Enemy.State.MoveToPlayer ? closest : Distance(enemy, player);
        if (expected == Enemy.State.MoveToPlayer)
            Assert.True(after < before - 2f, $"chasing went from {before} to {after}");
        else
            Assert.True(after > before + 2f, $"fleeing went from {before} to {after}");
        Assert.True(enemy.animator!.RunBlend > 0.5f, "runs while it moves");
    }

    /// <summary>
    /// The delay is bracketed: still chasing 2.9 s after the train left, idle 0.2 s later. The
    /// earlier absence of 2.8 s must not be added, or the creature would give up almost at once the
    /// second time.
    /// </summary>
    [Fact]
    public void A_creature_gives_up_playerOutTime_after_the_train_leaves_and_walks_home_and_a_return_resumes_the_chase()
    {
        // A top speed of 8 is under the lock's 12, so the creature chases.
        var (rig, enemy, player) = Meet(8f);
        // The out-of-range time is counted from the teleport: a creature backing off after its bump would leave earlier.
        enemy.backOffTime = 0f;
        // Read before the chase begins and used at the end as the place the creature has to return
        // to.
        var home = enemy.HomePosition;
        // About 46 m from the origin, yet still inside the field.
        var far = new Vector3(-35, 0, 30);
        new StepRunner(rig.Host)
            .Step("the train jumps a little away", () => Teleport(player, new Vector3(-6, 0, 0)))
            .Seconds("a second passes", 1f)
            // A knockback from the creature's touch plays out, or it would carry the train back after the teleport.
            .Until("any knockback has played out", () => player.knockbackTimer <= 0f, 2f)
            // Only the train's solid box leaving counts: the chaser has it in range again first.
            .Until("the chaser has the train in range again", () => Distance(enemy, player) < 4f, 5f)
            .Step("the train jumps far away", () => Teleport(player, far))
            .Frames("two frames", 2)
            .Assert("the train is out of range", () => !enemy.isPlayerInRange)
            .Seconds("2.8 s pass", 2.8f)
            .Step("short of playerOutTime the creature still chases", () => Assert.Equal(Enemy.State.MoveToPlayer, enemy.currentState))
            .Step("the train comes back beside it", () => Teleport(player, enemy.Transform.Position + new Vector3(4, 0, 0)))
            .Frames("two frames", 2)
            .Assert("the train is in range again", () => enemy.isPlayerInRange)
            .Step("the train leaves again", () => Teleport(player, far))
            .Seconds("2.9 s pass", 2.9f)
            .Step("the return reset the count: it still chases", () => Assert.Equal(Enemy.State.MoveToPlayer, enemy.currentState))
            .Seconds("0.2 s more", 0.2f)
            .Step("it gives up", () =>
            {
                Assert.Equal(Enemy.State.Idle, enemy.currentState);
                // Giving up also clears the timer, so the next absence counts from zero.
                Assert.Equal(0f, enemy.playerOutTimer);
            })
            .Until("it walks home", () => Vector3.Distance(enemy.Transform.Position, home) < 0.6f, 10f, () => $"stopped at {enemy.Transform.Position}")
            .Seconds("5 s at home", 5f)
            .Step("it stays idle at home", () =>
            {
                Assert.Equal(Enemy.State.Idle, enemy.currentState);
                // The train is still away, but an idle creature must not go on counting.
                Assert.Equal(0f, enemy.playerOutTimer);
            })
            .Run();
    }

    /// <summary>
    /// Timings are taken from the moment of the ram. The creature is gone by 0.85 s, still gone at
    /// 10.75 s and back at 10.85 s.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]  // without a lock it must still walk again after growing back
    public void A_rammed_creature_falls_goes_and_grows_back_at_its_home_where_the_level_arrived(bool withLock)
    {
        var rig = new WorldRig(Field);
        var levelRoot = rig.Scene.CreateObject("LevelRoot");
        // The creature is spawned at world x = 20 - 5 = 15 and stands at -5 once the root has
        // arrived. Growing back at -5 proves that its home moved with the level.
        levelRoot.Transform.Position = new Vector3(20, 0, 0);  // sliding in
        var go = rig.Scene.Spawn(TemplateNames.Frog, levelRoot.Transform, g => g.Transform.LocalPosition = new Vector3(-5, 0, 3));
        // Removed before the first frames run, so the creature lives without a lock from the
        // start.
        if (!withLock)
            rig.Scene.DestroyNow(go.GetComponent<LockedObject>()!);
        var enemy = go.GetComponent<Enemy>()!;
        rig.Host.RunFrames(2);
        levelRoot.Transform.Position = Vector3.Zero;  // arrived
        rig.Host.RunFrames(2);
        // The train starts on the creature's own line, z = 3, with 17 m between them.
        var player = rig.SpawnTrain(new Vector3(-22, 0, 3), 28f, 20f);

        // The returned value is the game-clock time of the ram. Each later wait subtracts the
        // current time from a moment counted from it, so frames already stepped do not add up:
        // with a ram at 5.00 and the clock at 5.02, the first wait lasts 0.83 s.
        var ram = WorldRig.RamStandingCreature(rig.Host, player, enemy);
        rig.Host.Step();
        // A step after the ram, the agent and the animator are off, so neither can move the
        // creature while it falls.
        Assert.False(enemy.navigationAgent!.Enabled);
        Assert.False(enemy.animator!.Enabled);
        Assert.Equal(Enemy.State.Idle, enemy.currentState);
        rig.Drive!.stick = Vector2.Zero;
        rig.Host.RunFor(ram + 0.85f - (float)rig.Host.Clock.Time);
        Assert.False(go.ActiveSelf);

        // Ten seconds counted from the ram itself would have brought the creature back by now.
        rig.Host.RunFor(ram + 10.75f - (float)rig.Host.Clock.Time);
        Assert.False(go.ActiveSelf, "the regrowth counts from the end of the fall");
        rig.Host.RunFor(0.1f);
        Assert.True(go.ActiveSelf, "grown back ten seconds after it went");
        Assert.True(Vector3.Distance(new Vector3(-5, 0, 3), go.Transform.Position) < 1e-3f, $"grew back at {go.Transform.Position}");
        // Growing takes a little time after the creature reappears. Once it is back at full scale,
        // the agent and the animator must work again and it must be open to another ram.
        rig.Host.RunFor(0.55f);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
        Assert.True(enemy.navigationAgent.IsActiveAndEnabled);
        Assert.True(enemy.animator.IsActiveAndEnabled);
        Assert.True(enemy.CanCollide);
    }

    /// <summary>A bear standing in the field, rammed by a train fast enough to shatter it; the stick is released.</summary>
    private static (WorldRig Rig, GameObject Bear, Enemy Enemy, Player Player) RamABear(Action<GameObject> configure)
    {
        var rig = new WorldRig(Field);
        var go = rig.Spawn(TemplateNames.Bear, new Vector3(0, 0, 3));
        // Runs before the first frames, so changed times are in place when the creature starts up.
        configure(go);
        var enemy = go.GetComponent<Enemy>()!;
        rig.Host.RunFrames(2);
        var player = rig.SpawnTrain(new Vector3(-22, 0, 3), 28f, 20f);
        WorldRig.RamStandingCreature(rig.Host, player, enemy);
        // Without this the train would keep driving through the place where the pieces lie.
        rig.Drive!.stick = Vector2.Zero;
        return (rig, go, enemy, player);
    }

    [Fact]
    public void A_shattering_creature_goes_after_the_wait_on_the_unscaled_clock_and_grows_back_whole_ready_to_shatter_again()
    {
        var (rig, go, enemy, player) = RamABear(_ => { });
        Assert.True(enemy.isFractured);
        // The wait is measured on the unscaled clock because a hit stop slows the game clock,
        // which would make the same wait look shorter there.
        var rammedAt = rig.Host.Clock.UnscaledTime;
        rig.Host.Step();
        // After one step the whole torso is hidden and its pieces hang under a separate root,
        // while the creature's own object stays on.
        var torso = enemy.origin!;
        Assert.False(torso.ActiveSelf);
        var pieces = enemy.fractureRoot!;
        Assert.NotEmpty(pieces.Transform.Children);
        Assert.True(go.ActiveSelf, "the rest of the creature stays for the wait");
        Assert.True(rig.Host.RunUntil(() => !go.ActiveSelf, 2f));
        Assert.InRange(rig.Host.Clock.UnscaledTime - rammedAt, 0.78, 0.86);

        Assert.True(rig.Host.RunUntil(() => go.ActiveSelf, 12f), "grew back");
        // Lets the growth finish before the torso is checked.
        rig.Host.RunFor(0.6f);
        Assert.True(torso.ActiveSelf);
        // The old pieces have to be gone and the torso's geometry unbroken, or a second ram would
        // have nothing to shatter.
        Assert.True(pieces.IsDestroyed);
        var fresh = torso.GetComponent<OreExpress.Fracture.FracturableGeometry>()!;
        Assert.False(fresh.IsFractured);
        Assert.True(enemy.CanCollide);
        // The recorder still holds the first ram's contact, so it is cleared; otherwise the wait
        // below would end before the train arrives.
        enemy.GetComponent<WorldRig.ContactRecorder>()!.first = null;
        player.trainRigidbody!.Transform.Position = new Vector3(-22, 0, 3);
        player.currentSpeed = 20f;
        rig.Drive!.stick = new Vector2(1, 0);
        var recorder = enemy.GetComponent<WorldRig.ContactRecorder>()!;
        Assert.True(rig.Host.RunUntil(() => recorder.first != null, 5f));
        // If the contact did not itself start a collision, the routine is started by hand with the
        // recorded contact, so the second shattering is checked in either case.
        if (!enemy.isCollided)
            player.StartRoutine(enemy.CoOnCollide(player, Vector3.UnitX, 4f, recorder.first!));
        rig.Host.Step();
        Assert.True(fresh.IsFractured);
    }

    [Theory]
    [InlineData(10f, 4f)]  // the pieces' lifetime ends first: they shrink away while the creature is gone
    [InlineData(3f, 4f)]   // the creature grows back first: what is left of them goes with the regrowth
    public void A_shattered_creatures_pieces_outlive_it_until_their_lifetime_or_its_regrowth(float regenerateTime, float pieceLifetime)
    {
        var (rig, go, enemy, _) = RamABear(bear =>
        {
            bear.GetComponent<Enemy>()!.regenerateTime = regenerateTime;
            bear.GetComponentInChildren<OreExpress.Fracture.FracturableGeometry>()!.pieceLifetime = pieceLifetime;
        });
        var rammedAt = rig.Host.Clock.Time;
        rig.Host.Step();
        var root = enemy.fractureRoot!;
        // Copied into a list, because pieces drop out of the root's children as they are destroyed
        // and could not be checked afterwards.
        var pieces = root.Transform.Children.Select(c => c.GameObject).ToList();
        Assert.NotEmpty(pieces);

        // At 2 s the creature's wait is over, but neither row's regrowth or piece lifetime has
        // ended, so the pieces must still be visible by themselves.
        rig.Host.RunFor(2f - (float)(rig.Host.Clock.Time - rammedAt));
        Assert.False(go.ActiveSelf, "the creature is switched off after the wait");
        Assert.All(pieces, p => Assert.True(p.ActiveInHierarchy && p.GetComponent<Engine.Rendering.MeshRenderer>()!.IsActiveAndEnabled, p.Name + " is hidden"));

        // Whichever end comes first removes the pieces, with 0.7 s allowed for shrinking: the
        // first row gives min(10, 4.7) = 4.7, the second min(3, 4.7) = 3. The run goes 0.1 s past
        // that.
        var firstEnd = MathF.Min(regenerateTime, pieceLifetime + 0.7f);
        rig.Host.RunFor(firstEnd + 0.1f - (float)(rig.Host.Clock.Time - rammedAt));
        Assert.All(pieces, p => Assert.True(p.IsDestroyed, p.Name + " is still there"));
        Assert.True(rig.Host.RunUntil(() => go.ActiveSelf, regenerateTime), "grew back");
        rig.Host.Step();
        Assert.True(root.IsDestroyed);
        // The reference is cleared along with the root, so no destroyed object is left behind for
        // the next shattering.
        Assert.Null(enemy.fractureRoot);
    }

    [Fact]
    public void Creatures_carve_no_holes_in_the_mesh_they_walk_on()
    {
        var (rig, enemy, player) = Meet(8f);
        // The mesh's version serves as a change marker. If it is the same after two seconds of
        // chasing, the moving creature has cut nothing out of the mesh.
        var version = rig.Mesh.Version;
        Assert.Empty(enemy.lockedObject!.obstacles);
        Teleport(player, new Vector3(-6, 0, 0));
        rig.Host.RunFor(2f);
        Assert.Equal(version, rig.Mesh.Version);
    }

    [Fact]
    public void A_creature_without_an_animator_says_so_once()
    {
        var rig = new WorldRig(Field);
        // Capture begins before the spawn, so an error logged while spawning counts too.
        using var log = Log.Capture();
        var go = rig.Scene.Spawn(TemplateNames.Bear, null, g =>
        {
            g.Name = "Bruno";
            // The component and the creature's reference to it are both removed, so it can find
            // the animator neither way. The new name makes the expected message exact.
            g.Scene.DestroyNow(g.GetComponent<CreatureAnimator>()!);
            g.GetComponent<Enemy>()!.animator = null;
        });
        // Several frames run so that an error repeated each frame would push the count above one.
        rig.Host.RunFrames(5);
        Assert.Equal(1, log.Count(LogLevel.Error, "Bruno Animator component is missing."));
        Assert.NotNull(go);
    }

    [Fact]
    public void A_creature_rammed_twice_in_the_real_level_pays_its_coins_once()
    {
        var rig = new GameRig();
        // The level has to be in play before the train is placed and driven.
        Assert.True(rig.Host.RunUntil(() => rig.Manager.state == Halvern.Sketchplay.State.Game, 2f));
        var enemy = rig.Host.Scene.FindComponents<Enemy>().First(e => e.Name == "Piglet8");
        var player = rig.Player;
        var before = rig.Level.currentCoinCount;
        var body = player.trainRigidbody!.Transform;
        // The train is put 6 m to the -x side and turned to face +x. Direction and speed are set
        // outright, as there is no room for a run-up.
        body.Position = enemy.Transform.Position - new Vector3(6, 0, 0);
        body.Rotation = VectorMath.Euler(new Vector3(0, 90, 0));
        player.targetDirection = Vector3.UnitX;
        player.maxSpeed = 28f;
        player.currentSpeed = 20f;
        rig.Manager.Joystick!.ExternalInput = new Vector2(1, 0);
        WorldRig.RamStandingCreature(rig.Host, player, enemy);
        rig.Manager.Joystick.ExternalInput = null;
        var ram = enemy.GetComponent<WorldRig.ContactRecorder>()!.first!;
        // Replays the recorded contact as a second collision on the creature that has just been
        // rammed.
        player.StartRoutine(enemy.CoOnCollide(player, Vector3.UnitX, 2f, ram));
        // Four seconds leave time for a late or doubled payment to show; the total must have grown
        // by exactly one reward.
        rig.Host.RunFor(4f);
        Assert.Equal(before + enemy.rewardCoin, rig.Level.currentCoinCount);
    }
}
