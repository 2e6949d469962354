/*
 * Checks how the train drives in a running game: its acceleration, the sounds tied to its speed,
 * the camera and collider at high speed, the wagons it starts with, and that it stays on the
 * walkable mesh. Most tests start from Arrived, which waits until play has begun and makes each
 * frame one physics step, so frame counts can be read as times of 0.02 s. They then set the
 * player's limits, hold the joystick through ExternalInput and read the player or the sound
 * channels.
 */
using System.Numerics;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Navigation;
using OreExpress.Engine.Storage;
using Tavrio.HyperCasual;

namespace OreExpress.Game.Tests.Game;

public sealed class TrainDrivingTests
{
    private static GameRig Arrived(KeyValueStore? store = null, bool autoplay = false)
    {
        var rig = new GameRig(store, autoplay);
        rig.Host.FrameDuration = 0.02f; // one physics step per frame
        Assert.True(rig.Host.RunUntil(() => rig.Manager.state == Halvern.Sketchplay.State.Game, 2f));
        return rig;
    }

    /// <summary>
    /// Sounds are found by clip name on the busy channels, so a channel that has finished does not
    /// count.
    /// </summary>
    private static bool Playing(string clip) =>
        SoundManager.Instance!.SeChannels.Any(c => c.Busy && c.ClipName == clip);

    [Fact]
    public void From_rest_the_train_reaches_top_speed_in_ten_seconds_and_the_horn_and_tracks_start_at_a_tenth_of_it()
    {
        var rig = Arrived();
        rig.OpenField();
        var player = rig.Player;
        player.maxSpeed = 10f;
        player.acceleration = 1f;
        rig.Host.RunFrames(5); // at rest without the stick: the train counts as stopped
        Assert.True(player.isStopped);

        rig.Manager.Joystick!.ExternalInput = new Vector2(0, 1);
        float? hornAt = null, tracksAt = null;
        for (var step = 0; step < 520; step++)
        {
            rig.Host.Step();
            // Keeps the speed at the first step on which the horn is heard; later steps leave it
            // alone. The next line does the same for the tracks.
            hornAt ??= Playing("train_horn") ? player.currentSpeed : null;
            tracksAt ??= player.isPlayingSe ? player.currentSpeed : null;
            // Each step adds 1 * 0.02, so after this 499th step the speed is about 9.98; the
            // 500th, at ten seconds, would reach 10.
            if (step == 498)
                Assert.True(player.currentSpeed < 10f);
        }
        Assert.Equal(10f, player.currentSpeed, 4);
        // A tenth of the top speed is 1, and the 0.02 above it is one step's gain.
        Assert.InRange(hornAt!.Value, 1f, 1.02f);
        Assert.InRange(tracksAt!.Value, 1f, 1.02f);
        Assert.True(Playing("train_tracks_loop"));
    }

    [Fact]
    public void Coasting_from_top_speed_stops_the_tracks_below_four_tenths_with_a_two_second_fade()
    {
        var rig = Arrived();
        rig.OpenField();
        var player = rig.Player;
        player.maxSpeed = 10f;
        // Gains 2 per step, so top speed comes after about five of the 60 frames.
        player.acceleration = 100f;
        rig.Manager.Joystick!.ExternalInput = new Vector2(1, 0);
        rig.Host.RunFrames(60);
        Assert.Equal(10f, player.currentSpeed);
        Assert.True(rig.Host.RunUntil(() => Playing("train_tracks_loop"), 1f));

        rig.Manager.Joystick.ExternalInput = null;
        var before = player.currentSpeed;
        // before ends up as the speed going into the step that stopped the tracks, so the two
        // speeds bracket the threshold of 0.4 * 10 = 4.
        while (player.isPlayingSe)
        {
            before = player.currentSpeed;
            rig.Host.Step();
        }
        Assert.True(before >= 4f && player.currentSpeed < 4f, $"stopped between {before} and {player.currentSpeed}");
        // isPlayingSe is already false here while the channel still sounds. The checks at 1.9 s
        // and 2.2 s lie on either side of the two-second fade.
        var channel = SoundManager.Instance!.SeChannels.First(c => c.ClipName == "train_tracks_loop");
        rig.Host.RunFor(1.9f);
        Assert.True(channel.Playing, "still fading after 1.9 s");
        rig.Host.RunFor(0.3f);
        Assert.False(channel.Playing);
    }

