using System.Buffers;
using System.Text;
using System.Text.Json;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Tavrio.HyperCasual;

/// <summary>
/// The stored form of <see cref="SaveData"/>: its sixteen fields in declaration order, numbers written in their
/// shortest round-trip form so every value reads back unchanged, absent strings as "". Reading ignores unknown
/// members and leaves missing ones at their defaults; a damaged record gives up only its damaged members.
/// </summary>
public static class SaveDataJson
{
    public static string Write(SaveData d) => new Writer().Write(d);

    /// <summary>
    /// Writes records through one kept buffer and JSON writer, so the play-time save every few seconds makes only
    /// its text; each write starts empty. One per owner: not for two threads at once.
    /// </summary>
#pragma warning disable CA1001 // A writer over a buffer in memory holds nothing to release; dropped with its owner.
    public sealed class Writer
#pragma warning restore CA1001
    {
        private readonly ArrayBufferWriter<byte> buffer = new(1024);
        private Utf8JsonWriter? json;

        public string Write(SaveData d)
        {
            buffer.ResetWrittenCount();
            if (json == null)
                json = new Utf8JsonWriter(buffer);
            else
                json.Reset(buffer);
            WriteTo(json, d);
            json.Flush();
            return Encoding.UTF8.GetString(buffer.WrittenSpan);
        }
    }

    private static void WriteTo(Utf8JsonWriter w, SaveData d)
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

    /// <summary>
    /// Reads a stored record member by member and never throws: a member of the wrong kind or out of range keeps
    /// its default and is named in <paramref name="problems"/>, and damage in the text (a cut, a flipped byte, a
    /// bare NaN) costs only the members it hits. <paramref name="readable"/> is false when not one member reads.
    /// </summary>
    /// <remarks>
    /// The writer escapes every quote inside a string, so a comma followed by a quote only ever separates
    /// members or array items: the text is split there and each member is read on its own. A member that holds a
    /// list or an object spans pieces; it is rejoined up to the piece where its brackets close, found for every
    /// piece in one pass, so a list of any length reads in linear time. Damage that loses a bracket costs the
    /// members up to where the count recovers, not the rest of the record.
    /// </remarks>
    public static SaveData Read(string text, List<string> problems, out bool readable)
    {
        var d = new SaveData();
        var read = new HashSet<string>(StringComparer.Ordinal);
        var body = text.Trim();
        if (body.StartsWith('{'))
            body = body[1..];
        if (body.EndsWith('}'))
            body = body[..^1];
        var pieces = Split(body);
        var closes = ClosingPieces(pieces, out var depth);
        var members = 0;
        for (var i = 0; i < pieces.Count;)
        {
            var end = i;
            if (!TryMember(pieces[i], out var name, out var value))
            {
                end = closes[i];
                if (end <= i || !TryJoined(pieces, depth, i, end, out name, out value))
                {
                    if (pieces[i].Trim().Length > 0)
                        problems.Add($"the record is damaged at \"{Cut(pieces[i])}\"");
                    i++;
                    continue;
                }
            }
            members++;
            if (ReadMember(d, name, value))
                read.Add(name);
            else
                problems.Add($"\"{name}\" holds {Describe(value)}, which is not a valid value; it keeps its default");
            i = end + 1;
        }
        if (members == 0 && problems.Count == 0)
            problems.Add("the record holds no members");
        // Drawn groups whose flag was lost are still drawn: they are kept rather than drawn anew.
        if (!read.Contains(nameof(d.testGroupAssigned)) && read.Contains(nameof(d.testGroupValues)) && d.testGroupValues.Count > 0)
            d.testGroupAssigned = true;
        readable = members > 0;
        return d;
    }

    /// <summary>
    /// For every piece, the last piece of the member that starts there: the first piece (from it on) after which
    /// the bracket depth outside strings is back at most where it began; −1 when it never is.
    /// </summary>
    private static int[] ClosingPieces(List<string> pieces, out int[] depth)
    {
        // depth[k]: the depth before piece k; depth[^1] after the last one. Every piece starts outside a string
        // (it starts at a quote), so a string cut by damage cannot run on into the next piece.
        depth = new int[pieces.Count + 1];
        for (var k = 0; k < pieces.Count; k++)
        {
            var inString = false;
            var escaped = false;
            var delta = 0;
            foreach (var c in pieces[k])
            {
                if (inString)
                {
                    if (escaped)
                        escaped = false;
                    else if (c == '\\')
                        escaped = true;
                    else if (c == '"')
                        inString = false;
                }
                else if (c == '"')
                    inString = true;
                else if (c is '[' or '{')
                    delta++;
                else if (c is ']' or '}')
                    delta--;
            }
            depth[k + 1] = depth[k] + delta;
        }
        // The next position at or below each depth, right to left with a stack of rising depths.
        var closes = new int[pieces.Count];
        var stack = new Stack<int>();
        for (var p = pieces.Count; p >= 0; p--)
        {
            while (stack.Count > 0 && depth[stack.Peek()] > depth[p])
                stack.Pop();
            if (p < pieces.Count)
                closes[p] = stack.Count > 0 ? stack.Peek() - 1 : -1;
            stack.Push(p);
        }
        return closes;
    }

