using System.Numerics;
using System.Runtime.CompilerServices;

namespace OreExpress.Engine.Physics;

/// <summary>
/// What one side of a touching pair is told: the other collider and its body, the contact points (the solver's
/// first point first; none on an end), the normal pushing this side away from the other, and the velocity of the
/// other body relative to this one at the time of the step. A begin or end record is the receiver's to keep; a stay
/// record is refreshed in place at every step of the touch (a touch that lasts allocates nothing), so a receiver
/// copies from it what it wants to keep.
/// </summary>
public sealed class Contact
{
    // Up to four points kept inline: one allocation per record.
    private FourPoints points;
    private int count;

    internal Contact(Collider self, Collider other, ReadOnlySpan<ContactPoint> points, Vector3 normal, Vector3 relativeVelocity)
    {
        ThisCollider = self;
        Collider = other;
        Refresh(points, normal, relativeVelocity);
    }

    internal void Refresh(ReadOnlySpan<ContactPoint> points, Vector3 normal, Vector3 relativeVelocity)
    {
        Body = Collider.AttachedBody;
        count = Math.Min(points.Length, 4);
        for (var i = 0; i < count; i++)
            this.points[i] = points[i];
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The collider of the receiving side.</summary>
    public Collider ThisCollider { get; }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    /// <summary>The other collider's body, or null for a static collider.</summary>
    public RigidBody? Body { get; private set; }

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    public int ContactCount => count;

    public ReadOnlySpan<ContactPoint> Points => ((ReadOnlySpan<ContactPoint>)points)[..count];

    public ContactPoint GetContact(int index) => (uint)index < (uint)count ? points[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The first contact point, or the other collider's position when there is none.</summary>
    public Vector3 FirstPoint => count > 0 ? points[0].Point : Collider.Transform.Position;

    public Vector3 Normal { get; private set; }

    public Vector3 RelativeVelocity { get; private set; }
}

[InlineArray(4)]
internal struct FourPoints
{
    private ContactPoint first;
}
