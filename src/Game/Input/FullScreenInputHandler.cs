using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Input;
using OreExpress.Engine.Platform;

namespace Tavrio.HyperCasual;

/// <summary>
/// Tracks every pointer over the whole screen, independent of the interface: one record per pointer id with its
/// current position, press position and press time, plus a main pointer that mirrors whichever pointer acted last.
/// Pointer routing calls <see cref="Raycast"/> for every live pointer each frame and <see cref="OnPointerDown"/> /
/// <see cref="OnPointerUp"/> for presses that land here. The owner calls <see cref="ManualLateUpdate"/> once per frame
/// after routing to drop the records of pointers that were not routed this frame.
/// </summary>
public partial class FullScreenInputHandler : Component
{
    public const int MainPointerId = int.MinValue;
    public const int MouseId = -1;

    /// <summary>The camera in whose view the hits lie.</summary>
    public Transform? attachedCamera;

    /// <summary>Distance of the reported hit in front of the camera, in world units.</summary>
    public float distanceFromCamera = 10f;

    private readonly List<int> dropped = [];
    private readonly List<PointerHit> routeHits = [];
    private Dictionary<int, Pointer>? pointers;
    private Pointer? mainPointer;

    public Transform? eventCamera => attachedCamera;

    public IPointer MainPointer => EnsureMain();

    /// <summary>Screen pixels divided by the shorter screen side, so that side spans 0 to 1.</summary>
    public static Vector2 NormalizePointer(Vector2 screenPosition, ScreenInfo screen)
    {
        var s = (float)Math.Min(screen.Width, screen.Height);
        return new Vector2(screenPosition.X / s, screenPosition.Y / s);
    }

    public Vector2 NormalizePointer(Vector2 screenPosition) => NormalizePointer(screenPosition, Scene.Screen);

    /// <summary>
    /// Reports one hit on this object for a pointer inside the screen and refreshes its record and the main pointer;
    /// a pointer outside the screen (or not a number) gets neither.
    /// </summary>
    public void Raycast(PointerData eventData, List<PointerHit> results)
    {
        var p = eventData.ScreenPosition;
        var screen = Scene.Screen;
        if (!(p.X >= 0 && p.Y >= 0 && p.X < screen.Width && p.Y < screen.Height))
            return;
        var camPosition = attachedCamera?.Position ?? Vector3.Zero;
        var camForward = attachedCamera?.Forward ?? -Vector3.UnitZ;
        results.Add(new PointerHit(GameObject, this, distanceFromCamera, results.Count, camPosition + camForward * distanceFromCamera, -camForward, p));
        var frame = Clock.FrameCount;
        EnsureMain().Update(p, frame);
        Find(eventData.PointerId).Update(p, frame);
    }

    public void OnPointerDown(PointerData eventData)
    {
        var frame = Clock.FrameCount;
        Find(eventData.PointerId).OnDown(eventData.ScreenPosition, frame);
        EnsureMain().OnDown(eventData.ScreenPosition, frame);
    }

    public void OnPointerUp(PointerData eventData)
    {
        Find(eventData.PointerId).OnUp();
        EnsureMain().OnUp();
    }

    /// <summary>Drops the records not refreshed in this frame; each drop releases the main pointer.</summary>
    public void ManualLateUpdate()
    {
        var main = EnsureMain();
        var all = Pointers;
        var frame = Clock.FrameCount;
        dropped.Clear();
        foreach (var (id, record) in all)
        {
            if (record.UpdateFrame < frame)
                dropped.Add(id);
        }
        foreach (var id in dropped)
        {
            all.Remove(id);
            main.Down = false;
        }
    }

    public IEnumerable<IPointer> GetPointers() => Pointers.Values;

    public IPointer? GetPointer(int id) => Pointers.TryGetValue(id, out var p) ? p : null;

    /// <summary>
    /// Without the engine's pointer routing the handler routes the frame's mouse and touches itself, every live
    /// pointer each frame and presses and releases as they happen.
    /// </summary>
    protected override void OnFrame(float dt)
    {
        var input = Scene.Input;
        if (input.MousePresent)
            Route(MouseId, input.MousePosition, input.WasPressed(PointerButton.Left), input.WasReleased(PointerButton.Left));
        var touches = input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            Route(t.FingerId, t.Position, t.Phase == TouchPhase.Began, t.Phase is TouchPhase.Ended or TouchPhase.Canceled);
        }
    }

    private void Route(int id, Vector2 position, bool pressed, bool released)
    {
        var data = new PointerData(id, position);
        routeHits.Clear();
        Raycast(data, routeHits);
        if (routeHits.Count == 0)
            return;
        if (pressed)
            OnPointerDown(data);
        if (released)
            OnPointerUp(data);
    }

    private Dictionary<int, Pointer> Pointers => pointers ??= [];

    private Pointer EnsureMain() => mainPointer ??= new Pointer(MainPointerId, Scene.Screen);

    private Pointer Find(int id)
    {
        if (!Pointers.TryGetValue(id, out var p))
        {
            p = new Pointer(id, Scene.Screen);
            Pointers[id] = p;
        }
        return p;
    }
}
