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
/// Records and items are reused: a shown record takes the next <see cref="Show"/>, and an item handed back with
/// <see cref="Release"/> (switched off, its template's scale restored) is laid out again for a later toast, so a
/// warm queue allocates no object per toast. A record with an owner refreshes that owner's toast while it shows
/// rather than adding a second one (a refresh with other words or in another place is raised as a new toast);
/// world toasts are hidden while any of <see cref="covers"/> shows, and <see cref="Clear"/> drops every toast at
/// once (a level sliding out).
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

    /// <summary>Sort order of the world toasts' canvas; none puts it just above this queue's own canvas.</summary>
    public int? worldSortOrder;

    /// <summary>Panels and banners that hide the world toasts while any of them shows.</summary>
    public List<GameObject> covers = [];

    private readonly Stack<D> freeRecords = new();
    private readonly Stack<(T Item, Vector3 Scale)> freeScreenItems = new();
    private readonly Stack<(T Item, Vector3 Scale)> freeWorldItems = new();
    private readonly Dictionary<T, (Vector3 Scale, bool World)> made = [];
    private readonly Dictionary<object, T> owned = [];
    private readonly Dictionary<T, object> ownerOf = [];
    private readonly Dictionary<T, (string? Message, Vector3? Position)> shownAs = [];
    private Transform? worldRoot;
    private bool warnedNoPrefab;

    public event Action<T>? onShowMessage;

    /// <summary>Queues a toast with <paramref name="message"/>; set further options on the returned record right away.</summary>
    public D Show(string message)
    {
        var record = freeRecords.Count > 0 ? freeRecords.Pop() : new D();
        record.SetMessage(message);
        messages.Enqueue(record);
        return record;
    }

    /// <summary>World toasts are hidden: a panel or banner of <see cref="covers"/> shows.</summary>
    public bool WorldCovered { get; private set; }

    protected override void OnFrame(float dt)
    {
        remainTime -= dt;
        if (remainTime > 0)
            return;
        while (messages.Count > 0 && remainTime <= 0)
        {
            var record = messages.Dequeue();
            var refresh = ShowingFor(record);
            var item = refresh ?? CreateItem(record);
            if (item != null)
            {
                // A refresh with the same words in the same place is the same toast again: it raises no new toast
                // and takes no turn of the queue. One that says something else (another gate's speed, over
                // another gate) is a new toast in the old one's place.
                var news = refresh == null || !shownAs.TryGetValue(item, out var was) || was.Message != record.message || was.Position != record.position;
                PrepareText(item, record);
                record.customCallback?.Invoke(item);
                if (record.owner != null)
                    shownAs[item] = (record.message, record.position);
                if (refresh == null)
                {
                    if (record.owner != null)
                    {
                        owned[record.owner] = item;
                        ownerOf[item] = record.owner;
                    }
                    remainTime = delay;
                }
                if (news)
                    onShowMessage?.Invoke(item);
            }
            record.Reset();
            freeRecords.Push(record);
        }
    }

    // After every frame's panels and banners have had their say, so a toast never shows over one for a frame.
    protected override void OnLateFrame(float dt)
    {
        var covered = false;
        foreach (var cover in covers)
        {
            if (!cover.IsDestroyed && cover.ActiveInHierarchy)
            {
                covered = true;
                break;
            }
        }
        WorldCovered = covered;
        if (worldRoot != null && !worldRoot.GameObject.IsDestroyed && worldRoot.GameObject.ActiveSelf == covered)
            worldRoot.GameObject.SetActive(!covered);
    }

    /// <summary>Drops every waiting record and takes back every toast showing (a level sliding out takes its toasts along).</summary>
    public virtual void Clear()
    {
        while (messages.Count > 0)
        {
            var record = messages.Dequeue();
            record.Reset();
            freeRecords.Push(record);
        }
        remainTime = 0f;
    }

    /// <summary>The item showing for the record's owner, when it has one of the record's kind.</summary>
    private T? ShowingFor(D record)
    {
        if (record.owner == null || !owned.TryGetValue(record.owner, out var item))
            return null;
        if (item.IsDestroyed || !made.TryGetValue(item, out var kind) || kind.World != (record.positionType == PositionType.World))
        {
            Release(item);
            return null;
        }
        item.GameObject.Transform.SetAsLastSibling();
        item.GameObject.Transform.LocalScale = record.scale ?? kind.Scale;
        return item;
    }

    /// <summary>Takes back an item whose toast is over: it is switched off and laid out again for a later toast.</summary>
    protected void Release(T item)
    {
        if (ownerOf.Remove(item, out var owner) && owned.TryGetValue(owner, out var current) && current == item)
            owned.Remove(owner);
        shownAs.Remove(item);
        if (item.IsDestroyed)
        {
            made.Remove(item);
            return;
        }
        item.GameObject.SetActive(false);
        if (!made.TryGetValue(item, out var kind))
        {
            Scene.Destroy(item.GameObject);
            return;
        }
        var free = kind.World ? freeWorldItems : freeScreenItems;
        foreach (var kept in free)
        {
            if (kept.Item == item)
                return;
        }
        free.Push((item, kind.Scale));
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
            anchor.keepOnScreen = true;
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
        var world = record.positionType == PositionType.World;
        var parent = world ? WorldRoot() : Transform;
        var item = Reused(world ? freeWorldItems : freeScreenItems, parent, out var templateScale);
        if (item == null)
        {
            GameObject spawned;
            try
            {
                spawned = Scene.Spawn(prefab, parent);
            }
            catch (Exception e)
            {
                Log.Exception(e, this);
                return null;
            }
            item = spawned.GetComponentInChildren<T>(includeInactive: true);
            if (item == null)
            {
                Log.Error($"Toast template \"{prefab.Name}\" has no {typeof(T).Name}", this);
                Scene.Destroy(spawned);
                return null;
            }
            templateScale = spawned.Transform.LocalScale;
            made[item] = (templateScale, world);
        }
        var go = item.GameObject;
        go.Transform.SetAsLastSibling();
        go.Transform.LocalScale = record.scale ?? templateScale;
        return item;
    }

    // A kept item still under its parent (a level change may have taken the world canvas, and its items, away).
    private T? Reused(Stack<(T Item, Vector3 Scale)> free, Transform parent, out Vector3 scale)
    {
        while (free.Count > 0)
        {
            var (item, s) = free.Pop();
            if (item.IsDestroyed || item.Transform.Parent != parent)
            {
                made.Remove(item);
                continue;
            }
            scale = s;
            return item;
        }
        scale = Vector3.One;
        return null;
    }

    // World toasts stand apart from this object, as they would in the world, but our canvases are the screen's:
    // they live in a canvas of their own, drawn above the game's.
    private Transform WorldRoot()
    {
        if (worldRoot != null && !worldRoot.GameObject.IsDestroyed)
            return worldRoot;
        var own = GetComponentInParent<Canvas>();
        var canvas = UiFactory.CreateCanvas(Scene, WorldCanvasName, own?.ReferenceResolution ?? new Vector2(1920, 1080),
            own?.MatchWidthOrHeight ?? 0.5f, worldSortOrder ?? ((own?.SortOrder ?? 0) + 1));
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
