using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Navigation;
using OreExpress.Engine.Physics;
using OreExpress.Engine.Tweening;
using Tavrio.HyperCasual;

namespace OreExpress.Game;

// What a contact of the locomotive or a wagon means: bouncing off a lock, ramming, breaking; the hit feedback with
// its hit-stop, and the knockback from a creature.
public sealed partial class Player
{
    private const string KickClipFormat = "kick_hard_impact_0{0}";
    private const string RocksClipFormat = "Rocks {0}";

    private static readonly string[] KickClips = ClipNames(KickClipFormat);
    private static readonly string[] RockClips = ClipNames(RocksClipFormat);

    // Hit-stops that have not yet put the clock rate back; if the train goes away meanwhile, it puts it back itself.
    private int runningHitStops;

    // The clock rate of the running hit-stop: the designed one, softened by the player's motion setting.
    private float stopRate = 0.1f;
    private Func<float>? fromFullRate;
    private Func<float>? fromStopRate;
    private Action<float>? setClockRate;
    private Action? easeBack;
    private Action? hitStopEnded;

    /// <summary>True while a hit-stop holds the game clock below its normal rate.</summary>
    public bool IsHitStopRunning => runningHitStops > 0;

    /// <summary>A wagon (<paramref name="isHead"/> false) or the locomotive began touching another body.</summary>
    public void OnTrainCollisionEnter(Contact collision, bool isHead)
    {
        var point = collision.FirstPoint;
        if (commonCollideEffectPrefab != null)
            SpawnEffect(commonCollideEffectPrefab, point);

        var other = collision.GameObject;
        var speed = HitSpeed;
        var locked = other.GetComponentInParent<ILockedObject>();
        if (locked != null && speed < locked.AdjustedUnlockSpeed)
        {
            if (!isHead)
                return;
            var enemy = other.GetComponentInParent<IKnockbackSource>();
            if (enemy != null)
            {
                KnockBack(enemy);
                currentSpeed = 0;
                arrivalSpeed = 0;
            }
            else
            {
                Glance(collision, locked, speed);
            }
            if (cannotCollideEffectPrefab != null)
                SpawnEffect(cannotCollideEffectPrefab, point);
            return;
        }

        var collidable = other.GetComponentInParent<CollidableBase>();
        if (collidable != null)
        {
            if (collidable.isCollided)
                return;
            OnCollided(collision, -1f);
            var forward = trainRigidbody?.Transform.Forward ?? Transform.Forward;
            var direction = (forward + Vector3.UnitY * collidableUpForce).SafeNormalize();
            var force = RamForce(speed);
            // The routine holds the record across frames.
            StartRoutine(collidable.CoOnCollide(this, direction, force, collision.Keep()));
            return;
        }

        var breakable = other.GetComponentInParent<Breakable>();
        if (breakable != null && speed >= breakable.MinImpactSpeed)
        {
            OnCollided(collision, -1f);
            breakable.Break(point, 0f);
        }
    }

    /// <summary>The push handed to a ram routine: zero at speed 10 and negative below it.</summary>
    public float RamForce(float speed) => collidableForceFactor * (speed - 10f) * 0.4f;

    /// <summary>
    /// The hit feedback: camera shake, rock sound, hit effect and hit-stop. With a <paramref name="cooldown"/> above
    /// 0 it plays only when no earlier cooldown is still running, and starts a new one.
    /// </summary>
    public void OnCollided(Contact collision, float cooldown)
    {
        if (cooldown > 0)
        {
            if (cooldownTimer > 0)
                return;
            cooldownTimer = cooldown;
        }
        var forward = trainRigidbody?.Transform.Forward ?? Transform.Forward;
        var v = HitSpeed;
        // The player's motion setting scales the shake and softens or skips the hit-stop.
        var motion = Comfort.Motion(Scene);
        var shake = Comfort.ShakeScale(motion);
        if (shake > 0)
            cameraImpulseSource?.GenerateImpulse(new Vector3(forward.X * v * cameraShakeStrength, forward.Z * v * cameraShakeStrength, cameraShakeZoom) * shake);
        SoundManager.Instance?.PlaySe(RockClips[Random.Range(1, 9) - 1], 0f, false, true, Random.Range(0.9f, 1.1f), 0f);
        if (collidedEffectPrefab != null)
            SpawnEffect(collidedEffectPrefab, collision.FirstPoint);
        if (motion != MotionLevel.Still)
        {
            stopRate = Comfort.HitStopRate(motion, timeScale);
            HitStop();
        }
    }

    // Game time of the last knockback that threw the train, and whether the stick has been used since: a train
    // left standing is thrown at most once, however often a creature comes back to it.
    private double lastKnockbackAt = double.NegativeInfinity;
    private bool steeredSinceKnockback = true;