    /// <summary>
    /// Pieces <paramref name="first"/> to <paramref name="last"/> read as one member. A span nested deeper than
    /// the reader allows is refused before it is joined, so however the text is damaged, a piece lies inside
    /// at most that many spans and reading stays linear.
    /// </summary>
    private static bool TryJoined(List<string> pieces, int[] depth, int first, int last, out string name, out JToken value)
    {
        name = "";
        value = JValue.CreateNull();
        var text = new StringBuilder();
        for (var k = first; k <= last; k++)
        {
            if (depth[k] - depth[first] > MaxDepth)
                return false;
            if (k > first)
                text.Append(',');
            text.Append(pieces[k]);
        }
        return TryMember(text.ToString(), out name, out value);
    }

    // Nesting deeper than any record the writer makes; the bound that keeps reading linear.
    private const int MaxDepth = 32;

    /// <summary>Splits at every comma that white space and a quote follow.</summary>
    private static List<string> Split(string body)
    {
        var pieces = new List<string>();
        var start = 0;
        for (var i = 0; i < body.Length; i++)
        {
            if (body[i] != ',')
                continue;
            var j = i + 1;
            while (j < body.Length && char.IsWhiteSpace(body[j]))
                j++;
            if (j < body.Length && body[j] == '"')
            {
                pieces.Add(body[start..i]);
                start = i + 1;
            }
        }
        pieces.Add(body[start..]);
        return pieces;
    }

    /// <summary>Reads text of exactly one member, "name": value.</summary>
    private static bool TryMember(string piece, out string name, out JToken value)
    {
        name = "";
        value = JValue.CreateNull();
        using var reader = new JsonTextReader(new StringReader("{" + piece + "}"))
        {
            DateParseHandling = DateParseHandling.None,
            FloatParseHandling = FloatParseHandling.Double,
            MaxDepth = MaxDepth,
        };
        try
        {
            if (!reader.Read() || reader.TokenType != JsonToken.StartObject || !reader.Read() || reader.TokenType != JsonToken.PropertyName)
                return false;
            name = (string)reader.Value!;
            if (!reader.Read())
                return false;
            value = JToken.ReadFrom(reader);
            return reader.Read() && reader.TokenType == JsonToken.EndObject && !reader.Read();
        }
        catch (JsonReaderException)
        {
            return false;
        }
    }

    private static string Cut(string piece)
    {
        var t = piece.Trim();
        return t.Length <= 40 ? t : t[..40] + "…";
    }

    private static bool ReadMember(SaveData d, string name, JToken v)
    {
        switch (name)
        {
            case nameof(d.totalPlayTime): return Number(v, 0, double.MaxValue, x => d.totalPlayTime = x);
            case nameof(d.vibrationEnabled): return Bool(v, x => d.vibrationEnabled = x);
            case nameof(d.soundEnabled): return Bool(v, x => d.soundEnabled = x);
            case nameof(d.testGroupAssigned): return Bool(v, x => d.testGroupAssigned = x);
            case nameof(d.reviewRequested): return Bool(v, x => d.reviewRequested = x);
            case nameof(d.testGroupValues):
                if (v is not JArray array || array.Any(e => e.Type != JTokenType.String))
                    return false;
                d.testGroupValues = [.. array.Select(e => (string)e!)];
                return true;
            case nameof(d.urpDpi): return Number(v, 0, float.MaxValue, x => d.urpDpi = (float)x);
            case nameof(d.msaa): return SampleCount(v, x => d.msaa = x);
            case nameof(d.shadowCascadeEnabled): return Bool(v, x => d.shadowCascadeEnabled = x);
            case nameof(d.firstOpenTime): return Text(v, x => d.firstOpenTime = x);
            case nameof(d.userData): return Text(v, x => d.userData = x);
            case nameof(d.prevFps): return Number(v, float.MinValue, float.MaxValue, x => d.prevFps = (float)x);
            case nameof(d.prevUrpDpi): return Number(v, float.MinValue, float.MaxValue, x => d.prevUrpDpi = (float)x);
            case nameof(d.prevMsaa): return SampleCount(v, x => d.prevMsaa = x);
            case nameof(d.prevShadowCascadeEnabled): return Bool(v, x => d.prevShadowCascadeEnabled = x);
            case nameof(d.dFpsPerReso): return Number(v, float.MinValue, float.MaxValue, x => d.dFpsPerReso = (float)x);
            default: return true; // members of a newer record are kept out, not refused
        }
    }

    private static bool Number(JToken v, double min, double max, Action<double> set)
    {
        if (v.Type is not (JTokenType.Integer or JTokenType.Float))
            return false;
        double x;
        try
        {
            x = v.Value<double>();
        }
        catch (OverflowException)
        {
            return false;
        }
        if (!double.IsFinite(x) || x < min || x > max)
            return false;
        set(x);
        return true;
    }

    private static bool SampleCount(JToken v, Action<int> set)
    {
        // 0 is what an older record holds before verification sets 1.
        if (v is not JValue { Type: JTokenType.Integer, Value: long n } || n is not (0 or 1 or 2 or 4))
            return false;
        set((int)n);
        return true;
    }

    private static bool Bool(JToken v, Action<bool> set)
    {
        if (v.Type != JTokenType.Boolean)
            return false;
        set(v.Value<bool>());
        return true;
    }

    private static bool Text(JToken v, Action<string> set)
    {
        if (v.Type != JTokenType.String)
            return false;
        set(v.Value<string>()!);
        return true;
    }

    private static string Describe(JToken v)
    {
        var raw = v.ToString(Formatting.None);
        return raw.Length <= 40 ? raw : raw[..40] + "…";
    }
}
