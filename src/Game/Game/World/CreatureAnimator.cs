using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Navigation;

namespace OreExpress.Game;

/// <summary>
/// A creature's procedural animation, in place of a skeleton: the body bobs and breathes while it stands, the legs
/// swing in pairs (or the whole body hops) in a cycle that quickens with the walking speed read from the
/// creature's agent, and <see cref="Squash"/> flattens the body for a moment when something bumps into it.
/// Switched off, it leaves the parts where they are; switched on again, it starts from the rest pose.
/// </summary>
public sealed class CreatureAnimator : Component
{
    public Transform? body;
    public Transform[] legs = [];
    public bool hops;
    public float bobHeight = 0.05f;
    public float hopHeight = 0.45f;
    public float legSwingDegrees = 35f;

    /// <summary>Cycles per second per unit of walking speed.</summary>
    public float stridePerSpeed = 0.9f;
    public float squashTime = 0.35f;

    private NavAgent? agent;
    private Vector3 bodyRest;
    private Vector3 bodyScale = Vector3.One;
    private Quaternion[] legRest = [];
    private float phase;
    private float runBlend;
    private float squashLeft;

    /// <summary>0 standing, 1 at a full run.</summary>
    public float RunBlend => runBlend;

    public float BodyLift => body != null ? body.LocalPosition.Y - bodyRest.Y : 0f;

    public void Squash() => squashLeft = squashTime;

    protected override void OnCreated()
    {
        agent = GetComponentInParent<NavAgent>();
        if (body != null)
        {
            bodyRest = body.LocalPosition;
            bodyScale = body.LocalScale;
        }
        legRest = new Quaternion[legs.Length];
        for (var i = 0; i < legs.Length; i++)
            legRest[i] = legs[i].LocalRotation;
    }

    protected override void OnEnabled()
    {
        phase = 0;
        runBlend = 0;
        squashLeft = 0;
    }

    protected override void OnFrame(float dt)
    {
        var speed = agent is { IsActiveAndEnabled: true } ? new Vector2(agent.Velocity.X, agent.Velocity.Z).Length() : 0f;
        var target = Math.Clamp(speed / 2f, 0f, 1f);
        runBlend += (target - runBlend) * Math.Min(1f, dt * 8f);
        phase += dt * (1.2f + stridePerSpeed * speed) * MathF.Tau;
        if (phase > MathF.Tau * 1000f)
            phase -= MathF.Tau * 1000f;

        var swing = MathF.Sin(phase);
        for (var i = 0; i < legs.Length; i++)
        {
            // Diagonal pairs move together: legs 0 and 3 against 1 and 2.
            var sign = i is 0 or 3 ? 1f : -1f;
            var angle = sign * swing * legSwingDegrees * runBlend * (MathF.PI / 180f);
            legs[i].LocalRotation = legRest[i] * Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle);
        }
        if (body == null)
            return;
        var idle = MathF.Sin(phase * 0.5f) * bobHeight * (1f - runBlend);
        var lift = hops ? MathF.Abs(MathF.Sin(phase * 0.5f)) * hopHeight * runBlend : MathF.Abs(swing) * bobHeight * 2f * runBlend;
        body.LocalPosition = bodyRest + new Vector3(0, idle + lift, 0);
        var breathe = 1f + MathF.Sin(phase * 0.5f) * 0.02f * (1f - runBlend);
        var scale = new Vector3(1f, breathe, 1f);
        if (squashLeft > 0)
        {
            squashLeft = MathF.Max(0, squashLeft - dt);
            var k = MathF.Sin(squashLeft / squashTime * MathF.PI) * 0.35f;
            scale = new Vector3(1f + k * 0.6f, 1f - k, 1f + k * 0.6f);
        }
        body.LocalScale = bodyScale * scale;
    }
}
