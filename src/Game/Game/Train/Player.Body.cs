using System.Numerics;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Navigation;
using OreExpress.Engine.Physics;

namespace OreExpress.Game;

// The nav mesh keeps only the locomotive's centre its agent radius off what the train cannot pass; the body reaches
// well ahead of the centre (the nose, the chimney) and behind it (the tail swings out as the train turns). So the
// body's box, seen from above, is kept out of every solid footprint (`SolidFootprint`: the buildings, the trees,
// the haystacks and boulders). A step (a move, a turn) that would put it in is done as far as it keeps it out:
// slid along the face it meets, pushed off the face (the train pivots away from what its tail swung into), turned
// the other way round, half turned, not turned, or not at all; the speed is what the train really covered. The
// coast is the centre's alone: the sea beyond it is nothing to clip through, and holding the nose off it wedged
// the train between a haystack and the shore.
public sealed partial class Player
{
    // How deep the body may reach into a footprint and still count as clear (the solids' own rounding).
    private const float BodyTolerance = 0.02f;

    // How far off a footprint the body's box is kept.
    private const float BodyMargin = 0.05f;

    // How far the centre of a train turning where it stands may be pushed off a face in one step (a tail swung in).
    private const float PivotReach = 0.15f;

    // A solid no wider than this (m, half its longer side) is one the train glances off pushed head-on (a tree,
    // a haystack); against a wider one (a building's face) it stops.
    private const float GlanceHalf = 1.5f;

    // While the body is held against a face: the direction from the body into the solid, that solid's footprint,
    // and the heading the train was last asked to turn to.
    private bool bodyHeld;
    private Vector3 bodyNormal;
    private TrainCoupling.FlatBox bodySolid;
    private Vector3 bodyHeading;

    // How long the body has been held where it could neither move nor turn, and how long it waits so.
    private float bodyPinned;
    private const float PinnedTurn = 0.5f;

    // A step shorter than this (m) counts as standing still.
    private const float PinnedStep = 0.01f;

    // A train that has stayed within StillRadius of one spot this long, its body held there again and again while
    // it tried to turn (boxed in a pocket between a haystack, a tree and the shore, where it can neither go on nor
    // turn either way), is let through for a moment: the body check is off for GhostTime, and after it the rule
    // that a body already in may move as long as it goes no deeper lets it out. A brief clip is better than a train
    // that cannot be driven. Pushed head-on at a face, it only stands there.
    private const float StillGhost = 1f;
    private const float StillRadius = 0.3f;
    private const int StillHeldTurns = 10;
    private const float GhostTime = 1.5f;
    private const float StillTurn = 0.985f; // cos 10°
    private Vector3 stillAnchor;
    private float stillTime;
    private int stillHeldTurns;
    private float bodyGhost;

    /// <summary>True for the moment a boxed-in train is let through what holds its body.</summary>
    internal bool BodyLetThrough => bodyGhost > 0f;

    /// <summary>
    /// The locomotive's body at a pose, seen from above: its box's length, at the width of the body itself (the
    /// collider widens with speed to sweep a wider path, the body does not), grown by the margin.
    /// </summary>
    private TrainCoupling.FlatBox BodyBox(Vector3 centre, Quaternion rotation)
    {
        var box = TrainCoupling.FlatBox.Of(trainCollider!, centre, rotation, BodyMargin);
        var half = (trainColliderSize.X * 0.5f * MathF.Abs(trainCollider!.Transform.LossyScale.X)) + BodyMargin;
        return box with { Half = box.Half with { X = half } };
    }

    /// <summary>How deep the body at this pose reaches into a solid footprint (0 when clear), and the direction into it.</summary>
    private float BodyDepth(SolidFootprints solids, Vector3 centre, Quaternion rotation, out Vector3 into) =>
        solids.Depth(BodyBox(centre, rotation), out into);

