using System.Numerics;
using System.Runtime.CompilerServices;

namespace OreExpress.Engine.Physics;

/// <summary>
/// What one side of a touching pair is told: the other collider and its body, the contact points (the solver's
/// first point first; none on an end), the normal pushing this side away from the other, and the velocity of the
/// other body relative to this one at the time of the step. A begin or end record lives for its callbacks: the
/// world hands the same object out for a later event unless a receiver calls <see cref="Keep"/> (a routine or a
/// list that holds it past the callback), so events nobody keeps allocate nothing. A stay record is refreshed in
/// place at every step of the touch, so a receiver copies from it what it wants to keep.
/// </summary>
public sealed class Contact
{
    // Up to four points kept inline: one object per record, and none for a reused one.
    private FourPoints points;
    private int count;

    internal Contact(Collider self, Collider other, ReadOnlySpan<ContactPoint> points, Vector3 normal, Vector3 relativeVelocity) =>
        Set(self, other, points, normal, relativeVelocity);

    /// <summary>True once a receiver kept the record: the world then never hands it out again.</summary>
    public bool IsKept { get; private set; }

    /// <summary>Holds the record past the callback (a begin or end record is otherwise reused); returns it.</summary>
    public Contact Keep()
    {
        IsKept = true;
        return this;
    }

    internal void Set(Collider self, Collider other, ReadOnlySpan<ContactPoint> points, Vector3 normal, Vector3 relativeVelocity)
    {
        ThisCollider = self;
        Collider = other;
        IsKept = false;
        Refresh(points, normal, relativeVelocity);
    }

    /// <summary>Back in the world's free list: nothing of the touch is held.</summary>
    internal void Release()
    {
        ThisCollider = null!;
        Collider = null!;
        Body = null;
        count = 0;
        points = default;
        Normal = RelativeVelocity = Vector3.Zero;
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
    public Collider ThisCollider { get; private set; } = null!;

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; } = null!;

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
