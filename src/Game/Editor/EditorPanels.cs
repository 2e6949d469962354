/*
 * Builds the level editor's on-screen panels once, then keeps them in step with the editor by
 * polling it. Compose creates the canvas and a fixed pool of row buttons, and Refresh afterwards
 * copies the bar's text on each call but rebuilds the palette only when the filter differs from
 * the one last shown, and the inspector only when the document's version does. Both lists work as
 * windows: button i displays line scroll + i, and a click does the same sum to find the line it
 * hands to the editor. A change to a scroll offset therefore has to be followed by a redraw, or
 * clicks would act on lines other than those displayed.
 */
using System.Numerics;
using OreExpress.Engine;
using OreExpress.Engine.Mathematics;
using OreExpress.Engine.UI;

namespace OreExpress.Editor;

/// <summary>
/// The editor's bar (status, message, the line being typed), the palette of templates on the left (grouped,
/// filtered by F, scrolled by the wheel) and the inspector of the selected object on the right. Rows are a fixed
/// set of buttons relabelled as the content changes.
/// </summary>
public sealed class EditorPanels
{
    /// <summary>
    /// Size of the palette's visible window as well as the number of buttons created; the scroll
    /// limit is the line count minus this.
    /// </summary>
    private const int PaletteRows = 24;
    private const int InspectorRowCount = 24;
    private const float RowHeight = 22f;
    private static readonly Color Panel = new(0.08f, 0.1f, 0.14f, 0.82f);
    private static readonly Color RowColour = new(0.16f, 0.2f, 0.28f, 0.9f);
    private static readonly Color HeadingColour = new(0.3f, 0.24f, 0.1f, 0.9f);

    private readonly LevelEditor editor;
    private Canvas canvas = null!;
    private GlyphLabel status = null!;
    private GlyphLabel messageLabel = null!;
    private GlyphLabel entryLabel = null!;
    private GlyphLabel filterLabel = null!;
    private UiRect palettePanel = null!;
    private UiRect inspectorPanel = null!;
    private UiRect barPanel = null!;
    /// <summary>
    /// Indexed by position on screen, not by line; the scroll offset has to be added to reach an
    /// entry of the line lists.
    /// </summary>
    private readonly List<(Button Button, GlyphLabel Label, Image Image)> paletteButtons = [];
    private readonly List<(Button Button, GlyphLabel Label, Image Image)> inspectorButtons = [];
    /// <summary>
    /// An entry with a null Template is a group heading, which is coloured differently and ignores
    /// clicks.
    /// </summary>
    private List<(string Text, string? Template)> paletteLines = [];
    private List<InspectorRow> inspectorLines = [];
    private int paletteScroll;
    private int inspectorScroll;
    private int shownVersion = -1;
    /// <summary>
    /// Starts as a string that differs from an empty filter, so the first Refresh fills the palette
    /// even when nothing has been typed.
    /// </summary>
    private string shownFilter = "\0";

    /// <summary>
    /// Leaves the canvas, label and panel fields null; Compose is the only caller and sets them
    /// before it returns the instance.
    /// </summary>
    private EditorPanels(LevelEditor editor) => this.editor = editor;

    public bool Visible
    {
        get => canvas.GameObject.ActiveSelf;
        set => canvas.GameObject.SetActive(value);
    }

    public static EditorPanels Compose(Scene scene, LevelEditor editor)
    {
        var p = new EditorPanels(editor);
        p.canvas = UiFactory.CreateCanvas(scene, "EditorCanvas", new Vector2(1280, 720), 0.5f, sortOrder: 200);
        var root = p.canvas.Transform;

        var bar = UiFactory.CreateImage(root, "Bar", Panel);
        // Anchored to both ends of the top edge, so the width in SizeDelta is an addition to the
        // canvas width (0 here) while 66 is a real height. The three 20-high lines below start at
        // 2, 22 and 42, ending at 62.
        bar.Rect.AnchorMin = new Vector2(0, 1);
        bar.Rect.AnchorMax = new Vector2(1, 1);
        bar.Rect.Pivot = new Vector2(0.5f, 1);
        bar.Rect.SizeDelta = new Vector2(0, 66);
        p.barPanel = bar.Rect;
        p.status = Line(bar.Transform, "Status", -2, 17f);
        p.messageLabel = Line(bar.Transform, "Message", -22, 15f);
        p.entryLabel = Line(bar.Transform, "Entry", -42, 16f);

        p.palettePanel = Column(root, "Palette", new Vector2(0, 0.5f), 230);
        p.filterLabel = UiFactory.CreateLabel(p.palettePanel.Transform, "Filter", "", 15f, TextAlignment.Left);
        p.filterLabel.Rect.Place(new Vector2(0, 1), new Vector2(8, -4), new Vector2(214, 20), new Vector2(0, 1));
        for (var i = 0; i < PaletteRows; i++)
        {
            // The click handler needs its own copy: a for loop has one shared variable, so
            // capturing i would make every button report PaletteRows after the loop ends.
            var row = i;
            // The first 28 units hold the filter label, which ends at 24. Rows then step by 23:
            // row 0 starts at -28, row 1 at -51, and row 23 at -557, ending at -579.
            var b = Row(p.palettePanel.Transform, $"Template{i}", new Vector2(6, -28 - i * (RowHeight + 1)), 218);
            b.Button.Clicked += () => p.PaletteClicked(row);
            p.paletteButtons.Add(b);
        }

        p.inspectorPanel = Column(root, "Inspector", new Vector2(1, 0.5f), 360);
        for (var i = 0; i < InspectorRowCount; i++)
        {
            var row = i;
            var b = Row(p.inspectorPanel.Transform, $"Field{i}", new Vector2(6, -6 - i * (RowHeight + 1)), 348);
            b.Button.Clicked += () => p.InspectorClicked(row);
            p.inspectorButtons.Add(b);
        }
        return p;
    }

