/*
 * Tests the camera tour that shows the player a speed gate: which gate it picks, when the camera,
 * the toast and the player's control change, and what starts it. The nested Tour class builds a
 * bare level with chosen gates, so target and timing can be checked alone. The last two tests run
 * the real game, where closing the upgrade panel or calling the development entry starts the tour.
 * In all of them canMove is false for as long as the tour holds the train.
 */
using System.Numerics;
using OreExpress.Engine.Cameras;
using OreExpress.Engine.Diagnostics;
using OreExpress.Game.Tests.Game;
using OreExpress.Templates;

namespace OreExpress.Game.Tests.World;

public sealed class NavigationTourTests
{
    private sealed class Tour
    {
        /// <summary>
        /// Places one gate per speed, 12 units apart along x, and keeps them in Gates in the same
        /// order, so an index into speeds is also an index into Gates. The value of unlocked is the
        /// index of a gate to open beforehand; a negative one opens none.
        /// </summary>
        public Tour(float[] speeds, int unlocked = -1)
        {
            Rig = new WorldRig();
            var root = Rig.Scene.CreateObject("Level");
            // The root stays inactive until the camera and all gates hang under it, so the level
            // does not come alive half built.
            root.SetActive(false);
            Level = root.AddComponent<Level>();
            var camera = Rig.Scene.Spawn(TemplateNames.NavigationCamera, root.Transform);
            // The tests read the camera's active flag as the sign of a running tour, so it has to
            // start switched off.
            camera.SetActive(false);
            Level.navigationCamera = camera.GetComponent<VirtualCamera>();
            for (var i = 0; i < speeds.Length; i++)
            {
                var speed = speeds[i];
                var gate = Rig.Scene.Spawn(TemplateNames.SpeedGate, root.Transform, g =>
                {
                    g.Name = "Gate" + i;
                    g.Transform.Position = new Vector3(i * 12f, 0, 20);
                    g.GetComponent<LockedObject>()!.unlockSpeed = speed;
                });
                Gates.Add(gate.GetComponent<LockedObject>()!);
            }
            root.SetActive(true);
            // Set before Init, so the level meets this gate already open when it is initialised.
            if (unlocked >= 0)
                Gates[unlocked].isUnlocked = true;
            Level.Init(null!);
        }

        public WorldRig Rig { get; }

        public Level Level { get; }

        public List<LockedObject> Gates { get; } = [];
    }

    [Theory]
    [InlineData(30f, 1)]   // the first of the two at 30, though the gate at 20 comes earlier
    [InlineData(20f, 0)]
    [InlineData(25f, -1)]  // no gate of exactly that speed
    [InlineData(10f, -1)]
    public void The_tour_targets_the_first_gate_of_exactly_the_asked_speed(float speed, int expected)
    {
        var tour = new Tour([20f, 30f, 30f]);
        var target = tour.Level.NavigationTargetFor(speed);
        // Two gates share the speed 30, so the gate objects are compared: equal speeds could not
        // tell the first from the second.
        Assert.Equal(expected < 0 ? null : tour.Gates[expected], target);
    }

    [Fact]
    public void A_tour_holds_the_train_swings_the_camera_over_shows_the_toast_and_gives_control_back_after_three_and_a_half_seconds()
    {
        var tour = new Tour([12f, 14f], unlocked: 0);
        var camera = tour.Level.navigationCamera!;
        var start = (float)tour.Rig.Host.Clock.Time;
        float? cameraOn = null, toastAt = null, cameraOff = null;
        tour.Level.StartRoutine(tour.Level.CoShowNavigation(14f));
        // No step has run yet: starting the routine carries it up to its first wait, and the train
        // is held from that moment.
        Assert.False(tour.Level.canMove);
        while (!tour.Level.canMove)
        {
            tour.Rig.Host.Step();
            var t = (float)tour.Rig.Host.Clock.Time - start;
            // The first time the camera is seen active sticks. Until then null is assigned again
            // each step, which leaves the value unset. The toast time below works the same way.
            cameraOn ??= camera.GameObject.ActiveSelf ? t : null;
            toastAt ??= tour.Rig.Shown.Count > 0 ? t : null;
            // Ends the loop with a failure if control is not given back; without it the test would
            // hang.
            Assert.True(t < 5f, "control never came back");
        }
        // This is the time at which control came back; that the camera is off by then is checked
        // separately below.
        cameraOff = (float)tour.Rig.Host.Clock.Time - start;

        Assert.False(camera.GameObject.ActiveSelf);
        Assert.Same(tour.Gates[1].navigationTarget, camera.Follow);
        // Times are seen only after whole steps, so each window is 0.04 s wide. The three windows
        // lie 1.5 s apart: camera on, toast, then camera off with control returned.
        Assert.InRange(cameraOn!.Value, 0.52f, 0.56f);
        Assert.InRange(toastAt!.Value, 2.02f, 2.06f);
        Assert.InRange(cameraOff.Value, 3.52f, 3.56f);
        Assert.Equal("You need 14 Km/s.", Assert.Single(tour.Rig.Shown));
    }

