using System.Collections;
using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Navigation;
using OreExpress.Engine.Physics;
using OreExpress.Engine.Tweening;
using OreExpress.Fracture;

namespace OreExpress.Game;

/// <summary>
/// A creature on the nav mesh. When the train enters its range it flees a train upgraded enough to smash it
/// (top speed at least its lock's) and chases one that is not, re-planning at most every
/// <see cref="updateInterval"/>; out of range for <see cref="playerOutTime"/> it walks home. Rammed, it falls over
/// (or shatters), pays <see cref="rewardCoin"/> coins and grows back at home after <see cref="regenerateTime"/>.
/// Its home is kept in its parent's space, so a level that slides in or out does not move it.
/// </summary>
public sealed class Enemy : CollidableBase, IKnockbackSource
{
    public const string PlayerTag = "Player";

    public NavAgent? navigationAgent;
    public CreatureAnimator? animator;
    public float updateInterval = 0.5f;
    public float escapeDistance = 5f;
    public float knockbackDistance = 10f;
    public float playerOutTime = 3f;
    public int rewardCoin = 5;
    public float regenerateTime = 10f;

    /// <summary>Seconds a creature keeps its distance after bumping the train, before it may chase again.</summary>
    public float backOffTime = 3f;
    public LockedObject? lockedObject;
    internal Player? player;
    internal bool isPlayerInRange;
    internal float playerOutTimer;
    internal float lastUpdateTime;
    internal State currentState;

    /// <summary>The home pose, in the parent's space (the level's), captured when the creature starts.</summary>
    internal Vector3 initialPosition;
    internal Quaternion initialRotation = Quaternion.Identity;
    internal Vector3 initialScale = Vector3.One;
    internal Level? level;
    internal bool isFractured;
    public GameObject? origin;
    public GameObject? fractureRoot;

    private DelayedCall? regrowCall;
    private double backOffUntil = double.NegativeInfinity;

    public enum State
    {
        Idle = 0,
        MoveToPlayer = 1,
        EscapeFromPlayer = 2,
    }

    public float KnockbackDistance => knockbackDistance;

    /// <summary>True for <see cref="backOffTime"/> after the creature bumped the train: it walks away and does not chase.</summary>
    public bool IsBackingOff => Clock.Time < backOffUntil;

    /// <summary>Home in world space as the level stands now.</summary>
    public Vector3 HomePosition => Transform.Parent?.TransformPoint(initialPosition) ?? initialPosition;

    protected override void OnStarted()
    {
        initialPosition = Transform.LocalPosition;
        initialRotation = Transform.LocalRotation;
        initialScale = Transform.LocalScale;
        navigationAgent ??= GetComponent<NavAgent>();
        lockedObject ??= GetComponent<LockedObject>();
        animator ??= GetComponentInChildren<CreatureAnimator>(includeInactive: true);
        if (animator == null)
            Log.Error(Name + " Animator component is missing.", GameObject);
        level = GetComponentInParent<Level>();
        var fracturable = GetComponentInChildren<FracturableGeometry>(includeInactive: true);
        if (fracturable != null)
        {
            isFractured = true;
            fracturable.onFractured.Add(OnFractured, this);
        }
    }

