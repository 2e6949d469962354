using System.Text;
using OreExpress.Engine.Diagnostics;

namespace Tavrio.HyperCasual;

/// <summary>
/// A registry of A/B tests keyed by name, for games that name their tests by an enumeration. The active array
/// has one slot per index; the first entry with two or more values wins a slot.
/// </summary>
public abstract class AbTestsBase
{
    private const int maxIndex = 100;

    protected Dictionary<string, AbTestEntry> entries = new(StringComparer.Ordinal);
    private readonly List<AbTestEntry> registrationOrder = [];

    protected abstract void OnCreateEntries();

    public abstract void FetchAssigned(AbTestValueList values);

    /// <summary>Registers a test whose index is the value of the member of <typeparamref name="TEnum"/> named <paramref name="prefix"/>.</summary>
    protected void Set<TEnum>(string prefix, params string[] values) where TEnum : struct, Enum
    {
        try
        {
            if (!Enum.TryParse<TEnum>(prefix, false, out var member) || !Enum.IsDefined(member))
                throw new ArgumentException($"'{prefix}' is not a member of {typeof(TEnum).Name}", nameof(prefix));
            if (entries.ContainsKey(prefix))
                throw new ArgumentException($"'{prefix}' is already registered", nameof(prefix));
            var entry = new AbTestEntry(Convert.ToInt32(member, System.Globalization.CultureInfo.InvariantCulture), prefix, values);
            entries.Add(prefix, entry);
            registrationOrder.Add(entry);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    public AbTestEntry?[] CreateEntries()
    {
        entries = new Dictionary<string, AbTestEntry>(StringComparer.Ordinal);
        registrationOrder.Clear();
        OnCreateEntries();
        var m = -1;
        foreach (var e in registrationOrder)
            m = Math.Max(m, e.index);
        if (m >= maxIndex)
        {
            Log.Exception(new InvalidOperationException("AB Test index over 100. BUG!"));
            m = -1;
        }
        var slots = new AbTestEntry?[m + 1];
        foreach (var e in registrationOrder)
        {
            if (e.index < 0 || e.index > m)
                continue;
            var held = slots[e.index];
            if (held == null || held.values.Length < 2)
                slots[e.index] = e;
            else if (e.values.Length >= 2)
                Log.Exception(new InvalidOperationException(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "AB Test Index Duplication: {0}: {1} and {2} values:{3}", e.index, held.prefix, e.prefix, e.values.Length)));
        }
        var text = new StringBuilder("[Active AB Tests]");
        for (var i = 0; i < slots.Length; i++)
            text.Append('\n').Append(i).Append('\t').Append(slots[i]?.prefix ?? "");
        Log.Info(text.ToString());
        return slots;
    }
}
