using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Physics;

namespace OreExpress.Game;

/// <summary>
/// A wagon: follows the body in front at the train's spacing, easing in at a rate tied to the train's speed,
/// and looks at the point half way to its follow point so that it anticipates curves. Relays its contacts.
/// </summary>
public sealed class TrainBody : Component
{
    public RigidBody? target;
    public bool forceConnection;
    public Transform? resourceRoot;
    public RigidBody? rigidbody;
    public Player? player;

    public RigidBody? Rigidbody => rigidbody;

    public Transform? ResourceRoot => resourceRoot;

    public void Init(Player owner, RigidBody followed)
    {
        player = owner;
        target = followed;
        rigidbody = GameObject.GetComponentInChildren<RigidBody>(includeInactive: true);
    }

    /// <summary>The follow step, run by the train for every wagon, front to back.</summary>
    public void Move(float dt)
    {
        if (target == null || rigidbody == null || player == null)
            return;
        var p = target.Position;
        var f = target.Transform.Forward;
        var d = player.bodyDistance * player.playerScale - player.bodyOffset;
        var q = p - f * d;
        var b = rigidbody.Position;
        var dx = q.X - b.X;
        var dz = q.Z - b.Z;
        if (dx * dx + dz * dz <= 0.01f)
            return;
        Vector3 next;
        if (forceConnection)
            next = p - f * (player.bodyDistance * player.playerScale);
        else
        {
            var k = Math.Clamp(player.currentSpeed * dt, 0f, 1f);
            next = b + (q - b) * k;
        }
        rigidbody.MovePosition(next);
        var m = p - f * (d * 0.5f);
        var look = new Vector3(m.X - b.X, 0, m.Z - b.Z).SafeNormalize();
        if (look != Vector3.Zero)
            rigidbody.MoveRotation(VectorMath.LookRotation(look, Vector3.UnitY));
    }

    protected override void OnContactBegin(Contact contact) => player?.OnTrainCollisionEnter(contact, isHead: false);
}
