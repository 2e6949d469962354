using System.Numerics;

namespace OreExpress.Engine.Rendering.Effects;

/// <summary>
/// A CPU particle effect: emits by its <see cref="ParticleSettings"/> from the object's position, moves the
/// particles each frame on the game clock, and draws them instanced. Plays when enabled (unless
/// <see cref="PlayOnEnable"/> is off); when it is done and <see cref="DestroyWhenDone"/> is set, its object is destroyed.
/// </summary>
public sealed class ParticleEffect : Component, IRenderSource
{
    private Particle[] particles = [];
    private int count;
    private float elapsed;
    private float emitDebt;
    private bool emitting;
    private Mesh? mesh;
    private ParticleShape meshShape;

    public ParticleSettings Settings { get; set; } = new();

    public bool PlayOnEnable { get; set; } = true;

    public bool DestroyWhenDone { get; set; } = true;

    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsPlaying => emitting || count > 0;

    public int ParticleCount => count;

    /// <summary>Starts (again) from the beginning: the burst now, then the rate over the duration.</summary>
    public void Play()
    {
        var length = Math.Max(1, Settings.MaxParticles);
        if (particles.Length != length)
        {
            // Buffers outlive their effects: most effects play once and are destroyed.
            var buffers = ParticleBuffers.For(Scene);
            buffers.Give(particles);
            particles = buffers.Take(length);
        }
        elapsed = 0f;
        emitDebt = 0f;
        emitting = true;
        Emit(Settings.Burst);
    }

    /// <summary>Stops emitting; the living particles finish their lives (or vanish at once when <paramref name="clear"/>).</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        if (clear)
            count = 0;
    }

    protected internal override void OnEnabled()
    {
        RenderWorld.For(Scene).Sources.Add(this);
        if (PlayOnEnable)
            Play();
    }

    protected internal override void OnDisabled() => RenderWorld.For(Scene).Sources.Remove(this);

    protected internal override void OnDestroyed()
    {
        if (particles.Length == 0)
            return;
        ParticleBuffers.For(Scene).Give(particles);
        particles = [];
        count = 0;
    }

    protected internal override void OnFrame(float dt)
    {
        var s = Settings;
        if (emitting)
        {
            elapsed += dt;
            emitDebt += s.Rate * dt;
            var n = (int)emitDebt;
            emitDebt -= n;
            Emit(n);
            // A Duration of 0 ends emission in the first frame, leaving the burst to do the work.
            // Looping restarts only the clock; the burst isn't repeated.
            if (elapsed >= s.Duration)
            {
                if (s.Looping)
                    elapsed = 0f;
                else
                    emitting = false;
            }
        }
        var gravity = new Vector3(0f, -9.81f * s.Gravity, 0f);
        // The floor of 0 stops a long frame from reversing the motion: drag 2 keeps 0.8 of the
        // velocity at dt 0.1, and nothing from dt 0.5 on.
        var keep = MathF.Max(0f, 1f - s.Drag * dt);
        for (var i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                // The last living particle fills the gap, so removal is cheap but order isn't
                // kept. The index stays put because the moved particle still needs its own update.
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Angle += p.SpinRate * dt;
            i++;
        }
        // Applies to an effect that was never started too: with PlayOnEnable off, call Play before
        // the first frame or turn DestroyWhenDone off.
        if (!IsPlaying && DestroyWhenDone)
            Scene.Destroy(GameObject);
    }

    public void Collect(IDrawSink sink)
    {
        var s = Settings;
        // The scene's mesh of the shape, looked up again only when the settings change it.
        if (mesh == null || meshShape != s.Shape)
            (mesh, meshShape) = (ParticleMeshes.For(Scene).Get(s.Shape), s.Shape);
        for (var i = 0; i < count; i++)
        {
            ref readonly var p = ref particles[i];
            var t = p.Age / p.Life;
            var size = p.Size * (1f + (s.EndSize - 1f) * t);
            if (size <= 1e-4f)
                continue;
            var world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromAxisAngle(p.Axis, p.Angle) * Matrix4x4.CreateTranslation(p.Position);
            var b = new Bounds(p.Position - new Vector3(size), p.Position + new Vector3(size));
            sink.Add(mesh, 0, s.MaterialAt(p.Colour, t), world, b, s.CastShadows);
        }
    }

    private void Emit(int n)
    {
        var s = Settings;
        var r = Random;
        var origin = Transform.Position;
        var dir = s.Direction.LengthSquared() > 0f ? Vector3.Normalize(s.Direction) : Vector3.UnitY;
        // Requests beyond the free slots are dropped, not queued.
        for (var k = 0; k < n && count < particles.Length; k++)
        {
            // The small push along dir avoids normalizing a zero vector, which happens at Spread
            // 0.5 when the random direction is exactly opposite.
            var v = Vector3.Normalize(Vector3.Lerp(dir, r.OnUnitSphere(), s.Spread) + dir * 1e-4f);
            particles[count++] = new Particle
            {
                Position = origin + r.InsideUnitSphere() * s.EmitRadius,
                Velocity = v * r.Range(s.SpeedMin, s.SpeedMax),
                Life = r.Range(s.LifetimeMin, s.LifetimeMax),
                Size = r.Range(s.SizeMin, s.SizeMax),
                Axis = r.OnUnitSphere(),
                Angle = r.Range(0f, MathF.Tau),
                SpinRate = r.Range(-s.Spin, s.Spin) * MathF.PI / 180f,
                Colour = r.Range(0, s.Colors.Length),
            };
        }
    }

    internal struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public Vector3 Axis;
        public float Angle;
        public float SpinRate;
        public float Age;
        public float Life;
        public float Size;
        /// <summary>
        /// Index into the settings' Colors, passed to MaterialAt when drawing.
        /// </summary>
        public int Colour;
    }
}
