using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.Rendering;
using OreExpress.Engine.Rendering.Effects;

namespace OreExpress.Game;

/// <summary>
/// The level-complete celebration: each time it is switched on, two confetti cannons in front of the camera fire
/// up and inwards and a shower falls from above the view. It stands in world space where the camera looks, so
/// the confetti drifts down over the scene while the banner shows.
/// </summary>
public sealed class CelebrationBurst : Component
{
    private static readonly Color[] colours =
    [
        Color.FromBytes(240, 70, 80), Color.FromBytes(60, 170, 240), Color.FromBytes(250, 210, 60),
        Color.FromBytes(90, 210, 110), Color.FromBytes(200, 100, 230), Color.FromBytes(255, 255, 255),
    ];

    public Camera? view;
    public float distance = 14f;

    private readonly List<(ParticleEffect Effect, Vector3 Offset)> cannons = [];

    public int ParticleCount => cannons.Sum(c => c.Effect.ParticleCount);

    public static CelebrationBurst Compose(GameObject holder, Camera view)
    {
        var burst = holder.AddComponent<CelebrationBurst>(b => b.view = view);
        burst.AddCannon("Left", new Vector3(-6f, -4f, 0), Vector3.Normalize(new Vector3(0.45f, 1f, 0)), 110, 0.3f);
        burst.AddCannon("Right", new Vector3(6f, -4f, 0), Vector3.Normalize(new Vector3(-0.45f, 1f, 0)), 110, 0.3f);
        burst.AddCannon("Shower", new Vector3(0, 7f, 0), VectorMath.WorldUp, 90, 1f);
        return burst;
    }

    protected override void OnEnabled()
    {
        if (view == null)
            return;
        var t = view.Transform;
        var centre = t.Position + (t.Forward * distance);
        foreach (var (effect, offset) in cannons)
        {
            // Offsets are in the view's axes: x to screen right (the transform's −X), y up.
            effect.Transform.Position = centre - (t.Right * offset.X) + (t.Up * offset.Y);
            effect.Play();
        }
    }

    private void AddCannon(string name, Vector3 offset, Vector3 direction, int burst, float spread)
    {
        var go = Scene.CreateObject(name, Transform);
        var effect = go.AddComponent<ParticleEffect>(e =>
        {
            e.PlayOnEnable = false;
            e.DestroyWhenDone = false;
            e.Settings = new ParticleSettings
            {
                Name = "Celebration" + name, Shape = ParticleShape.Card, Burst = burst, Duration = 0f, MaxParticles = burst,
                LifetimeMin = 2.2f, LifetimeMax = 3.2f, SpeedMin = spread < 1f ? 9f : 0.5f, SpeedMax = spread < 1f ? 15f : 2f,
                Direction = direction, Spread = spread, EmitRadius = spread < 1f ? 0.4f : 6f, Gravity = 0.3f, Drag = 1.4f,
                SizeMin = 0.22f, SizeMax = 0.34f, EndSize = 0.9f, Spin = 600f, Colors = colours, Glow = 0.15f,
            };
        });
        cannons.Add((effect, offset));
    }
}
