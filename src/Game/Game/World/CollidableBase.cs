using System.Collections;
using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Physics;
using OreExpress.Engine.Routines;
using OreExpress.Engine.Tweening;
using OreExpress.Fracture;

namespace OreExpress.Game;

/// <summary>
/// Base of everything the train can ram. Rammed, it breaks when it carries a <see cref="Breakable"/>, is fractured by
/// the fracture kit when it carries its components, and otherwise is knocked over with a push and a spin and
/// switched off after the wait. The train starts <see cref="CoOnCollide"/> on its own component while
/// <see cref="CanCollide"/> holds, so the routine outlives this object being switched off. Enabling the object
/// re-arms it and, a second later, freezes its body in place (unless it was rammed in that second).
/// </summary>
public class CollidableBase : Component
{
    public float rotationFactor = 10f;
    public float overrideDelay = -1f;
    internal bool isCollided;
    internal List<RigidBody>? fragments;

    // The freeze a second after each enabling goes through a recycled call (a rock is enabled again at each
    // regrowth), so none is kept to kill: a call from an earlier enabling finds its ticket outdated and does nothing.
    private int freezeTicket;

    public bool CanCollide => !isCollided;

    public bool IsCollided => isCollided;

    /// <summary>
    /// The ram: <paramref name="direction"/> is the unit push direction and <paramref name="force"/> its strength
    /// (zero at speed 10 and negative below); <paramref name="collision"/> is the contact that started it.
    /// </summary>
    public virtual IEnumerator CoOnCollide(Player player, Vector3 direction, float force, Contact collision)
    {
        if (isCollided)
            yield break;
        isCollided = true;
        var wait = WaitAfterHit(player);
        // A routine started without a contact (by a script rather than a touch) hits the object at its own position.
        var hitPoint = collision is null ? Transform.Position : collision.FirstPoint;
        if (GetComponent<Breakable>() is { } breakable)
        {
            fragments = breakable.Break(hitPoint, force);
            yield return Wait.Seconds(wait);
            yield break;
        }
        if (Fracture(collision, hitPoint))
            yield break;
        var body = GetComponent<RigidBody>() ?? GameObject.AddComponent<RigidBody>();
        body.Constraints = BodyConstraints.None;
        body.AddImpulse(NeverDown(direction * force));
        body.AddAngularImpulse(Random.InsideUnitSphere() * rotationFactor);
        yield return Wait.Seconds(wait);
        GameObject.SetActive(false);
    }

    // The fracture kit's answer to a hit: fracture the geometry and hand the contact to its collision fracture, and
    // hand it to a pre-fractured root; false when the object carries none of them.
    private bool Fracture(Contact? collision, Vector3 hitPoint)
    {
        var geometry = GetComponentInChildren<FracturableGeometry>();
        var chipped = GetComponentInChildren<ChippedFractureRoot>(includeInactive: true);
        if (geometry == null && chipped == null)
            return false;
        geometry?.Fracture(hitPoint);
        if (collision is null)
            return true;
        geometry?.GetComponent<CollisionFracture>()?.HandleContact(collision);
        chipped?.HandleContact(collision);
        return true;
    }

    /// <summary>The wait after a hit: <see cref="overrideDelay"/> when set, else the train's.</summary>
    protected float WaitAfterHit(Player player) => overrideDelay > 0 ? overrideDelay : player.DelayAfterCollision;

    /// <summary>Re-initialises the speed lock on this object, if it carries one (after growing back).</summary>
    protected void ReinitializeLock() => GetComponent<ILockedObject>()?.Init();

    /// <summary>
    /// Below speed 10 the push is negative and would drive things into the ground: its vertical part is mirrored
    /// so that a slow ram still lifts rather than buries.
    /// </summary>
    protected static Vector3 NeverDown(Vector3 impulse) => impulse.Y < 0 ? impulse with { Y = -impulse.Y } : impulse;

    protected override void OnEnabled()
    {
        isCollided = false;
        freezeTicket++;
        Tweens.DelayedCall(1f, static call => call.Owner.Freeze(call.Ticket), (Owner: this, Ticket: freezeTicket), unscaled: true)
            .LinkTo(GameObject);
    }

    private void Freeze(int ticket)
    {
        if (ticket != freezeTicket || IsDestroyed)
            return;
        // A rock rammed during its first second is flying or breaking: freezing it would stop it in mid-air.
        if (isCollided || !GameObject.ActiveInHierarchy)
            return;
        if (GetComponent<RigidBody>() is { } body)
            body.Constraints = BodyConstraints.FreezeAll;
    }
}