    protected override void OnVolumeEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(PlayerTag))
            return;
        player = other.GameObject.GetComponentInParent<Player>();
        if (player == null)
            return;
        isPlayerInRange = true;
        if (lockedObject != null && player.maxSpeed >= lockedObject.unlockSpeed)
        {
            currentState = State.EscapeFromPlayer;
            Flee();
        }
        else
        {
            currentState = State.MoveToPlayer;
            Chase();
        }
    }

    protected override void OnVolumeExit(Collider other)
    {
        // Leaving counts for the train's solid colliders only: its pickup volume sweeps out first.
        if (!other.GameObject.CompareTag(PlayerTag) || other.IsTrigger)
            return;
        isPlayerInRange = false;
        playerOutTimer = 0;
    }

    protected override void OnContactBegin(Contact contact)
    {
        // A train too slow to smash the creature bounces off: the creature takes the hit with a squash.
        if (contact.GameObject.CompareTag(PlayerTag) && animator is { IsActiveAndEnabled: true })
            animator.Squash();
    }

    protected override void OnFrame(float dt)
    {
        if (currentState == State.Idle || isPlayerInRange)
        {
            var now = (float)Clock.Time;
            if (now - lastUpdateTime < updateInterval)
                return;
            lastUpdateTime = now;
            if (navigationAgent is not { IsActiveAndEnabled: true })
                return;
            if (currentState == State.EscapeFromPlayer || IsBackingOff)
                Flee();
            else if (currentState == State.MoveToPlayer)
                Chase();
            return;
        }
        playerOutTimer += dt;
        if (playerOutTimer >= playerOutTime)
        {
            currentState = State.Idle;
            if (navigationAgent is { IsActiveAndEnabled: true })
                navigationAgent.SetDestination(HomePosition);
            playerOutTimer = 0;
        }
    }

    /// <summary>The creature bumped <paramref name="player"/>: it turns away at once and keeps off for <see cref="backOffTime"/>.</summary>
    public void BackOff(Player player)
    {
        this.player = player;
        backOffUntil = Clock.Time + backOffTime;
        Flee();
    }

    private void Chase()
    {
        if (IsBackingOff)
            return;
        if (player != null && navigationAgent is { IsActiveAndEnabled: true })
            navigationAgent.SetDestination(player.TrainCenterPosition);
    }

    private void Flee()
    {
        if (player == null || navigationAgent is not { IsActiveAndEnabled: true })
            return;
        var position = Transform.Position;
        var away = (position - player.TrainCenterPosition).SafeNormalize();
        navigationAgent.SetDestination(position + away * escapeDistance);
    }

    public override IEnumerator CoOnCollide(Player player, Vector3 direction, float force, Contact collision)
    {
        if (isCollided)
            yield break;
        if (animator != null)
            animator.Enabled = false;
        if (navigationAgent != null)
        {
            navigationAgent.ResetPath();
            navigationAgent.Enabled = false;
        }
        currentState = State.Idle;
        // The creature walks as a kinematic body; it must be a loose one to fall over.
        if (GetComponent<RigidBody>() is { } body)
            body.IsKinematic = false;
        var wait = WaitAfterHit(player);
        yield return base.CoOnCollide(player, direction, force, collision);
        if (isFractured)
            Tweens.DelayedCall(wait, () => GameObject.SetActive(false), unscaled: true).LinkTo(GameObject);
        level?.SpawnCoin(Transform.Position, rewardCoin);
        regrowCall?.Kill();
        regrowCall = Tweens.DelayedCall(regenerateTime, Regrow).LinkTo(GameObject);
    }

    /// <summary>The fracture kit finished shattering the creature: what to switch back on and what to clear at regrowth.</summary>
    public void OnFractureCompleted(GameObject fractured, GameObject? piecesRoot)
    {
        origin = fractured;
        fractureRoot = piecesRoot;
        // The creature switches itself off after the wait; its pieces live beside it, so they fall and shrink
        // away over their lifetime instead of vanishing with it. Regrowth clears whatever is left of them.
        piecesRoot?.Transform.SetParent(Transform.Parent, keepWorld: true);
    }

    private void OnFractured(FracturableGeometry geometry) => OnFractureCompleted(geometry.GameObject, geometry.PiecesRoot);

    private void Regrow()
    {
        regrowCall = null;
        if (GetComponent<RigidBody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.IsKinematic = true;
        }
        GameObject.SetActive(true);
        origin?.SetActive(true);
        if (fractureRoot != null && !fractureRoot.IsDestroyed)
            Scene.Destroy(fractureRoot);
        fractureRoot = null;
        Transform.LocalPosition = initialPosition;
        Transform.LocalRotation = initialRotation;
        Transform.LocalScale = initialScale * 0.3f;
        Transform.TweenScale(initialScale, 0.5f).WithEase(Ease.OutBack).LinkTo(GameObject).WhenComplete(() =>
        {
            lockedObject?.Init();
            // Every creature walks again, lock or not.
            if (animator != null)
                animator.Enabled = true;
            if (navigationAgent != null)
                navigationAgent.Enabled = true;
        });
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        regrowCall?.Kill();
        if (fractureRoot != null && !fractureRoot.IsDestroyed)
            Scene.Destroy(fractureRoot);
    }
}
