using System.Numerics;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Mathematics;

namespace OreExpress.MeshCut;

public static partial class MeshCutZ
{
    /// <summary>
    /// Caps one part: chains its cut edges into loops, gives each loop its own vertices with
    /// <paramref name="normal"/> and planar texture coordinates, and fills it into <paramref name="submesh"/>.
    /// </summary>
    public static void CloseFace(MeshMaker maker, Edge[] edges, int countEdges, Vector3 normal, int submesh)
    {
        if (countEdges == 0)
            return;
        var loops = ConnectEdges(maker, edges, countEdges);
        var vertices = new List<Vertex2D>();
        foreach (var loop in loops)
        {
            var p0 = maker.positions[loop[0]];
            var xAxis = (maker.positions[loop[1]] - p0).SafeNormalize();
            var yAxis = Vector3.Cross(normal, xAxis);
            vertices.Clear();
            float minU = float.MaxValue, minV = float.MaxValue, maxU = -float.MaxValue, maxV = -float.MaxValue;
            foreach (var k in loop)
            {
                var d = maker.positions[k] - p0;
                var pos = new Vector2(Vector3.Dot(xAxis, d), Vector3.Dot(yAxis, d));
                vertices.Add(new Vertex2D(k, pos));
                minU = MathF.Min(minU, pos.X);
                minV = MathF.Min(minV, pos.Y);
                maxU = MathF.Max(maxU, pos.X);
                maxV = MathF.Max(maxV, pos.Y);
            }
            // A loop with no extent along an axis gets 0 along it rather than a division by zero.
            var spanU = maxU - minU;
            var spanV = maxV - minV;
            foreach (var v in vertices)
            {
                maker.uvs[v.index] = new Vector2(
                    spanU > 0f ? (v.pos.X - minU) / spanU : 0f,
                    spanV > 0f ? (v.pos.Y - minV) / spanV : 0f);
                maker.normals[v.index] = normal;
            }
            Triangulation(vertices, maker, submesh);
        }
    }

    /// <summary>
    /// Chains the cut edges into loops by matching end points in space. Repeated, branching and merging edges are
    /// reported and dropped; each loop of at least 3 vertices gets cloned vertices of its own.
    /// </summary>
    public static List<List<int>> ConnectEdges(MeshMaker maker, Edge[] edges, int countEdges)
    {
        using var _ = new ProfileScope("ConnectEdges");
        var result = new List<List<int>>();
        var positions = maker.positions;
        var used = MeshCutPool.Rent<bool>(countEdges);
        try
        {
            Array.Clear(used, 0, countEdges);
            for (var i = 0; i < countEdges; i++)
            {
                if (used[i])
                    continue;
                used[i] = true;
                var head = positions[edges[i].from];
                var tail = positions[edges[i].to];
                if (IsClosestPoint(head, tail))
                    continue;
                var chain = new List<int> { edges[i].from, edges[i].to };
                bool found;
                do
                {
                    found = false;
                    for (var j = i + 1; j < countEdges; j++)
                    {
                        if (used[j])
                            continue;
                        var f = positions[edges[j].from];
                        var g = positions[edges[j].to];
                        if (IsClosestPoint(f, g))
                        {
                            used[j] = true;
                            continue;
                        }
                        if (Attach(chain, edges[j], f, g, ref head, ref tail))
                        {
                            used[j] = true;
                            found = true;
                        }
                    }
                }
                while (found);

                if (chain.Count < 3)
                    continue;
                for (var k = 0; k < chain.Count; k++)
                    chain[k] = maker.CloneVertex(chain[k]);
                result.Add(chain);
            }
        }
        finally
        {
            MeshCutPool.Return(ref used);
        }
        return result;
    }

    /// <summary>Applies the first matching chaining rule; false when the edge touches neither end of the chain.</summary>
    private static bool Attach(List<int> chain, Edge edge, Vector3 f, Vector3 g, ref Vector3 head, ref Vector3 tail)
    {
        var hf = IsClosestPoint(head, f);
        var ht = IsClosestPoint(head, g);
        var tf = IsClosestPoint(tail, f);
        var tt = IsClosestPoint(tail, g);
        if (!hf && !ht && !tf && !tt)
            return false;
        if (tt && hf)
            Log.Warning("辺重複");
        else if (tf && ht)
        {
            // The edge closes the loop; its end points are already the chain's ends.
        }
        else if (hf)
            Log.Warning("分岐がある");
        else if (tt)
            Log.Warning("合流がある");
        else if (ht)
        {
            chain.Insert(0, edge.from);
            head = f;
        }
        else
        {
            chain.Add(edge.to);
            tail = g;
        }
        return true;
    }
}
