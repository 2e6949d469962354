using System.Numerics;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Navigation;
using OreExpress.Engine.Physics;

namespace OreExpress.Game;

// The nav mesh keeps only the locomotive's centre its agent radius off what the train cannot pass; the body reaches
// well ahead of the centre (the nose, the chimney). So the body is checked as a row of points along its middle,
// none of which may stand in a building's footprint as the mesh cuts it (`BuildingFootprint`): a point
// on the mesh is the agent radius clear of every edge, which covers the body's width round it and half the gap to
// the next point. A step (a move, a turn) that would put a point in is done as far as it keeps them out: slid along
// the edge the body meets, turned without moving, or not at all, and the speed is what the train really covered.
// The coast, the trees and the solid props are left to the centre alone, as before.
public sealed partial class Player
{
    // How far off the mesh a body point may stand and still count as on it (the mesh's own rounding).
    private const float BodyTolerance = 0.02f;

    // Farther than any body point stands from the centre, so the nearest mesh point is always found.
    private const float BodyReach = 4f;

    private const int MaxBodyPoints = 8;

    // The outward direction of the edge the locomotive's body is held against, while it is held.
    private Vector3 bodyNormal;
    private bool bodyHeld;

    // How long the body has been held where it could neither move nor turn, and how long it waits so.
    private float bodyPinned;
    private const float PinnedTurn = 0.5f;

    // A step shorter than this (m) counts as standing still.
    private const float PinnedStep = 0.01f;

    /// <summary>
    /// The body's points along its middle, from the centre forward, as offsets ahead of it. The tail is left to
    /// the centre: it reaches only 1.5 behind, so its corners stand at most 0.6 past the centre's clear disc, and
    /// holding it too pinned the train in the yards whenever it turned to leave.
    /// </summary>
    private int BodyPoints(Span<float> ahead, float agentRadius)
    {
        if (trainCollider == null || agentRadius <= 0f)
            return 0;
        var half = trainColliderSize.X * 0.5f;
        var nose = trainCollider.Center.Z + (trainCollider.Size.Z * 0.5f);
        // Each point's clear disc covers the body's full width for this far along either side of it.
        var reach = agentRadius > half ? MathF.Sqrt((agentRadius * agentRadius) - (half * half)) : 0f;
        var last = MathF.Max(nose - reach, 0f);
        var count = reach > 0f ? Math.Min((int)MathF.Ceiling(last / (2f * reach)) + 1, MaxBodyPoints) : 2;
        for (var i = 0; i < count; i++)
            ahead[i] = last * i / Math.Max(count - 1, 1);
        return count;
    }

