using System.Numerics;

namespace OreExpress.Engine.Physics;

/// <summary>One point of a contact, in world space; <see cref="Normal"/> points from the other collider towards this one.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);