    /// <summary>
    /// While the body is held against a face, the heading to turn towards: along the face on the stick's side,
    /// until facing the stick would leave the body clear (the face has ended, or the stick has turned away).
    /// </summary>
    private Vector3 HeldHeading(RigidBody body, Vector3 heading)
    {
        bodyHeading = heading;
        if (!bodyHeld || targetDirection == Vector3.Zero || trainCollider == null)
            return heading;
        var push = Vector3.Dot(targetDirection, bodyNormal);
        if (push <= 0f || BodyDepth(SolidFootprints.For(Scene), body.NextPosition, VectorMath.LookRotation(targetDirection, Vector3.UnitY), out _) <= BodyTolerance)
        {
            bodyHeld = false;
            return heading;
        }
        var along = targetDirection - (bodyNormal * push);
        if (along.LengthSquared() < 0.01f && MathF.Max(bodySolid.Half.X, bodySolid.Half.Y) <= GlanceHalf)
        {
            // Pushed head-on at a small solid there is no side the stick picks: the train glances off the way
            // round it that is shorter from where it stands, as off a tree, rather than standing against it.
            var side = new Vector3(-bodyNormal.Z, 0f, bodyNormal.X);
            var middle = new Vector3(bodySolid.Center.X, 0f, bodySolid.Center.Y);
            along = Vector3.Dot(side, middle - body.NextPosition.Flat()) > 0f ? -side : side;
        }
        bodyHeading = along.LengthSquared() >= 0.01f ? along.SafeNormalize() : heading;
        return bodyHeading;
    }

    // The way round (+1 or -1 about up) the train keeps turning after it had to take the long way; 0 when free.
    private float turnSign;

    // Within this angle (radians) of the stick's direction the train turns the short way again.
    private const float TurnSettled = 0.5f;

    private static Vector3 Forward(Quaternion rotation) => Vector3.Transform(Vector3.UnitZ, rotation).Flat().SafeNormalize();

    // A train that had to turn the long way round (the short way swung its nose into a face) keeps turning that
    // way until it nearly faces the stick, instead of trying the short way again each step and rocking in place.
    private Quaternion KeepTurning(Quaternion rotation, Quaternion turned)
    {
        if (turnSign == 0f)
            return turned;
        var facing = Forward(rotation);
        if (targetDirection == Vector3.Zero || MathF.Abs(TrainCoupling.AngleAboutUp(facing, targetDirection)) < TurnSettled)
        {
            turnSign = 0f;
            return turned;
        }
        return MathF.Sign(TrainCoupling.AngleAboutUp(facing, Forward(turned))) == -turnSign ? TurnedAway(rotation, turned) : turned;
    }

    // The same turn as from rotation to turned, the other way round.
    private static Quaternion TurnedAway(Quaternion rotation, Quaternion turned)
    {
        var from = Forward(rotation);
        var to = Forward(turned);
        var angle = TrainCoupling.AngleAboutUp(from, to);
        return from == Vector3.Zero ? rotation : VectorMath.LookRotation(TrainCoupling.TurnAboutUp(from, -angle), Vector3.UnitY);
    }

