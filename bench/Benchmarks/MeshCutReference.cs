/*
 * Splits a mesh by a plane into two closed-off halves. Cut sorts whole triangles into a front and
 * a back Side, divides those that straddle the plane, and records the segment each division leaves
 * on the plane. Once all triangles are done, Cap chains each side's segments into loops and Fill
 * triangulates them into the cap sub-mesh. Build then turns each Side into a Mesh. The order in
 * which vertices and indices are added matters, because the benchmark set-up compares them exactly
 * with the pooled cutter's output.
 */
using System.Numerics;
using OreExpress.Engine.Rendering;

namespace OreExpress.Benchmarks;

/// <summary>
/// The same cut and capping written the plain way (lists, a dictionary, nothing pooled, the textbook
/// quadratic chaining and list-based ear clipping), to measure the pooled cutter against.
/// </summary>
internal static class MeshCutReference
{
    private sealed class Side(int subMeshes)
    {
        public readonly List<Vector3> Positions = [];
        public readonly List<Vector2> Uvs = [];
        public readonly List<Vector3> Normals = [];
        public readonly List<Vector4> Tangents = [];
        public readonly List<int>[] Indices = [.. Enumerable.Range(0, subMeshes).Select(_ => new List<int>())];
        /// <summary>
        /// Maps a source vertex index to its index on this side, so triangles sharing a vertex
        /// still share it after the cut.
        /// </summary>
        public readonly Dictionary<int, int> Map = [];
        /// <summary>
        /// Cut segments as indices into this side's Positions, directed the way the cap needs them.
        /// </summary>
        public readonly List<(int From, int To)> Edges = [];

        public int Add(Vector3 p, Vector2 uv, Vector3 n, Vector4 t)
        {
            Positions.Add(p);
            Uvs.Add(uv);
            Normals.Add(n);
            Tangents.Add(t);
            return Positions.Count - 1;
        }

        /// <summary>
        /// The source mesh must have UVs, normals and tangents; a null array throws here.
        /// </summary>
        public int Copy(Mesh src, int i)
        {
            if (!Map.TryGetValue(i, out var k))
            {
                k = Add(src.Vertices[i], src.Uv![i], src.Normals![i], src.Tangents![i]);
                Map[i] = k;
            }
            return k;
        }

        /// <summary>
        /// Gives the cap vertices of its own, so Fill can set their normal and UV without altering
        /// the cut surface.
        /// </summary>
        public int Clone(int i) => Add(Positions[i], Uvs[i], Normals[i], Tangents[i]);

        public Mesh Build()
        {
            var mesh = new Mesh();
            mesh.SetSubMeshCount(Indices.Length);
            for (var s = 0; s < Indices.Length; s++)
                mesh.SetIndices(s, [.. Indices[s]]);
            mesh.Vertices = [.. Positions];
            mesh.Uv = [.. Uvs];
            mesh.Normals = [.. Normals];
            mesh.Tangents = [.. Tangents];
            mesh.MarkChanged();
            return mesh;
        }
    }

