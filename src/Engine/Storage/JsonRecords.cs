using System.Text.Json;
using System.Text.Json.Serialization;

namespace OreExpress.Engine.Storage;

/// <summary>
/// JSON mapping of plain records: public fields and properties by their names, enums as numbers, missing
/// members keep their defaults, unknown members are ignored.
/// </summary>
public static class JsonRecords
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>Parses a record; throws <see cref="JsonException"/> on malformed text.</summary>
    public static T FromJson<T>(string json) =>
        JsonSerializer.Deserialize<T>(json, Options) ?? throw new JsonException("the JSON text holds null");

    public static bool TryFromJson<T>(string json, out T? value)
    {
        try
        {
            value = JsonSerializer.Deserialize<T>(json, Options);
            return value != null;
        }
        catch (JsonException)
        {
            value = default;
            return false;
        }
    }
}
