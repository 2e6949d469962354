using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Rendering.Effects;

namespace OreExpress.Templates;

/// <summary>
/// The train's contact effects: a puff of dust on every touch, a burst of stone chips and sparks on a hit, a red
/// flash of sparks when it bounces off a lock, and a shower of sparkles on a level-up. Each plays once and removes itself.
/// The three contact effects are a burst and nothing after it, so each holds room for its burst alone: the pool keeps
/// one object per touch at once, and a 256-particle buffer each would be 15 KB for five puffs.
/// </summary>
public static class EffectTemplates
{
    public static readonly Template Contact = Make(TemplateNames.FxContact, new ParticleSettings
    {
        Name = "Contact", Shape = ParticleShape.Puff, Burst = 5, MaxParticles = 5, Duration = 0f, LifetimeMin = 0.3f, LifetimeMax = 0.6f,
        SpeedMin = 0.6f, SpeedMax = 1.4f, Spread = 0.9f, EmitRadius = 0.2f, Gravity = -0.05f, Drag = 2.5f,
        SizeMin = 0.15f, SizeMax = 0.3f, EndSize = 1.2f, Spin = 40f, Colors = [Color.FromBytes(214, 200, 170), Color.FromBytes(190, 176, 150)],
    });

    public static readonly Template Hit = Make(TemplateNames.FxHit, new ParticleSettings
    {
        Name = "Hit", Shape = ParticleShape.Cube, Burst = 28, Duration = 0f, MaxParticles = 28, LifetimeMin = 0.45f, LifetimeMax = 0.9f,
        SpeedMin = 4f, SpeedMax = 9f, Spread = 1f, Gravity = 1.6f, SizeMin = 0.1f, SizeMax = 0.24f, EndSize = 0.3f, Spin = 720f,
        Colors = [Color.FromBytes(255, 236, 160), Color.FromBytes(255, 180, 60), Color.FromBytes(150, 140, 130)], Glow = 0.6f,
    });

    public static readonly Template Blocked = Make(TemplateNames.FxBlocked, new ParticleSettings
    {
        Name = "Blocked", Shape = ParticleShape.Gem, Burst = 18, MaxParticles = 18, Duration = 0f, LifetimeMin = 0.3f, LifetimeMax = 0.55f,
        SpeedMin = 3f, SpeedMax = 6f, Direction = Vector3.UnitY, Spread = 1f, Gravity = 0.8f, SizeMin = 0.1f, SizeMax = 0.2f, EndSize = 0f,
        Colors = [Color.FromBytes(255, 70, 60), Color.FromBytes(255, 255, 255)], Glow = 1f,
    });

    public static readonly Template LevelUp = Make(TemplateNames.FxLevelUp, new ParticleSettings
    {
        Name = "LevelUp", Shape = ParticleShape.Gem, Burst = 40, Rate = 40f, Duration = 0.8f, MaxParticles = 96, LifetimeMin = 0.6f,
        LifetimeMax = 1.2f, SpeedMin = 2f, SpeedMax = 5f, Direction = Vector3.UnitY, Spread = 0.6f, EmitRadius = 1.2f, Gravity = -0.2f,
        SizeMin = 0.1f, SizeMax = 0.22f, EndSize = 0f, Spin = 720f, Colors = [Color.FromBytes(120, 230, 255), Color.FromBytes(255, 240, 140)], Glow = 1f,
    });

    public static void Register(TemplateLibrary library)
    {
        foreach (var t in new[] { Contact, Hit, Blocked, LevelUp })
        {
            if (!library.TryGet(t.Name, out _))
                library.Add(t);
        }
    }

    private static Template Make(string name, ParticleSettings settings) =>
        new(name, go => go.AddComponent<ParticleEffect>(e => e.Settings = settings));
}
