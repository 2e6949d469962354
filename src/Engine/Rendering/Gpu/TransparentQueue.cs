using System.Numerics;

namespace OreExpress.Engine.Rendering.Gpu;

/// <summary>
/// This frame's blended draws, sorted back to front by the distance of their bounds' centre from the eye. Runs of
/// neighbours that share mesh, sub-mesh and material (a puff of smoke) stay one instanced draw. Arrays are reused
/// from frame to frame, so filling and sorting do not allocate once the scene has settled.
/// </summary>
internal sealed class TransparentQueue
{
    // Cached: sorting with an IComparer makes a new delegate every call.
    private static readonly Comparison<Entry> FarthestFirst = CompareFarthestFirst;
    private Entry[] entries = new Entry[32];
    private Matrix4x4[] run = new Matrix4x4[32];

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public void Add(Mesh mesh, int subMesh, Material material, in Matrix4x4 world, in Bounds bounds, Vector3 eye)
    {
        if (Count == entries.Length)
            Array.Resize(ref entries, Count * 2);
        entries[Count++] = new Entry
        {
            Mesh = mesh,
            SubMesh = subMesh,
            Material = material,
            Transposed = Matrix4x4.Transpose(world),
            Distance = Vector3.DistanceSquared(bounds.Center, eye),
        };
    }

    public void Sort() => entries.AsSpan(0, Count).Sort(FarthestFirst);

    /// <summary>The run of draws starting at <paramref name="start"/> that can go as one: its length and matrices.</summary>
    public int Run(int start, out Mesh mesh, out int subMesh, out Material material, out Matrix4x4[] transposed)
    {
        ref readonly var first = ref entries[start];
        mesh = first.Mesh;
        subMesh = first.SubMesh;
        material = first.Material;
        var n = 0;
        while (start + n < Count && entries[start + n].Mesh == mesh && entries[start + n].SubMesh == subMesh && entries[start + n].Material == material)
        {
            if (n == run.Length)
                Array.Resize(ref run, n * 2);
            run[n] = entries[start + n].Transposed;
            n++;
        }
        transposed = run;
        return n;
    }

    /// <summary>Drops the references the queue holds (meshes and materials the game let go of).</summary>
    public void Release() => Array.Clear(entries, Count, entries.Length - Count);

    private struct Entry
    {
        public Mesh Mesh;
        public int SubMesh;
        public Material Material;
        public Matrix4x4 Transposed;
        public float Distance;
    }

    // Ties keep materials together so a run can batch; ids make the order repeat frame to frame.
    private static int CompareFarthestFirst(Entry a, Entry b)
    {
        var d = b.Distance.CompareTo(a.Distance);
        return d != 0 ? d : a.Material.Id.CompareTo(b.Material.Id);
    }
}