    public static void Cut(Mesh target, Plane plane, int capSubMesh, out Mesh frontMesh, out Mesh backMesh)
    {
        // Makes room for the cap even when the target lacks that sub-mesh: 1 sub-mesh with cap
        // index 1 gives 2.
        var subMeshes = Math.Max(target.SubMeshCount, capSubMesh + 1);
        var front = new Side(subMeshes);
        var back = new Side(subMeshes);
        var dist = target.Vertices.Select(v => Plane.DotCoordinate(plane, v)).ToList();
        for (var s = 0; s < target.SubMeshCount; s++)
        {
            var idx = target.GetIndices(s);
            for (var t = 0; t < idx.Length; t += 3)
            {
                var tri = new List<int> { idx[t], idx[t + 1], idx[t + 2] };
                // A vertex exactly on the plane counts as back, here and in the tests below.
                var inFront = tri.Count(i => dist[i] > 0);
                if (inFront == 3 || inFront == 0)
                {
                    var side = inFront == 3 ? front : back;
                    side.Indices[s].AddRange(tri.Select(i => side.Copy(target, i)));
                    continue;
                }
                // Rotates the corners so that p is in front, which keeps the winding and leaves
                // three cases. Distances (-1, 2, 3) give r = 1, so p is the second corner, a the
                // third and b the first.
                var r = tri.FindIndex(i => dist[i] > 0);
                int p = tri[r], a = tri[(r + 1) % 3], b = tri[(r + 2) % 3];
                bool af = dist[a] > 0, bf = dist[b] > 0;
                var sp = front.Copy(target, p);
                var sa = (af ? front : back).Copy(target, a);
                var sb = (bf ? front : back).Copy(target, b);
                // Picks the two crossed edges in winding order, so the first crossing comes before
                // the second on the way round from p.
                var (u1, v1, u2, v2) = af ? (a, b, b, p) : bf ? (p, a, a, b) : (p, a, b, p);
                var fx1 = Crossing(target, dist, u1, v1, front);
                var fx2 = Crossing(target, dist, u2, v2, front);
                var bx1 = Crossing(target, dist, u1, v1, back);
                var bx2 = Crossing(target, dist, u2, v2, back);
                if (af)
                {
                    // The half with two corners is a quad and becomes two triangles; the other
                    // half is one triangle.
                    front.Indices[s].AddRange([sp, sa, fx1, sp, fx1, fx2]);
                    back.Indices[s].AddRange([sb, bx2, bx1]);
                }
                else if (bf)
                {
                    front.Indices[s].AddRange([sp, fx1, fx2, sp, fx2, sb]);
                    back.Indices[s].AddRange([sa, bx2, bx1]);
                }
                else
                {
                    front.Indices[s].AddRange([sp, fx1, fx2]);
                    back.Indices[s].AddRange([sa, sb, bx2, sa, bx2, bx1]);
                }
                // Each segment runs opposite to the triangle edge beside it, so the cap's winding
                // agrees with the surface it joins.
                front.Edges.Add((fx2, fx1));
                back.Edges.Add((bx1, bx2));
            }
        }
        // Each cap faces away from its own half: the front half lies on the normal's positive
        // side, so its cap looks the other way.
        Cap(front, -plane.Normal, capSubMesh);
        Cap(back, plane.Normal, capSubMesh);
        frontMesh = front.Build();
        backMesh = back.Build();
    }

    /// <summary>
    /// Adds a new vertex on every call, so neighbouring triangles do not share crossings and Cap
    /// has to match them by position. One end is above 0 and the other is not, so the divisor
    /// cannot be 0; distances 3 and -1 give t = 0.75.
    /// </summary>
    private static int Crossing(Mesh m, List<float> d, int u, int v, Side side)
    {
        var t = Math.Clamp(d[u] / (d[u] - d[v]), 0f, 1f);
        return side.Add(
            m.Vertices[u] + (m.Vertices[v] - m.Vertices[u]) * t, m.Uv![u] + (m.Uv[v] - m.Uv[u]) * t,
            m.Normals![u] + (m.Normals[v] - m.Normals[u]) * t, m.Tangents![u] + (m.Tangents[v] - m.Tangents[u]) * t);
    }

