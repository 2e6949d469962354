using System.Text;
using System.Text.Json;

namespace Tavrio.HyperCasual;

/// <summary>
/// The stored form of <see cref="SaveData"/>: its sixteen fields in declaration order, numbers written in their
/// shortest round-trip form so every value reads back unchanged, absent strings as "". Reading ignores unknown
/// members and leaves missing ones at their defaults; text that is not such an object throws.
/// </summary>
public static class SaveDataJson
{
    public static string Write(SaveData d)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber(nameof(d.totalPlayTime), d.totalPlayTime);
            w.WriteBoolean(nameof(d.vibrationEnabled), d.vibrationEnabled);
            w.WriteBoolean(nameof(d.soundEnabled), d.soundEnabled);
            w.WriteBoolean(nameof(d.testGroupAssigned), d.testGroupAssigned);
            w.WriteBoolean(nameof(d.reviewRequested), d.reviewRequested);
            w.WriteStartArray(nameof(d.testGroupValues));
            foreach (var v in d.testGroupValues ?? [])
                w.WriteStringValue(v ?? "");
            w.WriteEndArray();
            w.WriteNumber(nameof(d.urpDpi), d.urpDpi);
            w.WriteNumber(nameof(d.msaa), d.msaa);
            w.WriteBoolean(nameof(d.shadowCascadeEnabled), d.shadowCascadeEnabled);
            w.WriteString(nameof(d.firstOpenTime), d.firstOpenTime ?? "");
            w.WriteString(nameof(d.userData), d.userData ?? "");
            w.WriteNumber(nameof(d.prevFps), d.prevFps);
            w.WriteNumber(nameof(d.prevUrpDpi), d.prevUrpDpi);
            w.WriteNumber(nameof(d.prevMsaa), d.prevMsaa);
            w.WriteBoolean(nameof(d.prevShadowCascadeEnabled), d.prevShadowCascadeEnabled);
            w.WriteNumber(nameof(d.dFpsPerReso), d.dFpsPerReso);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Parses a stored record; throws <see cref="JsonException"/> when the text is not one.</summary>
    public static SaveData Read(string text)
    {
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new JsonException($"a save record must be a JSON object, not {doc.RootElement.ValueKind}");
        var d = new SaveData();
        try
        {
            foreach (var m in doc.RootElement.EnumerateObject())
                ReadMember(d, m.Name, m.Value);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            throw new JsonException($"the save record has a member of the wrong kind: {e.Message}", e);
        }
        return d;
    }

    private static void ReadMember(SaveData d, string name, JsonElement v)
    {
        switch (name)
        {
            case nameof(d.totalPlayTime): d.totalPlayTime = v.GetDouble(); break;
            case nameof(d.vibrationEnabled): d.vibrationEnabled = v.GetBoolean(); break;
            case nameof(d.soundEnabled): d.soundEnabled = v.GetBoolean(); break;
            case nameof(d.testGroupAssigned): d.testGroupAssigned = v.GetBoolean(); break;
            case nameof(d.reviewRequested): d.reviewRequested = v.GetBoolean(); break;
            case nameof(d.testGroupValues):
                d.testGroupValues = [.. v.EnumerateArray().Select(e => e.GetString() ?? "")];
                break;
            case nameof(d.urpDpi): d.urpDpi = v.GetSingle(); break;
            case nameof(d.msaa): d.msaa = v.GetInt32(); break;
            case nameof(d.shadowCascadeEnabled): d.shadowCascadeEnabled = v.GetBoolean(); break;
            case nameof(d.firstOpenTime): d.firstOpenTime = v.GetString(); break;
            case nameof(d.userData): d.userData = v.GetString(); break;
            case nameof(d.prevFps): d.prevFps = v.GetSingle(); break;
            case nameof(d.prevUrpDpi): d.prevUrpDpi = v.GetSingle(); break;
            case nameof(d.prevMsaa): d.prevMsaa = v.GetInt32(); break;
            case nameof(d.prevShadowCascadeEnabled): d.prevShadowCascadeEnabled = v.GetBoolean(); break;
            case nameof(d.dFpsPerReso): d.dFpsPerReso = v.GetSingle(); break;
            default: break; // members of a newer record are kept out, not refused
        }
    }
}
