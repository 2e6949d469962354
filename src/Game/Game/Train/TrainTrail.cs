using System.Numerics;
using OreExpress.Engine.Mathematics;

namespace OreExpress.Game;

/// <summary>
/// Where the locomotive has been: its positions, sampled every <see cref="SampleStep"/> of travel, newest first,
/// with the locomotive's position now as the live head. Wagons stand on it, so they ride over ground the
/// locomotive crossed rather than cutting the chord of a corner. Behind the oldest sample the trail runs on
/// straight, the way its last stretch points. Distances are in the ground plane; heights come from the samples.
/// A ring of samples sized for the train: recording allocates nothing.
/// </summary>
internal sealed class TrainTrail
{
    /// <summary>Travel between two samples.</summary>
    public const float SampleStep = 0.25f;

    // Samples per metre of train kept: loops and spins leave more trail than the train is long.
    private const float KeptPerLength = 4f / SampleStep;

    private Vector3[] ring = new Vector3[64];
    private int newest;
    private int count;
    private Vector3 head;
    private Vector3 backward = -Vector3.UnitZ;

    /// <summary>A place on the trail: on the stretch from point <see cref="Index"/> (0 is the head) to the next older one, <see cref="T"/> of the way; on the last point, <see cref="T"/> metres on beyond it.</summary>
    public readonly record struct Spot(int Index, float T);

    public static Spot Head => default;

    public bool IsEmpty => count == 0;

    /// <summary>The live head: where the locomotive stands.</summary>
    public Vector3 Newest => head;

    private int Last => count;

    public void Clear() => count = 0;

    /// <summary>
    /// Starts the trail again through the bodies' positions, locomotive first, for a train <paramref name="length"/>
    /// metres long; behind the last it runs on along <paramref name="back"/> when the bodies give no direction.
    /// </summary>
    public void Seed(ReadOnlySpan<Vector3> frontToBack, float length, Vector3 back)
    {
        var capacity = Math.Max(64, (int)MathF.Ceiling(length * KeptPerLength) + frontToBack.Length + 8);
        if (ring.Length < capacity)
            ring = new Vector3[capacity];
        count = 0;
        backward = back.Flat().SafeNormalize();
        if (backward == Vector3.Zero)
            backward = -Vector3.UnitZ;
        for (var i = frontToBack.Length - 1; i >= 0; i--)
            Commit(frontToBack[i]);
        head = frontToBack[0];
    }

    /// <summary>The locomotive now stands at <paramref name="position"/>; a sample is kept each <see cref="SampleStep"/> of travel.</summary>
    public void Record(Vector3 position)
    {
        head = position;
        if ((position - ring[newest]).Flat().LengthSquared() >= SampleStep * SampleStep)
            Commit(position);
    }

    /// <summary>Moves the whole trail by <paramref name="offset"/>, as the ground under it moved.</summary>
    public void Shift(Vector3 offset)
    {
        head += offset;
        for (var i = 0; i < count; i++)
        {
            var k = (newest - i + ring.Length) % ring.Length;
            ring[k] += offset;
        }
    }

    /// <summary>The position at <paramref name="spot"/>.</summary>
    public Vector3 At(Spot spot)
    {
        if (spot.Index >= Last)
            return Point(Last) + (Beyond() * spot.T);
        return Vector3.Lerp(Point(spot.Index), Point(spot.Index + 1), spot.T);
    }

    /// <summary>
    /// The first place behind <paramref name="from"/> (a spot on the trail, or the head) that lies
    /// <paramref name="chord"/> from <paramref name="origin"/> in the ground plane; <paramref name="from"/> itself when
    /// it is that far already. Loops in the trail closer than that are passed over.
    /// </summary>
    public Spot Behind(Vector3 origin, Spot from, float chord)
    {
        var o = Flat2(origin);
        if (Vector2.Distance(Flat2(At(from)), o) >= chord)
            return from;
        for (var i = Math.Min(from.Index, Last); i < Last; i++)
        {
            var b = Flat2(Point(i + 1));
            if (Vector2.Distance(b, o) < chord)
                continue;
            var a = Flat2(Point(i));
            return new Spot(i, Math.Clamp(Exit(a, b - a, o, chord), 0f, 1f));
        }
        var end = Flat2(Point(Last));
        var along = Beyond();
        return new Spot(Last, MathF.Max(0f, Exit(end, new Vector2(along.X, along.Z), o, chord)));
    }

    /// <summary>The ground-plane direction of travel at <paramref name="spot"/>, over the stretch <paramref name="reach"/> either side of it.</summary>
    public Vector3 Direction(Spot spot, float reach)
    {
        var d = (Walk(spot, -reach) - Walk(spot, reach)).Flat().SafeNormalize();
        return d != Vector3.Zero ? d : -Beyond();
    }

    // The point arc metres further back along the trail from spot (towards the head when negative, stopping there).
    private Vector3 Walk(Spot spot, float arc)
    {
        var i = spot.Index;
        var p = At(spot);
        if (arc >= 0)
        {
            while (i < Last)
            {
                var next = Point(i + 1);
                var left = (next - p).Flat().Length();
                if (left >= arc)
                    return Vector3.Lerp(p, next, left > 0 ? arc / left : 0f);
                arc -= left;
                p = next;
                i++;
            }
            return p + (Beyond() * arc);
        }
        arc = -arc;
        if (i > Last)
            i = Last;
        if (i == Last && spot.T > 0)
        {
            if (spot.T >= arc)
                return Point(Last) + (Beyond() * (spot.T - arc));
            arc -= spot.T;
            p = Point(Last);
        }
        while (true)
        {
            var previous = Point(i);
            var left = (previous - p).Flat().Length();
            if (left >= arc)
                return Vector3.Lerp(p, previous, left > 0 ? arc / left : 0f);
            if (i == 0)
                return previous;
            arc -= left;
            p = previous;
            i--;
        }
    }

    // Point i of the trail: 0 is the head, 1 the newest sample, Last the oldest.
    private Vector3 Point(int i) => i == 0 ? head : ring[(newest - (i - 1) + ring.Length) % ring.Length];

    // The way the trail runs on behind its oldest sample.
    private Vector3 Beyond()
    {
        for (var i = Last - 1; i >= 0; i--)
        {
            var d = (Point(Last) - Point(i)).Flat().SafeNormalize();
            if (d != Vector3.Zero)
                return d;
        }
        return backward;
    }

    private void Commit(Vector3 position)
    {
        newest = count == 0 ? 0 : (newest + 1) % ring.Length;
        ring[newest] = position;
        count = Math.Min(count + 1, ring.Length);
        head = position;
    }

    // Where a + u t leaves the circle of radius r about o, as t (the larger root); 1 when it never meets the circle.
    private static float Exit(Vector2 a, Vector2 u, Vector2 o, float r)
    {
        var uu = Vector2.Dot(u, u);
        if (uu < 1e-12f)
            return 1f;
        var w = a - o;
        var uw = Vector2.Dot(u, w);
        var disc = (uw * uw) - (uu * (Vector2.Dot(w, w) - (r * r)));
        return disc < 0 ? 1f : (-uw + MathF.Sqrt(disc)) / uu;
    }

    private static Vector2 Flat2(Vector3 v) => new(v.X, v.Z);
}
