using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Cameras;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Navigation;
using OreExpress.Engine.Physics;
using Tavrio.HyperCasual;

namespace OreExpress.Game;

/// <summary>
/// The player's locomotive and owner of the train: speed from the stick, the move along the walkable
/// navigation mesh, turning, the wagons' follow step, the speed-dependent camera distance and lead, the
/// collider width, the top-speed effect and the engine sounds. The level calls <see cref="Move"/> every
/// physics step; nothing else drives the train.
/// </summary>
public sealed partial class Player : Component
{
    private const string HornClip = "train_horn";
    private const string TracksClip = "train_tracks_loop";

    public TrainHead? trainHead;
    public RigidBody? trainRigidbody;
    public BoxCollider? trainCollider;
    public float maxSpeed = 10f;
    public float acceleration = 1f;
    public float decelerationTime = 0.5f;
    public float turnSpeed = 10f;
    public Vector2 cameraDistanceRange = new(18, 40);
    public float cameraOffsetFactor = 0.5f;
    public float cameraOffsetDamping = 0.5f;
    public Vector2 trainColliderSize = new(2, 10);
    public Template? collidedEffectPrefab;
    public Template? cannotCollideEffectPrefab;
    public Template? commonCollideEffectPrefab;
    public GameObject? maxSpeedEffect;
    public Template? levelUpEffectPrefab;
    public Template? bodyPrefab;
    public float bodyDistance = 2.7f;
    public float bodyOffset;
    public float collidableForceFactor = 1f;
    public float collidableUpForce = 0.4f;
    public float delayAfterCollision = 0.8f;
    public float knockbackDuration = 0.5f;
    public float collectionDuration = 0.5f;
    public float resourceJumpHeight = 5f;
    public float timeScale = 0.1f;
    public float timeDuration = 0.1f;
    public CameraImpulseSource? cameraImpulseSource;
    public float cameraShakeStrength = 0.1f;
    public float cameraShakeZoom = 1f;
    public bool useEaseHitStop = true;
    internal float currentSpeed;
    internal float decelerationVelocity;
    internal float cameraDistanceVelocity;
    internal Vector3 currentCameraOffset;
    internal Vector3 cameraOffsetVelocity;
    public int maxCapacity = 10;
    internal int currentCapacity;
    internal Vector3 targetDirection;
    public int bodyCount = 2;
    internal List<TrainBody> bodies = [];
    internal float playerScale = 1f;
    internal Level? level;
    internal List<Resource> currentResources = [];
    internal bool isStopped;
    internal bool isPlayingSe;
    internal float knockbackTimer;
    internal float cooldownTimer;

    /// <summary>Seconds after a knockback in which no other bump throws the train again: a bump never chains into another.</summary>
    public float knockbackGuardTime = 3f;

    /// <summary>World position of the locomotive's box, where effects and pickups centre.</summary>
    public Vector3 TrainCenterPosition => trainCollider != null ? trainCollider.Transform.Position : Transform.Position;

    public float MaxSpeed => maxSpeed;

    /// <summary>Spacing of consecutive bodies, scaled with the train.</summary>
    public float BodyDistance => bodyDistance * playerScale;

    public float BodyOffset => bodyOffset;

    public float DelayAfterCollision => delayAfterCollision;

    public float CurrentSpeed => currentSpeed;

    // The speed the train came into this physics step with (the last step's real move). An edge or a building face
    // that stops the nose takes the speed to what the step covered before the contacts are told, so a rock
    // standing against that face would otherwise meet a train at rest that arrived at full speed.
    private float arrivalSpeed;

    /// <summary>The speed a contact in this physics step is met with: what the train arrived with or has now.</summary>
    public float HitSpeed => MathF.Max(currentSpeed, arrivalSpeed);

    /// <summary>
    /// Counts reserved places, so it can be true while the last pieces are still hopping and
    /// currentResources is shorter.
    /// </summary>
    public bool IsMaxCapacity => currentCapacity >= maxCapacity;

    public IReadOnlyList<Resource> CurrentResources => currentResources;

    protected override void OnCreated()
    {
        FindParts();
        // Camera shakes run at full speed during a hit-stop.
        CameraRig.For(Scene).Impulses.IgnoreClockRate = true;
    }

    public void Init(Level owner)
    {
        level = owner;
        // Looked up before any wagon is spawned under this object, so the search for a rigid body
        // cannot find a wagon's instead of the locomotive's.
        FindParts();
        var prev = trainRigidbody;
        // Each wagon follows the one made before it, the first follows the locomotive; a wagon
        // without a rigid body ends the chain.
        for (var i = 0; i < bodyCount && prev != null; i++)
            prev = SpawnBody(prev).Rigidbody;
        playerScale = Transform.LocalScale.X;
    }

