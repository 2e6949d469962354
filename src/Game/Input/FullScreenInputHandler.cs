using System.Numerics;
using OreExpress.Engine.Platform;
using OreExpress.Engine.Rendering;
using OreExpress.Engine.UI;

namespace Tavrio.HyperCasual;

/// <summary>
/// Tracks every pointer over the whole screen, independent of the interface: one record per pointer id with its
/// current position, press position and press time, plus a main pointer that mirrors whichever pointer acted last.
/// As a full-screen target behind every canvas, pointer routing asks it for a hit on every live pointer each frame
/// (which refreshes the record) and hands it the presses no graphic takes. The owner calls
/// <see cref="ManualLateUpdate"/> once per frame after routing (the scene's frame) to drop the records of pointers
/// that were not routed this frame; without that call records live as long as the handler.
/// </summary>
public partial class FullScreenInputHandler : FullScreenTarget, IPointerDownHandler, IPointerUpHandler
{
    public const int MainPointerId = int.MinValue;

    /// <summary>The camera in whose view the hits lie; also the handler's event camera.</summary>
    public Camera? attachedCamera;

    /// <summary>Distance of the reported hit in front of the camera, in world units.</summary>
    public float distanceFromCamera = 10f;

    private readonly List<int> dropped = [];
    private Dictionary<int, Pointer>? pointers;
    private Pointer? mainPointer;

    public Camera? eventCamera => attachedCamera;

    public IPointer MainPointer => EnsureMain();

    /// <summary>Screen pixels divided by the shorter screen side, so that side spans 0 to 1.</summary>
    public static Vector2 NormalizePointer(Vector2 screenPosition, ScreenInfo screen)
    {
        var s = (float)Math.Min(screen.Width, screen.Height);
        return new Vector2(screenPosition.X / s, screenPosition.Y / s);
    }

    public Vector2 NormalizePointer(Vector2 screenPosition) => NormalizePointer(screenPosition, Scene.Screen);

    /// <summary>
    /// One hit on this object in front of the camera for a pointer inside the screen, refreshing its record and the
    /// main pointer; a pointer outside the screen (or not a number) gets neither.
    /// </summary>
    public override void Raycast(PointerEvent pointer, List<UiHit> hits)
    {
        var p = pointer.Position;
        if (!IsInsideScreen(p))
            return;
        var camera = attachedCamera?.Transform;
        var position = camera?.Position ?? Vector3.Zero;
        var forward = camera?.Forward ?? Vector3.UnitZ;
        hits.Add(new UiHit(GameObject, this, Priority, 0, distanceFromCamera, position + forward * distanceFromCamera, -forward, p));
        var frame = Clock.FrameCount;
        EnsureMain().Update(p, frame);
        Find(pointer.PointerId).Update(p, frame);
    }

    public void OnPointerDown(PointerEvent e)
    {
        var frame = Clock.FrameCount;
        Find(e.PointerId).OnDown(e.Position, frame);
        EnsureMain().OnDown(e.Position, frame);
    }

    public void OnPointerUp(PointerEvent e)
    {
        Find(e.PointerId).OnUp();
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

    private Dictionary<int, Pointer> Pointers => pointers ??= [];

    private Pointer EnsureMain() => mainPointer ??= new Pointer(MainPointerId, Scene.Screen, Clock);

    private Pointer Find(int id)
    {
        if (!Pointers.TryGetValue(id, out var p))
        {
            p = new Pointer(id, Scene.Screen, Clock);
            Pointers[id] = p;
        }
        return p;
    }
}