    [Fact]
    public void A_tour_with_no_gate_to_show_holds_the_train_for_half_a_second_and_shows_nothing()
    {
        var tour = new Tour([20f]);
        tour.Level.StartRoutine(tour.Level.CoShowNavigation(17f));
        // 0.48 s and then 0.04 s more close in on the half second from both sides: still held at
        // 0.48, free at 0.52.
        tour.Rig.Host.RunFor(0.48f);
        Assert.False(tour.Level.canMove);
        tour.Rig.Host.RunFor(0.04f);
        Assert.True(tour.Level.canMove);
        Assert.False(tour.Level.navigationCamera!.GameObject.ActiveSelf);
        Assert.Empty(tour.Rig.Shown);
    }

    [Fact]
    public void Candidates_are_collected_inactive_ones_included_and_one_without_a_target_is_reported_and_skipped()
    {
        var rig = new WorldRig();
        var root = rig.Scene.CreateObject("Level");
        root.SetActive(false);
        var level = root.AddComponent<Level>();
        var hidden = rig.Scene.Spawn(TemplateNames.SpeedGate, root.Transform);
        hidden.SetActive(false);
        var blind = rig.Scene.Spawn(TemplateNames.SpeedGate, root.Transform, g => g.Name = "Blind");
        blind.GetComponent<LockedObject>()!.navigationTarget = null;
        root.SetActive(true);
        // Opened just before Init, so the error found below was logged by Init and not while the
        // gates were spawned.
        using var log = Log.Capture();
        level.Init(null!);
        // The whole list is compared, which proves both that the inactive gate is in it and that
        // the one without a target is not.
        Assert.Equal([hidden.GetComponent<LockedObject>()!], level.tutoriaLockedObjects);
        Assert.True(log.Contains(LogLevel.Error, "LockedObject Blind has useForNavigation but no navigationTarget set."));

        // With the list emptied, the development entry has nothing to choose from and must warn
        // instead of starting a tour.
        level.tutoriaLockedObjects.Clear();
        level.DebugNavigation();
        Assert.True(log.Contains(LogLevel.Warning, "No locked objects for navigation."));
    }

    [Theory]
    [InlineData(1, "Gate12")]  // top speed 10 after the purchase: the next purchase gives 12
    [InlineData(2, "Gate14")]  // top speed 12: the next gives 14, though the gate at 10 is still shut
    public void Closing_the_panel_after_buying_top_speed_tours_the_real_level_to_the_gate_the_next_purchase_opens(int purchases, string gate)
    {
        var rig = new GameRig();
        Assert.True(rig.Host.RunUntil(() => rig.Manager.state == Halvern.Sketchplay.State.Game, 2f));
        var level = rig.Level;
        // Coins come first, since each purchase below must succeed for the top speed to rise.
        level.DebugAddCoin(1000);
        level.ShowUpgradePanel(true);
        for (var i = 0; i < purchases; i++)
            Assert.True(level.OnSwordUpgraded(OreExpress.MasterData.UpgradeMasterData.Type.MaxSpeed));
        level.ShowUpgradePanel(false);
        Assert.False(level.canMove);
        // Past the half second of holding, so the camera is already on. The later 3.1 s bring the
        // total to 3.7 s, beyond the end of the tour at about 3.5 s.
        rig.Host.RunFor(0.6f);
        var camera = level.navigationCamera!;
        Assert.True(camera.GameObject.ActiveSelf);
        // The camera follows the target point inside the gate, so the gate's name is found on that
        // point's parent.
        Assert.Equal(gate, camera.Follow!.Parent!.GameObject.Name);
        rig.Host.RunFor(3.1f);
        Assert.False(camera.GameObject.ActiveSelf);
        Assert.True(level.canMove);
    }

    [Fact]
    public void The_development_entry_tours_to_the_gate_of_the_current_top_speed()
    {
        var rig = new GameRig();
        Assert.True(rig.Host.RunUntil(() => rig.Manager.state == Halvern.Sketchplay.State.Game, 2f));
        var level = rig.Level;
        level.DebugAddCoin(1000);
        Assert.True(level.OnSwordUpgraded(OreExpress.MasterData.UpgradeMasterData.Type.MaxSpeed));
        level.DebugNavigation();
        rig.Host.RunFor(0.6f);
        // After one purchase the top speed is 10, and this entry shows the gate of that speed,
        // where closing the panel would show Gate12.
        Assert.Equal("Gate10", level.navigationCamera!.Follow!.Parent!.GameObject.Name);
    }
}
