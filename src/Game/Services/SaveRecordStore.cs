using System.Text.Json;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Storage;

namespace Tavrio.HyperCasual;

/// <summary>
/// The app services' save record in the persistent store, as one JSON text under <see cref="Key"/>: read with
/// whatever survives damage (the damaged text kept aside), written with a flush, and locked for the rest of the
/// run once the record has been reset, so the fresh record never overwrites the stored one before a restart.
/// </summary>
public sealed class SaveRecordStore(KeyValueStore store)
{
    public const string Key = "Tavrio.HyperCasual.SystemService.SaveData";

    private readonly SaveDataJson.Writer writer = new();

    /// <summary>Set by a reset: writes are refused until the app restarts.</summary>
    public bool Locked { get; set; }

    /// <summary>Writes the record and flushes the store; refused while <see cref="Locked"/>.</summary>
    public void Write(SaveData record)
    {
        if (Locked)
        {
            Log.Error("SaveData has been reseted. REBOOT APPLICATION. Save() is ignored.");
            return;
        }
        if (!TryWrite(record, out var json))
            return;
        store.SetString(Key, json);
        store.Save();
    }

    /// <summary>
    /// Puts the record into the store and asks for the store's end-of-frame save, so it goes to disk in the same
    /// write as the frame's other saves; nothing while <see cref="Locked"/>.
    /// </summary>
    public void Put(SaveData record)
    {
        if (Locked || !TryWrite(record, out var json))
            return;
        store.SetString(Key, json);
        store.RequestSave();
    }

    /// <summary>Removes the stored record.</summary>
    public void Delete()
    {
        store.Delete(Key);
        store.Save();
    }

    private bool TryWrite(SaveData record, out string json)
    {
        try
        {
            json = writer.Write(record);
            return true;
        }
        catch (Exception e)
        {
            // The stored copy stays as it was; the record in memory is kept for the next save.
            Log.Exception(e);
            json = "";
            return false;
        }
    }

    /// <summary>
    /// The stored record, or null when there is none or not one member of it reads. A damaged record keeps every
    /// member that reads; the text as it was is kept aside in the store under the key + ".unreadable", and the next
    /// write stores the repaired record. <paramref name="returning"/> says the player has launched before: the
    /// record is intact, or its first-open time survived the damage.
    /// </summary>
    public SaveData? Read(out bool returning)
    {
        returning = false;
        var text = store.GetString(Key, "");
        Log.Info("SaveData: " + text);
        if (text.Length == 0)
            return null;
        var problems = new List<string>();
        var record = SaveDataJson.Read(text, problems, out var readable);
        if (problems.Count == 0)
        {
            returning = true;
            return record;
        }
        var aside = store.MoveAside(Key);
        store.SetString(Key, text);
        if (!readable)
        {
            Log.Exception(new JsonException($"SaveData cannot be read ({problems[0]}); it is kept as \"{aside}\""));
            return null;
        }
        foreach (var problem in problems)
            Log.Warning("SaveData: " + problem);
        Log.Warning($"SaveData was damaged; the members that read are kept and the text as it was is kept as \"{aside}\"");
        returning = !string.IsNullOrEmpty(record.firstOpenTime);
        return record;
    }
}
