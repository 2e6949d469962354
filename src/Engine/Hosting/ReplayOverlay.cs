/*
 * Draws one line of replay status over a dark box each frame, reading the player behind the
 * controls. The text is cached with the values it was built from, until the ending message takes
 * its place for good.
 */
using OreExpress.Engine.Replays;
using Raylib_cs;

namespace OreExpress.Engine.Hosting;

/// <summary>The playback's banner in the bottom-left corner: speed, frame, and how it ended. Rebuilds its text only when that changes.</summary>
public sealed class ReplayOverlay(ReplayControls controls) : IOverlayRenderer
{
    private const int FontSize = 18;
    private readonly char[] buffer = new char[160];
    private string line = "";
    private string? ended;
    /// <summary>
    /// Starts at -1, which no frame count from zero up divides to, so the first draw builds the
    /// text.
    /// </summary>
    private long shownFrame = -1;
    private float shownSpeed;
    private bool shownPaused;

    public int Order => 1100;

    public void DrawOverlay(Scene scene, int windowWidth, int windowHeight)
    {
        var p = controls.Player;
        // Frames are compared in blocks of 30 to limit string building: 30 to 59 all give 1, and
        // the next rebuild for progress comes at 60.
        if (p.Frames / 30 != shownFrame || p.Speed != shownSpeed || p.Paused != shownPaused)
        {
            shownFrame = p.Frames / 30;
            shownSpeed = p.Speed;
            shownPaused = p.Paused;
            var state = p.Paused ? "paused (Right: one frame)" : "Space pauses, Up/Down speed";
            line = string.Create(null, buffer, $"REPLAY ×{p.Speed:0.##}  frame {p.Frames}  {state}  Esc ends");
        }
        if (p.Finished && ended == null)
            ended = "Replay ended: " + p.Message;
        // Bottom left, under the interface's own corners.
        var y = windowHeight - FontSize - 20;
        Raylib.DrawRectangle(8, y, Raylib.MeasureText(ended ?? line, FontSize) + 16, FontSize + 12, new Color(0, 0, 0, 150));
        Raylib.DrawText(ended ?? line, 16, y + 6, FontSize, p.Outcome == ReplayOutcome.Desynced ? Color.Orange : Color.White);
    }
}
