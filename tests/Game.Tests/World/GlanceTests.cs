using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Physics;
using OreExpress.Hud;
using OreExpress.Templates;

namespace OreExpress.Game.Tests.World;

/// <summary>
/// A slow train (top speed 8, acceleration 2) that meets a copper rock too slowly, on the home island beside the
/// recycle machine: it glances off or slides round the rock instead of stopping dead, never creeps into
/// it, can always drive away, and is told the needed speed once per contact episode.
/// </summary>
public sealed class GlanceTests
{
    // North-east of the recycle machine's north face (where the first island's copper rock stood before it moved
    // south of the start): the gap between the rock and the machine is narrower than the train.
    private static readonly Vector3 RockAt = new(-1.2f, 0f, -14.2f);

    // More than the train reaches in the few metres it has to run up, whatever the ore table asks of copper.
    private const float NeedSpeed = 8f;

    private sealed class Meeting
    {
        public Meeting()
        {
            Rig = new RamRig();
            Rock = Rig.Scene.Spawn(TemplateNames.RockCopper, Rig.Level.Transform, g =>
            {
                g.Transform.Position = RockAt;
                g.Transform.Rotation = VectorMath.Euler(new Vector3(0, 70, 0));
                g.GetComponent<LockedObject>()!.unlockSpeed = NeedSpeed;
            });
            // The rock settles and freezes before the train comes.
            Rig.Host.RunFor(1.2f);
            Toasts = (ToastMessage)ToastMessage.For(Rig.Scene);
            Toasts.onShowMessage += item =>
            {
                Items.Add(item);
                Shown.Add(item.GetComponent<ToastWorldAnchor>()?.worldPoint ?? Vector3.Zero);
            };
        }

        public RamRig Rig { get; }

        public GameObject Rock { get; }

        public ToastMessage Toasts { get; }

        public List<Vector3> Shown { get; } = [];

        public HashSet<MessageItem> Items { get; } = [];

        /// <summary>The needed-speed toast showing, if one is.</summary>
        public ToastWorldAnchor? LiveToast => Items.FirstOrDefault(i => i.GameObject.ActiveInHierarchy)?.GetComponent<ToastWorldAnchor>();

        public Player Player => Rig.Player;

        public RigidBody Body => Rig.Player.trainRigidbody!;

        /// <summary>Sets the train down at rest at <paramref name="at"/> facing <paramref name="facing"/>, its wagons in line behind.</summary>
        public void Place(Vector3 at, Vector3 facing)
        {
            var rotation = VectorMath.LookRotation(facing, Vector3.UnitY);
            Body.Transform.Position = at with { Y = Body.Position.Y };
            Body.Transform.Rotation = rotation;
            for (var i = 0; i < Player.bodies.Count; i++)
            {
                var wagon = Player.bodies[i].Rigidbody!.Transform;
                wagon.Position = Body.Transform.Position - (facing * (Player.BodyDistance * (i + 1)));
                wagon.Rotation = rotation;
            }
            Player.currentSpeed = 0f;
            Player.maxSpeed = 8f;
            Player.acceleration = 2f;
            Rig.Game.Manager.Joystick!.ExternalInput = Vector2.Zero;
            Rig.Host.Step();
        }

        public void Stick(Vector3 direction) => Rig.Game.Manager.Joystick!.ExternalInput = new Vector2(direction.X, direction.Z);

        /// <summary>The rock's round footprint: round the middle of its stone, holding all of it above the ground.</summary>
        public (Vector3 Centre, float Radius) Footprint()
        {
            var stone = Rock.GetComponentInChildren<MeshCollider>(includeInactive: true)!;
            var centre = stone.Bounds.Center;
            var radius = stone.Mesh!.Vertices.Select(stone.Transform.TransformPoint).Where(v => v.Y >= -0.1f).Max(v => (v - centre).Flat().Length());
            return (centre, radius);
        }

        /// <summary>How far the stone reaches from its middle along <paramref name="way"/>, flat.</summary>
        public float Reach(Vector3 way)
        {
            var stone = Rock.GetComponentInChildren<MeshCollider>(includeInactive: true)!;
            var (centre, _) = Footprint();
            return stone.GameObject.GetComponent<Engine.Rendering.MeshRenderer>()!.Mesh!.Vertices.Max(v => Vector3.Dot((stone.Transform.TransformPoint(v) - centre).Flat(), way));
        }

        /// <summary>How far the locomotive's box reaches into the rock's round footprint (0 when clear of it).</summary>
        public float Depth() => MathF.Max(0f, -Gap());

