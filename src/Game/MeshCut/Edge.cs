namespace OreExpress.MeshCut;

/// <summary>A cut edge between two vertices of a <see cref="MeshMaker"/>, directed the way the cap runs along it.</summary>
public readonly record struct Edge(int from, int to);
