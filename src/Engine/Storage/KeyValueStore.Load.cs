using System.Globalization;
using System.Text.Json;
using OreExpress.Engine.Diagnostics;

namespace OreExpress.Engine.Storage;

public sealed partial class KeyValueStore
{
    /// <summary>Suffix of the names under which damaged files and entries are kept aside.</summary>
    public const string AsideSuffix = ".unreadable";

    // Set when the file on disk holds something this store could not read and no copy of it could be kept:
    // saving would overwrite the only copy, so it is refused for the rest of the run.
    private bool keepFileOnDisk;
    private string keepReason = "";
    private bool saveFailureReported;
    // The last moment the file held everything in memory (opening counts: nothing had changed yet).
    private DateTime lastSaved = DateTime.UtcNow;

    /// <summary>The stored int; false when the key is missing or holds another kind.</summary>
    public bool TryGetInt(string key, out int value)
    {
        var found = entries.TryGetValue(key, out var e) && e.Kind == 'i';
        value = found ? (int)e.Int : 0;
        return found;
    }

    /// <summary>The stored float; false when the key is missing or holds another kind.</summary>
    public bool TryGetFloat(string key, out float value)
    {
        var found = entries.TryGetValue(key, out var e) && e.Kind == 'f';
        value = found ? (float)e.Float : 0f;
        return found;
    }

    /// <summary>The stored text; false when the key is missing or holds another kind.</summary>
    public bool TryGetString(string key, out string value)
    {
        var found = entries.TryGetValue(key, out var e) && e.Kind == 's';
        value = found ? e.Text! : "";
        return found;
    }

