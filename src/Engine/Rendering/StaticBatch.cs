namespace OreExpress.Engine.Rendering;

/// <summary>Static geometry of one grid cell and one material, merged into one world-space mesh.</summary>
public sealed record StaticBatch(Mesh Mesh, Material Material, Bounds Bounds, bool CastShadows, int SourceCount);