    /// <summary>
    /// How far the body at this pose reaches off the walkable mesh (0 when it is all on it), and the outward
    /// direction of the edge at the point that reaches farthest.
    /// </summary>
    private float BodyDepth(NavMesh mesh, int mask, ReadOnlySpan<float> points, Vector3 centre, Quaternion rotation, out Vector3 outward)
    {
        outward = Vector3.Zero;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation).Flat().SafeNormalize();
        var worst = 0f;
        foreach (var ahead in points)
        {
            var p = centre + (forward * ahead);
            float depth;
            Vector3 n;
            if (mesh.SamplePosition(p, out var hit, BodyReach, mask))
            {
                var off = (p - hit.Position).Flat();
                depth = off.Length();
                n = depth > 1e-5f ? off / depth : Vector3.Zero;
            }
            else
            {
                depth = BodyReach;
                n = forward * MathF.Sign(ahead);
            }
            if (depth <= worst || depth <= BodyTolerance || !InBuilding(p, mesh.AgentRadius))
                continue;
            worst = depth;
            outward = n;
        }
        return worst;
    }

    // Whether a point lies in a building's footprint (grown by the agent radius, as the mesh cuts it).
    private bool InBuilding(Vector3 point, float grow)
    {
        var obstacles = NavMeshSystem.For(Scene).Obstacles;
        for (var i = 0; i < obstacles.Count; i++)
        {
            var o = obstacles[i];
            if (o.IsCarving && o.GetComponent<BuildingFootprint>() != null && InFootprint(o, point, grow))
                return true;
        }
        return false;
    }

    // Whether a point lies in an obstacle's footprint in the ground plane, grown by grow on every side.
    private static bool InFootprint(NavObstacle o, Vector3 point, float grow)
    {
        var local = o.Transform.InverseTransformPoint(point) - o.Center;
        var scale = Vector3.Abs(o.Transform.LossyScale);
        return MathF.Abs(local.X) * scale.X <= (o.Size.X * 0.5f * scale.X) + grow && MathF.Abs(local.Z) * scale.Z <= (o.Size.Z * 0.5f * scale.Z) + grow;
    }

    /// <summary>
    /// While the body is held against an edge, the heading to turn towards: along the edge on the stick's side,
    /// until facing the stick would leave the body clear (the edge has ended, or the stick has turned away).
    /// </summary>
    private Vector3 HeldHeading(RigidBody body, Vector3 heading)
    {
        if (!bodyHeld || targetDirection == Vector3.Zero)
            return heading;
        var mesh = NavMeshSystem.For(Scene).Mesh;
        Span<float> points = stackalloc float[MaxBodyPoints];
        var count = mesh == null ? 0 : BodyPoints(points, mesh.AgentRadius);
        var push = Vector3.Dot(targetDirection, bodyNormal);
        if (count == 0 || push <= 0f
            || BodyDepth(mesh!, 1 << mesh!.GetAreaFromName(NavMesh.WalkableArea), points[..count], body.NextPosition, VectorMath.LookRotation(targetDirection, Vector3.UnitY), out _) <= BodyTolerance)
        {
            bodyHeld = false;
            return heading;
        }
        var along = targetDirection - (bodyNormal * push);
        return along.LengthSquared() >= 0.01f ? along.SafeNormalize() : heading;
    }

    // The same turn as from rotation to turned, the other way round.
    private static Quaternion TurnedAway(Quaternion rotation, Quaternion turned)
    {
        var from = Vector3.Transform(Vector3.UnitZ, rotation).Flat().SafeNormalize();
        var to = Vector3.Transform(Vector3.UnitZ, turned).Flat().SafeNormalize();
        var angle = TrainCoupling.AngleAboutUp(from, to);
        return from == Vector3.Zero ? rotation : VectorMath.LookRotation(TrainCoupling.TurnAboutUp(from, -angle), Vector3.UnitY);
    }

    /// <summary>
    /// Keeps the locomotive's body on the walkable mesh through this step's move (already asked of the body) and
    /// the turn to <paramref name="turned"/>: the first of these that leaves it no deeper off the mesh than it
    /// stood is done — the whole step; the move slid along the edge the body meets, turned or not; the turn alone;
    /// the turn while backing off the edge; nothing. Answers the rotation to take.
    /// </summary>
    private Quaternion KeepBodyOnMesh(RigidBody body, Vector3 from, Quaternion turned, float dt)
    {
        var mesh = NavMeshSystem.For(Scene).Mesh;
        if (mesh == null)
            return turned;
        Span<float> buffer = stackalloc float[MaxBodyPoints];
        var points = buffer[..BodyPoints(buffer, mesh.AgentRadius)];
        if (points.IsEmpty)
            return turned;
        var mask = 1 << mesh.GetAreaFromName(NavMesh.WalkableArea);
        var to = body.NextPosition;
        if (BodyDepth(mesh, mask, points, to, turned, out var outward) <= BodyTolerance)
        {
            bodyPinned = 0f;
            return turned;
        }
        var rotation = body.Rotation;
        // A body already off the mesh (set down there, thrown there) may move as long as it goes no deeper.
        var allowed = MathF.Max(BodyTolerance, BodyDepth(mesh, mask, points, from, rotation, out var already) + 1e-4f);
        if (outward == Vector3.Zero)
            outward = already;
        bodyHeld = true;
        bodyNormal = outward;

        var place = from;
        var take = rotation;
        var way = (to - from).Flat();
        var into = Vector3.Dot(way, outward);
        var slid = from + way - (outward * MathF.Max(into, 0f));
        var slidOn = mesh.SamplePosition(slid, out var hit, 1f, mask);
        // Turning comes before sliding on: a train that cannot turn where it stands would stay pinned.
        if (slidOn && BodyDepth(mesh, mask, points, hit.Position, turned, out _) <= allowed)
            (place, take) = (hit.Position, turned);
        else if (BodyDepth(mesh, mask, points, from, turned, out var n) is var depth && depth <= allowed)
            take = turned;
        else if (TurnedAway(rotation, turned) is var away && BodyDepth(mesh, mask, points, from, away, out _) <= allowed)
            // The short way round swings the nose into the face: round the other way, as a driver would.
            take = away;
        else if (depth + BodyTolerance <= way.Length() && mesh.SamplePosition(from - (n * (depth + BodyTolerance)), out var back, 1f, mask)
            && BodyDepth(mesh, mask, points, back.Position, turned, out _) <= allowed)
            // Turning swings the body in (a nose in a corner): the centre backs off by as much, never farther
            // than the step would have gone, so the train is not thrown.
            (place, take) = (back.Position, turned);
        else if (slidOn && BodyDepth(mesh, mask, points, hit.Position, rotation, out _) <= allowed)
            place = hit.Position;
        // Wedged where it can neither turn nor go on (between a post and the coast): a train cannot back out, so
        // after a moment it turns where it stands all the same, and the rule above lets it out but no deeper.
        var stuck = take == rotation && turned != rotation && (place - from).Flat().LengthSquared() < PinnedStep * PinnedStep;
        bodyPinned = stuck ? bodyPinned + dt : 0f;
        if (bodyPinned > PinnedTurn)
            take = turned;
        if (place != to)
            body.MovePosition(place);
        // The speed is what the train really covered.
        currentSpeed = MathF.Min(currentSpeed, (place - from).Flat().Length() / dt);
        return take;
    }
}
