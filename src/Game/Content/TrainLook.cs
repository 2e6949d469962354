/*
 * Derives wheel spin and smoke from how far the body moved since the last frame. OnStarted picks
 * the body and its first position; OnFrame measures the step along the body's forward axis, and
 * Puff then reads the resulting speed. Each puff is its own scene object, which tweens and is then
 * destroyed.
 */
using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Rendering;
using OreExpress.Engine.Rendering.MeshBuilders;
using OreExpress.Engine.Tweening;

namespace OreExpress.Content;

/// <summary>
/// The train's life: wheels turn with the distance the body rolls, and a locomotive's chimney puffs smoke,
/// more often and bigger the faster it goes. Purely visual; reads only the object's motion.
/// </summary>
public sealed class TrainLook : Component
{
    private static readonly Mesh puff = Primitives.Icosphere(0.5f, 1, 0.12f, seed: 3);

    public Transform[] wheels = [];
    public float wheelRadius = 0.42f;

    /// <summary>Chimney mouth in the moving body's local space; none for a wagon.</summary>
    public Vector3? chimneyTop;

    private Transform? body;
    private Vector3 lastPosition;
    private float spin;
    private float puffTimer;
    private float speed;

    protected override void OnStarted()
    {
        // The moving rigid body may sit on a child; without one, this object's own motion is
        // measured.
        body = GetComponentInChildren<Engine.Physics.RigidBody>(includeInactive: true)?.Transform ?? Transform;
        lastPosition = body.Position;
    }

    protected override void OnFrame(float dt)
    {
        // A zero dt would make the speed division below meaningless.
        if (body == null || dt <= 0)
            return;
        var position = body.Position;
        var delta = position - lastPosition;
        lastPosition = position;
        var forward = Vector3.Dot(delta, body.Forward);
        speed = MathF.Abs(forward) / dt;
        // Distance over radius gives radians: 0.42 units forward turns a 0.42 wheel by one radian,
        // and reversing unwinds it.
        spin += forward / wheelRadius;
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, spin);
        foreach (var w in wheels)
            w.LocalRotation = rotation;
        if (chimneyTop is { } top)
            Puff(body, top, dt);
    }

    private void Puff(Transform from, Vector3 top, float dt)
    {
        puffTimer -= dt;
        if (puffTimer > 0)
            return;
        var busy = Math.Clamp(speed / 20f, 0f, 1f);
        // Seconds to the next puff: 0.45 at rest, 0.285 at speed 10, 0.12 from 20 up.
        puffTimer = 0.45f - 0.33f * busy;
        var start = from.TransformPoint(top);
        var go = Scene.CreateObject("Smoke");
        go.Transform.Position = start;
        go.Transform.LocalScale = new Vector3(0.25f);
        go.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = puff;
            r.Material = Content.Palette.Smoke;
            r.CastShadows = false;
        });
        var size = 0.55f + 0.6f * busy;
        var drift = new Vector3(Random.Range(-0.4f, 0.4f), 2.2f + busy, Random.Range(-0.4f, 0.4f)) - from.Forward * (speed * 0.15f);
        var life = 1.1f;
        go.Transform.TweenPosition(start + drift, life).WithEase(Ease.OutQuad);
        // Growing takes 0.385 s and shrinking 0.715 s, together the 1.1 s of the drift, so the
        // puff vanishes as it stops.
        Tweens.Sequence()
            .Append(go.Transform.TweenScale(size, life * 0.35f).WithEase(Ease.OutBack))
            .Append(go.Transform.TweenScale(0f, life * 0.65f).WithEase(Ease.InQuad))
            .LinkTo(go)
            .WhenComplete(() => Scene.Destroy(go));
    }
}
