using OreExpress.Engine;
using OreExpress.Engine.Platform;
using OreExpress.Engine.Storage;
using Tavrio.HyperCasual;

namespace OreExpress.Hud;

/// <summary>
/// The player's settings, kept in the store under "Settings.*": three volumes (0–1, shown as sliders), full screen,
/// and quality ("Auto" lets the resolution governor decide, a preset's name fixes it). Applying them sets the sound
/// manager's levels, asks the window for full screen and fixes (or frees) the quality.
/// </summary>
public sealed class GameSettings(Scene scene)
{
    public const string MasterKey = "Settings.MasterVolume";
    public const string MusicKey = "Settings.MusicVolume";
    public const string EffectsKey = "Settings.EffectsVolume";
    public const string FullscreenKey = "Settings.Fullscreen";
    public const string QualityKey = "Settings.Quality";
    public const string AutoQuality = "Auto";
    public const string TextScaleKey = "Settings.TextScale";
    public const string HighContrastKey = "Settings.HighContrast";
    public const string PauseUnfocusedKey = "Settings.PauseWhenUnfocused";

    /// <summary>The text sizes the settings offer, as shares of the designed size.</summary>
    public static readonly float[] TextScales = [0.75f, 1f, 1.25f, 1.5f, 1.75f, 2f];

    /// <summary>Canvases that scale with the text size themselves (the HUD lays itself and its markers out, the pause menu fits its box).</summary>
    private static readonly string[] OwnScaling = ["Hud", GameHud.MarkersName, "PauseMenu"];

    /// <summary>A dialog canvas keeps at least this many units of height, so its panels stay whole at large text sizes.</summary>
    private const float DialogUnits = 1000f;

    private KeyValueStore Store => scene.Store;

