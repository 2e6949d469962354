namespace OreExpress.Engine.Rendering.Effects;

/// <summary>
/// The scene's spare particle buffers by length: an effect spawned for one play (a level-up's sparkles) hands its
/// buffer back when destroyed, so the next effect of its size takes it instead of allocating one.
/// </summary>
internal sealed class ParticleBuffers : ISceneSystem
{
    // Enough for every effect alive at once in a busy scene; beyond it a returned buffer is left to the collector.
    private const int KeptPerLength = 64;

    private readonly Dictionary<int, Stack<ParticleEffect.Particle[]>> spare = [];

    public int Order => SystemOrder.Rendering;

    /// <summary>The scene's buffers, made on first use.</summary>
    public static ParticleBuffers For(Scene scene) => scene.GetSystem<ParticleBuffers>() ?? scene.AddSystem(new ParticleBuffers());

    /// <summary>Buffers of <paramref name="length"/> waiting to be taken.</summary>
    public int SpareCount(int length) => spare.TryGetValue(length, out var stack) ? stack.Count : 0;

    /// <summary>A buffer of <paramref name="length"/>; its contents are stale and are written before they are read.</summary>
    public ParticleEffect.Particle[] Take(int length) =>
        spare.TryGetValue(length, out var stack) && stack.TryPop(out var buffer) ? buffer : new ParticleEffect.Particle[length];

    public void Give(ParticleEffect.Particle[] buffer)
    {
        if (buffer.Length == 0)
            return;
        if (!spare.TryGetValue(buffer.Length, out var stack))
            spare[buffer.Length] = stack = new Stack<ParticleEffect.Particle[]>(KeptPerLength);
        if (stack.Count < KeptPerLength)
            stack.Push(buffer);
    }
}
