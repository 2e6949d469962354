using System.Text;

namespace OreExpress.Engine.Storage;

public sealed partial class KeyValueStore
{
    /// <summary>The store's entries as the file would hold them (replays keep the save a session started from).</summary>
    public string Snapshot() => Encoding.UTF8.GetString(Serialize());

    /// <summary>A store in memory holding what <paramref name="snapshot"/> held; damaged entries are logged and left out as on load.</summary>
    public static KeyValueStore FromSnapshot(string snapshot)
    {
        var store = new KeyValueStore(null);
        store.ReadEntries(Encoding.UTF8.GetBytes(snapshot));
        return store;
    }
}