    // Keys already reported as holding another kind: a settings panel reads them every frame.
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);

    public float MasterVolume
    {
        get => Math.Clamp(ReadFloat(MasterKey, 1f), 0f, 1f);
        set => Store.SetFloat(MasterKey, Math.Clamp(value, 0f, 1f));
    }

    public float MusicVolume
    {
        get => Math.Clamp(ReadFloat(MusicKey, 1f), 0f, 1f);
        set => Store.SetFloat(MusicKey, Math.Clamp(value, 0f, 1f));
    }

    public float EffectsVolume
    {
        get => Math.Clamp(ReadFloat(EffectsKey, 1f), 0f, 1f);
        set => Store.SetFloat(EffectsKey, Math.Clamp(value, 0f, 1f));
    }

    public bool Fullscreen
    {
        get => ReadInt(FullscreenKey, 0) != 0;
        set => Store.SetInt(FullscreenKey, value ? 1 : 0);
    }

    /// <summary>One of <see cref="TextScales"/>; anything else stored reads as the nearest step.</summary>
    public float TextScale
    {
        get
        {
            var v = ReadFloat(TextScaleKey, 1f);
            return TextScales.MinBy(s => MathF.Abs(s - v));
        }
        set => Store.SetFloat(TextScaleKey, TextScales.MinBy(s => MathF.Abs(s - value)));
    }

    /// <summary>HUD text on solid dark panels, in white.</summary>
    public bool HighContrast
    {
        get => ReadInt(HighContrastKey, 0) != 0;
        set => Store.SetInt(HighContrastKey, value ? 1 : 0);
    }

    /// <summary>Camera shake, hit-stop and the top-speed ribbons: full, gentle or still.</summary>
    public OreExpress.Game.MotionLevel Motion
    {
        get => OreExpress.Game.Comfort.Motion(scene);
        set => Store.SetInt(OreExpress.Game.Comfort.MotionKey, (int)value);
    }

    /// <summary>Whether the game pauses when its window goes to the background (on unless turned off).</summary>
    public bool PauseWhenUnfocused
    {
        get => ReadInt(PauseUnfocusedKey, 1) != 0;
        set => Store.SetInt(PauseUnfocusedKey, value ? 1 : 0);
    }

    /// <summary>Puts the text size on every interface canvas and the contrast on the HUD.</summary>
    public void ApplyText()
    {
        var scale = TextScale;
        foreach (var driver in scene.FindComponents<HudLayoutDriver>(includeInactive: true))
            driver.textScale = scale;
        foreach (var canvas in scene.FindComponents<OreExpress.Engine.UI.Canvas>(includeInactive: true))
        {
            if (Array.IndexOf(OwnScaling, canvas.Name) >= 0)
                continue;
            // Larger text on a dialog canvas only as far as its panels still fit the window's height.
            var unscaled = OreExpress.Engine.UI.Canvas.ScaleFactorFor(new System.Numerics.Vector2(scene.Screen.Width, scene.Screen.Height), canvas.ReferenceResolution, canvas.MatchWidthOrHeight);
            var room = scene.Screen.Height / unscaled / DialogUnits;
            canvas.UserScale = scale <= 1f ? scale : MathF.Max(1f, MathF.Min(scale, room));
        }
        HudContrast.Apply(scene, HighContrast);
    }

    /// <summary>"Auto", or the name of one of the renderer's presets; an unknown name reads as "Auto".</summary>
    public string Quality
    {
        get
        {
            var name = Store.TryGetString(QualityKey, out var stored) ? stored : WrongKind(QualityKey, AutoQuality);
            return FindPreset(name) != null ? name : AutoQuality;
        }
        set => Store.SetString(QualityKey, FindPreset(value) != null ? value : AutoQuality);
    }

    private float ReadFloat(string key, float fallback) => Store.TryGetFloat(key, out var v) ? v : WrongKind(key, fallback);

    private int ReadInt(string key, int fallback) => Store.TryGetInt(key, out var v) ? v : WrongKind(key, fallback);

    // A setting saved as another kind (a volume as text, by a hand edit) reads as its default, and says so once.
    private T WrongKind<T>(string key, T fallback)
    {
        if (Store.Has(key) && reported.Add(key))
            OreExpress.Engine.Diagnostics.Log.Warning($"The setting \"{key}\" is saved as another kind of value than it takes; its default {fallback} is used");
        return fallback;
    }

    /// <summary>The choices of <see cref="Quality"/> in order: "Auto", then the presets from lowest to highest.</summary>
    public IReadOnlyList<string> QualityChoices =>
        [AutoQuality, .. scene.Rendering.Presets.OrderBy(p => p.ShadowMapResolution).Select(p => p.Name)];

    /// <summary>Puts the volumes into the sound manager (decibels, silent at 0).</summary>
    public void ApplyVolumes(SoundManager? sound)
    {
        if (sound == null)
            return;
        sound.MasterVolume = ToDecibel(MasterVolume, sound.SilenceThresholdDb);
        sound.bgmVolume = ToDecibel(MusicVolume, sound.SilenceThresholdDb);
        sound.seVolume = ToDecibel(EffectsVolume, sound.SilenceThresholdDb);
    }

    public void ApplyQuality(SystemService? services)
    {
        if (services != null)
            services.FixedQuality = FindPreset(Quality);
    }

    /// <summary>
    /// Asks the window for the stored state. At start-up a stored "off" is not applied, so a --fullscreen on the
    /// command line wins for that run.
    /// </summary>
    public void ApplyFullscreen(bool startUp = false)
    {
        if (Fullscreen != scene.Screen.Fullscreen && !(startUp && !Fullscreen))
            scene.Screen.FullscreenRequest = Fullscreen;
    }

    /// <summary>
    /// A slider position as a level in decibels: 40·log10(v), so the slider's middle is clearly quieter (−12 dB)
    /// and its end is silence.
    /// </summary>
    public static float ToDecibel(float v, float silenceDb) => v <= 0f ? silenceDb : MathF.Max(silenceDb, 40f * MathF.Log10(v));

    private QualityPreset? FindPreset(string name) =>
        name == AutoQuality ? null : scene.Rendering.Presets.FirstOrDefault(p => string.Equals(p.Name, name, StringComparison.Ordinal));
}
