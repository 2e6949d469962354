using System.Text;
using OreExpress.Engine.Mathematics;

namespace OreExpress.Engine.UI;

/// <summary>
/// Splits label text with colour tags into visible text and coloured runs. Supported: <c>&lt;color=#RRGGBB&gt;</c>
/// and <c>&lt;color=#RRGGBBAA&gt;</c> (the value may be quoted), closed by <c>&lt;/color&gt;</c>; tags nest, the
/// innermost colour wins. A tag that is malformed, an opening tag never closed and a closing tag with nothing
/// open stay in the text as typed. Parsing never throws.
/// </summary>
public static class RichText
{
    private const string OpenPrefix = "<color=";
    private const string CloseTag = "</color>";

    // Visible texts kept per tagged source text: labels that cycle through a few texts (counters, prompts) cost no
    // allocation once each has been seen. Bounded, and cleared when full.
    private const int CachedTexts = 512;

    // Scratch reused across calls on a thread: a label whose text changes every frame allocates only its new string.
    [ThreadStatic]
    private static Scratch? scratch;

    /// <summary>Parses <paramref name="text"/>; clears and fills <paramref name="runs"/> and returns the visible text.</summary>
    public static string Parse(string? text, List<TextRun> runs)
    {
        runs.Clear();
        if (string.IsNullOrEmpty(text))
            return "";
        if (text.IndexOf('<', StringComparison.Ordinal) < 0)
        {
            runs.Add(new TextRun(0, text.Length, null));
            return text;
        }
        var work = scratch ??= new Scratch();
        var tags = work.Tags;
        var visible = work.Visible;
        var colours = work.Colours;
        tags.Clear();
        visible.Clear();
        colours.Clear();
        FindTags(text, tags);
        Pair(tags, work.Open);
        var runStart = 0;
        var pos = 0;
        foreach (var tag in tags)
        {
            if (!tag.Matched)
                continue;
            visible.Append(text, pos, tag.Start - pos);
            pos = tag.Start + tag.Length;
            if (visible.Length > runStart)
                runs.Add(new TextRun(runStart, visible.Length - runStart, colours.Count > 0 ? colours.Peek() : null));
            runStart = visible.Length;
            if (tag.IsOpen)
                colours.Push(tag.Color);
            else
                colours.Pop();
        }
        visible.Append(text, pos, text.Length - pos);
        if (visible.Length > runStart)
            runs.Add(new TextRun(runStart, visible.Length - runStart, colours.Count > 0 ? colours.Peek() : null));
        if (work.Cache.TryGetValue(text, out var known))
            return known;
        if (work.Cache.Count >= CachedTexts)
            work.Cache.Clear();
        var made = visible.ToString();
        work.Cache[text] = made;
        return made;
    }

    /// <summary>The text with its matched colour tags removed.</summary>
    public static string Strip(string? text) => Parse(text, []);

    private static void FindTags(string text, List<Tag> tags)
    {
        var i = 0;
        while ((i = text.IndexOf('<', i)) >= 0)
        {
            if (string.Compare(text, i, CloseTag, 0, CloseTag.Length, StringComparison.OrdinalIgnoreCase) == 0)
            {
                tags.Add(new Tag { Start = i, Length = CloseTag.Length });
                i += CloseTag.Length;
                continue;
            }
            if (string.Compare(text, i, OpenPrefix, 0, OpenPrefix.Length, StringComparison.OrdinalIgnoreCase) == 0)
            {
                var end = text.IndexOf('>', i + OpenPrefix.Length);
                if (end > 0 && TryColor(text.AsSpan(i + OpenPrefix.Length, end - i - OpenPrefix.Length), out var color))
                {
                    tags.Add(new Tag { Start = i, Length = end - i + 1, IsOpen = true, Color = color });
                    i = end + 1;
                    continue;
                }
            }
            i++;
        }
    }

    private static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0])
            value = value[1..^1];
        color = default;
        return value.Length is 7 or 9 && value[0] == '#' && Color.TryParseHex(value, out color);
    }

    /// <summary>Matches closings to the nearest open tag; what is left unmatched is plain text.</summary>
    private static void Pair(List<Tag> tags, Stack<int> open)
    {
        open.Clear();
        for (var i = 0; i < tags.Count; i++)
        {
            if (tags[i].IsOpen)
                open.Push(i);
            else if (open.Count > 0)
            {
                var o = open.Pop();
                tags[o] = tags[o] with { Matched = true };
                tags[i] = tags[i] with { Matched = true };
            }
        }
    }

    private sealed class Scratch
    {
        public readonly List<Tag> Tags = [];
        public readonly Stack<int> Open = new();
        public readonly Stack<Color> Colours = new();
        public readonly StringBuilder Visible = new();
        public readonly Dictionary<string, string> Cache = new(StringComparer.Ordinal);
    }

    private record struct Tag(int Start, int Length, bool IsOpen, Color Color, bool Matched);
}
