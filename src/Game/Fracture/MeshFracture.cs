using System.Numerics;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Rendering;
using OreExpress.MeshCut;

namespace OreExpress.Fracture;

/// <summary>
/// Splits a closed mesh into convex-ish pieces around a point by successive plane cuts: each cut takes the
/// largest piece so far and splits it through a point drawn between its centre and the fracture point, with a
/// random normal. Pieces are closed (the cutter caps every cut, the caps going into sub-mesh
/// <c>capSubMesh</c>) and their volumes add up to the source's. Pure: safe off the main thread for meshes no one
/// is changing, given its own random generator.
/// </summary>
public static class MeshFracture
{
    // A plane that misses a piece (one side empty) is drawn again; past this many tries the piece is left whole.
    private const int TriesPerCut = 6;

    /// <summary>
    /// Up to <paramref name="count"/> pieces of <paramref name="source"/>; <paramref name="point"/> is in the mesh's
    /// own space and <paramref name="focus"/> (0–1) pulls the cuts towards it (0: through the pieces' centres).
    /// </summary>
    public static List<Mesh> Fracture(Mesh source, Vector3 point, int count, GameRandom random, int capSubMesh, float focus = 0.5f)
    {
        ArgumentNullException.ThrowIfNull(source);
        var pieces = new List<Mesh>(Math.Max(1, count)) { source };
        var volumes = new List<float>(Math.Max(1, count)) { BoxVolume(source) };
        var failures = 0;
        while (pieces.Count < count && failures < TriesPerCut * count)
        {
            var largest = 0;
            for (var i = 1; i < volumes.Count; i++)
            {
                if (volumes[i] > volumes[largest])
                    largest = i;
            }
            var piece = pieces[largest];
            var bounds = piece.Bounds;
            var through = Vector3.Lerp(bounds.Center, bounds.ClosestPoint(point), Math.Clamp(focus, 0f, 1f));
            // Jitter within the middle half of the piece, so successive cuts do not share one line.
            through += (random.InsideUnitSphere() * 0.25f) * bounds.Size;
            var normal = random.OnUnitSphere();
            MeshCutZ.Cut(piece, new Plane(normal, -Vector3.Dot(normal, through)), capSubMesh, out var front, out var back);
            if (front.Vertices.Length == 0 || back.Vertices.Length == 0)
            {
                failures++;
                continue;
            }
            front.FlatShaded = back.FlatShaded = source.FlatShaded;
            front.Name = back.Name = source.Name + " piece";
            pieces[largest] = front;
            volumes[largest] = BoxVolume(front);
            pieces.Add(back);
            volumes.Add(BoxVolume(back));
        }
        return pieces;
    }

    /// <summary>The enclosed volume (positive for outward-facing triangles) and its centre, from the triangles.</summary>
    public static (float Volume, Vector3 Centroid) VolumeAndCentroid(Mesh mesh)
    {
        var v = mesh.Vertices;
        double total = 0;
        var c = Vector3.Zero;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var idx = mesh.GetIndices(s);
            for (var i = 0; i + 2 < idx.Length; i += 3)
            {
                var a = v[idx[i]];
                var b = v[idx[i + 1]];
                var d = v[idx[i + 2]];
                var six = Vector3.Dot(a, Vector3.Cross(b, d));
                total += six;
                c += (a + b + d) * six;
            }
        }
        var volume = (float)(total / 6.0);
        return total == 0 ? (0f, mesh.Bounds.Center) : (volume, c / (float)(total * 4.0));
    }

    private static float BoxVolume(Mesh m)
    {
        var s = m.Bounds.Size;
        return s.X * s.Y * s.Z;
    }
}
