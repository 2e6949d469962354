namespace OreExpress.Engine.UI;

/// <summary>
/// A text label with colour tags (see <see cref="RichText"/>), drawn in the shipped font at
/// <see cref="FontSize"/> canvas units, wrapped to its rectangle's width when <see cref="WordWrap"/> is set and
/// placed by <see cref="Alignment"/>. Characters the main font lacks (Japanese, Chinese) are drawn from a
/// fallback font found on the system. The text is parsed once per change, not per frame.
/// </summary>
public sealed class GlyphLabel : Graphic
{
    private readonly List<TextRun> runs = [];
    private string text = "";
    private string visible = "";
    private bool parsed = true;

    public GlyphLabel() => RaycastTarget = false;

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (value == text)
                return;
            text = value;
            parsed = false;
            Version++;
        }
    }

    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize { get; set; } = 36f;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public bool WordWrap { get; set; } = true;

    /// <summary>When off, tags are shown as typed.</summary>
    public bool RichTextEnabled
    {
        get;
        set
        {
            if (field == value)
                return;
            field = value;
            parsed = false;
            Version++;
        }
    } = true;

    /// <summary>Extra space between lines, as a share of the font size.</summary>
    public float LineSpacing { get; set; }

    /// <summary>Bumped whenever the visible text or its runs change, for caches in the renderer.</summary>
    public int Version { get; private set; }

    /// <summary>The text without its tags.</summary>
    public string VisibleText
    {
        get
        {
            EnsureParsed();
            return visible;
        }
    }

    /// <summary>Coloured runs over <see cref="VisibleText"/>, in order, covering it exactly.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            EnsureParsed();
            return runs;
        }
    }

    private void EnsureParsed()
    {
        if (parsed)
            return;
        parsed = true;
        if (RichTextEnabled)
            visible = RichText.Parse(text, runs);
        else
        {
            runs.Clear();
            visible = text;
            if (text.Length > 0)
                runs.Add(new TextRun(0, text.Length, null));
        }
    }
}