    /// <summary>Creates one wagon behind <paramref name="prev"/>, named by its place in the train.</summary>
    public TrainBody SpawnBody(RigidBody prev)
    {
        if (bodyPrefab == null)
            throw new InvalidOperationException("Player.bodyPrefab is not set");
        var instance = Scene.Spawn(bodyPrefab, Transform, go => go.SetActive(false));
        var body = instance.GetComponentInChildren<TrainBody>(includeInactive: true)
            ?? throw new InvalidOperationException($"template \"{bodyPrefab.Name}\" has no TrainBody");
        body.Init(this, prev);
        if (body.Rigidbody != null)
        {
            body.Rigidbody.Transform.Position = prev.Position - prev.Transform.Forward * (bodyDistance * playerScale);
            body.Rigidbody.Transform.Rotation = prev.Rotation;
        }
        instance.Name = $"TrainBody_{bodies.Count + 1}";
        instance.SetActive(true);
        bodies.Add(body);
        trail.Clear();
        return body;
    }

    /// <summary>One physics step of driving with the stick at (<paramref name="horizontal"/>, <paramref name="vertical"/>).</summary>
    public void Move(float horizontal, float vertical)
    {
        var body = trainRigidbody;
        if (body == null)
            return;
        var dt = Clock.PhysicsStep;
        arrivalSpeed = currentSpeed;
        if (!body.IsKinematic)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        if (knockbackTimer > 0)
        {
            knockbackTimer = MathF.Max(knockbackTimer - dt, 0);
            currentSpeed = 0;
            return;
        }

        UpdateSpeed(horizontal, vertical, dt);

        var forward = body.Transform.Forward;
        var from = body.Position;
        var heading = GlanceHeading(body, HeldHeading(body, MoveOnMesh(body, forward, dt)));
        var turned = body.Rotation;
        if (heading.LengthSquared() >= 1e-10f)
            turned = Quaternion.Slerp(turned, VectorMath.LookRotation(heading, Vector3.UnitY), MathF.Min(turnSpeed * dt, 1f));
        turned = KeepBodyClear(body, from, turned, dt);
        KeepOffRocks(body, from, turned, dt);
        if (turned != body.Rotation)
            body.MoveRotation(turned);

        MoveWagons(dt);

        var t = Math.Clamp((currentSpeed - 10f) / 90f, 0f, 1f);
        var follow = level?.CameraFollow;
        if (follow != null)
        {
            var offset = follow.FollowOffset;
            var d = Smooth(offset.Y, cameraDistanceRange.X + t * (cameraDistanceRange.Y - cameraDistanceRange.X), ref cameraDistanceVelocity, 0.5f, dt);
            var lead = forward * (cameraOffsetFactor * currentSpeed);
            currentCameraOffset = new Vector3(
                Smooth(currentCameraOffset.X, lead.X, ref cameraOffsetVelocity.X, cameraOffsetDamping, dt),
                Smooth(currentCameraOffset.Y, lead.Y, ref cameraOffsetVelocity.Y, cameraOffsetDamping, dt),
                Smooth(currentCameraOffset.Z, lead.Z, ref cameraOffsetVelocity.Z, cameraOffsetDamping, dt));
            follow.FollowOffset = new Vector3(currentCameraOffset.X, d, currentCameraOffset.Z - d);
        }

        if (trainCollider != null)
        {
            var size = trainCollider.Size;
            trainCollider.Size = size with { X = trainColliderSize.X + t * (trainColliderSize.Y - trainColliderSize.X) };
        }

        if (maxSpeedEffect != null)
        {
            // The motion setting matters only near top speed, so it is read only there.
            var fast = currentSpeed >= 0.8f * maxSpeed;
            var motion = fast ? Comfort.Motion(Scene) : MotionLevel.Full;
            fast &= motion != MotionLevel.Still;
            if (fast != maxSpeedEffect.ActiveSelf)
            {
                if (fast)
                    Comfort.ShowRibbons(maxSpeedEffect, motion == MotionLevel.Full);
                maxSpeedEffect.SetActive(fast);
            }
        }
    }

    // How far ahead along the stick a train sliding along an edge looks for the edge to end (a causeway's mouth).
    private const float SlideProbe = 0.5f;

    // The outward direction of the edge the train is sliding along, while it slides.
    private Vector3 slideNormal;
    private bool sliding;

