using System.Numerics;

namespace OreExpress.Engine.Rendering;

/// <summary>Something that draws copies of meshes without a renderer per copy (particles, trails).</summary>
public interface IRenderSource
{
    /// <summary>Called once per drawn frame; adds this frame's instances to <paramref name="sink"/>. Must not allocate.</summary>
    void Collect(IDrawSink sink);
}

public interface IDrawSink
{
    /// <summary>One copy of a sub-mesh with a material at a world matrix; culled against its world bounds.</summary>
    void Add(Mesh mesh, int subMesh, Material material, in Matrix4x4 world, in Bounds worldBounds, bool castShadows);
}
