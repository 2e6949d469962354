using OreExpress.Engine.Hosting;

namespace OreExpress.Game.Tests;

/// <summary>A fact that needs a display (a real one or xvfb-run); skipped without one.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!WindowHost.DisplayAvailable)
            Skip = "no display (set DISPLAY or run under xvfb-run)";
    }
}
