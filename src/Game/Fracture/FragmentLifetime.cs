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

    private const float MinScaleLeft = 0.01f;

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
        var left = 1f - Easing.Evaluate(Ease.InBack, p);
        Transform.LocalScale = fullScale * left;
        // The ease reaches 1 (or, rounded, passes it) a moment before p does: a piece all but gone is gone, and is
        // never left for a physics step at no size, or turned inside out, which its body cannot take.
        if (p < 1f && left > MinScaleLeft)
            return;
        if (HandBack != null)
            HandBack(GameObject);
        else
            Scene.Destroy(GameObject);
    }
}
