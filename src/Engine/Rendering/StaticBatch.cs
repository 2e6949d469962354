namespace OreExpress.Engine.Rendering;

/// <summary>
/// Static geometry of one grid cell and one material, merged into one mesh: in world space, or in the space of
/// <see cref="Root"/> (a <see cref="StaticBatchRoot"/>'s transform) when it has one; <see cref="Bounds"/> are in that space.
/// </summary>
public sealed record StaticBatch(Mesh Mesh, Material Material, Bounds Bounds, bool CastShadows, int SourceCount, Transform? Root = null, bool ReceiveShadows = true);
