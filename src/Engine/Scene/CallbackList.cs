namespace OreExpress.Engine;

/// <summary>
/// The components receiving one per-frame callback. Removal leaves a hole that is compacted after the pass,
/// so a component may be removed (or added) while the list is being walked.
/// </summary>
internal sealed class CallbackList(CallbackMask kind) : IReadOnlyList<Component?>
{
    private readonly List<Component?> items = [];
    private int holes;

    public int Count => items.Count;

    public Component? this[int index] => items[index];

    public IEnumerator<Component?> GetEnumerator() => items.GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    public void Add(Component c)
    {
        ref var slot = ref Slot(c);
        if (slot >= 0)
            return;
        slot = items.Count;
        items.Add(c);
    }

    public void Remove(Component c)
    {
        ref var slot = ref Slot(c);
        if (slot < 0)
            return;
        items[slot] = null;
        slot = -1;
        holes++;
    }

    public void Compact()
    {
        if (holes == 0)
            return;
        var w = 0;
        for (var r = 0; r < items.Count; r++)
        {
            var c = items[r];
            if (c == null)
                continue;
            Slot(c) = w;
            items[w++] = c;
        }
        items.RemoveRange(w, items.Count - w);
        holes = 0;
    }

    private ref int Slot(Component c)
    {
        switch (kind)
        {
            case CallbackMask.Frame:
                return ref c.frameSlot;
            case CallbackMask.Physics:
                return ref c.physicsSlot;
            default:
                return ref c.lateSlot;
        }
    }
}
