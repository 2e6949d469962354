using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Physics;

namespace OreExpress.Fracture;

/// <summary>
/// The root of a pre-fractured object whose <see cref="FracturePiece"/> children sit in place as one body and come
/// loose one by one. A contact handed to it chips the piece nearest the contact point (and any other within
/// <see cref="chipRadius"/>); the pieces also chip on their own when struck. <see cref="onChipped"/> fires per
/// piece, <see cref="onAllChipped"/> once the last one is loose.
/// </summary>
public sealed class ChippedFractureRoot : Component
{
    public float chipRadius = 0.4f;
    public float chipImpulse = 4f;
    public float chipLift = 2.5f;
    public EventList<FracturePiece> onChipped = new();
    public EventList<ChippedFractureRoot> onAllChipped = new();

    private readonly List<FracturePiece> pieces = [];
    private readonly List<FracturePiece> counted = [];

    /// <summary>The pieces still in place.</summary>
    public int RemainingCount
    {
        get
        {
            counted.Clear();
            GameObject.GetComponentsInChildren(counted, includeInactive: true);
            var n = 0;
            foreach (var p in counted)
            {
                if (!p.isChipped)
                    n++;
            }
            return n;
        }
    }

    /// <summary>Chips the pieces at the contact's point; false when none was left there.</summary>
    public bool HandleContact(Contact contact)
    {
        Collect();
        var point = contact.FirstPoint;
        FracturePiece? nearest = null;
        var best = float.MaxValue;
        foreach (var p in pieces)
        {
            if (p.isChipped)
                continue;
            var d = Distance(p, point);
            if (d < best)
            {
                best = d;
                nearest = p;
            }
        }
        if (nearest == null)
            return false;
        var push = Push(contact, nearest);
        nearest.Chip(contact, push);
        foreach (var p in pieces)
        {
            if (!p.isChipped && Distance(p, point) <= best + chipRadius)
                p.Chip(contact, Push(contact, p));
        }
        return true;
    }

    /// <summary>Chips one piece, pushed by the contact that struck it.</summary>
    public void Chip(FracturePiece piece, Contact contact) => piece.Chip(contact, Push(contact, piece));

    internal void OnPieceChipped(FracturePiece piece)
    {
        onChipped.Invoke(piece);
        if (RemainingCount == 0)
            onAllChipped.Invoke(this);
    }

    // Along the striker's motion (whichever side the record was written for), away from the object, and up.
    private Vector3 Push(Contact contact, FracturePiece piece)
    {
        var mine = contact.ThisCollider.GetComponentInParent<ChippedFractureRoot>() == this;
        var motion = mine ? contact.RelativeVelocity : -contact.RelativeVelocity;
        var away = (PieceCentre(piece) - Transform.Position).Flat().SafeNormalize();
        var dir = (motion.Flat().SafeNormalize() + away).SafeNormalize();
        return dir * chipImpulse + Vector3.UnitY * chipLift;
    }

    private void Collect()
    {
        pieces.Clear();
        GameObject.GetComponentsInChildren(pieces, includeInactive: true);
    }

    private static float Distance(FracturePiece p, Vector3 point) => Vector3.Distance(PieceCentre(p), point);

    private static Vector3 PieceCentre(FracturePiece p) => p.GetComponent<Collider>()?.Bounds.Center ?? p.Transform.Position;
}
