namespace OreExpress.Engine.Rendering.Effects;

public enum ParticleShape
{
    /// <summary>A small cube (debris, bursts).</summary>
    Cube,

    /// <summary>A thin double-sided card (confetti).</summary>
    Card,

    /// <summary>A coarse faceted ball (dust, smoke puffs).</summary>
    Puff,

    /// <summary>A tiny twenty-sided gem (sparkles).</summary>
    Gem,
}
