using System.Numerics;

namespace OreExpress.Engine.Rendering.Gpu;

/// <summary>
/// This frame's moving objects grouped by (mesh, sub-mesh, material), each group a list of world matrices
/// (kept transposed for raylib). Groups and their arrays are reused from frame to frame, so filling it does not
/// allocate once the scene has settled.
/// </summary>
internal sealed class DrawQueue
{
    private readonly Dictionary<Key, Group> lookup = [];
    private readonly List<Group> groups = [];
    private readonly List<Key> stale = [];

    public List<Group> Groups => groups;

    public void Clear()
    {
        foreach (var g in groups)
            g.Count = 0;
    }

    public void Add(Mesh mesh, int subMesh, Material material, in Matrix4x4 world, bool receiveShadows = true)
    {
        var key = new Key(mesh, subMesh, material, receiveShadows);
        if (!lookup.TryGetValue(key, out var g))
        {
            g = new Group(mesh, subMesh, material, receiveShadows);
            lookup[key] = g;
            groups.Add(g);
        }
        g.Push(Matrix4x4.Transpose(world));
    }

    /// <summary>Drops groups empty for many frames (meshes the game no longer draws).</summary>
    public void Trim()
    {
        foreach (var (k, g) in lookup)
        {
            if (g.Count == 0 && ++g.IdleFrames > 300)
                stale.Add(k);
            else if (g.Count > 0)
                g.IdleFrames = 0;
        }
        foreach (var k in stale)
        {
            groups.Remove(lookup[k]);
            lookup.Remove(k);
        }
        stale.Clear();
    }

    private readonly record struct Key(Mesh Mesh, int SubMesh, Material Material, bool ReceiveShadows);

    internal sealed class Group(Mesh mesh, int subMesh, Material material, bool receiveShadows)
    {
        public bool ReceiveShadows { get; } = receiveShadows;

        public Mesh Mesh { get; } = mesh;

        public int SubMesh { get; } = subMesh;

        public Material Material { get; } = material;

        public Matrix4x4[] Transforms = new Matrix4x4[8];

        public int Count;

        public int IdleFrames;

        public void Push(in Matrix4x4 m)
        {
            if (Count == Transforms.Length)
                Array.Resize(ref Transforms, Count * 2);
            Transforms[Count++] = m;
        }
    }
}