        /// <summary>How far the locomotive's box stands from the rock's round footprint (negative when it reaches in).</summary>
        public float Gap()
        {
            var (centre, radius) = Footprint();
            var box = TrainCoupling.FlatBox.Of(Player.trainCollider!, Body.Position, Body.Rotation);
            var c = new Vector2(centre.X, centre.Z) - box.Center;
            var x = Math.Clamp(Vector2.Dot(c, box.AxisX), -box.Half.X, box.Half.X);
            var z = Math.Clamp(Vector2.Dot(c, box.AxisZ), -box.Half.Y, box.Half.Y);
            var off = (box.AxisX * x) + (box.AxisZ * z) - c;
            return off.Length() - radius;
        }
    }

    public static TheoryData<string> Approaches => ["head-on", "glancing", "wedged against the recycle machine"];

    [Theory]
    [MemberData(nameof(Approaches))]
    public void A_train_too_slow_for_a_rock_bounces_slides_and_can_always_drive_away(string approach)
    {
        var m = new Meeting();
        // Head-on: straight at the rock's middle from the north. Glancing: the nose's west corner clips the stone's
        // side (its path 0.75 of the stone's reach off the middle, where the hull's outline ends: a shallow touch,
        // about 30° to the face). Wedged: west-north-west along the machine's north face, into the gap between it and
        // the rock, which is narrower than the train.
        var (centre, _) = m.Footprint();
        var (start, way) = approach switch
        {
            "head-on" => (centre + new Vector3(0, 0, 4.6f), -Vector3.UnitZ),
            "glancing" => (centre + new Vector3(1f + (0.75f * m.Reach(Vector3.UnitX)), 0, 5f), -Vector3.UnitZ),
            _ => (new Vector3(3.5f, 0, -16.2f), Vector3.Normalize(new Vector3(-4.7f, 0, 1f))),
        };
        m.Place(start, way);
        m.Stick(way);

        Assert.True(m.Rig.Until(() => m.Rig.Effect("blocked") > 0, 4f), $"{approach}: the train never touched the rock; it stands at {m.Body.Position}");
        var touch = m.Depth();
        // The stick stays on for four more seconds, pushing the way the train came.
        var still = 0f;
        var longestStill = 0f;
        var deepest = 0f;
        var last = m.Body.Position;
        for (var t = 0f; t < 4f; t += m.Rig.Host.FrameDuration)
        {
            m.Rig.Host.Step();
            var moved = (m.Body.Position - last).Flat().Length();
            last = m.Body.Position;
            // Standing still counts only by the rock: past it, the island's own edges may hold the train.
            still = moved < 0.002f && m.Gap() < 1f ? still + m.Rig.Host.FrameDuration : 0f;
            longestStill = MathF.Max(longestStill, still);
            deepest = MathF.Max(deepest, m.Depth());
        }
        // The contact may come a little inside the footprint; the box goes no deeper after it.
        Assert.True(deepest < touch + 0.05f, $"{approach}: the locomotive went from {touch} m to {deepest} m into the rock's footprint");
        Assert.True(m.Rig.Effect("blocked") == 1, $"{approach}: {m.Rig.Effect("blocked")} bumps");
        Assert.Single(m.Shown);
        if (approach != "wedged against the recycle machine")
        {
            // Round the rock and on the way it was going.
            Assert.True(longestStill < 0.3f, $"{approach}: the train stood still for {longestStill} s");
            Assert.True(m.Body.Position.Z < RockAt.Z - 2f, $"{approach}: the train is held at {m.Body.Position}");
        }

        // Steering back the way it came takes it away.
        var pressedAt = m.Body.Position;
        m.Stick(-way);
        m.Rig.Host.RunFor(4f);
        Assert.True((m.Body.Position - pressedAt).Flat().Length() > 5f, $"{approach}: steering away took the train only from {pressedAt} to {m.Body.Position}");
        Assert.True(m.Depth() == 0f, $"{approach}: the train left with its box {m.Depth()} m in the rock");
        Assert.Single(m.Shown);
    }

