using System.Numerics;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Navigation;

namespace OreExpress.Game;

// Wagons are made in a straight line behind the locomotive, which for a long train reaches into the trees, the
// buildings or the sea behind the start. Once the level has come to rest (the mesh is under the train) the chain is
// laid again over clear ground: each wagon one spacing behind the body in front, bent from straight behind it by as
// little as a coupling allows, so the line folds round what it would have stood in.
public sealed partial class Player
{
    // The bends tried for a wagon, in degrees from straight behind the body in front, nearest first; within the
    // coupling's swing, so the first step leaves the chain where it was laid.
    private static readonly float[] LayBends = [0f, 9f, -9f, 18f, -18f, 27f, -27f];

    // How near to a footprint (beyond the mesh's own cut) a wagon's centre may stand: half its width and a little.
    private const float LayClearance = 1.1f;

    // How many spacings of clear mesh a laid wagon should have ahead of it along its bend.
    private const float LayLookAhead = 5f;

    // The most wagon places the search for a clear chain tries before it leaves the chain as it was made.
    private const int LaySearchBudget = 4000;

    private bool wagonsLaid;

    /// <summary>Lays the chain over clear ground, once, on the first step the level stands still.</summary>
    private void LayWagonsOnGround()
    {
        if (wagonsLaid || !groundHolds)
            return;
        wagonsLaid = true;
        var mesh = NavMeshSystem.For(Scene).Mesh;
        var loco = trainRigidbody;
        if (mesh == null || loco == null || bodies.Count == 0 || bodies.Any(b => b.Rigidbody == null))
            return;
        var mask = 1 << mesh.GetAreaFromName(NavMesh.WalkableArea);
        var places = new Vector3[bodies.Count];
        var dirs = new Vector3[bodies.Count];
        var budget = LaySearchBudget;
        // Straight behind where nothing is clear: the chain as it was made.
        if (!Lay(mesh, mask, 0, loco.Position, -loco.Transform.Forward.Flat().SafeNormalize(), places, dirs, ref budget))
            return;
        var moved = false;
        for (var i = 0; i < bodies.Count; i++)
        {
            var wagon = bodies[i].Rigidbody!;
            if ((places[i] - wagon.Position).Flat().LengthSquared() <= 1e-6f)
                continue;
            wagon.Transform.Position = places[i];
            wagon.Transform.Rotation = VectorMath.LookRotation(-dirs[i], Vector3.UnitY);
            moved = true;
        }
        if (moved)
            trail.Clear();
    }

    // Lays wagon i and those behind it: the straightest bends first, each tried in the order of the room it leaves
    // ahead, backing up where the chain runs into a dead end. False when no way was found within the budget.
    private bool Lay(NavMesh mesh, int mask, int i, Vector3 front, Vector3 back, Vector3[] places, Vector3[] dirs, ref int budget)
    {
        if (i == places.Length)
            return true;
        if (--budget < 0)
            return false;
        var spacing = BodyDistance;
        Span<(float Room, int Bend, Vector3 Place)> options = stackalloc (float, int, Vector3)[LayBends.Length];
        var count = 0;
        for (var k = 0; k < LayBends.Length; k++)
        {
            var d = TrainCoupling.TurnAboutUp(back, LayBends[k] * (MathF.PI / 180f));
            if (!mesh.SamplePosition(front + (d * spacing), out var hit, 1f, mask) || !ClearGround(mesh, mask, hit.Position, d, places.AsSpan(0, i), spacing)
                || (i > 1 && (hit.Position - trainRigidbody!.Position).Flat().LengthSquared() < 2.25f * spacing * spacing))
                continue;
            var full = LayLookAhead * spacing;
            var free = mesh.Raycast(hit.Position, hit.Position + (d * full), out var edge, mask) ? (edge.Position - hit.Position).Flat().Length() : full;
            options[count++] = (MathF.Min(free, full), k, hit.Position);
        }
        // Most room first; among equal room (all the way clear), the straightest.
        options[..count].Sort((a, b) => a.Room != b.Room ? b.Room.CompareTo(a.Room) : a.Bend.CompareTo(b.Bend));
        foreach (var (_, k, place) in options[..count])
        {
            var d = TrainCoupling.TurnAboutUp(back, LayBends[k] * (MathF.PI / 180f));
            places[i] = place;
            dirs[i] = d;
            if (Lay(mesh, mask, i + 1, place, d, places, dirs, ref budget))
                return true;
            if (budget < 0)
                return false;
        }
        return false;
    }

    // On the walkable mesh, clear of every carving footprint by a wagon's half-width, its box (lying along back)
    // clear of every solid footprint, and clear of the wagons laid before (but the one in front); the locomotive,
    // longer, is kept one and a half spacings off by the search.
    private bool ClearGround(NavMesh mesh, int mask, Vector3 p, Vector3 back, ReadOnlySpan<Vector3> laid, float spacing)
    {
        if (!mesh.SamplePosition(p, out var hit, 0.5f, mask) || (hit.Position - p).Flat().LengthSquared() > 0.01f)
            return false;
        for (var k = 0; k < laid.Length - 1; k++)
        {
            if ((laid[k] - p).Flat().LengthSquared() < spacing * spacing)
                return false;
        }
        var obstacles = NavMeshSystem.For(Scene).Obstacles;
        for (var i = 0; i < obstacles.Count; i++)
        {
            var o = obstacles[i];
            if (o.Carve && o.Enabled && InFootprint(o, p, LayClearance))
                return false;
        }
        var box = bodies[0].SolidCollider;
        return box == null || SolidFootprints.For(Scene).Depth(TrainCoupling.FlatBox.Of(box, p, VectorMath.LookRotation(-back, Vector3.UnitY), BodyMargin), out _) <= 0f;
    }

    // Whether a point lies in an obstacle's footprint in the ground plane, grown by grow on every side.
    private static bool InFootprint(NavObstacle o, Vector3 point, float grow)
    {
        var local = o.Transform.InverseTransformPoint(point) - o.Center;
        var scale = Vector3.Abs(o.Transform.LossyScale);
        return MathF.Abs(local.X) * scale.X <= (o.Size.X * 0.5f * scale.X) + grow && MathF.Abs(local.Z) * scale.Z <= (o.Size.Z * 0.5f * scale.Z) + grow;
    }
}