    private static GlyphLabel Line(Transform parent, string name, float y, float size)
    {
        var label = UiFactory.CreateLabel(parent, name, "", size, TextAlignment.Left);
        label.Rect.AnchorMin = new Vector2(0, 1);
        label.Rect.AnchorMax = new Vector2(1, 1);
        label.Rect.Pivot = new Vector2(0, 1);
        label.Rect.AnchoredPosition = new Vector2(10, y);
        // The anchors stretch the label across its parent, so -20 makes it 20 narrower; with the
        // 10 offset that leaves a margin of 10 on each side.
        label.Rect.SizeDelta = new Vector2(-20, 20);
        label.WordWrap = false;
        return label;
    }

    private static UiRect Column(Transform parent, string name, Vector2 side, float width)
    {
        var image = UiFactory.CreateImage(parent, name, Panel);
        image.Rect.AnchorMin = new Vector2(side.X, 0);
        image.Rect.AnchorMax = new Vector2(side.X, 1);
        image.Rect.Pivot = new Vector2(side.X, 1);
        // Starts 4 below the 66-high bar. The height is the canvas height minus 74, which takes
        // off these 70 and leaves 4 free at the bottom.
        image.Rect.AnchoredPosition = new Vector2(0, -70);
        image.Rect.SizeDelta = new Vector2(width, -74);
        return image.Rect;
    }

    private static (Button Button, GlyphLabel Label, Image Image) Row(Transform parent, string name, Vector2 at, float width)
    {
        var image = UiFactory.CreateImage(parent, name, RowColour, 3f);
        image.Rect.Place(new Vector2(0, 1), at, new Vector2(width, RowHeight), new Vector2(0, 1));
        var label = UiFactory.CreateLabel(image.Transform, "Label", "", 14f, TextAlignment.Left);
        label.Rect.Stretch();
        label.Rect.AnchoredPosition = new Vector2(6, 0);
        label.WordWrap = false;
        return (image.GameObject.AddComponent<Button>(), label, image);
    }

    /// <summary>Whether a pointer position (pixels, origin bottom left) is over a panel, so the world does not take it.</summary>
    public bool Contains(Vector2 screen) =>
        Visible && (palettePanel.ContainsScreenPoint(screen) || inspectorPanel.ContainsScreenPoint(screen) || barPanel.ContainsScreenPoint(screen));