    [Fact]
    public void The_needed_speed_shows_once_while_the_train_presses_again_after_it_left_and_a_second_rock_replaces_it()
    {
        var m = new Meeting();
        var other = m.Rig.Scene.Spawn(TemplateNames.RockCopper, m.Rig.Level.Transform, g =>
        {
            g.Transform.Position = new Vector3(8f, 0, -8f);
            g.GetComponent<LockedObject>()!.unlockSpeed = NeedSpeed;
        });
        m.Rig.Host.RunFor(1.2f);
        var toastAt = m.Rock.Transform.Position + m.Rock.GetComponent<LockedObject>()!.toastOffset;
        m.Place(RockAt + new Vector3(0, 0, 4.6f), -Vector3.UnitZ);
        m.Stick(-Vector3.UnitZ);
        Assert.True(m.Rig.Until(() => m.Shown.Count > 0, 4f));
        // Bumping it over and over: on, off, on again, never far.
        for (var i = 0; i < 6; i++)
        {
            m.Stick(i % 2 == 0 ? Vector3.UnitZ : -Vector3.UnitZ);
            m.Rig.Host.RunFor(0.4f);
        }
        Assert.Equal([toastAt], m.Shown);

        // Away, and back after the toast is over: a new episode, a new toast.
        m.Place(RockAt + new Vector3(0, 0, 12f), -Vector3.UnitZ);
        m.Rig.Host.RunFor(3.5f);
        Assert.Equal(0, m.Toasts.LiveCount);
        m.Place(RockAt + new Vector3(0, 0, 4.6f), -Vector3.UnitZ);
        m.Stick(-Vector3.UnitZ);
        Assert.True(m.Rig.Until(() => m.Shown.Count == 2, 4f), "no toast for the train that came back");

        // A second rock, met while the first one's toast shows, takes its place instead of stacking under it.
        var otherAt = other.Transform.Position + other.GetComponent<LockedObject>()!.toastOffset;
        m.Place(new Vector3(8f, 0, -3.4f), -Vector3.UnitZ);
        m.Stick(-Vector3.UnitZ);
        var most = 0;
        Assert.True(m.Rig.Until(() =>
        {
            most = Math.Max(most, m.Toasts.LiveCount);
            return m.LiveToast?.worldPoint == otherAt;
        }, 2f), $"the toast still stands at {m.LiveToast?.worldPoint}, not over the second rock at {otherAt}");
        m.Rig.Host.RunFor(1f);
        Assert.Equal(1, Math.Max(most, m.Toasts.LiveCount));
    }

    [Fact]
    public void Two_locks_checked_by_turns_while_the_train_hangs_about_them_give_one_toast_each_until_it_leaves()
    {
        var rig = new WorldRig();
        var player = rig.SpawnTrain(new Vector3(-5, 0, 0), 8f, 0f);
        rig.Drive!.stick = Vector2.Zero;
        LockedObject Lock(Vector3 at)
        {
            var go = rig.Scene.CreateObject("Lock");
            go.Transform.Position = at;
            go.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
            return go.AddComponent<LockedObject>(l => (l.unlockSpeed, l.useTrigger) = (20f, false));
        }
        // Beside the locomotive's nose, one each side, as a gate's post and a creature by it would stand.
        var left = Lock(new Vector3(-1.5f, 0.5f, 2f));
        var right = Lock(new Vector3(-1.5f, 0.5f, -2f));
        rig.Host.RunFrames(5);

        for (var i = 0; i < 6; i++)
        {
            (i % 2 == 0 ? left : right).Check(player);
            rig.Host.RunFor(0.6f);
        }
        Assert.Equal(2, rig.Shown.Count);
        Assert.True(rig.Toasts.LiveCount <= 1);

        // Drawn away and back: each is news again.
        player.trainRigidbody!.Transform.Position = new Vector3(-20, 0, 0);
        rig.Host.RunFrames(3);
        player.trainRigidbody.Transform.Position = new Vector3(-5, 0, 0);
        rig.Host.RunFrames(3);
        left.Check(player);
        rig.Host.RunFor(0.6f);
        Assert.Equal(3, rig.Shown.Count);
    }

    [Fact]
    public void A_train_that_bounced_off_a_rock_rams_it_when_it_comes_back_fast_enough()
    {
        var m = new Meeting();
        m.Rock.GetComponent<LockedObject>()!.unlockSpeed = 5f;
        var (centre, _) = m.Footprint();
        m.Place(centre + new Vector3(0, 0, 4.6f), -Vector3.UnitZ);
        m.Stick(-Vector3.UnitZ);
        Assert.True(m.Rig.Until(() => m.Rig.Effect("blocked") > 0, 4f));

        // A run-up from 14 m away, straight at it.
        m.Place(centre + new Vector3(0, 0, 14f), -Vector3.UnitZ);
        m.Stick(-Vector3.UnitZ);
        Assert.True(m.Rig.Until(() => m.Rig.Effect("hit") > 0, 6f), $"the train was held off the rock at {m.Body.Position}, {m.Player.currentSpeed} fast");
        Assert.True(m.Rock.GetComponent<ResourceContainer>()!.isCollided);
        Assert.Equal(1, m.Rig.Effect("blocked"));
    }
}

