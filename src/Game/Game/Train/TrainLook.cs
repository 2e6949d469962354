using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Rendering;
using OreExpress.Engine.Rendering.MeshBuilders;
using OreExpress.Templates;

namespace OreExpress.Game;

/// <summary>
/// The train's life: wheels turn with the distance the body rolls, and a locomotive's chimney puffs smoke,
/// more often and bigger the faster it goes. Purely visual; reads only the object's motion. The puffs are a
/// fixed ring of objects animated here, so a running train allocates nothing.
/// </summary>
public sealed class TrainLook : Component
{
    private const int PuffCount = 14;
    private const float PuffLife = 1.1f;
    private static readonly Mesh puffMesh = Primitives.Icosphere(0.75f, 1, 0.12f, seed: 3);
    private static readonly AlphaSteps puffFade = new([Palette.Smoke], 10);

    public Transform[] wheels = [];
    public float wheelRadius = 0.42f;

    /// <summary>Chimney mouth in the moving body's local space; none for a wagon.</summary>
    public Vector3? chimneyTop;

    private readonly Puff[] puffs = new Puff[PuffCount];
    private Transform? body;
    private Vector3 lastPosition;
    private float spin;
    private float puffTimer;
    private float speed;
    private int nextPuff;

    private struct Puff
    {
        public Transform Transform;
        public MeshRenderer Renderer;
        public Vector3 Start;
        public Vector3 Drift;
        public float Size;
        public float Age;
    }

    protected override void OnStarted()
    {
        body = GetComponentInChildren<Engine.Physics.RigidBody>(includeInactive: true)?.Transform ?? Transform;
        lastPosition = body.Position;
        if (chimneyTop == null)
            return;
        // The puffs live at the scene's root so they stay where they were blown, not with the moving train.
        for (var i = 0; i < PuffCount; i++)
        {
            var go = Scene.CreateObject("Smoke");
            var renderer = go.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = puffMesh;
                r.Material = Palette.Smoke;
                r.CastShadows = false;
            });
            go.SetActive(false);
            puffs[i] = new Puff { Transform = go.Transform, Renderer = renderer, Age = PuffLife };
        }
    }

    protected override void OnDestroyed()
    {
        foreach (var p in puffs)
        {
            if (p.Transform != null)
                Scene.Destroy(p.Transform.GameObject);
        }
    }

    protected override void OnFrame(float dt)
    {
        if (body == null || dt <= 0)
            return;
        var position = body.Position;
        var delta = position - lastPosition;
        lastPosition = position;
        var forward = Vector3.Dot(delta, body.Forward);
        speed = MathF.Abs(forward) / dt;
        spin += forward / wheelRadius;
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, spin);
        foreach (var w in wheels)
            w.LocalRotation = rotation;
        if (chimneyTop is { } top)
        {
            Emit(body, top, dt);
            Animate(dt);
        }
    }

    private void Emit(Transform from, Vector3 top, float dt)
    {
        puffTimer -= dt;
        if (puffTimer > 0)
            return;
        var busy = Math.Clamp(speed / 20f, 0f, 1f);
        puffTimer = 0.45f - 0.33f * busy;
        ref var p = ref puffs[nextPuff];
        nextPuff = (nextPuff + 1) % PuffCount;
        p.Start = from.TransformPoint(top);
        p.Drift = new Vector3(Random.Range(-0.4f, 0.4f), 2.2f + busy, Random.Range(-0.4f, 0.4f)) - from.Forward * (speed * 0.15f);
        p.Size = 0.55f + 0.6f * busy;
        p.Age = 0;
        p.Transform.GameObject.SetActive(true);
    }

    private void Animate(float dt)
    {
        for (var i = 0; i < PuffCount; i++)
        {
            ref var p = ref puffs[i];
            if (p.Age >= PuffLife)
                continue;
            p.Age += dt;
            if (p.Age >= PuffLife)
            {
                p.Transform.GameObject.SetActive(false);
                continue;
            }
            var t = p.Age / PuffLife;
            var rise = 1f - (1f - t) * (1f - t);
            // Swells quickly, then spreads thinner as it fades into the air.
            var scale = t < 0.3f ? p.Size * (0.3f + 0.7f * t / 0.3f) : p.Size * (1f + 0.5f * (t - 0.3f) / 0.7f);
            p.Transform.Position = p.Start + p.Drift * rise;
            p.Transform.LocalScale = new Vector3(scale);
            p.Renderer.Materials = puffFade.At(0.85f * (1f - t * t));
        }
    }
}
