using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Physics;

namespace OreExpress.Fracture;

/// <summary>
/// Fractures the <see cref="FracturableGeometry"/> on its object when struck at <see cref="impactSpeed"/> or more
/// (or when handed a contact) and sends the pieces flying from the contact point along the striker's motion:
/// pieces nearer the point get more of <see cref="impulse"/>.
/// </summary>
public sealed class CollisionFracture : Component
{
    public float impactSpeed = 4f;
    public float impulse = 3f;
    public float radius = 2f;

    /// <summary>Fractures at the contact (unless already fractured) and pushes the pieces.</summary>
    public void HandleContact(Contact contact)
    {
        var geometry = GetComponent<FracturableGeometry>();
        if (geometry == null)
            return;
        var point = contact.FirstPoint;
        if (!geometry.IsFractured)
            geometry.Fracture(point);
        var mine = contact.ThisCollider.GameObject == GameObject;
        var motion = (mine ? contact.RelativeVelocity : -contact.RelativeVelocity).SafeNormalize();
        foreach (var body in geometry.Pieces)
        {
            if (body.IsDestroyed)
                continue;
            var from = body.WorldCenterOfMass - point;
            var falloff = radius > 0 ? MathF.Max(0f, 1f - from.Length() / radius) : 1f;
            var dir = (motion + from.SafeNormalize() + Vector3.UnitY * 0.5f).SafeNormalize();
            body.AddImpulse(dir * (impulse * body.Mass * falloff));
        }
    }

    protected override void OnContactBegin(Contact contact)
    {
        if (contact.Body != null && contact.RelativeVelocity.Length() >= impactSpeed)
            HandleContact(contact);
    }
}