    /// <summary>
    /// Keeps the locomotive's body out of the solid footprints through this step's move (already asked of the
    /// body) and the turn to <paramref name="turned"/>: the first pose that leaves it no deeper in than it stood is
    /// taken — for the whole turn, the same turn the other way round, half of either, then none: the move slid
    /// along the face the body meets, or that pushed off the face — and else the train stays where it stood. Answers
    /// the rotation to take.
    /// </summary>
    private Quaternion KeepBodyClear(RigidBody body, Vector3 from, Quaternion turned, float dt)
    {
        var mesh = NavMeshSystem.For(Scene).Mesh;
        var solids = SolidFootprints.For(Scene);
        if (mesh == null || trainCollider == null || solids.All.Count == 0)
            return turned;
        var to = body.NextPosition;
        if (bodyGhost > 0f)
        {
            bodyGhost -= dt;
            return turned;
        }
        var rotation = body.Rotation;
        turned = KeepTurning(rotation, turned);
        if (solids.Depth(BodyBox(to, turned), out var into, out var solid) <= BodyTolerance)
        {
            bodyPinned = 0f;
            CountStill(to, false, dt);
            return turned;
        }
        var mask = 1 << mesh.GetAreaFromName(NavMesh.WalkableArea);
        // A body already in (set down there, thrown there) may move as long as it goes no deeper.
        var allowed = MathF.Max(BodyTolerance, BodyDepth(solids, from, rotation, out var already) + 1e-4f);
        if (into == Vector3.Zero)
            into = already;
        bodyHeld = true;
        bodyNormal = into;
        bodySolid = solid;

        var way = (to - from).Flat();
        // Pushed off a face, the centre goes no farther than the step would have (the readout stays true), or,
        // turning where it stands, a little: the train pivots off what its tail swung into.
        var reach = way.Length() > PinnedStep ? way.Length() : PivotReach;
        var place = from;
        var take = rotation;
        var away = TurnedAway(rotation, turned);
        Span<Quaternion> turns = [turned, away, Quaternion.Slerp(rotation, turned, 0.5f), Quaternion.Slerp(rotation, away, 0.5f), rotation];
        for (var k = 0; k < turns.Length; k++)
        {
            var slid = from + way - (into * MathF.Max(Vector3.Dot(way, into), 0f));
            if (TryPlace(mesh, mask, solids, slid, turns[k], allowed, from, reach, out var p))
            {
                (place, take) = (p, turns[k]);
                // Turning the long way round, it keeps turning that way until it faces the stick.
                if (k is 1 or 3)
                    turnSign = MathF.Sign(TrainCoupling.AngleAboutUp(Forward(rotation), Forward(take)));
                break;
            }
        }
        // Wedged where it can neither turn nor go on: after a moment it turns where it stands all the same, and the
        // rule above lets it out but no deeper.
        var stuck = take == rotation && turned != rotation && (place - from).Flat().LengthSquared() < PinnedStep * PinnedStep;
        bodyPinned = stuck ? bodyPinned + dt : 0f;
        if (bodyPinned > PinnedTurn)
            take = turned;
        if (place != to)
            body.MovePosition(place);
        // The speed is what the train really covered.
        currentSpeed = MathF.Min(currentSpeed, (place - from).Flat().Length() / dt);
        CountStill(place, true, dt);
        return take;
    }

    // Watches for a train boxed in (see StillGhost) and lets it through for a moment when it is.
    private void CountStill(Vector3 place, bool held, float dt)
    {
        if ((place - stillAnchor).Flat().LengthSquared() > StillRadius * StillRadius)
        {
            stillAnchor = place;
            stillTime = 0f;
            stillHeldTurns = 0;
            return;
        }
        stillTime += dt;
        var facing = trainRigidbody!.Transform.Forward.Flat().SafeNormalize();
        if (held && bodyHeading != Vector3.Zero && Vector3.Dot(facing, bodyHeading) < StillTurn)
            stillHeldTurns++;
        if (stillTime <= StillGhost || stillHeldTurns < StillHeldTurns)
            return;
        stillTime = 0f;
        stillHeldTurns = 0;
        bodyGhost = GhostTime;
    }

    // The centre at the walkable point nearest to wanted, or pushed off the face the body then meets (no farther
    // than reach from where it stood), whichever first leaves the body at rotation no deeper than allowed.
    private bool TryPlace(NavMesh mesh, int mask, SolidFootprints solids, Vector3 wanted, Quaternion rotation, float allowed, Vector3 from, float reach, out Vector3 place)
    {
        place = from;
        if (!mesh.SamplePosition(wanted, out var hit, 1f, mask))
            return false;
        var depth = BodyDepth(solids, hit.Position, rotation, out var into);
        if (depth <= allowed)
        {
            place = hit.Position;
            return true;
        }
        var pushed = hit.Position - (into * (depth + BodyTolerance));
        // Pushed off sideways (a corner in the body's flank), it goes on along that way no farther than reach.
        var off = (pushed - from).Flat();
        var length = off.Length();
        if (length > reach)
            pushed = from + (off * (reach / length)) + (Vector3.UnitY * (pushed.Y - from.Y));
        if (!mesh.SamplePosition(pushed, out hit, 1f, mask) || BodyDepth(solids, hit.Position, rotation, out _) > allowed)
            return false;
        place = hit.Position;
        return true;
    }
}
