using System.Runtime.CompilerServices;

namespace OreExpress.MeshCut;

public static partial class MeshCutZ
{
    /// <summary>
    /// Copies whole triangles to their side and splits the straddling ones, recording one cut edge per side for
    /// each, directed against that part's own boundary as its cap needs.
    /// </summary>
    public static void CopyFaces(in MeshBuffer source, MeshAnalysis analysis, MeshMaker front, MeshMaker back, Edge[] frontEdges, Edge[] backEdges)
    {
        using var _ = new ProfileScope("CopyFaces");
        // Source vertex -> its index in the maker of its own side; shared, since a vertex only ever goes to one side.
        var i2i = MeshCutPool.Rent<int?>(source.vertexCount);
        try
        {
            Array.Clear(i2i, 0, source.vertexCount);
            var isFront = analysis.IsFront;
            var distance = analysis.Distance;
            var edgeCount = 0;
            for (var s = 0; s < source.subMeshCount; s++)
            {
                var tris = source.triangles(s);
                // Whole triangles are the bulk: their indices go straight into the arrays, whose room for them was
                // reserved from the analysis; the split ones go through the makers.
                var frontIndices = front.indicesList[s];
                var backIndices = back.indicesList[s];
                int frontCount = front.indexCounts[s], backCount = back.indexCounts[s];
                for (var t = 0; t + 2 < tris.Length; t += 3)
                {
                    int i0 = tris[t], i1 = tris[t + 1], i2 = tris[t + 2];
                    bool f0 = isFront[i0], f1 = isFront[i1], f2 = isFront[i2];
                    if (f0 && f1 && f2)
                    {
                        var a0 = i2i[i0] ?? CopyVertex(source, i0, front, i2i);
                        var a1 = i2i[i1] ?? CopyVertex(source, i1, front, i2i);
                        var a2 = i2i[i2] ?? CopyVertex(source, i2, front, i2i);
                        frontIndices[frontCount] = a0;
                        frontIndices[frontCount + 1] = a1;
                        frontIndices[frontCount + 2] = a2;
                        frontCount += 3;
                        continue;
                    }
                    if (!f0 && !f1 && !f2)
                    {
                        var a0 = i2i[i0] ?? CopyVertex(source, i0, back, i2i);
                        var a1 = i2i[i1] ?? CopyVertex(source, i1, back, i2i);
                        var a2 = i2i[i2] ?? CopyVertex(source, i2, back, i2i);
                        backIndices[backCount] = a0;
                        backIndices[backCount + 1] = a1;
                        backIndices[backCount + 2] = a2;
                        backCount += 3;
                        continue;
                    }
                    front.indexCounts[s] = frontCount;
                    back.indexCounts[s] = backCount;

                    // Rotate, keeping the winding, so that the triangle starts at its first front vertex.
                    int p, a, b;
                    if (f0)
                        (p, a, b) = (i0, i1, i2);
                    else if (f1)
                        (p, a, b) = (i1, i2, i0);
                    else if (f2)
                        (p, a, b) = (i2, i0, i1);
                    else
                        throw new InvalidOperationException("unreachable");

                    bool aFront = isFront[a], bFront = isFront[b];
                    var sp = CopyVertexIfNeed(source, p, front, i2i);
                    var sa = CopyVertexIfNeed(source, a, aFront ? front : back, i2i);
                    var sb = CopyVertexIfNeed(source, b, bFront ? front : back, i2i);
                    float dp = distance[p], da = distance[a], db = distance[b];

                    Vertex x1, x2;
                    if (aFront)
                    {
                        x1 = Crossing(source, a, b, da, db);
                        x2 = Crossing(source, b, p, db, dp);
                    }
                    else if (bFront)
                    {
                        x1 = Crossing(source, p, a, dp, da);
                        x2 = Crossing(source, a, b, da, db);
                    }
                    else
                    {
                        x1 = Crossing(source, p, a, dp, da);
                        x2 = Crossing(source, b, p, db, dp);
                    }
                    // Each side gets its own copies, so neighbouring straddling triangles share no crossing vertex.
                    var fx1 = front.AddVertex(x1);
                    var fx2 = front.AddVertex(x2);
                    var bx1 = back.AddVertex(x1);
                    var bx2 = back.AddVertex(x2);

                    if (aFront)
                    {
                        front.AddTriangle(sp, sa, fx1, s);
                        front.AddTriangle(sp, fx1, fx2, s);
                        back.AddTriangle(sb, bx2, bx1, s);
                    }
                    else if (bFront)
                    {
                        front.AddTriangle(sp, fx1, fx2, s);
                        front.AddTriangle(sp, fx2, sb, s);
                        back.AddTriangle(sa, bx2, bx1, s);
                    }
                    else
                    {
                        front.AddTriangle(sp, fx1, fx2, s);
                        back.AddTriangle(sa, sb, bx2, s);
                        back.AddTriangle(sa, bx2, bx1, s);
                    }
                    frontEdges[edgeCount] = new Edge(fx2, fx1);
                    backEdges[edgeCount] = new Edge(bx1, bx2);
                    edgeCount++;
                    frontIndices = front.indicesList[s];
                    backIndices = back.indicesList[s];
                    frontCount = front.indexCounts[s];
                    backCount = back.indexCounts[s];
                }
                front.indexCounts[s] = frontCount;
                back.indexCounts[s] = backCount;
            }
        }
        finally
        {
            MeshCutPool.Return(ref i2i);
        }
    }

    /// <summary>Adds source vertex <paramref name="index"/> to the maker and records where it went.</summary>
    private static int CopyVertex(in MeshBuffer source, int index, MeshMaker maker, int?[] i2i)
    {
        var added = maker.AddSourceVertex(source, index);
        i2i[index] = added;
        return added;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int CopyVertexIfNeed(in MeshBuffer source, int index, MeshMaker maker, int?[] i2i)
    {
        if (i2i[index] is { } copied)
            return copied;
        var added = maker.AddVertex(new Vertex(source, index));
        i2i[index] = added;
        return added;
    }

    /// <summary>Where the directed source edge u → v meets the plane.</summary>
    private static Vertex Crossing(in MeshBuffer source, int u, int v, float du, float dv) =>
        Vertex.Lerp(new Vertex(source, u), new Vertex(source, v), du / (du - dv));
}