    /// <summary>
    /// The limit is a squared distance, equal to a gap of about 0.00001.
    /// </summary>
    private static bool Same(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 9.9999994e-11f;

    private static void Cap(Side side, Vector3 normal, int submesh)
    {
        var pos = side.Positions;
        var edges = side.Edges;
        var used = new bool[edges.Count];
        for (var i = 0; i < edges.Count; i++)
        {
            if (used[i])
                continue;
            used[i] = true;
            if (Same(pos[edges[i].From], pos[edges[i].To]))
                continue;
            var chain = new List<int> { edges[i].From, edges[i].To };
            for (var found = true; found;)
            {
                found = false;
                // Segments before i are already used, so the search starts after it. Passes repeat
                // because a segment skipped earlier may fit once the chain has grown.
                for (var j = i + 1; j < edges.Count; j++)
                {
                    if (used[j])
                        continue;
                    Vector3 h = pos[chain[0]], t = pos[chain[^1]], f = pos[edges[j].From], g = pos[edges[j].To];
                    if (Same(f, g))
                    {
                        used[j] = true;
                        continue;
                    }
                    bool hf = Same(h, f), ht = Same(h, g), tf = Same(t, f), tt = Same(t, g);
                    if (!(hf || ht || tf || tt))
                        continue;
                    used[j] = true;
                    found = true;
                    // A segment that closes the loop is used up without adding a vertex, since the
                    // last one joins the first implicitly. AB, BC, CD, DA give the chain A, B, C,
                    // D. Segments meeting the chain head to head or tail to tail are used up
                    // likewise.
                    if ((tt && hf) || (tf && ht) || hf || tt)
                        continue;
                    if (ht)
                        chain.Insert(0, edges[j].From);
                    else
                        chain.Add(edges[j].To);
                }
            }
            if (chain.Count >= 3)
                Fill([.. chain.Select(side.Clone)], side, normal, submesh);
        }
    }

    private static void Fill(List<int> loop, Side side, Vector3 normal, int submesh)
    {
        var p0 = side.Positions[loop[0]];
        // Flattens the loop to 2D, with the first edge as the x axis and the first vertex as
        // origin.
        var d = side.Positions[loop[1]] - p0;
        var x = d.Length() > 1e-5f ? Vector3.Normalize(d) : Vector3.Zero;
        var y = Vector3.Cross(normal, x);
        var pts = loop.Select(k => new Vector2(Vector3.Dot(x, side.Positions[k] - p0), Vector3.Dot(y, side.Positions[k] - p0))).ToList();
        float minU = pts.Min(p => p.X), maxU = pts.Max(p => p.X), minV = pts.Min(p => p.Y), maxV = pts.Max(p => p.Y);
        for (var k = 0; k < loop.Count; k++)
        {
            // Stretches the loop's bounding rectangle to 0..1: with X from -1 to 3, X = 0 maps to
            // 0.25. A zero extent maps to 0 instead of dividing by it.
            side.Uvs[loop[k]] = new Vector2(
                maxU > minU ? (pts[k].X - minU) / (maxU - minU) : 0f, maxV > minV ? (pts[k].Y - minV) / (maxV - minV) : 0f);
            side.Normals[loop[k]] = normal;
        }
        var verts = loop.Zip(pts).ToList();
        static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
        // The point farthest from the origin is on the convex hull, so the sign of its turn, r,
        // tells the loop's winding. For the square (0,0), (1,0), (1,1), (0,1) it is (1,1) and r =
        // -1.
        var f = pts.IndexOf(pts.MaxBy(p => p.LengthSquared()));
        var m = verts.Count;
        var r = Cross(verts[(m - 1 + f) % m].Second - verts[f].Second, verts[(f + 1) % m].Second - verts[f].Second);
        var s = f;
        while (m >= 4)
        {
            for (var i = s; ; i = (i + 1) % m)
            {
                int prev = (m - 1 + i) % m, next = (i + 1) % m;
                Vector2 a = verts[prev].Second, b = verts[i].Second, c = verts[next].Second;
                var cr = Cross(a - b, c - b);
                // An ear must not turn against r, and no other vertex may lie strictly inside its
                // triangle. Straight corners pass, and points on an edge do not block.
                var ear = !((r > 0 && cr < 0) || (r < 0 && cr > 0)) && !verts.Where((_, k) => k != prev && k != i && k != next).Any(v =>
                {
                    float c0 = Cross(a - c, v.Second - c), c1 = Cross(b - a, v.Second - a), c2 = Cross(c - b, v.Second - b);
                    return (c0 < 0 && c1 < 0 && c2 < 0) || (c0 > 0 && c1 > 0 && c2 > 0);
                });
                if (ear)
                {
                    side.Indices[submesh].AddRange([verts[prev].First, verts[i].First, verts[next].First]);
                    verts.RemoveAt(i);
                    m--;
                    // Index i now holds the following vertex; starting one beyond it spreads the
                    // ears round the loop.
                    s = (i + 1) % m;
                    break;
                }
                // A full round without an ear ends the fill, keeping the triangles made so far;
                // otherwise the search would never stop.
                if (next == s)
                    return;
            }
        }
        // The last three vertices need no test; n corners give n - 2 triangles in total.
        side.Indices[submesh].AddRange([verts[0].First, verts[1].First, verts[2].First]);
    }
}
