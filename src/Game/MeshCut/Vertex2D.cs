using System.Numerics;

namespace OreExpress.MeshCut;

/// <summary>A cap vertex: its index in the maker and its position in the cap plane.</summary>
public readonly record struct Vertex2D(int index, Vector2 pos);
