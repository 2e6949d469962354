using System.Numerics;
using OreExpress.Engine.Mathematics;

namespace OreExpress.Game;

// The trail the wagons ride on: recorded from the locomotive after its move, started again through the bodies
// wherever they were moved some other way (a knockback, a new wagon, the first step). Before the wagons move, the
// whole chain's places on it are worked out; where they would bite the train's own tail (a loop tighter than the
// train is long), the wagons ease after the body in front instead for a while, which spirals the chain outwards.
public sealed partial class Player
{
    // Farther than a step can take the locomotive (top speed and the mesh's snap): it was put somewhere else.
    private const float TrailJump = 2.5f;

    // How long the wagons keep easing after the trail last bit the tail, so they do not flicker between the two.
    private const float BiteHold = 1f;

    // The locomotive's box is looked at this many seconds of travel ahead, so the chain turns away before the
    // nose reaches the tail; and every box a little wider.
    private const float BiteLookAhead = 0.12f;
    private const float BiteMargin = 0.15f;

    internal readonly TrainTrail trail = new();

    /// <summary>True while the wagons ride on the trail; false while they ease after the body in front.</summary>
    internal bool followsTrail = true;

    /// <summary>False while the train's object itself moves (its level sliding in): the mesh is not yet under it.</summary>
    internal bool groundHolds;

    private float biteHold;

    // Where the train's object stood at the last step: a level sliding in carries the train, and its trail with it.
    private Vector3 trailOrigin;

    private void MoveWagons(float dt)
    {
        var loco = trainRigidbody!;
        var head = loco.NextPosition;
        var origin = Transform.Position;
        // While the level slides in, the train and the walkable mesh (built where the level comes to rest) are
        // out of register: the mesh can hold no wagon until it stops.
        groundHolds = origin == trailOrigin;
        if (!groundHolds)
        {
            trail.Shift(origin - trailOrigin);
            trailOrigin = origin;
        }
        LayWagonsOnGround();
        if (trail.IsEmpty || (head - trail.Newest).Flat().LengthSquared() > TrailJump * TrailJump)
            SeedTrail(head);
        else
            trail.Record(head);
        var front = head;
        var spot = TrainTrail.Head;
        foreach (var wagon in bodies)
            wagon.Plan(trail, ref front, ref spot, BodyDistance);
        // The planned chain is checked a moment ahead; what the wagons really did on the trail (catching up,
        // pushed by the coupling) is checked as it stands, and the step is done again easing if it bites.
        biteHold = Bites(loco, planned: true) ? BiteHold : MathF.Max(0f, biteHold - dt);
        if (biteHold <= 0f)
        {
            followsTrail = true;
            foreach (var wagon in bodies)
                wagon.Move(dt);
            if (!Bites(loco, planned: false))
                return;
            biteHold = BiteHold;
        }
        followsTrail = false;
        foreach (var wagon in bodies)
            wagon.Move(dt);
    }

    // Whether a wagon meets the locomotive (as it will stand a moment ahead) or a wagon other than its neighbours,
    // in the chain's planned places or where the wagons will stand after this step; the body in front of each is
    // the coupling's to keep clear.
    private bool Bites(Engine.Physics.RigidBody loco, bool planned)
    {
        if (bodies.Count < 2 || trainCollider == null)
            return false;
        var rotation = loco.NextRotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var ahead = planned ? currentSpeed * BiteLookAhead : 0f;
        var margin = planned ? BiteMargin : 0f;
        var nose = TrainCoupling.FlatBox.Of(trainCollider, loco.NextPosition + (forward * (ahead * 0.5f)), rotation, margin);
        nose = nose with { Half = nose.Half + new Vector2(0f, ahead * 0.5f) };
        var reach = nose.Half.Length() + 2f * BodyDistance;
        for (var k = 1; k < bodies.Count; k++)
        {
            var box = bodies[k].SolidCollider;
            if (box == null)
                continue;
            var (p, r) = Pose(bodies[k], planned);
            var mine = TrainCoupling.FlatBox.Of(box, p, r, margin);
            if ((mine.Center - nose.Center).LengthSquared() < reach * reach && TrainCoupling.Overlap(nose, mine))
                return true;
            for (var j = 0; j < k - 1; j++)
            {
                var other = bodies[j];
                var (q, s) = Pose(other, planned);
                if (other.SolidCollider == null || (q - p).Flat().LengthSquared() > 4f * BodyDistance * BodyDistance)
                    continue;
                if (TrainCoupling.Overlap(TrainCoupling.FlatBox.Of(other.SolidCollider, q, s), mine))
                    return true;
            }
        }
        return false;
    }

    private static (Vector3 Position, Quaternion Rotation) Pose(TrainBody wagon, bool planned) =>
        planned || wagon.Rigidbody == null ? (wagon.plannedPosition, wagon.plannedRotation) : (wagon.Rigidbody.NextPosition, wagon.Rigidbody.NextRotation);

    private void SeedTrail(Vector3 head)
    {
        Span<Vector3> points = stackalloc Vector3[bodies.Count + 1];
        points[0] = head;
        for (var i = 0; i < bodies.Count; i++)
            points[i + 1] = bodies[i].Rigidbody?.Position ?? points[i];
        trail.Seed(points, BodyDistance * (bodies.Count + 1), -trainRigidbody!.Transform.Forward);
    }
}
