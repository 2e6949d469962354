/*
 * Runs one endless routine that spawns the five stock effects in rotation for as long as the
 * routine lives.
 */
using System.Collections;
using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Rendering.Effects;
using OreExpress.Engine.Routines;

namespace OreExpress.App;

/// <summary>Test scene: plays each stock particle effect in turn around the middle.</summary>
internal sealed class DemoEffects : Component
{
    protected override void OnStarted() => StartRoutine(Cycle());

    private IEnumerator Cycle()
    {
        var templates = new[] { ParticleTemplates.Confetti, ParticleTemplates.Sparkles, ParticleTemplates.Burst, ParticleTemplates.Dust, ParticleTemplates.Smoke };
        for (var i = 0; ; i++)
        {
            // Each pass moves 1.3 radians round a circle of radius 3.5 centred at z = -1, so
            // successive effects appear apart.
            var a = i * 1.3f;
            ParticleTemplates.SpawnAt(Scene, templates[i % templates.Length], new Vector3(MathF.Cos(a) * 3.5f, 0.6f, MathF.Sin(a) * 3.5f - 1f));
            yield return Wait.Seconds(i == 0 ? 0.1f : 0.7f);
        }
    }
}