    /// <summary>
    /// Moves the entry under <paramref name="key"/> to a free name "key.unreadable", "key.unreadable-2", ... so that
    /// a later write to the key cannot overwrite it; an identical copy already kept aside is reused. Returns the
    /// name it is kept under, or null when there is no such entry.
    /// </summary>
    public string? MoveAside(string key)
    {
        if (!entries.Remove(key, out var entry))
            return null;
        for (var n = 1; ; n++)
        {
            var aside = key + AsideSuffix + (n == 1 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture));
            if (entries.TryGetValue(aside, out var existing) && existing != entry)
                continue;
            entries[aside] = entry;
            return aside;
        }
    }

    /// <summary>
    /// Reads the file entry by entry. A good entry is kept; a bad one (wrong shape, null, a fraction, text or a
    /// number beyond the int range where a whole number belongs, a non-finite number) is logged with its key and
    /// left out — a clamped coin balance would be a fortune the player never earned; text after a break in the file is lost from memory only. Whenever
    /// anything was wrong, the file as it was is copied aside first and the repaired store is written back.
    /// </summary>
    private void Load()
    {
        if (path == null || (!File.Exists(path) && !Directory.Exists(path)))
            return;
        byte[] bytes;
        try
        {
            bytes = BoundedFile.ReadAllBytes(path, BoundedFile.DataFileCap);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            keepFileOnDisk = true;
            keepReason = "the file there cannot be read, so it is left as it is";
            Log.Error($"The store file {path} cannot be opened ({e.Message}); the store starts empty and will not overwrite it in this run");
            return;
        }
        var problems = ReadEntries(bytes);
        if (problems == 0)
            return;
        var aside = KeepCopyAside();
        if (aside == null)
        {
            keepFileOnDisk = true;
            keepReason = "the file there could not be read and no copy of it could be kept";
            Log.Error($"No copy of the damaged store file {path} could be kept; it will not be overwritten in this run");
            return;
        }
        Log.Warning($"A copy of the store file as it was is kept at {aside}");
        Save();
    }

    /// <summary>
    /// Fills <see cref="entries"/> from the file; returns how many entries were bad. After a break in
    /// the text (a flipped byte, a bare NaN, a cut) reading goes on at the next entry's name: the store writes
    /// every text with its quotes and line breaks escaped, so those never occur inside a value.
    /// </summary>
    private int ReadEntries(byte[] bytes)
    {
        ReadOnlySpan<byte> text = bytes;
        if (text.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            text = text[3..];
        var problems = 0;
        var (reached, broken) = ReadSegment(text, ref problems);
        while (broken != null)
        {
            problems++;
            var next = NextEntryName(text, reached);
            var kept = next < 0 ? "nothing after it can be read" : "reading goes on at the next entry";
            Log.Error($"The store file {path} is damaged after byte {reached.ToString(CultureInfo.InvariantCulture)} ({broken}); {kept}");
            if (next < 0)
                break;
            var resumed = new byte[text.Length - next + 1];
            resumed[0] = (byte)'{';
            text[next..].CopyTo(resumed.AsSpan(1));
            (reached, broken) = ReadSegment(resumed, ref problems);
            reached += next - 1;
        }
        return problems;
    }

    /// <summary>Reads "{ entries }"; returns the offset after the last complete entry and why it stopped early, if it did.</summary>
    private (int Reached, string? Broken) ReadSegment(ReadOnlySpan<byte> text, ref int problems)
    {
        var reader = new Utf8JsonReader(text, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var reached = 0;
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                return (0, "the file is not a JSON object");
            reached = (int)reader.BytesConsumed;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var key = reader.GetString()!;
                reader.Read();
                using (var value = JsonDocument.ParseValue(ref reader))
                    Keep(key, value.RootElement, ref problems);
                reached = (int)reader.BytesConsumed;
            }
            if (reader.TokenType != JsonTokenType.EndObject)
                return (reached, "the text breaks off");
            // Anything but white space after the closing brace means the brace itself is damage.
            return reader.Read() ? (reached, "text follows the end") : (reached, null);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return (reached, FirstLine(e.Message));
        }
    }

    private void Keep(string key, JsonElement value, ref int problems)
    {
        var entry = ReadEntry(value, out var problem);
        if (problem != null)
        {
            problems++;
            Log.Error($"The store file {path}: entry \"{key}\" {problem}; it is left out");
        }
        if (entry is not { } good)
            return;
        if (entries.ContainsKey(key))
        {
            problems++;
            Log.Warning($"The store file {path}: entry \"{key}\" appears more than once; the last one is kept");
        }
        entries[key] = good;
    }

    /// <summary>
    /// The offset of the quote that most likely opens the next entry's name after <paramref name="from"/>, or −1:
    /// a quote after a comma or a closing brace, or at the start of a line indented as the store writes its entries.
    /// </summary>
    private static int NextEntryName(ReadOnlySpan<byte> text, int from)
    {
        for (var i = Math.Max(from, 0); i < text.Length; i++)
        {
            if (text[i] is (byte)',' or (byte)'}')
            {
                var j = i + 1;
                while (j < text.Length && text[j] is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')
                    j++;
                if (j < text.Length && text[j] == (byte)'"')
                    return j;
            }
            else if (text[i] == (byte)'\n' && text[(i + 1)..].StartsWith("  \""u8))
            {
                return i + 3;
            }
        }
        return -1;
    }

    private static Entry? ReadEntry(JsonElement v, out string? problem)
    {
        problem = null;
        if (v.ValueKind != JsonValueKind.Object || v.GetPropertyCount() != 1)
        {
            problem = $"is {Describe(v)}, not an object of one kind such as {{\"i\": 1}}";
            return null;
        }
        var member = v.EnumerateObject().First();
        var value = member.Value;
        switch (member.Name)
        {
            case "i":
                // 150, 150.0 and 1.5e2 are the same whole number: the store reads the value, not its spelling.
                if (value.ValueKind == JsonValueKind.Number && value.TryGetDecimal(out var exact) && decimal.Truncate(exact) == exact)
                {
                    if (exact is >= int.MinValue and <= int.MaxValue)
                        return new Entry('i', (long)exact, 0, null);
                    problem = $"holds {Describe(value)}, beyond the whole numbers the game keeps";
                    return null;
                }
                if (value.ValueKind == JsonValueKind.Number && double.IsInteger(value.GetDouble()))
                {
                    problem = $"holds {Describe(value)}, beyond the whole numbers the game keeps";
                    return null;
                }
                problem = $"holds {Describe(value)}, not a whole number";
                return null;
            case "f":
                var text = value.ValueKind switch
                {
                    JsonValueKind.String => value.GetString(),
                    JsonValueKind.Number => value.GetRawText(),
                    _ => null,
                };
                if (text != null && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite((float)f))
                    return new Entry('f', 0, f, null);
                problem = $"holds {Describe(value)}, not a finite number";
                return null;
            case "s":
                if (value.ValueKind == JsonValueKind.String)
                    return new Entry('s', 0, 0, value.GetString());
                problem = $"holds {Describe(value)}, not a text";
                return null;
            default:
                problem = $"has the unknown kind \"{member.Name}\"";
                return null;
        }
    }

    /// <summary>Copies the file to a free "name.unreadable-TIME" beside it; null when that fails.</summary>
    private string? KeepCopyAside()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}{AsideSuffix}-{stamp}";
        for (var n = 1; File.Exists(aside); n++)
            aside = $"{path}{AsideSuffix}-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}";
        try
        {
            File.Copy(path!, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not copy the store file {path} to {aside}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Logs a failed save as one warning until a save succeeds again: a read-only or full disk would otherwise log
    /// every coin. A full disk says since when progress is unsaved, the one thing a player needs to know.
    /// </summary>
    private void ReportSaveFailure(Exception? error, string reason)
    {
        if (saveFailureReported)
            return;
        saveFailureReported = true;
        if (error != null && IsDiskFull(error))
        {
#pragma warning disable RS0030 // A stored UTC stamp shown in the player's time zone, not a reading of the time now.
            var since = lastSaved.ToLocalTime().ToString("HH:mm:ss", CultureInfo.InvariantCulture);
#pragma warning restore RS0030
            Log.Warning($"The disk is full: progress since {since} could not be saved to {path}; the game goes on and tries again at the next save");
            return;
        }
        Log.Warning($"Progress cannot be saved to {path} ({reason}); the game goes on and tries again at the next save");
    }

    /// <summary>ENOSPC / EDQUOT on Unix, ERROR_DISK_FULL / ERROR_HANDLE_DISK_FULL on Windows.</summary>
    public static bool IsDiskFull(Exception e) =>
        e is IOException && (e.HResult is 28 or 122 or unchecked((int)0x80070070) or unchecked((int)0x80070027)
                             || e.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase)
                             || e.Message.Contains("quota exceeded", StringComparison.OrdinalIgnoreCase));

    private static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Null => "null",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        _ => v.GetRawText().Length <= 40 ? v.GetRawText() : "a long number",
    };

    private static string FirstLine(string message) => message.Split('\n', 2)[0].Trim();
}
