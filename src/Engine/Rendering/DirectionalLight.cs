using System.Numerics;
using OreExpress.Engine.Mathematics;

namespace OreExpress.Engine.Rendering;

/// <summary>
/// A sun: light arrives along the object's forward axis. The first enabled one lights the scene and casts the
/// shadow map (its resolution, cascades and distance come from the active quality preset).
/// </summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = new(1f, 0.96f, 0.9f);

    public float Intensity { get; set; } = 1f;

    public bool Shadows { get; set; } = true;

    /// <summary>How dark full shadow is: 1 removes all direct light, 0 shows no shadow.</summary>
    public float ShadowStrength { get; set; } = 0.8f;

    /// <summary>Depth bias in light-space units (0–1 of the light's depth range).</summary>
    public float ShadowBias { get; set; } = 0.002f;

    /// <summary>Direction the light travels, world space, unit length.</summary>
    public Vector3 Direction => Vector3.Normalize(Transform.Forward);

    protected internal override void OnEnabled() => RenderWorld.For(Scene).Lights.Add(this);

    protected internal override void OnDisabled() => RenderWorld.For(Scene).Lights.Remove(this);
}
