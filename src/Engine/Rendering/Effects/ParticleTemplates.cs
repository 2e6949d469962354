/*
 * Defines ready-made effects in two layers: a settings object describes how the particles behave,
 * and a template wraps it so that a scene can spawn it by name. Make ties the two together,
 * Register puts the templates into a library, and SpawnAt places one in the world. The trail has
 * no settings object and no end of its own; it lasts as long as its object does.
 */
using System.Numerics;
using OreExpress.Engine.Mathematics;

namespace OreExpress.Engine.Rendering.Effects;

/// <summary>
/// The stock effects as templates: spawn one at a point and it plays once and removes itself when done.
/// </summary>
public static class ParticleTemplates
{
    /// <summary>
    /// Rate is left at 0 and Duration is 0, so the 24 cubes of the burst are the whole effect.
    /// Spread 1 sends them in any direction.
    /// </summary>
    public static readonly ParticleSettings BurstSettings = new()
    {
        Name = "Burst", Shape = ParticleShape.Cube, Burst = 24, Duration = 0f,
        LifetimeMin = 0.5f, LifetimeMax = 0.9f, SpeedMin = 3f, SpeedMax = 7f, Spread = 1f, Gravity = 1.2f,
        SizeMin = 0.12f, SizeMax = 0.25f, EndSize = 0.2f, Colors = [Color.FromBytes(255, 210, 90), Color.FromBytes(255, 150, 40)], Glow = 0.3f,
    };

    /// <summary>
    /// Low gravity against drag makes the cards flutter: 0.35 × 9.81 is about 3.4 units/s², and
    /// divided by drag 1.2 the fall levels off near 2.9 units per second.
    /// </summary>
    public static readonly ParticleSettings ConfettiSettings = new()
    {
        Name = "Confetti", Shape = ParticleShape.Card, Burst = 80, Duration = 0f, MaxParticles = 160,
        LifetimeMin = 1.6f, LifetimeMax = 2.6f, SpeedMin = 6f, SpeedMax = 11f, Spread = 0.35f, Gravity = 0.35f, Drag = 1.2f,
        SizeMin = 0.14f, SizeMax = 0.22f, EndSize = 0.8f, Spin = 540f,
        Colors = [Color.FromBytes(240, 70, 80), Color.FromBytes(60, 170, 240), Color.FromBytes(250, 210, 60), Color.FromBytes(90, 210, 110), Color.FromBytes(200, 100, 230)],
    };

    /// <summary>
    /// Negative gravity makes the puffs drift up, while an EndSize above 1 lets them grow as
    /// FadeOut thins them.
    /// </summary>
    public static readonly ParticleSettings DustSettings = new()
    {
        Name = "Dust", Shape = ParticleShape.Puff, Burst = 10, Duration = 0f,
        LifetimeMin = 0.5f, LifetimeMax = 1f, SpeedMin = 0.6f, SpeedMax = 1.6f, Spread = 0.8f, EmitRadius = 0.3f, Gravity = -0.05f, Drag = 2f,
        SizeMin = 0.2f, SizeMax = 0.4f, EndSize = 1.8f, Spin = 60f, FadeOut = true, Colors = [Color.FromBytes(190, 170, 140), Color.FromBytes(160, 145, 120)],
    };

    /// <summary>
    /// Mixes both kinds of emission: 12 at once, then 30 per second for 0.6 seconds, about 30 gems
    /// in all.
    /// </summary>
    public static readonly ParticleSettings SparklesSettings = new()
    {
        Name = "Sparkles", Shape = ParticleShape.Gem, Burst = 12, Rate = 30f, Duration = 0.6f,
        LifetimeMin = 0.3f, LifetimeMax = 0.7f, SpeedMin = 1f, SpeedMax = 3f, Spread = 1f, EmitRadius = 0.4f, Gravity = -0.1f,
        SizeMin = 0.06f, SizeMax = 0.14f, EndSize = 0f, Spin = 720f, Colors = [Color.FromBytes(255, 250, 200), Color.FromBytes(255, 220, 90)], Glow = 1f,
    };

    /// <summary>
    /// Four puffs at once plus 14 per second for 1.2 seconds come to about 20, far below the
    /// default limit of 256.
    /// </summary>
    public static readonly ParticleSettings SmokeSettings = new()
    {
        Name = "Smoke", Shape = ParticleShape.Puff, Burst = 4, Rate = 14f, Duration = 1.2f,
        LifetimeMin = 1.2f, LifetimeMax = 2f, SpeedMin = 0.8f, SpeedMax = 1.6f, Direction = Vector3.UnitY, Spread = 0.25f, EmitRadius = 0.2f,
        Gravity = -0.08f, Drag = 0.8f, SizeMin = 0.3f, SizeMax = 0.5f, EndSize = 2.5f, Spin = 40f, FadeOut = true,
        Colors = [Color.FromBytes(200, 200, 205), Color.FromBytes(170, 170, 178)],
    };

    /// <summary>
    /// Static fields are initialized in textual order, so the settings must stay above these
    /// templates; moved below, Make would receive null.
    /// </summary>
    public static readonly Template Burst = Make("fx/Burst", BurstSettings);
    public static readonly Template Confetti = Make("fx/Confetti", ConfettiSettings);
    public static readonly Template Dust = Make("fx/Dust", DustSettings);
    public static readonly Template Sparkles = Make("fx/Sparkles", SparklesSettings);
    public static readonly Template Smoke = Make("fx/Smoke", SmokeSettings);

    /// <summary>A trail following its parent; attach under a moving object (fragments, coins).</summary>
    public static readonly Template Trail = new("fx/Trail", go => go.AddComponent<TrailRenderer>());

    /// <summary>
    /// Builds a new list on each read. A new stock effect must be added here for Register to pick
    /// it up.
    /// </summary>
    public static IReadOnlyList<Template> All => [Burst, Confetti, Dust, Sparkles, Smoke, Trail];

    /// <summary>Adds the stock effects to a scene's templates (names start with "fx/").</summary>
    public static void Register(TemplateLibrary library)
    {
        foreach (var t in All)
        {
            // A template already registered under the same name wins, so a scene can supply its
            // own version first, and calling Register again adds nothing.
            if (!library.TryGet(t.Name, out _))
                library.Add(t);
        }
    }

    /// <summary>Spawns an effect at a world point; it removes itself when done.</summary>
    public static GameObject SpawnAt(Scene scene, Template template, Vector3 position) =>
        scene.Spawn(template, null, go => go.Transform.Position = position);

    /// <summary>
    /// Effects from one template share one settings object, and with it the mesh and materials.
    /// Play reads the settings, so they must be assigned before the effect starts.
    /// </summary>
    private static Template Make(string name, ParticleSettings settings) =>
        new(name, go => go.AddComponent<ParticleEffect>(e => e.Settings = settings));
}
