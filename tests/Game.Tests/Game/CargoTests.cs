/*
 * Plays the cargo rules on the running game: when a piece is refused, when a thrown one counts as
 * taken, which wagon it rides in and what the gauge shows. Most tests build a CargoRig, place ore
 * with Piece or take it aboard with Load, then step the host and read the state of the player, the
 * pieces and the gauge. The gauge test needs no train and builds a bare host with a canvas
 * instead. The rig's frame is 0.02 s long, so time tolerances here are one or two frames wide.
 */
using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Physics;
using OreExpress.Engine.Tweening;
using OreExpress.MasterData;
using Tavrio.HyperCasual;

namespace OreExpress.Game.Tests.Game;

public sealed class CargoTests
{
    /// <summary>
    /// The label's whole text at full load, colour markup included, so one comparison checks both
    /// the word and the orange.
    /// </summary>
    private const string Max = "<color=#FF9E00>MAX</color>";

    [Fact]
    public void A_full_train_refuses_the_eleventh_piece_on_every_step_and_the_gauge_punches_once_at_a_time()
    {
        var rig = new CargoRig();
        var player = rig.Player;
        // Capacity counts pieces, not coins: ten pieces fill the train although each is worth two.
        // It is set straight on the field, so the gauge is given the same maximum by hand below.
        player.maxCapacity = 10;
        rig.Gauge.UpdateValue(0, 10);
        rig.Load(10);
        // The pieces can be aboard before the gauge has finished counting. Waiting for the label
        // makes sure that the refusals below meet a gauge already at its maximum.
        Assert.True(rig.Host.RunUntil(() => rig.Gauge.text!.Text == Max, 1f));

        var extra = rig.Piece(player.TrainCenterPosition + new Vector3(0, 1, 1.2f), floating: true);
        var collider = extra.GetComponent<Collider>()!;
        Tween? first = null;
        // The head trigger is called by hand on each of 40 steps, 0.8 s in all. The tween of the
        // first refusal must stay the gauge's tween throughout; a punch restarted on each step
        // would put a new object there.
        for (var step = 0; step < 40; step++)
        {
            player.OnHeadTriggerEnter(collider);
            first ??= rig.Gauge.tween;
            Assert.Same(first, rig.Gauge.tween);
            rig.Host.Step();
        }
        Assert.False(extra.willCollected);
        Assert.Equal(10, player.currentCapacity);
        Assert.Equal(Max, rig.Gauge.text!.Text);
        Assert.Equal(10, rig.Gauge.current);

        // Once the punch is over, a new refusal punches again.
        rig.Host.RunFor(1.6f);
        player.OnHeadTriggerEnter(collider);
        Assert.NotSame(first, rig.Gauge.tween);
        Assert.True(rig.Gauge.tween!.IsPlaying);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.25f)]
    public void A_thrown_piece_that_never_lands_is_taken_two_seconds_of_game_time_after_the_throw(float clockRate)
    {
        var rig = new CargoRig();
        // A floating piece feels no gravity and so never reaches the ground, which leaves the time
        // limit as the way to finish.
        var piece = rig.Piece(rig.Player.TrainCenterPosition + new Vector3(0, 6, 0), floating: true);
        rig.Host.Clock.ClockRate = clockRate;
        var thrown = rig.Host.Clock.Time;
        rig.Player.TryCollectResource(piece, instant: false);
        Assert.True(piece.willCollected);
        Assert.True(rig.Host.RunUntil(() => piece.finishCollect, 3f));
        // Both times come from the host's clock, so the expected 2 s is the same at either clock
        // rate. The tolerance is one 0.02 s frame and a little for rounding.
        Assert.Equal(2.0, rig.Host.Clock.Time - thrown, 0.021);
    }

    [Fact]
    public void A_piece_that_falls_off_the_island_is_removed_and_one_on_its_way_to_a_wagon_is_not()
    {
        var rig = new CargoRig();
        // Both pieces start level, feel gravity and fall for the same time, 3 units apart so that
        // they don't touch. The flag set by hand on the second is what can explain that it
        // survives.
        var lost = rig.Piece(new Vector3(0, Resource.FallenHeight + 2f, 0));
        var reserved = rig.Piece(new Vector3(3, Resource.FallenHeight + 2f, 0));
        reserved.willCollected = true;
        Assert.True(rig.Host.RunUntil(() => lost.GameObject.IsDestroyed, 2f), "a fallen piece falls for ever");
        Assert.False(reserved.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_thrown_piece_is_taken_half_a_second_after_it_touches_the_ground()
    {
        var rig = new CargoRig();
        var piece = rig.Piece(rig.Player.TrainCenterPosition + new Vector3(3, 0.6f, 3));
        var thrown = rig.Host.Clock.Time;
        rig.Player.TryCollectResource(piece, instant: false);
        double? landed = null;
        // Subscribing after the throw is early enough, because the piece can't fall before the
        // next step. The first touch is kept, so a bounce doesn't move the time.
        piece.onDropToGround += () => landed ??= rig.Host.Clock.Time;
        Assert.True(rig.Host.RunUntil(() => piece.finishCollect, 3f));
        Assert.NotNull(landed);
        Assert.InRange(landed.Value - thrown, 0, 0.5);
        // The touch within 0.5 s, checked above, rules out the two-second limit as the cause of
        // the finish. The tolerance here is two frames, as landing and finish are each seen only
        // at a frame's end.
        Assert.Equal(0.5, rig.Host.Clock.Time - landed.Value, 0.041);
    }

    [Fact]
    public void Pieces_fill_the_wagons_in_turn_and_the_pickup_sound_rises_with_the_load()
    {
        var rig = new CargoRig();
        var player = rig.Player;
        player.OnUpgrade(UpgradeMasterData.Type.Capacity, 10, 3, false);
        Assert.Equal(3, player.bodies.Count);
        var pitches = new List<float>();
        var pieces = new List<Resource>();
        for (var i = 0; i < 5; i++)
        {
            // Load waits for the landing, so each piece is aboard before the next is taken. Five
            // pieces taken in one frame would share a wagon instead of going round.
            pieces.AddRange(rig.Load(1));
            pitches.Add(SoundManager.Instance!.SeChannels.First(c => c.ClipName == "gemget").Pitch);
        }
        // With three wagons, piece i goes to wagon i mod 3: the fourth piece is back in wagon 0
        // and the fifth in wagon 1.
        int[] wagons = [0, 1, 2, 0, 1];
        for (var i = 0; i < pieces.Count; i++)
            Assert.True(pieces[i].Transform.IsChildOf(player.bodies[wagons[i]].Transform), $"piece {i + 1} is not in wagon {wagons[i] + 1}");
        // The pitch climbs 0.04 with each piece, from 0.84 to 0.84 + 4 * 0.04 = 1.0. Rounding to
        // four places takes out the float noise.
        Assert.Equal([0.84f, 0.88f, 0.92f, 0.96f, 1.0f], pitches.Select(p => MathF.Round(p, 4)));
        Assert.All(pieces, p => Assert.Equal(new Vector3(p.collectedScale), p.Transform.LocalScale));
        Assert.True(rig.Host.RunUntil(() => rig.Gauge.text!.Text == "5/10", 0.5f));
    }

    [Fact]
    public void A_piece_hops_into_its_wagon_on_the_shared_jump_arc_and_lands_on_its_place()
    {
        var rig = new CargoRig();
        var player = rig.Player;
        // Height and duration are fixed here so that the numbers below hold: 0.6 s at 0.02 s a
        // frame gives about 30 samples, well over the 20 asked for and far below the 120 that end
        // a hop which never lands.
        player.resourceJumpHeight = 3f;
        player.collectionDuration = 0.6f;
        var start = player.TrainCenterPosition + new Vector3(4, 1, 2);
        var piece = rig.Piece(start, floating: true);
        var samples = new List<Vector3>();
        player.TryCollectResource(piece, instant: true);
        while (!player.currentResources.Contains(piece))
        {
            rig.Host.Step();
            samples.Add(piece.Transform.Position);
            Assert.True(samples.Count < 120, "the piece never landed");
        }
        var end = piece.Transform.Position;
        Assert.True(samples.Count >= 20, "the hop took too few frames to sample");
        // The train stands still, so the place is fixed: each sample lies on the arc at its share of the way.
        foreach (var p in samples.SkipLast(1))
        {
            // The share of the way is measured on the ground plane, because height rises and falls
            // again during the hop. The last sample is left out: it is the landing position that
            // defined the end.
            var along = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(start.X, start.Z)) / Vector2.Distance(new Vector2(end.X, end.Z), new Vector2(start.X, start.Z));
            var expected = JumpTween.Arc(start, end, along, 3f, along);
            Assert.True(Vector3.Distance(expected, p) < 1e-3f, $"at {p}, the arc has {expected}");
        }
        Assert.Contains(samples, p => p.Y > MathF.Max(start.Y, end.Y) + 2.5f);
        Assert.Equal(new Vector3(piece.collectedScale), piece.Transform.LocalScale);
    }

    [Fact]
    public void Carried_pieces_ride_in_their_wagons_while_the_train_drives_and_never_touch_it()
    {
        var rig = new CargoRig();
        var touches = 0;
        // The probes go on before the loading, so a touch during the hop into the wagon counts as
        // well as one during the drive.
        foreach (var wagon in rig.Player.bodies)
            wagon.GameObject.AddComponent<ContactProbe>(p => p.onResource = () => touches++);
        rig.Player.GameObject.GetComponentInChildren<TrainHead>()!.GameObject.AddComponent<ContactProbe>(p => p.onResource = () => touches++);
        rig.Game.OpenField();
        var pieces = rig.Load(8);
        // Local positions are relative to the wagon, so they stay the same while the train moves
        // and turns unless a piece slides.
        var rest = pieces.Select(p => p.Transform.LocalPosition).ToList();
        // Taken in one frame, they share the first wagon, each in a place of its own.
        Assert.All(pieces, p => Assert.True(p.Transform.IsChildOf(rig.Player.bodies[0].Transform)));
        Assert.Equal(pieces.Count, rest.Distinct().Count());
        rig.Game.Manager.Joystick!.ExternalInput = new Vector2(1, 0.4f);
        rig.Host.RunFor(3f);
        // Guards the checks below: in a train that stood still, no piece would slide whatever the
        // code did.
        Assert.True(rig.Player.currentSpeed > 1f);
        for (var i = 0; i < pieces.Count; i++)
            Assert.True(Vector3.Distance(rest[i], pieces[i].Transform.LocalPosition) < 0.05f, $"piece {i + 1} slid in its wagon");
        Assert.Equal(0, touches);
    }

    [Fact]
    public void A_piece_that_may_never_be_collected_is_ignored_by_the_head_and_refused_elsewhere_with_a_warning()
    {
        var rig = new CargoRig();
        var piece = rig.Piece(rig.Player.TrainCenterPosition + new Vector3(0, 1, 0), floating: true);
        piece.canCollect = false;
        using var log = Log.Capture();
        rig.Player.OnHeadTriggerEnter(piece.GetComponent<Collider>()!);
        // The head passes over such a piece silently. The two direct calls that follow warn once
        // each, one for the barred piece and one for null, which makes the count of 2.
        Assert.Equal(0, log.Count(LogLevel.Warning, "Resource is null or cannot be collected."));
        rig.Player.TryCollectResource(piece, instant: false);
        rig.Player.TryCollectResource(null, instant: true);
        Assert.Equal(2, log.Count(LogLevel.Warning, "Resource is null or cannot be collected."));
        Assert.Equal(0, rig.Player.currentCapacity);
    }

    [Fact]
    public void The_debug_copies_of_a_carried_piece_start_free_and_are_all_taken_on_board()
    {
        var rig = new CargoRig(dev: true);
        rig.Load(1);
        rig.Host.Input.SetKey(Engine.Input.Key.G, true);
        rig.Host.Step();
        rig.Host.Input.SetKey(Engine.Input.Key.G, false);
        // The carried piece and nine copies make ten. Capacity already counts them after one step,
        // while currentResources fills only as they land, hence the wait below.
        Assert.Equal(10, rig.Player.currentCapacity);
        Assert.True(rig.Host.RunUntil(() => rig.Player.currentResources.Count == 10, 3f));
        Assert.All(rig.Player.currentResources, p => Assert.Equal(CargoRig.PieceValue, p.RecycleCoin));
    }

    [Fact]
    public void The_gauge_counts_up_to_its_maximum_turns_orange_and_returns_to_numbers_below_it()
    {
        var host = new Engine.Hosting.HeadlessHost(frameDuration: 0.05f);
        var canvas = Engine.UI.UiFactory.CreateCanvas(host.Scene);
        var slider = Engine.UI.UiFactory.CreateSlider(canvas.Transform, "Bar", new Vector2(200, 20));
        var label = Engine.UI.UiFactory.CreateLabel(canvas.Transform, "Text", "");
        var gauge = canvas.GameObject.AddComponent<Gauge>(g =>
        {
            g.slider = slider;
            g.text = label;
        });
        gauge.UpdateValue(3, 10);
        Assert.Equal("3/10", label.Text);
        Assert.Equal(10f, slider.MaxValue);
        gauge.PlayValue(10, 0.25f);
        // Three frames of 0.05 s are 0.15 s of the 0.25 s count, so the value must lie strictly
        // between 3 and 10. Three more frames pass the end.
        host.RunFrames(3);
        Assert.InRange(gauge.current, 4, 9);
        Assert.Equal(gauge.current, (int)slider.Value);
        host.RunFrames(3);
        Assert.Equal(Max, label.Text);
        Assert.Equal(10f, slider.Value);
        Assert.True(gauge.tween!.IsPlaying);
        // The punch is still playing at this point, and a value below the maximum must bring the
        // numbers back all the same.
        gauge.UpdateValueOrShowIfMax(5);
        Assert.Equal("5/10", label.Text);
    }

    /// <summary>Counts contacts that an ore piece makes with the object it sits on.</summary>
    private sealed class ContactProbe : Component
    {
        public Action? onResource;

        protected override void OnContactBegin(Contact contact)
        {
            // The collider may sit on a child of the ore piece, so the search goes up through its
            // parents.
            if (contact.Collider.GetComponentInParent<Resource>() != null)
                onResource?.Invoke();
        }
    }
}
