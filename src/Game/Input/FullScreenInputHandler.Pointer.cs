using System.Numerics;
using OreExpress.Engine.Platform;
using OreExpress.Engine.Time;

namespace Tavrio.HyperCasual;

public partial class FullScreenInputHandler
{
    /// <summary>What callers see of a tracked pointer. Normalised values follow the screen size of the moment.</summary>
    public interface IPointer
    {
        Vector2 ScreenPosition { get; }
        Vector2 NormalizedScreenPosition { get; }
        Vector2 DownScreenPosition { get; }
        Vector2 DownNormalizedScreenPosition { get; }
        Vector2 DownScreenPositionDelta { get; }
        Vector2 DownNormalizedScreenPositionDelta { get; }
        bool Down { get; }
        int Id { get; }
        DateTime DownTime { get; }

        /// <summary>Makes the current position the press position, so the press deltas start again from zero.</summary>
        void ResetDownPointer();
    }

    public sealed class Pointer(int id, ScreenInfo screen, Clock clock) : IPointer
    {
        public Vector2 ScreenPosition { get; set; }

        public Vector2 DownScreenPosition { get; set; }

        public bool Down { get; set; }

        /// <summary>Wall-clock time (local) of the last press.</summary>
        public DateTime DownTime { get; set; }

        public int Id { get; } = id;

        /// <summary>Frame in which the record was last refreshed.</summary>
        public long UpdateFrame { get; set; }

        public Vector2 NormalizedScreenPosition => NormalizePointer(ScreenPosition, screen);

        public Vector2 DownNormalizedScreenPosition => NormalizePointer(DownScreenPosition, screen);

        public Vector2 DownScreenPositionDelta => ScreenPosition - DownScreenPosition;

        public Vector2 DownNormalizedScreenPositionDelta => NormalizePointer(ScreenPosition, screen) - NormalizePointer(DownScreenPosition, screen);

        public void OnDown(Vector2 screenPosition, long frame)
        {
            Down = true;
            UpdateFrame = frame;
            DownTime = clock.LocalNow;
            ScreenPosition = screenPosition;
            DownScreenPosition = screenPosition;
        }

        public void Update(Vector2 screenPosition, long frame)
        {
            ScreenPosition = screenPosition;
            UpdateFrame = frame;
        }

        public void OnUp() => Down = false;

        public void ResetDownPointer() => DownScreenPosition = ScreenPosition;
    }
}