    /// <summary>The middle of a palette row on screen (pixels, origin bottom left).</summary>
    public Vector2 PaletteRowCentre(int row)
    {
        // The row is a button position from 0 to PaletteRows - 1, so the line found there depends
        // on the current scroll.
        var r = paletteButtons[row].Image.Rect.ScreenRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    /// <summary>The palette's lines as shown (group headings start without spaces).</summary>
    public IReadOnlyList<(string Text, string? Template)> PaletteLines => paletteLines;

    /// <summary>The wheel over a panel scrolls it.</summary>
    public void Scroll(Vector2 screen, int rows)
    {
        if (inspectorPanel.ContainsScreenPoint(screen))
        {
            // With 30 lines the offset can reach 30 - 24 = 6. The inner Max matters for short
            // lists, since Math.Clamp throws when its upper bound is below the lower.
            inspectorScroll = Math.Clamp(inspectorScroll + rows, 0, Math.Max(0, inspectorLines.Count - InspectorRowCount));
            // Passing the current list redraws it without asking the editor to read the components
            // again, and its unchanged first line keeps the new offset.
            ShowInspector(inspectorLines);
        }
        else
            ScrollPalette(rows);
    }

    public void ScrollPalette(int rows, bool reset = false)
    {
        // A reset goes to the top and ignores the rows argument.
        paletteScroll = reset ? 0 : Math.Clamp(paletteScroll + rows, 0, Math.Max(0, paletteLines.Count - PaletteRows));
        ShowPalette();
    }

    /// <summary>After a change of the document: the inspector's lines again.</summary>
    public void Rebuild() => ShowInspector();

    /// <summary>Every frame: the bar's lines, and the palette and inspector when what they show changed.</summary>
    public void Refresh()
    {
        status.Text = editor.StatusLine;
        var (text, error) = editor.MessageLine;
        messageLabel.Text = text;
        messageLabel.Color = error ? new Color(1f, 0.55f, 0.45f) : new Color(0.85f, 0.95f, 0.85f);
        entryLabel.Text = editor.EntryLine.Length > 0 ? editor.EntryLine
            : "LMB select/drag (Shift adds, again cycles)  RMB orbit  MMB pan  wheel zoom  T top  Home look at  R/Shift+R turn  +/- scale  Del  Ctrl+D/Z/Y/S  Tab shapes  F filter  P play  Esc leave";
        var filter = editor.Filter ?? "";
        if (filter != shownFilter)
        {
            shownFilter = filter;
            filterLabel.Text = "Filter (F): " + filter;
            paletteLines = TemplateGroups.Lines(editor.TemplateNamesForPalette, editor.FilterText);
            // A narrower filter can leave the offset past the end: at offset 30, a list cut to 40
            // lines pulls it back to 16, so the window stays full.
            paletteScroll = Math.Min(paletteScroll, Math.Max(0, paletteLines.Count - PaletteRows));
            ShowPalette();
        }
        // The inspector reads the components by reflection: only when the document or the selection moved on.
        if (editor.Document is { } doc && doc.Version != shownVersion)
        {
            shownVersion = doc.Version;
            ShowInspector();
        }
    }

    /// <summary>
    /// Redraws the window from paletteLines and paletteScroll, which callers must have brought into
    /// range first; buttons beyond the last line are hidden.
    /// </summary>
    private void ShowPalette()
    {
        for (var i = 0; i < paletteButtons.Count; i++)
        {
            var (_, label, image) = paletteButtons[i];
            var line = paletteScroll + i;
            var shown = line < paletteLines.Count;
            image.GameObject.SetActive(shown);
            if (!shown)
                continue;
            label.Text = paletteLines[line].Text;
            // Set on every redraw because the same button may show a heading at one offset and a
            // template at the next.
            image.Color = paletteLines[line].Template == null ? HeadingColour : RowColour;
        }
    }

    /// <summary>
    /// Given no list, asks the editor for fresh lines; given one, shows that instead.
    /// </summary>
    private void ShowInspector(List<InspectorRow>? lines = null)
    {
        var fresh = lines ?? editor.InspectorLines();
        // The first line's text serves as the identity of what is inspected: the same text keeps
        // the scroll position through an edit, a different one returns to the top. This has to run
        // before inspectorLines is replaced, as it compares old with new.
        if (fresh.Count == 0 || inspectorLines.Count == 0 || fresh[0].Text != inspectorLines[0].Text)
            inspectorScroll = 0;
        inspectorLines = fresh;
        // The same object may now have fewer lines, so a kept offset is limited again.
        inspectorScroll = Math.Min(inspectorScroll, Math.Max(0, inspectorLines.Count - InspectorRowCount));
        // With nothing to list, the whole panel disappears rather than standing empty.
        inspectorPanel.GameObject.SetActive(inspectorLines.Count > 0);
        for (var i = 0; i < inspectorButtons.Count; i++)
        {
            var (_, label, image) = inspectorButtons[i];
            var line = inspectorScroll + i;
            var shown = line < inspectorLines.Count;
            image.GameObject.SetActive(shown);
            if (!shown)
                continue;
            label.Text = inspectorLines[line].Text;
            image.Color = inspectorLines[line].Kind == RowKind.Heading ? HeadingColour : RowColour;
        }
    }

    private void PaletteClicked(int row)
    {
        var line = paletteScroll + row;
        if (line < paletteLines.Count && paletteLines[line].Template is { } template)
            editor.ChoosePlacing(template);
    }

    private void InspectorClicked(int row)
    {
        // Unlike in the palette, headings are passed on too; ChooseRow receives the whole row,
        // including its Kind.
        if (inspectorScroll + row < inspectorLines.Count)
            editor.ChooseRow(inspectorLines[inspectorScroll + row]);
    }
}
