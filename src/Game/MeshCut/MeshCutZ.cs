using System.Numerics;
using OreExpress.Engine.Rendering;

namespace OreExpress.MeshCut;

/// <summary>
/// Cuts a triangle mesh by a plane into the part in front of it (the side the normal points to) and the part
/// behind it, and caps both over the cut. Stateless; every scratch array is rented from the shared pools and
/// returned before a cut ends, also when it fails. Main thread only.
/// </summary>
public static partial class MeshCutZ
{
    /// <summary>Squared distance under which two positions count as the same point (0.00001 squared in single precision).</summary>
    public const float ClosestPointSqrDistance = 9.9999994e-11f;

    /// <summary>
    /// Splits <paramref name="target"/>; the caps go into sub-mesh <paramref name="cutFaceSubMeshIndex"/> of both parts.
    /// A vertex on the plane counts as behind it. Either part may come out without vertices.
    /// </summary>
    public static void Cut(Mesh target, Plane cutPlane, int cutFaceSubMeshIndex, out Mesh frontMesh, out Mesh backMesh)
    {
        using var _ = new ProfileScope("Cut");
        ArgumentOutOfRangeException.ThrowIfNegative(cutFaceSubMeshIndex);
        MeshBuffer source;
        using (new ProfileScope("MeshBuffer"))
            source = new MeshBuffer(target);

        using var analysis = AnalyzeMesh(source, cutPlane);
        MeshMaker front, back;
        using (new ProfileScope("MeshMaker"))
        {
            front = new MeshMaker(source, cutFaceSubMeshIndex, analysis.MaxVertexCountFront, analysis.CountEdges, analysis.CountEdgesSubMesh);
        }
        using (front)
        {
            using (new ProfileScope("MeshMaker"))
                back = new MeshMaker(source, cutFaceSubMeshIndex, analysis.MaxVertexCountBack, analysis.CountEdges, analysis.CountEdgesSubMesh);
            using (back)
            {
                var frontEdges = MeshCutPool.Rent<Edge>(analysis.CountEdges);
                var backEdges = MeshCutPool.Rent<Edge>(analysis.CountEdges);
                try
                {
                    CopyFaces(source, analysis, front, back, frontEdges, backEdges);
                    CloseFace(front, frontEdges, analysis.CountEdges, -cutPlane.Normal, cutFaceSubMeshIndex);
                    CloseFace(back, backEdges, analysis.CountEdges, cutPlane.Normal, cutFaceSubMeshIndex);
                }
                finally
                {
                    MeshCutPool.Return(ref frontEdges);
                    MeshCutPool.Return(ref backEdges);
                }
                frontMesh = front.BuildMesh();
                backMesh = back.BuildMesh();
            }
        }
    }

    /// <summary>Classifies every source vertex against the plane and counts what each side will receive.</summary>
    public static MeshAnalysis AnalyzeMesh(in MeshBuffer source, Plane plane)
    {
        using var _ = new ProfileScope("AnalyzeMesh");
        var n = source.vertexCount;
        var analysis = new MeshAnalysis(n, source.subMeshCount);
        try
        {
            var isFront = analysis.IsFront;
            var distance = analysis.Distance;
            var vertices = source.vertices;
            var frontVertices = 0;
            for (var i = 0; i < n; i++)
            {
                var d = Vector3.Dot(plane.Normal, vertices[i]) + plane.D;
                distance[i] = d;
                var f = d > 0f;
                isFront[i] = f;
                if (f)
                    frontVertices++;
            }
            analysis.CountFrontVertices = frontVertices;
            analysis.CountBackVertices = n - frontVertices;

            int frontFaces = 0, backFaces = 0, edges = 0;
            for (var s = 0; s < source.subMeshCount; s++)
            {
                var tris = source.triangles(s);
                var straddling = 0;
                for (var t = 0; t + 2 < tris.Length; t += 3)
                {
                    int i0 = tris[t], i1 = tris[t + 1], i2 = tris[t + 2];
                    if ((uint)i0 >= (uint)n || (uint)i1 >= (uint)n || (uint)i2 >= (uint)n)
                        throw new ArgumentException($"a triangle of sub-mesh {s} refers to a vertex past the mesh's {n} vertices");
                    var count = (isFront[i0] ? 1 : 0) + (isFront[i1] ? 1 : 0) + (isFront[i2] ? 1 : 0);
                    if (count == 3)
                        frontFaces++;
                    else if (count == 0)
                        backFaces++;
                    else
                        straddling++;
                }
                analysis.CountEdgesSubMesh[s] = straddling;
                edges += straddling;
            }
            analysis.CountFrontFaces = frontFaces;
            analysis.CountBackFaces = backFaces;
            analysis.CountEdges = edges;
            return analysis;
        }
        catch
        {
            analysis.Dispose();
            throw;
        }
    }

    public static bool IsClosestPoint(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < ClosestPointSqrDistance;

    public static float Cross2D(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
