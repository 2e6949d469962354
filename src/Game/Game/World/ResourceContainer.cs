using System.Collections;
using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Physics;
using OreExpress.Engine.Tweening;

namespace OreExpress.Game;

/// <summary>
/// An ore rock: rammed, it breaks (or falls over) like any <see cref="CollidableBase"/>, then throws out
/// ore pieces — taking the places and motion of its fragments first, the rest thrown from its centre — offers
/// each to the train, and grows back after <see cref="regenerateTime"/> seconds of game time (never when negative).
/// The pose it grows back into is its pose in its parent when it was created, so a level that slid in from an
/// offset still gets its rock back where it stood.
/// </summary>
public class ResourceContainer : CollidableBase
{
    private const float RegrowTime = 0.5f;
    private const float RegrowFrom = 0.3f;
    private const float ThrowSpacing = 0.45f;

    public List<Template> resources = [];
    public IntPair resourceCount = new(5, 5);
    public Template? regeneratePrefab;
    public float regenerateTime = 10f;
    public float minThrowImpulse = 1.5f;
    internal Vector3 initialPosition;
    internal Quaternion initialRotation = Quaternion.Identity;
    internal Vector3 initialScale = Vector3.One;

    private bool poseCaptured;

    /// <summary>Both bounds of the pieces thrown per hit become <paramref name="count"/> (the ore table's import).</summary>
    public void SetFromMasterData(int count) => resourceCount = new IntPair(count, count);

    public override IEnumerator CoOnCollide(Player player, Vector3 direction, float force, Contact collision)
    {
        if (isCollided)
            yield break;
        yield return base.CoOnCollide(player, direction, force, collision);
        if (regenerateTime >= 0)
            Tweens.DelayedCall(regenerateTime, static (ResourceContainer r) => r.Regenerate(), this).LinkTo(GameObject);
        if (resources.Count > 0 && resourceCount.y >= 1)
        {
            var n = Random.Range(resourceCount.x, resourceCount.y + 1);
            for (var i = 0; i < n; i++)
                ThrowPiece(player, direction, force);
        }
        if (fragments != null)
        {
            foreach (var f in fragments)
            {
                if (!f.IsDestroyed)
                    FragmentPool.For(Scene).Release(f.GameObject);
            }
            fragments.Clear();
        }
    }

    protected override void OnCreated()
    {
        if (poseCaptured)
            return;
        poseCaptured = true;
        initialPosition = Transform.LocalPosition;
        initialRotation = Transform.LocalRotation;
        initialScale = Transform.LocalScale;
    }

    private void ThrowPiece(Player player, Vector3 direction, float force)
    {
        var template = resources[Random.Range(0, resources.Count)];
        var parent = Transform.Parent;
        var go = OrePiecePool.For(Scene).Take(template, parent);
        var body = go.GetComponent<RigidBody>();
        var piece = go.GetComponent<Resource>();
        if (fragments is { Count: > 0 })
        {
            var k = Random.Range(0, fragments.Count);
            var fragment = fragments[k];
            fragments.RemoveAt(k);
            // A fragment's origin is its whole part's: the piece goes where the fragment's mass is, or every piece
            // would start at one point and the solver would fling them apart.
            go.Transform.SetPositionAndRotation(fragment.WorldCenterOfMass, fragment.Transform.Rotation);
            if (body != null)
            {
                body.Velocity = fragment.Velocity;
                body.AngularVelocity = fragment.AngularVelocity;
            }
            FragmentPool.For(Scene).Release(fragment.GameObject);
            go.SetActive(true);
            if (piece != null)
                player.TryCollectResource(piece, instant: true);
            return;
        }
        var u = Random.OnUnitSphere();
        var s = Random.Range(0.8f, 1.2f);
        var push = Vector3.Normalize(u * s + Vector3.UnitY * direction.Y);
        // Pieces thrown together start a little apart along their own push, never all in one point.
        go.Transform.SetPositionAndRotation(Transform.Position + NeverDown(push) * ThrowSpacing, Quaternion.Identity);
        go.SetActive(true);
        if (body != null)
        {
            // Below speed 10 the push is zero or negative: the pieces still pop out, upwards, never into the ground.
            var strength = MathF.Abs(force) < minThrowImpulse ? minThrowImpulse * MathF.Sign(force == 0 ? 1 : force) : force;
            body.AddImpulse(NeverDown(push * strength));
            body.AddAngularImpulse(Random.InsideUnitSphere() * rotationFactor);
        }
        if (piece != null)
            player.TryCollectResource(piece, instant: false);
    }

    private void Regenerate()
    {
        if (IsDestroyed)
            return;
        if (regeneratePrefab != null)
        {
            var count = resourceCount.x;
            var scale = initialScale;
            var go = Scene.Spawn(regeneratePrefab, Transform.Parent, g =>
            {
                g.SetActive(false);
                g.Transform.LocalPosition = initialPosition;
                g.Transform.LocalRotation = initialRotation;
            });
            var fresh = go.GetComponent<ResourceContainer>();
            if (fresh != null)
            {
                fresh.resourceCount = new IntPair(count, count);
                fresh.initialPosition = initialPosition;
                fresh.initialRotation = initialRotation;
                fresh.initialScale = scale;
                fresh.poseCaptured = true;
            }
            GrowIn(go, scale);
            go.SetActive(true);
            Scene.Destroy(GameObject);
            return;
        }
        if (GetComponent<RigidBody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        GameObject.SetActive(true);
        Transform.LocalPosition = initialPosition;
        Transform.LocalRotation = initialRotation;
        GrowIn(GameObject, initialScale);
    }

    private static void GrowIn(GameObject go, Vector3 scale)
    {
        go.Transform.LocalScale = scale * RegrowFrom;
        go.Transform.PlayLocalScale(scale, RegrowTime, static t => t.GameObject.GetComponent<ILockedObject>()?.Init()).WithEase(Ease.OutBack);
    }
}