    [Fact]
    public void At_speed_55_the_camera_distance_and_the_collider_width_are_half_way()
    {
        var rig = Arrived();
        rig.OpenField();
        var player = rig.Player;
        player.maxSpeed = 55f;
        // Setting the speed directly skips the build-up; the 300 frames then give the camera 6 s
        // to settle.
        player.currentSpeed = 55f;
        rig.Manager.Joystick!.ExternalInput = new Vector2(0, 1);
        rig.Host.RunFrames(300);
        Assert.Equal(55f, player.currentSpeed);
        Assert.Equal(29f, rig.Level.CameraFollow!.FollowOffset.Y, 2);
        Assert.Equal(6f, player.trainCollider!.Size.X, 4);
    }

    [Fact]
    public void A_saved_capacity_level_five_starts_the_train_with_five_wagons_in_order()
    {
        var store = KeyValueStore.InMemory();
        store.SetInt("PlayerUpgrade_2", 5);
        // Built without Arrived and not stepped, so the wagons are checked where they are first
        // placed, before physics can move them.
        var rig = new GameRig(store);
        Assert.Equal(["TrainBody_1", "TrainBody_2", "TrainBody_3", "TrainBody_4", "TrainBody_5"], rig.Player.bodies.Select(b => b.Name));
        var spacing = rig.Player.BodyDistance;
        var head = rig.Player.trainRigidbody!.Position;
        // Distances are taken from the locomotive, not from the wagon ahead: wagon i + 1 stands i
        // + 1 spacings behind it.
        for (var i = 0; i < 5; i++)
            Assert.Equal(spacing * (i + 1), Vector3.Distance(head, rig.Player.bodies[i].Rigidbody!.Position), 3);
    }

    [Fact]
    public void While_the_bot_drives_for_five_minutes_the_train_never_leaves_the_walkable_mesh()
    {
        var rig = Arrived(autoplay: true);
        var mesh = NavMeshSystem.For(rig.Host.Scene).Mesh!;
        // The area index becomes a bit mask, so that only walkable ground can answer the sample
        // below.
        var mask = 1 << mesh.GetAreaFromName(NavMesh.WalkableArea);
        var body = rig.Player.trainRigidbody!;
        var travelled = 0f;
        var last = body.Position;
        using var log = Log.Capture();
        // Until the bot reaches the finish: then the level slides out, train and all.
        for (var step = 0; step < 5 * 60 * 50 && rig.Manager.state == Halvern.Sketchplay.State.Game; step++)
        {
            rig.Host.Step();
            // The step itself may have ended the level, and then the train is carried off with it
            // and its position no longer counts.
            if (rig.Manager.state != Halvern.Sketchplay.State.Game)
                break;
            var p = body.Position;
            // The search reaches 0.05 but a hit must lie within 0.01: the train has to be on the
            // mesh, not merely near it.
            Assert.True(mesh.SamplePosition(p, out var hit, 0.05f, mask) && hit.Distance < 0.01f, $"off the mesh at {p} after {step} steps");
            travelled += Vector3.Distance(p, last);
            last = p;
        }
        // A bot that got stuck would stay on the mesh too, so distance and route length show that
        // it really drove.
        Assert.True(travelled > 1000f, $"the bot only travelled {travelled}");
        Assert.True(rig.Setup.AutoPilot!.RouteLength >= 6);
        Assert.Empty(log.AtLeast(LogLevel.Error));
    }
}
