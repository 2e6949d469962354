/*
 * Turns JSON text and a list of damages into damaged text, and keeps enough bookkeeping to tell
 * which top-level members survived. Apply parses the text, lets Structural edit the tree, has
 * Write turn the tree into bytes while noting each top-level member's span, and then lets Bytes
 * cut or change those bytes. The order matters: the tree must still parse when it is edited, and
 * spans exist only once the text is written. Touched members, spans, changed offsets and the
 * earliest cut belong to one instance per call, and Intact combines them.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace OreExpress.Game.Tests.Robustness;

/// <summary>
/// Damages JSON text as a disk, an editor or a careless hand would: structural changes first (on the parsed
/// tree, written back with duplicated members and raw non-finite tokens where asked), then byte changes on the
/// text. It remembers which top-level members were touched and where each one ends, so a test can tell which
/// members must have survived.
/// </summary>
public sealed class JsonDamage
{
    /// <summary>
    /// These sit around the numeric limits: 1e38 still fits a float, 2147483648 is one past int,
    /// 1e300 is past float and 1e400 past double.
    /// </summary>
    private static readonly string[] HugeNumbers = ["1e38", "-1e38", "1e300", "2147483648", "-2147483649", "99999999999", "1e400", "-0"];
    /// <summary>
    /// The first three are not JSON at all; the quoted ones are valid strings where a number may be
    /// expected.
    /// </summary>
    private static readonly string[] NonFinite = ["NaN", "Infinity", "-Infinity", "\"NaN\"", "\"Infinity\"", "\"-Infinity\""];
    /// <summary>
    /// Prefix of a string node whose remainder is written as it stands, without quotes or escapes.
    /// It lets the tree carry spellings such as NaN or 4.000E+0.
    /// </summary>
    private const string RawMark = "@@raw@@";

    // Scales no template can take: flat, inside out, vanishingly small.
    private static readonly string[] DegenerateScales = ["[0,0,0]", "[1,0,1]", "[-1,1,1]", "[1e-20,1e-20,1e-20]", "[1,1,0.001]", "[0.0099,1,1]", "[-0,-0,-0]"];

    /// <summary>
    /// The object is compared by reference, so an equal key in another object is not doubled.
    /// </summary>
    private readonly HashSet<(JsonObject, string)> duplicates = [];
    /// <summary>
    /// Byte offsets in the written text, before byte damage. The start precedes the member's name
    /// and the end follows its value.
    /// </summary>
    private readonly Dictionary<string, (int Start, int End)> spans = new(StringComparer.Ordinal);
    /// <summary>
    /// Offsets of changed bytes. For a member spanning 40 to 60, Intact fails on a change at 39 to
    /// 61 and allows 38 or 62.
    /// </summary>
    private readonly List<int> flips = [];
    /// <summary>
    /// The maximum stands for no cut, so a span's end lies below it.
    /// </summary>
    private int cut = int.MaxValue;

    private JsonDamage()
    {
    }

    public string Text { get; private set; } = "";

    /// <summary>Top-level members changed by a structural damage; all of them when the root itself was.</summary>
    public HashSet<string> Touched { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Set when a damage hits the root itself; Intact then answers false whatever the name.
    /// </summary>
    public bool RootTouched { get; private set; }

    /// <summary>
    /// True when a top-level member was not touched, lies before any cut, and no changed byte (nor a raw token
    /// that is not JSON) falls within it or on the delimiters around it.
    /// </summary>
    public bool Intact(string member) =>
        !RootTouched && !Touched.Contains(member) && spans.TryGetValue(member, out var s) && s.End < cut
        && flips.TrueForAll(f => f < s.Start - 1 || f > s.End + 1);

    public static JsonDamage Apply(string json, IEnumerable<Damage> damages, bool indented)
    {
        var d = new JsonDamage();
        var root = JsonNode.Parse(json);
        // Copied because it is walked twice: structural damages run first even if the list has a
        // byte damage before them.
        var list = damages.ToList();
        foreach (var damage in list.Where(x => !x.IsBytes))
            root = d.Structural(root, damage);
        var bytes = d.Write(root, indented);
        foreach (var damage in list.Where(x => x.IsBytes))
            bytes = d.Bytes(bytes, damage);
        // Bytes that are no longer valid UTF-8 become replacement characters here, so the recorded
        // offsets refer to the bytes, not to this string.
        d.Text = Encoding.UTF8.GetString(bytes);
        return d;
    }

    /// <summary>Byte damage of any text: a cut, or a flipped bit or a JSON-significant character put in.</summary>
    public static byte[] DamageBytes(byte[] bytes, Damage damage, out int at)
    {
        // A place of 0.5 in 200 bytes is offset 100. The bounds keep the offset on an existing
        // byte, or at 0 for empty input.
        at = Math.Min((int)(damage.At * bytes.Length), Math.Max(0, bytes.Length - 1));
        if (bytes.Length == 0)
            return bytes;
        if (damage.Kind == DamageKind.Truncate)
            return bytes[..at];
        var copy = (byte[])bytes.Clone();
        const string significant = "{}[]\",:0n-.e\\\n";
        // An even variant flips a bit and an odd one overwrites the byte: 6 flips bit 3, while 5
        // puts in the character at index 2, an opening bracket.
        copy[at] = damage.Variant % 2 == 0 ? (byte)(copy[at] ^ (1 << (damage.Variant / 2 % 8))) : (byte)significant[damage.Variant / 2 % significant.Length];
        return copy;
    }

    private byte[] Bytes(byte[] bytes, Damage damage)
    {
        var result = DamageBytes(bytes, damage, out var at);
        // With several cuts the earliest decides what is left.
        if (damage.Kind == DamageKind.Truncate)
            cut = Math.Min(cut, at);
        else
            flips.Add(at);
        return result;
    }

    private JsonNode? Structural(JsonNode? root, Damage damage)
    {
        // Collected anew for each damage, since an earlier one may have added or removed nodes.
        var slots = new List<(JsonNode? Node, JsonNode? Parent, string? Key, int Index, string? Top)>();
        Collect(root, null, null, -1, null, slots);
        if (damage.Kind == DamageKind.Scale)
            return DegenerateScale(root, damage);
        // Slot 0 is the root. For {"a":[1,2],"b":3} the slots are the root, a, 1, 2 and b, so a
        // place of 0.5 picks the 1, whose top-level member is a.
        var (node, parent, key, index, top) = slots[Math.Min((int)(damage.At * slots.Count), slots.Count - 1)];
        if (damage.Kind == DamageKind.WholeForm)
        {
            // The same whole number spelt another way must read as itself: the member counts as untouched.
            if (parent != null && node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && long.TryParse(v.ToJsonString(), out var whole))
            {
                // For 4 these are 4.0, 4e0, 4.000E+0 and 40e-1. A number with a fraction does not
                // parse as a long and is left alone.
                string[] forms = [$"{whole}.0", $"{whole}e0", $"{whole}.000E+0", $"{whole}0e-1"];
                var form = JsonValue.Create(RawMark + forms[damage.Variant % forms.Length]);
                if (parent is JsonObject wo)
                    wo[key!] = form;
                else
                    ((JsonArray)parent)[index] = form;
            }
            return root;
        }
        if (parent == null)
            RootTouched = true;
        else if (top != null)
            Touched.Add(top);
        JsonNode? replacement;
        switch (damage.Kind)
        {
            case DamageKind.Null:
                replacement = null;
                break;
            case DamageKind.SwapType:
                // The result has another JSON type than the node had: a number becomes its own
                // digits as a string, a string becomes 7, and true or false becomes "yes".
                replacement = node switch
                {
                    null => JsonValue.Create(0),
                    JsonObject => new JsonArray(1),
                    JsonArray => new JsonObject { ["x"] = 1 },
                    _ => node.GetValueKind() switch
                    {
                        JsonValueKind.Number => JsonValue.Create(node.ToJsonString()),
                        JsonValueKind.String => JsonValue.Create(7),
                        _ => JsonValue.Create("yes"),
                    },
                };
                break;
            case DamageKind.Huge:
                replacement = JsonValue.Create(RawMark + HugeNumbers[damage.Variant % HugeNumbers.Length]);
                break;
            case DamageKind.NonFinite:
                replacement = JsonValue.Create(RawMark + NonFinite[damage.Variant % NonFinite.Length]);
                break;
            // The tree cannot hold a key twice, so the member is only noted here and Write puts it
            // out twice. Array elements have no key and stay as they are.
            case DamageKind.Duplicate:
                if (parent is JsonObject o && key != null)
                    duplicates.Add((o, key));
                return root;
            case DamageKind.Remove:
                if (parent is JsonObject po && key != null)
                    po.Remove(key);
                else if (parent is JsonArray pa)
                    pa.RemoveAt(index);
                // Removing the root leaves null, which is written as the JSON word null.
                return parent == null ? null : root;
            default:
                throw new ArgumentOutOfRangeException(nameof(damage));
        }
        if (parent == null)
            return replacement;
        if (parent is JsonObject obj)
            obj[key!] = replacement;
        else
            ((JsonArray)parent)[index] = replacement;
        return root;
    }

    // A level object at the damage's place gets a scale the loader must refuse, never hang or crash on.
    private JsonNode? DegenerateScale(JsonNode? root, Damage damage)
    {
        // Only a root with a non-empty objects array can take this damage; other documents come
        // back unchanged.
        if (root is not JsonObject { } level || level["objects"] is not JsonArray { Count: > 0 } objects)
            return root;
        if (objects[Math.Min((int)(damage.At * objects.Count), objects.Count - 1)] is JsonObject o)
        {
            o["scale"] = JsonNode.Parse(DegenerateScales[damage.Variant % DegenerateScales.Length]);
            Touched.Add("objects");
        }
        return root;
    }

    /// <summary>
    /// Lists a node before its children. The first key below the root becomes top and is handed
    /// down unchanged, so a deep node still names the top-level member it belongs to.
    /// </summary>
    private static void Collect(JsonNode? node, JsonNode? parent, string? key, int index, string? top, List<(JsonNode?, JsonNode?, string?, int, string?)> slots)
    {
        slots.Add((node, parent, key, index, top));
        if (node is JsonObject o)
        {
            foreach (var (k, v) in o.ToList())
                Collect(v, o, k, -1, top ?? k, slots);
        }
        else if (node is JsonArray a)
        {
            for (var i = 0; i < a.Count; i++)
                Collect(a[i], a, null, i, top, slots);
        }
    }

    private byte[] Write(JsonNode? root, bool indented)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = indented, SkipValidation = true }))
        {
            if (root is JsonObject o)
            {
                w.WriteStartObject();
                foreach (var (k, v) in o.ToList())
                {
                    for (var copies = duplicates.Contains((o, k)) ? 2 : 1; copies > 0; copies--)
                    {
                        // The writer buffers, so the stream position is a true offset only after a
                        // flush. The comma and indentation before a name are written with it and
                        // therefore count as part of its span.
                        w.Flush();
                        var start = (int)stream.Position;
                        w.WritePropertyName(k);
                        WriteValue(w, v);
                        w.Flush();
                        spans[k] = (start, (int)stream.Position);
                    }
                }
                w.WriteEndObject();
            }
            else
            {
                // A root that is not an object records no spans, so Intact finds no member and
                // answers false.
                WriteValue(w, root);
            }
        }
        return stream.ToArray();
    }

    private void WriteValue(Utf8JsonWriter w, JsonNode? node)
    {
        switch (node)
        {
            case null:
                w.WriteNullValue();
                break;
            case JsonObject o:
                w.WriteStartObject();
                foreach (var (k, v) in o.ToList())
                {
                    for (var copies = duplicates.Contains((o, k)) ? 2 : 1; copies > 0; copies--)
                    {
                        w.WritePropertyName(k);
                        WriteValue(w, v);
                    }
                }
                w.WriteEndObject();
                break;
            case JsonArray a:
                w.WriteStartArray();
                foreach (var v in a)
                    WriteValue(w, v);
                w.WriteEndArray();
                break;
            default:
                if (node.GetValueKind() == JsonValueKind.String && node.GetValue<string>() is { } s && s.StartsWith(RawMark, StringComparison.Ordinal))
                {
                    var raw = s[RawMark.Length..];
                    // What neither starts with a quote nor ends in a digit is a bare word. Its
                    // offset is the bytes already passed on plus those still buffered, as nothing
                    // has been flushed at this point.
                    if (!raw.StartsWith('"') && !char.IsAsciiDigit(raw[^1]))
                        flips.Add((int)(w.BytesCommitted + w.BytesPending)); // NaN or Infinity: a break in the text
                    w.WriteRawValue(raw, skipInputValidation: true);
                }
                else
                    node.WriteTo(w);
                break;
        }
    }
}
