using System.Globalization;
using System.Text.Json;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Storage;

namespace Tavrio.HyperCasual;

public sealed partial class SystemService
{
    private SaveRecordStore? records;

    /// <summary>The save record's place in the scene's store.</summary>
    public SaveRecordStore Records => records ??= new SaveRecordStore(Scene.Store);

    /// <summary>Set by a reset: saving is refused until the app restarts.</summary>
    public bool onceSaveDataReseted
    {
        get => Records.Locked;
        set => Records.Locked = value;
    }

    /// <summary>Writes the record and flushes the store; refused for the rest of the run after a reset.</summary>
    public void Save()
    {
        if (!onceSaveDataReseted)
            playTimeSinceSave = 0;
        Records.Write(saveData);
    }

    /// <summary>Play seconds between saves of the record for its play time alone: what a crash can cost at most.</summary>
    public const float PlayTimeSaveSeconds = 5f;

    // Play time not yet in the store: the record is put there at most every few seconds, with the frame's other saves.
    private float playTimeSinceSave;

    /// <summary>
    /// Puts the record into the store and asks for the store's end-of-frame save, so it goes to disk in the same
    /// write as the frame's coins; a crash loses at most <see cref="PlayTimeSaveSeconds"/> of play time.
    /// </summary>
    public void RequestSave()
    {
        playTimeSinceSave = 0;
        Records.Put(saveData);
    }

    /// <summary>A fresh record with newly drawn groups; saving is locked until the app restarts.</summary>
    public void ResetSaveData()
    {
        if (lastSetAbTestEntries == null)
        {
            Log.Error("No AB TestEntries Set. ResetSaveData() is ignored.");
            return;
        }
        onceSaveDataReseted = false;
        saveData = new SaveData(resolutionSettings.defaultUrpDpi, false);
        InitializeAbTests(lastSetAbTestEntries);
        Log.Warning("SaveData has been reseted. REBOOT APPLICATION.");
        onceSaveDataReseted = true;
    }

    /// <summary>Removes the stored record; the one in memory is unchanged.</summary>
    public void DeleteSaveData() => Records.Delete();

    public bool HasUserData() => !string.IsNullOrEmpty(saveData.userData);

    public bool SaveUserData<T>(T data)
    {
        string json;
        try
        {
            json = JsonRecords.ToJson(data);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return false;
        }
        saveData.userData = json;
        Save();
        return true;
    }

    public T LoadUserData<T>() where T : new()
    {
        T? value = default;
        if (!string.IsNullOrEmpty(saveData.userData))
        {
            try
            {
                value = JsonSerializer.Deserialize<T>(saveData.userData, JsonRecords.Options);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        return value ?? new T();
    }

    /// <summary>
    /// The earliest non-zero creation time, in µs since 1970, of the install folder (the assets folder's parent),
    /// the data folder and the assets folder; the largest int64 when none gives a time.
    /// </summary>
    public long GetInstallTimestamp()
    {
        // The data folder's own parent is a shared folder on the desktop (~/.local/share, /tmp), far older than
        // the install, so it is not consulted.
        var min = long.MaxValue;
        try
        {
            foreach (var dir in new[] { Parent(streamingAssetsPath), dataPath, streamingAssetsPath })
            {
                if (string.IsNullOrEmpty(dir))
                    continue;
                var t = GetDirectoryCreateTimestamp(dir);
                if (t != 0 && t < min)
                    min = t;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        return min;

        static string? Parent(string? path) => string.IsNullOrEmpty(path) ? null : Path.GetDirectoryName(Path.GetFullPath(path));
    }

    /// <summary>A directory's creation time in whole seconds, as µs since 1970 UTC; 0 when it is missing or unreadable.</summary>
    public long GetDirectoryCreateTimestamp(string path)
    {
        Log.Info("GetDirectoryCreateTimestamp : " + path);
        try
        {
            if (!Directory.Exists(path))
                return 0;
            var created = Directory.GetCreationTimeUtc(path);
            var seconds = Math.Floor((created - DateTime.UnixEpoch).TotalSeconds);
            var result = (long)(seconds * 1_000_000);
            Log.Info("\t" + created.ToString("o", CultureInfo.InvariantCulture) + " -> " + result.ToString(CultureInfo.InvariantCulture));
            return result;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return 0;
        }
    }
}
