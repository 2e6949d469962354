using System.Numerics;
using OreExpress.Engine.Input;

namespace OreExpress.Engine.UI;

/// <summary>
/// Lays out the scene's canvases and routes pointers to them. Each frame, after the components' frames, it lays
/// out the canvases in sort order and delivers pointer events from <see cref="Scene.Input"/> (see
/// <see cref="PointerRouter"/>); after the late frames it lays out again for drawing (<see cref="DrawList"/>).
/// Canvases register themselves, so a scene gets its system with its first canvas.
/// </summary>
public sealed class UiSystem : ISceneSystem
{
    public int Order => SystemOrder.Ui;

    private readonly List<Canvas> canvases = [];
    private readonly List<UiDrawItem> drawList = [];
    private readonly PointerRouter router;

    private UiSystem(Scene scene)
    {
        Scene = scene;
        router = new PointerRouter(this);
        Focus = new FocusNavigator(scene);
    }

    /// <summary>Keyboard and gamepad navigation of the open panel.</summary>
    public FocusNavigator Focus { get; }

    public static UiSystem For(Scene scene) => scene.GetSystem<UiSystem>() ?? scene.AddSystem(new UiSystem(scene));

    public Scene Scene { get; }

    /// <summary>Pixels a pressed pointer must move before a drag begins.</summary>
    public float DragThreshold { get; set; } = 8f;

    /// <summary>Graphics in drawing order (bottom first) as laid out after the last late frame or routing pass.</summary>
    public IReadOnlyList<UiDrawItem> DrawList => drawList;

    public IReadOnlyList<Canvas> Canvases => canvases;

    public void AddRaycaster(IPointerRaycaster raycaster) => router.AddRaycaster(raycaster);

    public void RemoveRaycaster(IPointerRaycaster raycaster) => router.RemoveRaycaster(raycaster);

    /// <summary>The state of a live pointer (mouse <see cref="PointerEvent.MouseId"/> or a finger id), or null.</summary>
    public PointerEvent? GetPointer(int pointerId) => router.Get(pointerId);

    /// <summary>Whether the pointer's topmost hit this frame is a canvas graphic (so world input should ignore it).</summary>
    public bool IsPointerOverUi(int pointerId) => router.IsOverCanvas(pointerId);

    void ISceneSystem.OnFrame(float dt)
    {
        Layout();
        router.Route(Scene.Input);
        Focus.Update(Scene.Input);
    }

    void ISceneSystem.OnLateFrame(float dt) => Layout();

    internal void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
            canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    /// <summary>Rebuilds <see cref="DrawList"/> from the current hierarchy; the host may call it before drawing.</summary>
    public void Layout()
    {
        drawList.Clear();
        SortCanvases();
        foreach (var canvas in canvases)
        {
            if (!canvas.IsActiveAndEnabled)
                continue;
            var rect = canvas.Rect;
            rect.ComputeAsCanvas(canvas, out var r, out var m);
            Visit(canvas, canvas.GameObject, r, m, 1f, true);
        }
    }

    private void Visit(Canvas canvas, GameObject go, Mathematics.Rect rect, Matrix3x2 toScreen, float alpha, bool blocks)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is OpacityGroup { IsActiveAndEnabled: true } group)
            {
                alpha *= group.Alpha;
                blocks &= group.BlocksRaycasts;
            }
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true } g)
                drawList.Add(new UiDrawItem(g, canvas, rect, toScreen, alpha, blocks));
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!child.ActiveInHierarchy || child.GetComponent<Canvas>() != null)
                continue; // a nested canvas draws in its own turn
            var childRect = child.GetComponent<UiRect>();
            if (childRect == null)
                Visit(canvas, child, rect, toScreen, alpha, blocks);
            else
            {
                childRect.ComputeUnder(rect, toScreen, out var cr, out var cm);
                Visit(canvas, child, cr, cm, alpha, blocks);
            }
        }
    }

    private void SortCanvases()
    {
        // Insertion sort: stable, allocation-free, and the list is short and nearly always sorted.
        for (var i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            var j = i - 1;
            while (j >= 0 && canvases[j].SortOrder > c.SortOrder)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
    }

    /// <summary>The topmost canvas graphic that takes pointers at a window pixel, with its depth in the draw list.</summary>
    internal int RaycastGraphics(Vector2 screen)
    {
        for (var i = drawList.Count - 1; i >= 0; i--)
        {
            var item = drawList[i];
            if (item.Graphic.RaycastTarget && item.BlocksRaycasts && item.Contains(screen))
                return i;
        }
        return -1;
    }

    /// <summary>Whether an object and its parents allow interaction (no switched-off <see cref="OpacityGroup"/> above).</summary>
    public static bool IsInteractableInHierarchy(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is OpacityGroup { IsActiveAndEnabled: true, Interactable: false })
                    return false;
            }
        }
        return true;
    }

    internal static bool IsReleased(TouchPhase phase) => phase is TouchPhase.Ended or TouchPhase.Canceled;
}
