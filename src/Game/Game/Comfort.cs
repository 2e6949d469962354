using OreExpress.Engine;

namespace OreExpress.Game;

/// <summary>How much the game moves the picture on a hit: the player's "Motion" setting.</summary>
public enum MotionLevel
{
    /// <summary>Camera shake, hit-stop and the top-speed ribbons as designed.</summary>
    Full,

    /// <summary>A quarter of the shake, a mild hit-stop, the top-speed flecks without their ribbons.</summary>
    Gentle,

    /// <summary>No shake, no hit-stop, no ribbons.</summary>
    Still,
}

/// <summary>The comfort settings the world reads at the moment they matter, from the store (written by the settings panel).</summary>
public static class Comfort
{
    public const string MotionKey = "Settings.Motion";

    public static MotionLevel Motion(Scene scene) =>
        scene.Store.TryGetInt(MotionKey, out var v) && Enum.IsDefined((MotionLevel)v) ? (MotionLevel)v : MotionLevel.Full;

    /// <summary>The share of the designed camera shake.</summary>
    public static float ShakeScale(MotionLevel m) => m switch { MotionLevel.Full => 1f, MotionLevel.Gentle => 0.25f, _ => 0f };

    /// <summary>The hit-stop's clock rate, from the designed one: gentle halves the slow-down, still removes it.</summary>
    public static float HitStopRate(MotionLevel m, float designed) => m switch { MotionLevel.Full => designed, MotionLevel.Gentle => 0.5f + (designed * 0.5f), _ => 1f };

    /// <summary>Shows or hides the top-speed effect's trailing ribbons (its flecks stay).</summary>
    public static void ShowRibbons(GameObject effect, bool on)
    {
        var t = effect.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (child.Name == RibbonName)
                child.SetActive(on);
        }
    }

    public const string RibbonName = "Ribbon";
}
