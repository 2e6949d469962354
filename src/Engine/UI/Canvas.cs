using System.Numerics;

namespace OreExpress.Engine.UI;

/// <summary>
/// The root of a UI tree drawn over the 3D view. Its rectangle always covers the window; its units are
/// window pixels divided by <see cref="ScaleFactor"/>, so a layout made for <see cref="ReferenceResolution"/>
/// keeps its proportions on other window sizes. <see cref="MatchWidthOrHeight"/> blends between matching the
/// width (0) and the height (1) on a logarithmic scale, so halving one side and doubling the other cancels out.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);

    /// <summary>0 follows the window width, 1 its height, in between a blend of both.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Canvases with a higher order are drawn later and take pointers first.</summary>
    public int SortOrder { get; set; }

    /// <summary>
    /// How far in front of the camera the canvas counts as standing when a screen point on it is turned into a
    /// world point (things that fly to a UI icon aim there).
    /// </summary>
    public float PlaneDistance { get; set; } = 10f;

    /// <summary>The player's text size on this canvas: everything on it is drawn this much larger (the canvas has fewer units).</summary>
    public float UserScale
    {
        get;
        set => field = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "a canvas scale must be positive");
    } = 1f;

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor => ScaleFactorFor(new Vector2(Scene.Screen.Width, Scene.Screen.Height), ReferenceResolution, MatchWidthOrHeight) * UserScale;

    /// <summary>Window pixels per canvas unit for a window of <paramref name="screen"/> pixels (layouts computed ahead of a window).</summary>
    public static float ScaleFactorFor(Vector2 screen, Vector2 referenceResolution, float matchWidthOrHeight)
    {
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || screen.X <= 0 || screen.Y <= 0)
            return 1f;
        var logW = MathF.Log2(screen.X / referenceResolution.X);
        var logH = MathF.Log2(screen.Y / referenceResolution.Y);
        var match = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }

    /// <summary>The canvas size in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            var s = ScaleFactor;
            return new Vector2(Math.Max(0, Scene.Screen.Width) / s, Math.Max(0, Scene.Screen.Height) / s);
        }
    }

    public UiRect Rect => GameObject.GetComponent<UiRect>() ?? GameObject.AddComponent<UiRect>();

    protected internal override void OnCreated()
    {
        if (GameObject.GetComponent<UiRect>() == null)
            GameObject.AddComponent<UiRect>();
    }

    protected internal override void OnEnabled() => UiSystem.For(Scene).Register(this);

    protected internal override void OnDisabled() => UiSystem.For(Scene).Unregister(this);
}
