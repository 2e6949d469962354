using System.Globalization;
using System.Text;
using System.Text.Json;
using OreExpress.Engine.Storage;

namespace OreExpress.Engine.Content;

/// <summary>
/// Writes a <see cref="LevelFile"/> in the one form the shipped levels use, so that a level read and written back
/// comes out byte for byte the same and a generated level can be compared with the committed file. The form:
/// indented by one space, "\n" line ends, no final newline; keys in the model's order; what equals the loader's
/// default (no id, active, no fields, no events, no holes, agent radius 0) left out; every number in its shortest
/// form that reads back to the same value (the float the loader reads for poses and walkable points, the double
/// of a field's JSON number), so "-0" stays "-0"; non-ASCII characters escaped.
/// </summary>
public static class LevelWriter
{
    public static string Write(LevelFile level)
    {
        var w = new Emitter();
        w.BeginObject();
        w.Key("name").String(level.Name);
        if (level.Root is { } root)
        {
            w.Key("root");
            WriteObject(w, root);
        }
        w.Key("objects").BeginArray();
        foreach (var o in level.Objects)
        {
            w.Item();
            WriteObject(w, o);
        }
        w.EndArray();
        if (level.AgentRadius != 0)
            w.Key("agentRadius").Number(level.AgentRadius);
        w.Key("walkable").BeginArray();
        foreach (var polygon in level.Walkable)
        {
            w.Item().BeginObject();
            w.Key("area").String(polygon.Area);
            w.Key("outer");
            WritePoints(w, polygon.Outer);
            if (polygon.Holes.Count > 0)
            {
                w.Key("holes").BeginArray();
                foreach (var hole in polygon.Holes)
                {
                    w.Item();
                    WritePoints(w, hole);
                }
                w.EndArray();
            }
            w.EndObject();
        }
        w.EndArray();
        w.EndObject();
        return w.ToString();
    }

    /// <summary>
    /// Writes the level to <paramref name="path"/> through a temporary file beside it, so a failed or interrupted
    /// save leaves the previous file whole.
    /// </summary>
    public static void Save(LevelFile level, string path)
    {
        var bytes = new UTF8Encoding(false).GetBytes(Write(level));
        var directory = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(directory);
        var temp = path + ".tmp";
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            if (File.Exists(temp))
                File.Delete(temp);
            throw;
        }
        DirectorySync.Flush(directory);
    }

    private static void WriteObject(Emitter w, LevelObject o)
    {
        w.BeginObject();
        if (o.Id != null)
            w.Key("id").String(o.Id);
        w.Key("template").String(o.Template);
        if (o.Name != null)
            w.Key("name").String(o.Name);
        if (o.Parent != null)
            w.Key("parent").String(o.Parent);
        WriteVector(w, "position", o.Position);
        WriteVector(w, "rotation", o.Rotation);
        WriteVector(w, "scale", o.Scale);
        if (!o.Active)
            w.Key("active").Bool(false);
        if (o.Fields.Count > 0)
        {
            w.Key("fields").BeginObject();
            foreach (var (key, value) in o.Fields)
            {
                w.Key(key);
                WriteElement(w, value);
            }
            w.EndObject();
        }
        if (o.Events.Count > 0)
        {
            w.Key("events").BeginArray();
            foreach (var e in o.Events)
            {
                w.Item().BeginObject();
                w.Key("on").String(e.On);
                if (e.Call is { } call)
                {
                    w.Key("call").BeginObject();
                    w.Key("ref").String(call.Ref);
                    if (call.Path != null)
                        w.Key("path").String(call.Path);
                    w.EndObject();
                }
                w.Key("method").String(e.Method);
                if (e.Component != null)
                    w.Key("component").String(e.Component);
                w.EndObject();
            }
            w.EndArray();
        }
        w.EndObject();
    }

    private static void WriteVector(Emitter w, string key, float[]? v)
    {
        if (v == null)
            return;
        w.Key(key);
        WriteNumbers(w, v);
    }

    private static void WritePoints(Emitter w, List<float[]> points)
    {
        w.BeginArray();
        foreach (var p in points)
        {
            w.Item();
            WriteNumbers(w, p);
        }
        w.EndArray();
    }

    private static void WriteNumbers(Emitter w, float[] v)
    {
        w.BeginArray();
        foreach (var x in v)
            w.Item().Number(x);
        w.EndArray();
    }

    private static void WriteElement(Emitter w, JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                w.BeginObject();
                foreach (var p in e.EnumerateObject())
                {
                    w.Key(p.Name);
                    WriteElement(w, p.Value);
                }
                w.EndObject();
                break;
            case JsonValueKind.Array:
                w.BeginArray();
                foreach (var item in e.EnumerateArray())
                {
                    w.Item();
                    WriteElement(w, item);
                }
                w.EndArray();
                break;
            case JsonValueKind.String:
                w.String(e.GetString()!);
                break;
            case JsonValueKind.Number:
                // Whole numbers beyond a double's exact range keep their digits; the rest their shortest double form.
                if (e.TryGetInt64(out var whole))
                    w.Raw(whole == 0 && e.GetRawText().StartsWith('-') ? "-0" : whole.ToString(CultureInfo.InvariantCulture));
                else
                    w.Raw(LevelValue.Format(e.GetDouble()));
                break;
            case JsonValueKind.True:
                w.Bool(true);
                break;
            case JsonValueKind.False:
                w.Bool(false);
                break;
            default:
                w.Raw("null");
                break;
        }
    }

    /// <summary>Indented JSON with one space per level; containers open on the key's line, items on their own.</summary>
    private sealed class Emitter
    {
        private readonly StringBuilder text = new();
        // Per open container: whether it holds an item yet.
        private readonly Stack<bool> open = new();

        public Emitter BeginObject() => Begin('{');

        public Emitter BeginArray() => Begin('[');

        public Emitter EndObject() => End('}');

        public Emitter EndArray() => End(']');

        public Emitter Key(string name)
        {
            Item();
            AppendString(name);
            text.Append(": ");
            return this;
        }

        /// <summary>Starts the next item of the open container; keys start theirs themselves.</summary>
        public Emitter Item()
        {
            if (open.Count == 0)
                return this;
            if (open.Pop())
                text.Append(',');
            open.Push(true);
            NewLine(open.Count);
            return this;
        }

        public Emitter String(string value)
        {
            AppendString(value);
            return this;
        }

        public Emitter Number(float value) => Raw(LevelValue.Format(value));

        public Emitter Bool(bool value) => Raw(value ? "true" : "false");

        public Emitter Raw(string value)
        {
            text.Append(value);
            return this;
        }

        public override string ToString() => text.ToString();

        private Emitter Begin(char c)
        {
            text.Append(c);
            open.Push(false);
            return this;
        }

        private Emitter End(char c)
        {
            if (open.Pop())
                NewLine(open.Count);
            text.Append(c);
            return this;
        }

        private void NewLine(int depth) => text.Append('\n').Append(' ', depth);

        private void AppendString(string s)
        {
            text.Append('"');
            foreach (var c in s)
            {
                switch (c)
                {
                    case '"': text.Append("\\\""); break;
                    case '\\': text.Append("\\\\"); break;
                    case '\n': text.Append("\\n"); break;
                    case '\r': text.Append("\\r"); break;
                    case '\t': text.Append("\\t"); break;
                    case '\b': text.Append("\\b"); break;
                    case '\f': text.Append("\\f"); break;
                    default:
                        if (c < 0x20 || c > 0x7E)
                            text.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                        else
                            text.Append(c);
                        break;
                }
            }
            text.Append('"');
        }
    }
}
