using System.Numerics;
using OreExpress.Engine;

namespace Tavrio.HyperCasual;

/// <summary>A hit reported to pointer routing: the object hit, who reported it, and where.</summary>
public readonly record struct PointerHit(GameObject Target, object Module, float Distance, int Index, Vector3 WorldPosition, Vector3 WorldNormal, Vector2 ScreenPosition);
