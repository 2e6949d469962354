using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Tweening;

namespace OreExpress.Game;

/// <summary>Debris that shrinks away and is removed <see cref="lifetime"/> seconds after it appears, so a level never fills up.</summary>
public sealed class FragmentLifetime : Component
{
    public float lifetime = 6f;
    public float shrinkTime = 0.6f;

    private float age;
    private Tween? shrink;

    protected override void OnFrame(float dt)
    {
        age += dt;
        if (shrink != null || age < lifetime)
            return;
        shrink = Transform.TweenScale(Vector3.Zero, shrinkTime).WithEase(Ease.InBack).WhenComplete(() => Scene.Destroy(GameObject));
    }
}
