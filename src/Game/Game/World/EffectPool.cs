using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Rendering.Effects;

namespace OreExpress.Game;

/// <summary>
/// Plays one-shot particle effects (a puff on every touch of the train, a burst on a hit) from objects kept per
/// template: an effect that has finished waits, still active but drawing nothing, to be moved and played again, so
/// a contact costs no object, component or particle buffer once each effect has been seen. A template whose object
/// carries no particle effect is spawned as it is, every time.
/// </summary>
public sealed class EffectPool : ISceneSystem
{
    public int Order => GameSystemOrder.Pools;

    private readonly Scene scene;
    private readonly Dictionary<Template, List<ParticleEffect[]>> kept = [];
    private readonly List<ParticleEffect> scratch = [];

    private EffectPool(Scene scene) => this.scene = scene;

    /// <summary>The scene's pool, added on first use.</summary>
    public static EffectPool For(Scene scene) => scene.GetSystem<EffectPool>() ?? scene.AddSystem(new EffectPool(scene));

    /// <summary>Plays <paramref name="template"/>'s effect at <paramref name="point"/>.</summary>
    public void Play(Template template, Vector3 point)
    {
        if (!kept.TryGetValue(template, out var list))
            kept[template] = list = [];
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var effects = list[i];
            if (effects[0].IsDestroyed)
            {
                list.RemoveAt(i);
                continue;
            }
            if (Busy(effects) || !effects[0].GameObject.ActiveInHierarchy)
                continue;
            effects[0].GameObject.Transform.SetPositionAndRotation(point, Quaternion.Identity);
            foreach (var e in effects)
                e.Play();
            return;
        }
        Spawn(template, list, point);
    }

    // Apart from Play, so that the closure it needs is made only when an effect is spawned.
    private void Spawn(Template template, List<ParticleEffect[]> list, Vector3 point)
    {
        var go = scene.Spawn(template, null, g =>
        {
            g.Transform.SetPositionAndRotation(point, Quaternion.Identity);
            scratch.Clear();
            g.GetComponentsInChildren(scratch, includeInactive: true);
            foreach (var e in scratch)
                e.DestroyWhenDone = false;
        });
        scratch.Clear();
        go.GetComponentsInChildren(scratch, includeInactive: true);
        if (scratch.Count > 0)
            list.Add([.. scratch]);
        scratch.Clear();
    }

    private static bool Busy(ParticleEffect[] effects)
    {
        foreach (var e in effects)
        {
            if (e.IsPlaying)
                return true;
        }
        return false;
    }
}
