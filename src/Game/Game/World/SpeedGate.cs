using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Physics;
using OreExpress.Engine.Rendering.Effects;
using OreExpress.Engine.Tweening;
using Tavrio.HyperCasual;

namespace OreExpress.Game;

/// <summary>
/// A barrier across a passage, opened by its <see cref="LockedObject"/>: when the lock opens, the barrier's solid
/// colliders go (so a slow train coming back through the open gate is not stopped by a gate that is no longer
/// there), the bars the lock held come loose with a kick and tumble, and after <see cref="clearDelay"/> they
/// shrink away so the passage is clear.
/// </summary>
public sealed class SpeedGate : Component
{
    // The eight kick clips, named once.
    private static readonly string[] BreakClips =
        [.. Enumerable.Range(1, 8).Select(i => string.Format(System.Globalization.CultureInfo.InvariantCulture, "kick_hard_impact_0{0}", i))];

    public LockedObject? lockedObject;
    public List<Collider> barriers = [];
    public List<RigidBody> bars = [];
    public float kick = 6f;
    public float clearDelay = 3f;

    protected override void OnCreated()
    {
        lockedObject ??= GetComponent<LockedObject>();
        if (lockedObject != null)
            lockedObject.onUnlocked += OnUnlocked;
    }

    protected override void OnDestroyed()
    {
        if (lockedObject != null)
            lockedObject.onUnlocked -= OnUnlocked;
    }

    private void OnUnlocked(LockedObject lockObject, Player player)
    {
        foreach (var barrier in barriers)
        {
            if (!barrier.IsDestroyed)
                barrier.Enabled = false;
        }
        // The bars fly on the way the train is going.
        var forward = (Transform.Position - player.TrainCenterPosition).Flat().SafeNormalize();
        if (forward == Vector3.Zero)
            forward = Transform.Forward;
        foreach (var bar in bars)
        {
            if (bar.IsDestroyed)
                continue;
            bar.IsKinematic = false;
            var side = Random.Range(-1f, 1f);
            bar.AddImpulse((forward * Random.Range(0.6f, 1f) + VectorMath.WorldUp * 0.5f + Transform.Right * side * 0.3f) * kick * bar.Mass);
            bar.AddAngularImpulse(Random.InsideUnitSphere() * bar.Mass);
            var go = bar.GameObject;
            go.Transform.TweenScale(0f, 0.4f).WithEase(Ease.InBack).WithDelay(clearDelay).LinkTo(go).WhenComplete(() => go.SetActive(false));
        }
        ParticleTemplates.SpawnAt(Scene, ParticleTemplates.Burst, Transform.Position + VectorMath.WorldUp * 1.5f);
        SoundManager.Instance?.PlaySe(BreakClips[Random.Range(1, 9) - 1], 0f, false, true, Random.Range(0.9f, 1.1f), 0f);
    }
}
