using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Rendering;
using OreExpress.Engine.Rendering.Effects;
using OreExpress.Templates;

namespace OreExpress.Game;

/// <summary>
/// The train's top-speed effect (the locomotive's "MaxSpeedEffect"): wind ribbons streaming from the cab roof's
/// corners and a stream of wind flecks round the boiler. Built switched off; the train
/// switches it on near its top speed.
/// </summary>
internal static class TopSpeedEffect
{
    private static readonly Material wind = new("Wind", new Color(0.95f, 0.98f, 1f)) { EmissionColor = new Color(0.6f, 0.65f, 0.7f), DoubleSided = true };

    private static readonly ParticleSettings flecks = new()
    {
        Name = "WindFlecks", Shape = ParticleShape.Card, Rate = 40f, Duration = 1f, Looping = true, MaxParticles = 48,
        LifetimeMin = 0.25f, LifetimeMax = 0.45f, SpeedMin = 0.5f, SpeedMax = 1.5f, Spread = 1f, EmitRadius = 1.2f, Gravity = 0f,
        SizeMin = 0.08f, SizeMax = 0.14f, EndSize = 0.2f, Spin = 0f, Colors = [new Color(1f, 1f, 1f), new Color(0.8f, 0.9f, 1f)], Glow = 0.6f,
    };

    public static GameObject Compose(Transform locomotive)
    {
        var root = locomotive.GameObject.Scene.CreateObject("MaxSpeedEffect", locomotive);
        foreach (var (x, y, z) in new[] { (-1.15f, 2.7f, -1.5f), (1.15f, 2.7f, -1.5f) })
        {
            var go = ModelParts.Empty(root.Transform, Comfort.RibbonName, new Vector3(x, y, z));
            go.AddComponent<TrailRenderer>(t =>
            {
                t.Lifetime = 0.25f;
                t.Width = 0.12f;
                t.EndWidth = 0f;
                t.Material = wind;
            });
        }
        var stream = ModelParts.Empty(root.Transform, "Flecks", new Vector3(0, 1.6f, 2.2f));
        stream.AddComponent<ParticleEffect>(e =>
        {
            e.Settings = flecks;
            e.DestroyWhenDone = false;
        });
        root.SetActive(false);
        return root;
    }
}