    /// <summary>
    /// Moves the body to the walkable mesh point nearest to where its speed would take it, and answers the heading
    /// to turn towards: the stick's direction, or, while the stick pushes into an edge it cannot pass, the edge's
    /// own direction on the stick's side, so the train slides along it instead of grinding its nose into it, and
    /// turns in where the edge ends. Where the edge holds the train back, the speed becomes what the train really
    /// covered: a held train gains none.
    /// </summary>
    private Vector3 MoveOnMesh(RigidBody body, Vector3 forward, float dt)
    {
        var mesh = NavMeshSystem.For(Scene).Mesh;
        if (mesh == null)
            return targetDirection;
        var mask = 1 << mesh.GetAreaFromName(NavMesh.WalkableArea);
        var from = body.Position;
        var wanted = forward * (currentSpeed * dt);
        if (!mesh.SamplePosition(from + wanted, out var hit, 1f, mask))
        {
            currentSpeed = 0;
            return targetDirection;
        }
        body.MovePosition(hit.Position);
        var covered = (hit.Position - from).Flat().Length();
        if (covered < wanted.Flat().Length() - 1e-4f)
        {
            currentSpeed = MathF.Min(currentSpeed, covered / dt);
            slideNormal = (from + wanted - hit.Position).Flat().SafeNormalize();
            sliding = true;
        }
        else if (sliding)
        {
            // Moving freely along the edge: is it still there on the stick's side?
            var probe = hit.Position + targetDirection * SlideProbe;
            if (mesh.SamplePosition(probe, out var near, 1f, mask) && (probe - near.Position).Flat().LengthSquared() > 1e-4f)
                slideNormal = (probe - near.Position).Flat().SafeNormalize();
            else
                sliding = false;
        }
        if (!sliding)
            return targetDirection;
        var push = Vector3.Dot(targetDirection, slideNormal);
        if (push <= 0)
        {
            sliding = false;
            return targetDirection;
        }
        var along = targetDirection - slideNormal * push;
        // Within a few degrees of head-on there is no side to slide to: the train stays facing the edge.
        return along.LengthSquared() >= 0.01f ? along.SafeNormalize() : targetDirection;
    }

    private void UpdateSpeed(float horizontal, float vertical, float dt)
    {
        var s = horizontal * horizontal + vertical * vertical;
        if (s >= 0.01f)
        {
            targetDirection = new Vector3(horizontal, 0, vertical).SafeNormalize();
            steeredSinceKnockback = true;
            currentSpeed = VectorMath.MoveTowards(currentSpeed, maxSpeed, acceleration * dt);
            if (isStopped && currentSpeed >= 0.1f * maxSpeed)
            {
                isStopped = false;
                SoundManager.Instance?.PlaySe(HornClip, 0f, false, true, 1f, 0f);
            }
            if (!isPlayingSe && currentSpeed >= 0.1f * maxSpeed)
            {
                isPlayingSe = true;
                SoundManager.Instance?.PlaySe(TracksClip, -1f, true, false, 1f, 0.3f);
            }
            return;
        }
        currentSpeed = Smooth(currentSpeed, 0f, ref decelerationVelocity, decelerationTime, dt);
        if (!isStopped && currentSpeed < 0.1f * maxSpeed)
            isStopped = true;
        if (isPlayingSe && currentSpeed < 0.4f * maxSpeed)
        {
            isPlayingSe = false;
            SoundManager.Instance?.StopSe(TracksClip, 4f * decelerationTime);
        }
    }

    /// <summary>Critically damped smoothing without a speed cap; never overshoots the target.</summary>
    internal static float Smooth(float current, float target, ref float state, float smoothTime, float dt)
    {
        // The floor avoids dividing by zero. The fraction e approximates exp(-x), and state
        // carries the velocity between calls, so each smoothed value needs its own. From 10
        // towards 0 with smoothTime 0.5, dt 0.02 and state 0: omega 4, x 0.08, e about 0.923,
        // result about 9.97, state about -2.95.
        var omega = 2f / MathF.Max(0.0001f, smoothTime);
        var x = omega * dt;
        var e = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var c = current - target;
        var m = (state + omega * c) * dt;
        state = (state - omega * m) * e;
        var result = target + (c + m) * e;
        // A result at or past the target snaps onto it, and the cleared velocity lets the next
        // call start from rest.
        if ((target - current > 0f && result > target) || (target - current <= 0f && result <= target))
        {
            state = 0f;
            return target;
        }
        return result;
    }

    private void FindParts()
    {
        // Parts already assigned are kept; the second run, from Init, only searches for those
        // still missing.
        trainHead ??= GameObject.GetComponentInChildren<TrainHead>(includeInactive: true);
        trainHead?.Init(this);
        trainRigidbody ??= GameObject.GetComponentInChildren<RigidBody>(includeInactive: true);
    }
}
