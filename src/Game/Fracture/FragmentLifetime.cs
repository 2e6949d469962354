using OreExpress.Engine;
using OreExpress.Engine.Tweening;

namespace OreExpress.Fracture;

/// <summary>
/// Debris that shrinks away (in-back over <see cref="shrinkTime"/>) and is handed to <see cref="HandBack"/> (a pool
/// that reuses it) or destroyed <see cref="lifetime"/> seconds after it appears, so a level never fills up; a
/// lifetime of 0 or less keeps it. It scales its object itself, so a fragment's end costs no tween.
/// </summary>
public sealed class FragmentLifetime : Component
{
    public float lifetime = 6f;
    public float shrinkTime = 0.6f;

    /// <summary>Takes the object once it has shrunk away; without one, the object is destroyed.</summary>
    public Action<GameObject>? HandBack { get; set; }

    private float age;
    private bool shrinking;
    private System.Numerics.Vector3 fullScale;

    /// <summary>Counts a new life of <paramref name="seconds"/> from now (a fragment reused by the pool).</summary>
    public void Restart(float seconds)
    {
        lifetime = seconds;
        age = 0f;
        shrinking = false;
    }

    protected override void OnFrame(float dt)
    {
        if (lifetime <= 0f)
            return;
        age += dt;
        if (age < lifetime)
            return;
        if (!shrinking)
        {
            shrinking = true;
            fullScale = Transform.LocalScale;
        }
        var p = shrinkTime > 0f ? Math.Min(1f, (age - lifetime) / shrinkTime) : 1f;
        Transform.LocalScale = fullScale * (1f - Easing.Evaluate(Ease.InBack, p));
        if (p < 1f)
            return;
        if (HandBack != null)
            HandBack(GameObject);
        else
            Scene.Destroy(GameObject);
    }
}
