using System.Numerics;
using OreExpress.Engine.Mathematics;

namespace OreExpress.Engine.Rendering.Effects;

/// <summary>
/// What one kind of particle effect does. Shared by every effect spawned from it, so the effects of one kind
/// share materials and (with the scene's <see cref="ParticleMeshes"/>) meshes, and draw as one instanced group per colour.
/// </summary>
public sealed class ParticleSettings
{
    private Material[]? materials;
    private AlphaSteps[]? fades;

    public string Name { get; init; } = "Particles";

    public ParticleShape Shape { get; init; } = ParticleShape.Cube;

    /// <summary>Particles emitted at once when the effect starts.</summary>
    public int Burst { get; init; }

    /// <summary>Particles per second while the effect emits.</summary>
    public float Rate { get; init; }

    /// <summary>How long the effect emits, in seconds; the effect ends when its last particle dies.</summary>
    public float Duration { get; init; } = 1f;

    public bool Looping { get; init; }

    public int MaxParticles { get; init; } = 256;

    public float LifetimeMin { get; init; } = 0.6f;

    public float LifetimeMax { get; init; } = 1.2f;

    public float SpeedMin { get; init; } = 2f;

    public float SpeedMax { get; init; } = 5f;

    /// <summary>Main direction of the initial velocity (world space).</summary>
    public Vector3 Direction { get; init; } = Vector3.UnitY;

    /// <summary>0 shoots exactly along <see cref="Direction"/>, 1 in any direction.</summary>
    public float Spread { get; init; } = 0.5f;

    /// <summary>Particles start anywhere inside a sphere of this radius.</summary>
    public float EmitRadius { get; init; }

    /// <summary>Multiplier of the downward acceleration (9.81 m/s²); negative rises.</summary>
    public float Gravity { get; init; } = 1f;

    /// <summary>Share of the velocity lost per second.</summary>
    public float Drag { get; init; }

    public float SizeMin { get; init; } = 0.1f;

    public float SizeMax { get; init; } = 0.2f;

    /// <summary>Size at the end of a particle's life relative to its start.</summary>
    public float EndSize { get; init; }

    /// <summary>Highest spin in degrees per second.</summary>
    public float Spin { get; init; } = 360f;

    /// <summary>Each particle takes one of these colours.</summary>
    public Color[] Colors { get; init; } = [Color.White];

    /// <summary>Share of the colour given off as emission (sparkles glow).</summary>
    public float Glow { get; init; }

    public bool CastShadows { get; init; }

    /// <summary>Particles turn transparent over their life (smoke, dust) instead of only shrinking.</summary>
    public bool FadeOut { get; init; }

    /// <summary>One material per colour, made once.</summary>
    public Material[] Materials => materials ??= Array.ConvertAll(Colors, c => new Material($"{Name} particle", c) { EmissionColor = (c * Glow).WithAlpha(1f) });

    /// <summary>The material of colour <paramref name="colour"/> at a share <paramref name="age"/> of a particle's life.</summary>
    public Material MaterialAt(int colour, float age)
    {
        if (!FadeOut)
            return Materials[colour];
        fades ??= Array.ConvertAll(Materials, m => new AlphaSteps([m], 8));
        return fades[colour].At(1f - age)[0];
    }
}
