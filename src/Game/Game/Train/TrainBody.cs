using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Physics;

namespace OreExpress.Game;

/// <summary>
/// A wagon: follows the body in front at the train's spacing, easing in at a rate tied to the train's speed,
/// and looks at the point half way to its follow point so that it anticipates curves. Relays its contacts.
/// The ease alone lets a wagon lag, cut across tight turns, or sit where the locomotive pivots into it, and the
/// solver cannot hold two kinematic bodies together, so the follow step then keeps the wagon coupled itself:
/// within <see cref="maxBend"/> of straight behind the body in front (about its centre), within
/// <see cref="maxTurn"/> of its heading, between <see cref="minSpacing"/> and <see cref="maxSpacing"/> times the
/// spacing, and clear of its box, for which it may stand out to <see cref="maxClearingSpacing"/> (the locomotive's
/// box widens with speed). It measures against where the body in front will stand after this step, so the
/// coupling holds on the step itself, not one step late.
/// </summary>
public sealed class TrainBody : Component
{
    public RigidBody? target;
    public Joint? joint;
    public bool forceConnection;
    public Transform? resourceRoot;
    public RigidBody? rigidbody;
    public Player? player;
    public float maxBend = 30f;
    public float maxTurn = 30f;
    public float minSpacing = 0.85f;
    public float maxSpacing = 1.15f;
    public float maxClearingSpacing = 1.25f;
    public float clearance = 0.05f;

    private BoxCollider? box;
    private BoxCollider? targetBox;

    public RigidBody? Rigidbody => rigidbody;

    public Transform? ResourceRoot => resourceRoot;

    public void Init(Player owner, RigidBody followed)
    {
        player = owner;
        target = followed;
        rigidbody = GameObject.GetComponentInChildren<RigidBody>(includeInactive: true);
        if (joint != null)
            joint.ConnectedBody = target;
        box = SolidBox(rigidbody);
        targetBox = SolidBox(target);
    }

    /// <summary>The follow step, run by the train for every wagon, front to back.</summary>
    public void Move(float dt)
    {
        if (target == null || rigidbody == null || player == null)
            return;
        var p = target.Position;
        var f = target.Transform.Forward;
        var spacing = player.bodyDistance * player.playerScale;
        var d = spacing - player.bodyOffset;
        var q = p - f * d;
        var b = rigidbody.Position;
        var position = b;
        var rotation = rigidbody.Rotation;
        var dx = q.X - b.X;
        var dz = q.Z - b.Z;
        if (dx * dx + dz * dz > 0.01f)
        {
            if (forceConnection)
                position = p - f * spacing;
            else
            {
                var k = Math.Clamp(player.currentSpeed * dt, 0f, 1f);
                position = b + (q - b) * k;
            }
            var m = p - f * (d * 0.5f);
            var look = new Vector3(m.X - b.X, 0, m.Z - b.Z).SafeNormalize();
            if (look != Vector3.Zero)
                rotation = VectorMath.LookRotation(look, Vector3.UnitY);
        }
        Couple(ref position, ref rotation, spacing);
        if (position != b)
            rigidbody.MovePosition(position);
        if (rotation != rigidbody.Rotation)
            rigidbody.MoveRotation(rotation);
    }

    private void Couple(ref Vector3 position, ref Quaternion rotation, float spacing)
    {
        var front = target!.NextPosition;
        var frontRotation = target.NextRotation;
        var heading = Vector3.Transform(Vector3.UnitZ, frontRotation).Flat().SafeNormalize();
        if (heading == Vector3.Zero)
            return;
        var back = -heading;
        var offset = (position - front).Flat();
        var r = offset.Length();
        var dir = r > 1e-4f ? offset / r : back;
        var bend = TrainCoupling.AngleAboutUp(back, dir);
        var bendLimit = maxBend * (MathF.PI / 180f);
        // Only a pose that breaks the coupling is rewritten, so a wagon at rest stays exactly where it is.
        var moved = false;
        if (MathF.Abs(bend) > bendLimit)
        {
            dir = TrainCoupling.TurnAboutUp(back, Math.Clamp(bend, -bendLimit, bendLimit));
            moved = true;
        }
        var clamped = Math.Clamp(r, minSpacing * spacing, maxSpacing * spacing);
        moved |= clamped != r;
        r = clamped;

        var facing = Vector3.Transform(Vector3.UnitZ, rotation).Flat().SafeNormalize();
        var turn = facing == Vector3.Zero ? 0f : TrainCoupling.AngleAboutUp(heading, facing);
        var turnLimit = maxTurn * (MathF.PI / 180f);
        if (facing == Vector3.Zero || MathF.Abs(turn) > turnLimit)
            rotation = VectorMath.LookRotation(TrainCoupling.TurnAboutUp(heading, Math.Clamp(turn, -turnLimit, turnLimit)), Vector3.UnitY);

        if (box != null && targetBox != null)
        {
            var ahead = TrainCoupling.FlatBox.Of(targetBox, front, frontRotation, clearance);
            var reach = MathF.Max(r, maxClearingSpacing * spacing);
            // The locomotive's box widens with speed: past some width a bent wagon cannot stand clear of it
            // within the longest spacing, so the bend is halved until standing out clears it (straight
            // behind always does).
            for (var attempt = 0; attempt < 6; attempt++)
            {
                var placed = new Vector3(front.X + dir.X * r, position.Y, front.Z + dir.Z * r);
                var mine = TrainCoupling.FlatBox.Of(box, placed, rotation);
                var push = TrainCoupling.SeparationAlong(ahead, mine, new Vector2(dir.X, dir.Z));
                if (push <= 0f)
                    break;
                moved = true;
                if (r + push <= reach || attempt == 5)
                {
                    r = MathF.Min(r + push, reach);
                    break;
                }
                bend = TrainCoupling.AngleAboutUp(back, dir) * 0.5f;
                dir = TrainCoupling.TurnAboutUp(back, bend);
            }
        }
        if (moved)
            position = new Vector3(front.X + dir.X * r, position.Y, front.Z + dir.Z * r);
    }

    private static BoxCollider? SolidBox(RigidBody? body)
    {
        if (body == null)
            return null;
        foreach (var c in body.GameObject.GetComponents<BoxCollider>())
        {
            if (!c.IsTrigger)
                return c;
        }
        return null;
    }

    protected override void OnContactBegin(Contact contact) => player?.OnTrainCollisionEnter(contact, isHead: false);
}