    /// <summary>
    /// Throws the train back from <paramref name="enemy"/>, along the walkable mesh, and locks the controls meanwhile.
    /// The creature is told to back off first. A bump within <see cref="knockbackGuardTime"/> of the last throw, or
    /// one that finds the train where the last one left it with the stick untouched since, throws nothing: the
    /// train just stops.
    /// </summary>
    public void KnockBack(IKnockbackSource enemy)
    {
        enemy.BackOff(this);
        var body = trainRigidbody;
        if (body == null)
            return;
        var distance = enemy.KnockbackDistance;
        var away = (TrainCenterPosition - enemy.Transform.Position).Flat().SafeNormalize();
        var start = body.Position;
        var target = start + away * distance;
        var mesh = NavMeshSystem.For(Scene).Mesh;
        if (mesh != null)
        {
            // Thrown out over open water, with no mesh near where it would land, the train stops at the shore: off
            // the mesh it could never drive again.
            if (mesh.SamplePosition(target, out var nearest, distance, 1 << mesh.GetAreaFromName(NavMesh.WalkableArea)))
                target = mesh.Raycast(start, nearest.Position, out var wall) ? wall.Position : nearest.Position;
            else
                target = mesh.Raycast(start, target, out var shore) ? shore.Position : start;
        }
        var offset = target - start;
        if (offset.LengthSquared() < 0.01f)
        {
            // A creature against the shore does this often in normal play: the log file keeps it, the console does not.
            Log.QuietWarning("Knockback offset is too small, skipping knockback.", this);
            return;
        }
        if (Clock.Time - lastKnockbackAt < knockbackGuardTime || !steeredSinceKnockback)
            return;
        lastKnockbackAt = Clock.Time;
        steeredSinceKnockback = false;
        PlayKick();
        KnockbackSlide.Play(body, start, offset, knockbackDuration, GameObject);
        // The wagons' bodies slide as the locomotive's does, moved on the physics step: their objects set at once
        // would stand a step's travel off the locomotive, which moves on the next step.
        foreach (var wagon in bodies)
        {
            if (wagon.Rigidbody != null)
                KnockbackSlide.Play(wagon.Rigidbody, wagon.Rigidbody.Position, offset, knockbackDuration, wagon.GameObject);
        }
        trail.Clear();
        knockbackTimer = knockbackDuration;
    }

    protected override void OnFrame(float dt)
    {
        if (cooldownTimer > 0)
            cooldownTimer -= dt;
    }

    protected override void OnDisabled() => EndHitStops();

    protected override void OnDestroyed() => EndHitStops();

    private void HitStop()
    {
        runningHitStops++;
        if (useEaseHitStop)
        {
            // Kept delegates and recycled tweens: a warm ram's hit-stop allocates nothing.
            Tweens.Play(fromFullRate ??= () => 1f, setClockRate ??= SetClockRate, stopRate, timeDuration / 2f).WithEase(Ease.InSine).Unscaled()
                .WithTarget(Clock).LinkTo(GameObject).WhenComplete(easeBack ??= EaseBack);
        }
        else
        {
            SetClockRate(stopRate);
            Tweens.DelayedCall(timeDuration, static player =>
            {
                player.SetClockRate(1f);
                player.HitStopEnded();
            }, this, unscaled: true).WithTarget(Clock).LinkTo(GameObject);
        }
    }

    private void EaseBack() =>
        Tweens.Play(fromStopRate ??= () => stopRate, setClockRate ??= SetClockRate, 1f, timeDuration / 2f).WithEase(Ease.OutSine).Unscaled()
            .WithTarget(Clock).LinkTo(GameObject).WhenComplete(hitStopEnded ??= HitStopEnded);

    private void SetClockRate(float rate) => Clock.ClockRate = rate;

    private void HitStopEnded() => runningHitStops = Math.Max(0, runningHitStops - 1);

    // A level that is reset or slides out mid hit-stop takes the train with it; its tweens die unfinished.
    private void EndHitStops()
    {
        if (runningHitStops == 0)
            return;
        runningHitStops = 0;
        Tweens.Kill(Clock);
        Clock.ClockRate = 1f;
    }

    private void PlayKick() =>
        SoundManager.Instance?.PlaySe(KickClips[Random.Range(1, 9) - 1], -1f, false, true, Random.Range(0.9f, 1.1f), 0f);

    // The eight variants of a clip, named once rather than at every hit.
    private static string[] ClipNames(string format) =>
        [.. Enumerable.Range(1, 8).Select(i => string.Format(System.Globalization.CultureInfo.InvariantCulture, format, i))];

    // Touches come many a second in a crowd: the effects are played from a pool rather than spawned each time.
    private void SpawnEffect(Template template, Vector3 point) => EffectPool.For(Scene).Play(template, point);
}
