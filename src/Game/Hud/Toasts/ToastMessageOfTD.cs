using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.UI;

namespace OreExpress.Hud;

/// <summary>
/// A queue of toasts: <see cref="Show"/> returns a record the caller may still fill in; on a later frame the
/// queue creates an item from <see cref="prefab"/> for it and lays it out (<see cref="PrepareText"/>), at most one
/// per <see cref="delay"/> seconds of game time. Screen toasts are children of this component's object (put it in
/// a canvas); world toasts go under a canvas of their own at the top of the hierarchy and follow their point.
/// </summary>
public class ToastMessage<T, D> : Singleton<ToastMessage<T, D>>
    where T : Component
    where D : MessageData<T>, new()
{
    public const string WorldCanvasName = "WorldToasts";

    public Template? prefab;
    public Queue<D> messages = new();
    public float delay = 0.5f;
    public float duration = 2f;
    public Vector2 move = new(0, 400);
    public float remainTime;

    private Transform? worldRoot;
    private bool warnedNoPrefab;

    public event Action<T>? onShowMessage;

    /// <summary>Queues a toast with <paramref name="message"/>; set further options on the returned record right away.</summary>
    public D Show(string message)
    {
        var record = new D();
        record.SetMessage(message);
        messages.Enqueue(record);
        return record;
    }

    protected override void OnFrame(float dt)
    {
        remainTime -= dt;
        if (remainTime > 0)
            return;
        while (messages.Count > 0 && remainTime <= 0)
        {
            var record = messages.Dequeue();
            var item = CreateItem(record);
            if (item == null)
                continue;
            PrepareText(item, record);
            record.customCallback?.Invoke(item);
            onShowMessage?.Invoke(item);
            remainTime = delay;
        }
    }

    /// <summary>Lays out and animates one created item; each kind of toast has its own.</summary>
    protected virtual void PrepareText(T item, D param) => Scene.Destroy(item.GameObject);

    /// <summary>Places an item: at its anchor without a position, following a world point, or at a window pixel.</summary>
    protected virtual void SetPosition(UiRect rect, D param, Canvas? canvas)
    {
        if (param.position is not { } p)
        {
            rect.AnchoredPosition = Vector2.Zero;
            return;
        }
        if (param.positionType == PositionType.World)
        {
            var anchor = rect.GameObject.GetComponent<ToastWorldAnchor>() ?? rect.GameObject.AddComponent<ToastWorldAnchor>();
            anchor.worldPoint = p;
            anchor.Place();
            return;
        }
        var parent = rect.ParentRect;
        rect.AnchoredPosition = parent != null ? ScreenPointToRectPoint(new Vector2(p.X, p.Y), parent, canvas) : new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// The point of <paramref name="rect"/>'s local space (relative to its pivot) under a window pixel. Our canvases
    /// are drawn over the screen, so the conversion needs no camera; a canvas-less rectangle gives (0, 0).
    /// </summary>
    public virtual Vector2 ScreenPointToRectPoint(Vector2 screenPoint, UiRect rect, Canvas? canvas)
    {
        if (canvas == null || !rect.ScreenToLocalPoint(screenPoint, out var local))
            return Vector2.Zero;
        return local;
    }

    private T? CreateItem(D record)
    {
        if (prefab == null)
        {
            // A toast component made on demand has no item template: drop the toasts, say so once.
            if (!warnedNoPrefab)
            {
                warnedNoPrefab = true;
                Log.Error($"{GetType().Name} on '{Name}' has no item template; toasts are dropped", this);
            }
            return null;
        }
        var parent = record.positionType == PositionType.World ? WorldRoot() : Transform;
        GameObject go;
        try
        {
            go = Scene.Spawn(prefab, parent);
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
            return null;
        }
        var item = go.GetComponentInChildren<T>(includeInactive: true);
        if (item == null)
        {
            Log.Error($"Toast template \"{prefab.Name}\" has no {typeof(T).Name}", this);
            Scene.Destroy(go);
            return null;
        }
        go.Transform.SetAsLastSibling();
        if (record.scale is { } s)
            go.Transform.LocalScale = s;
        return item;
    }

    // World toasts stand apart from this object, as they would in the world, but our canvases are the screen's:
    // they live in a canvas of their own, drawn above the game's.
    private Transform WorldRoot()
    {
        if (worldRoot != null && !worldRoot.GameObject.IsDestroyed)
            return worldRoot;
        var own = GetComponentInParent<Canvas>();
        var canvas = UiFactory.CreateCanvas(Scene, WorldCanvasName, own?.ReferenceResolution ?? new Vector2(1920, 1080),
            own?.MatchWidthOrHeight ?? 0.5f, (own?.SortOrder ?? 0) + 1);
        worldRoot = canvas.Transform;
        return worldRoot;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (worldRoot != null && !worldRoot.GameObject.IsDestroyed)
            Scene.Destroy(worldRoot.GameObject);
    }
}
