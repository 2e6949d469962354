using System.Numerics;
using OreExpress.Engine.Mathematics;

namespace OreExpress.Engine.Physics;

/// <summary>One world-space segment of a debug overlay.</summary>
public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color);
