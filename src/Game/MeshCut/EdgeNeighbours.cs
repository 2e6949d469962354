namespace OreExpress.MeshCut;

/// <summary>
/// For every end point of the cut edges (entry 2j is edge j's <c>from</c>, 2j + 1 its <c>to</c>), the other end
/// points that are the same point by <see cref="MeshCutZ.IsClosestPoint"/>. Found by sorting along the widest axis
/// and sweeping a window just wider than the matching distance, so chaining looks only at real candidates.
/// Pooled; dispose to return the arrays.
/// </summary>
internal ref struct EdgeNeighbours
{
    // Wider than the matching distance (1e-5) so that rounding never hides a candidate; the exact test decides.
    private const float Window = 2e-5f;

    private int[] start;
    private int[] items;

    public EdgeNeighbours(MeshMaker maker, Edge[] edges, int countEdges)
    {
        var n = 2 * countEdges;
        var positions = maker.positions;
        var keys = MeshCutPool.Rent<float>(n);
        var order = MeshCutPool.Rent<int>(n);
        var pairs = MeshCutPool.Rent<int>(2 * n);
        start = MeshCutPool.Rent<int>(n + 1);
        items = [];
        try
        {
            var axis = WidestAxis(positions, edges, countEdges);
            for (var e = 0; e < n; e++)
            {
                keys[e] = positions[Vertex(edges, e)][axis];
                order[e] = e;
            }
            Array.Sort(keys, order, 0, n);

            var pairCount = 0;
            for (var a = 0; a < n; a++)
            {
                var pa = positions[Vertex(edges, order[a])];
                for (var b = a + 1; b < n && keys[b] - keys[a] <= Window; b++)
                {
                    if (!MeshCutZ.IsClosestPoint(pa, positions[Vertex(edges, order[b])]))
                        continue;
                    if (pairCount + 2 > pairs.Length)
                        MeshCutPool.Grow(ref pairs, pairCount, pairs.Length * 2);
                    pairs[pairCount++] = order[a];
                    pairs[pairCount++] = order[b];
                }
            }

            // Both directions of every pair, grouped by entry.
            Array.Clear(start, 0, n + 1);
            for (var k = 0; k < pairCount; k++)
                start[pairs[k] + 1]++;
            for (var e = 0; e < n; e++)
                start[e + 1] += start[e];
            items = MeshCutPool.Rent<int>(pairCount);
            var fill = order; // reused as the write cursor per entry
            Array.Copy(start, fill, n);
            for (var k = 0; k < pairCount; k += 2)
            {
                items[fill[pairs[k]]++] = pairs[k + 1];
                items[fill[pairs[k + 1]]++] = pairs[k];
            }
        }
        finally
        {
            MeshCutPool.Return(ref keys);
            MeshCutPool.Return(ref order);
            MeshCutPool.Return(ref pairs);
        }
    }

    /// <summary>The end points that coincide with end point <paramref name="entry"/>.</summary>
    public readonly ReadOnlySpan<int> Of(int entry) => items.AsSpan(start[entry], start[entry + 1] - start[entry]);

    public static int Vertex(Edge[] edges, int entry) => (entry & 1) == 0 ? edges[entry >> 1].from : edges[entry >> 1].to;

    public void Dispose()
    {
        MeshCutPool.Return(ref start);
        MeshCutPool.Return(ref items);
    }

    private static int WidestAxis(System.Numerics.Vector3[] positions, Edge[] edges, int countEdges)
    {
        var min = positions[edges[0].from];
        var max = min;
        for (var j = 0; j < countEdges; j++)
        {
            var a = positions[edges[j].from];
            var b = positions[edges[j].to];
            min = System.Numerics.Vector3.Min(min, System.Numerics.Vector3.Min(a, b));
            max = System.Numerics.Vector3.Max(max, System.Numerics.Vector3.Max(a, b));
        }
        var size = max - min;
        return size.X >= size.Y && size.X >= size.Z ? 0 : size.Y >= size.Z ? 1 : 2;
    }
}
