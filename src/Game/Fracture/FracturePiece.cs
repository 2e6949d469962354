using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Physics;

namespace OreExpress.Fracture;

/// <summary>
/// One piece of a pre-fractured object. It sits in place as a body of its own with every axis frozen, until it
/// is chipped: by its root handing it a contact, or by a contact of its own with a body of
/// <see cref="chipLayers"/> meeting it at <see cref="chipSpeed"/> or more. Then its body is set free,
/// pushed off, and <see cref="onChipped"/> fires with the contact.
/// </summary>
public sealed class FracturePiece : Component
{
    public float mass = 0.5f;
    public float chipSpeed = 2f;
    public int chipLayers = -1;
    public bool isChipped;

    /// <summary>Fires with the contact that chipped the piece; a handler that holds it past the call keeps it (<see cref="Contact.Keep"/>).</summary>
    public EventList<Contact> onChipped = new();

    /// <summary>The piece's body once it has come loose.</summary>
    public RigidBody? Body { get; private set; }

    /// <summary>Frees the piece with an impulse of <paramref name="push"/>; false when it was already loose.</summary>
    public bool Chip(Contact contact, Vector3 push)
    {
        if (isChipped || IsDestroyed)
            return false;
        isChipped = true;
        Body = GetComponent<RigidBody>() ?? GameObject.AddComponent<RigidBody>(b => b.Mass = mass);
        Body.Constraints = BodyConstraints.None;
        Body.WakeUp();
        Body.AddImpulse(push * Body.Mass);
        onChipped.Invoke(contact);
        GetComponentInParent<ChippedFractureRoot>()?.OnPieceChipped(this);
        return true;
    }

    protected override void OnContactBegin(Contact contact)
    {
        if (isChipped || contact.Body == null || (chipLayers & (1 << contact.GameObject.Layer)) == 0)
            return;
        if (contact.ThisCollider.GameObject != GameObject || contact.RelativeVelocity.Length() < chipSpeed)
            return;
        GetComponentInParent<ChippedFractureRoot>()?.Chip(this, contact);
    }
}
