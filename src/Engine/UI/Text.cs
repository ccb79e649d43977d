using System.Numerics;

namespace Prismfall.Engine.UI;

public enum HorizontalWrapMode { Wrap = 0, Overflow = 1 }
public enum VerticalWrapMode { Truncate = 0, Overflow = 1 }

/// <summary>
/// Interface text: one font at one size, aligned in its rectangle, wrapped at spaces (a word wider than the box is
/// broken between letters), colour tags such as "&lt;color=white&gt;" when rich text is on, optionally in upper case.
/// Lines are measured with the font's own metrics, so the layout is the same with and without a window. The layout is
/// worked out again only when something it depends on changes.
/// </summary>
public sealed class Text : Graphic, ILayoutElement
{
    public const int DefaultFontSize = 36;

    [SerializeField] private string value = string.Empty;
    public Font? Font;
    public int FontSize = DefaultFontSize;
    public TextAnchor Alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode HorizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode VerticalOverflow = VerticalWrapMode.Truncate;
    public float LineSpacing = 1f;
    public bool SupportRichText = true;
    public bool UpperCase;
    /// <summary>A ring of the text drawn behind it in this colour, <see cref="OutlineWidth"/> pixels out; it fades with the text.</summary>
    public Color OutlineColor;
    public float OutlineWidth;

    private struct Glyph
    {
        public int Index;
        public int Chars;
        public float Advance;
        public Color Color;
        public byte Kind; // 0 letter, 1 space, 2 line break
    }

    private struct Line
    {
        public int Start, End;
        public float Width;
    }

    /// <summary>One run to draw: display[Start..Start+Length] in one colour, pen on the baseline in local space.</summary>
    public struct Segment
    {
        public int Start, Length;
        public Color Color;
        public Vector2 Pen;
    }

    private readonly List<RichTextRun> runs = new();
    private readonly List<Glyph> glyphs = new();
    private readonly List<Line> lines = new();
    private readonly List<Line> scratchLines = new();
    private readonly List<Segment> segments = new();
    private string display = string.Empty;
    private string? shapedFrom;
    private bool shapedUpper, shapedRich;
    private Font? shapedFont;
    private int shapedSize = -1;
    private Color shapedColor;
    private Rect laidRect;
    private TextAnchor laidAlign;
    private HorizontalWrapMode laidH;
    private VerticalWrapMode laidV;
    private float laidSpacing;
    private long shapeVersion, laidVersion = -1;
    private float preferredWidth, preferredHeight;
    private long widthVersion = -1, heightVersion = -1;
    private float heightWidth, heightLine;
    private int roomFor = -1;
    private static bool loggedNoFont;

    /// <summary>The text as written (tags included).</summary>
    public string Value
    {
        get => value;
        set
        {
            this.value = value ?? string.Empty;
            MakeRoom(this.value);
        }
    }

    // The lists take room for a text as it is set, not at its first shaping: a banner or a popup made ahead, with its
    // text set then, draws for the first time in play without growing them.
    private void MakeRoom(string s)
    {
        if (s.Length <= roomFor) return;
        roomFor = s.Length;
        // A line ends at a break or wraps at a space (a word wider than its box aside), a colour starts at a tag.
        int lineBreaks = 0, spaces = 0, tags = 0;
        foreach (char ch in s)
        {
            if (ch == '\n') lineBreaks++;
            else if (ch == ' ') spaces++;
            else if (ch == '<') tags++;
        }
        // A list's first growth takes four: a short text asks no more than it always did.
        int lineRoom = Math.Max(4, lineBreaks + spaces + 1), runRoom = Math.Max(4, tags + 1);
        glyphs.EnsureCapacity(s.Length);
        runs.EnsureCapacity(runRoom);
        lines.EnsureCapacity(lineRoom);
        scratchLines.EnsureCapacity(lineRoom);
        segments.EnsureCapacity(Math.Max(4, lineRoom + runRoom));
    }

    /// <summary>The text as drawn: upper-cased when asked (tags keep their case).</summary>
    public string DisplayText { get { Shape(); return display; } }

    public Font? EffectiveFont => Font ?? Font.Default;

    /// <summary>Lines after wrapping in the current rectangle (and truncation).</summary>
    public int LineCount { get { Layout(); return lines.Count; } }

    /// <summary>The drawn text of line <paramref name="i"/>, tags removed (tests and tools).</summary>
    public string GetLineText(int i)
    {
        Layout();
        var l = lines[i];
        var sb = new System.Text.StringBuilder();
        for (int g = l.Start; g < l.End; g++) sb.Append(display, glyphs[g].Index, glyphs[g].Chars);
        return sb.ToString().TrimEnd();
    }

    public float GetLineWidth(int i) { Layout(); return lines[i].Width; }

    public IReadOnlyList<Segment> Segments { get { Layout(); return segments; } }

    public float LineHeight
    {
        get
        {
            var f = EffectiveFont;
            return f is null ? FontSize * LineSpacing : f.GetLineHeight(FontSize) * LineSpacing;
        }
    }

    // ---- layout element ----

    void ILayoutElement.CalculateLayoutInputHorizontal()
    {
        Shape();
        if (widthVersion == shapeVersion) return;
        widthVersion = shapeVersion;
        preferredWidth = 0f;
        BreakLines(float.PositiveInfinity, scratchLines);
        for (int i = 0; i < scratchLines.Count; i++) preferredWidth = MathF.Max(preferredWidth, scratchLines[i].Width);
    }

    void ILayoutElement.CalculateLayoutInputVertical()
    {
        Shape();
        float w = HorizontalOverflow == HorizontalWrapMode.Wrap ? RectTransform.Rect.Width : float.PositiveInfinity;
        float lineH = LineHeight;
        if (heightVersion == shapeVersion && heightWidth == w && heightLine == lineH) return;
        heightVersion = shapeVersion;
        heightWidth = w;
        heightLine = lineH;
        BreakLines(w, scratchLines);
        preferredHeight = scratchLines.Count * lineH;
    }

    float ILayoutElement.MinWidth => 0f;
    float ILayoutElement.MinHeight => 0f;
    float ILayoutElement.PreferredWidth => preferredWidth;
    float ILayoutElement.PreferredHeight => preferredHeight;
    float ILayoutElement.FlexibleWidth => -1f;
    float ILayoutElement.FlexibleHeight => -1f;
    int ILayoutElement.LayoutPriority => 0;

    /// <summary>Width of the widest line without wrapping.</summary>
    public float PreferredWidth
    {
        get { ((ILayoutElement)this).CalculateLayoutInputHorizontal(); return preferredWidth; }
    }

    /// <summary>Height of all lines wrapped at the current width.</summary>
    public float PreferredHeight
    {
        get { ((ILayoutElement)this).CalculateLayoutInputVertical(); return preferredHeight; }
    }

    // ---- shaping: tags, case, advances ----

    private void Shape()
    {
        var font = EffectiveFont;
        var color = Color;
        if (ReferenceEquals(shapedFrom, value) && shapedUpper == UpperCase && shapedRich == SupportRichText
            && ReferenceEquals(shapedFont, font) && shapedSize == FontSize && shapedColor == color) return;
        shapedFrom = value;
        shapedUpper = UpperCase;
        shapedRich = SupportRichText;
        shapedFont = font;
        shapedSize = FontSize;
        shapedColor = color;
        shapeVersion++;

        runs.Clear();
        if (SupportRichText) RichText.Parse(value, color, runs);
        else if (value.Length > 0) runs.Add(new RichTextRun(0, value.Length, color));
        display = UpperCase ? UpperVisible(value, runs) : value;
        glyphs.Clear();
        if (font is null)
        {
            if (!loggedNoFont) Log.Error("Text has no font and the default font could not be loaded");
            loggedNoFont = true;
            return;
        }
        font.RequestCharacters(display);
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            int end = run.Start + run.Length;
            for (int i = run.Start; i < end;)
            {
                int cp = Font.CodepointAt(display, i, out int n);
                var g = new Glyph { Index = i, Chars = n, Color = run.Color };
                if (cp == '\n') g.Kind = 2;
                else if (cp == '\r') { i += n; continue; }
                else
                {
                    if (cp == ' ' || cp == '\t') g.Kind = 1;
                    g.Advance = font.GetAdvance(cp == '\t' ? ' ' : cp, FontSize);
                }
                glyphs.Add(g);
                i += n;
            }
        }
    }

    /// <summary>Upper-cases the visible characters only, so tags such as colour names stay readable to the parser.</summary>
    private static string UpperVisible(string s, List<RichTextRun> runs)
    {
        // A counter's digits or a text already in capitals is shown as it is, without a copy at every change.
        bool changes = false;
        for (int r = 0; r < runs.Count && !changes; r++)
            for (int i = runs[r].Start, e = runs[r].Start + runs[r].Length; i < e && !changes; i++)
                changes = char.ToUpperInvariant(s[i]) != s[i];
        if (!changes) return s;
        var chars = s.ToCharArray();
        for (int r = 0; r < runs.Count; r++)
            for (int i = runs[r].Start, e = runs[r].Start + runs[r].Length; i < e; i++)
                chars[i] = char.ToUpperInvariant(chars[i]);
        return new string(chars);
    }

    private void BreakLines(float maxWidth, List<Line> into)
    {
        into.Clear();
        int n = glyphs.Count, start = 0, lastSpace = -1;
        float x = 0f;
        for (int i = 0; i < n; i++)
        {
            var g = glyphs[i];
            if (g.Kind == 2)
            {
                AddLine(into, start, i);
                start = i + 1;
                x = 0f;
                lastSpace = -1;
                continue;
            }
            if (g.Kind == 0 && i > start && x + g.Advance > maxWidth + 0.01f)
            {
                if (lastSpace >= start)
                {
                    AddLine(into, start, lastSpace);
                    start = lastSpace + 1;
                    x = 0f;
                    for (int k = start; k < i; k++) x += glyphs[k].Advance;
                }
                else
                {
                    // One word wider than the box: break between letters.
                    AddLine(into, start, i);
                    start = i;
                    x = 0f;
                }
                lastSpace = -1;
            }
            if (g.Kind == 1) lastSpace = i;
            x += g.Advance;
        }
        if (start < n || into.Count == 0 || (n > 0 && glyphs[n - 1].Kind == 2)) AddLine(into, start, n);
    }

    private void AddLine(List<Line> into, int start, int end)
    {
        int last = end;
        while (last > start && glyphs[last - 1].Kind == 1) last--;
        float w = 0f;
        for (int k = start; k < last; k++) w += glyphs[k].Advance;
        into.Add(new Line { Start = start, End = last, Width = w });
    }

    // ---- layout in the rectangle ----

    private void Layout()
    {
        Shape();
        var rect = RectTransform.Rect;
        if (laidVersion == shapeVersion && laidRect == rect && laidAlign == Alignment && laidH == HorizontalOverflow
            && laidV == VerticalOverflow && laidSpacing == LineSpacing) return;
        laidVersion = shapeVersion;
        laidRect = rect;
        laidAlign = Alignment;
        laidH = HorizontalOverflow;
        laidV = VerticalOverflow;
        laidSpacing = LineSpacing;

        BreakLines(HorizontalOverflow == HorizontalWrapMode.Wrap ? rect.Width : float.PositiveInfinity, lines);
        float lineH = LineHeight;
        if (VerticalOverflow == VerticalWrapMode.Truncate && lineH > 0f)
        {
            // Lines that do not fit are dropped, but the first one always shows: a box a little too small stays readable.
            int fit = Math.Max(1, (int)MathF.Floor((rect.Height + 0.01f) / lineH));
            if (lines.Count > fit) lines.RemoveRange(fit, lines.Count - fit);
        }
        segments.Clear();
        var font = EffectiveFont;
        if (font is null || glyphs.Count == 0) return;
        float ascent = font.GetAscent(FontSize);
        float total = lines.Count * lineH;
        int row = (int)Alignment / 3, col = (int)Alignment % 3;
        float top = row switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + total * 0.5f,
            _ => rect.YMin + total,
        };
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            float x = rect.XMin + (rect.Width - line.Width) * col * 0.5f;
            float baseline = top - ascent - li * lineH;
            int segStart = -1;
            Segment seg = default;
            for (int k = line.Start; k < line.End; k++)
            {
                var g = glyphs[k];
                bool joins = segStart >= 0 && g.Color == seg.Color && seg.Start + seg.Length == g.Index;
                if (!joins)
                {
                    if (segStart >= 0) segments.Add(seg);
                    segStart = k;
                    seg = new Segment { Start = g.Index, Length = 0, Color = g.Color, Pen = new Vector2(x, baseline) };
                }
                seg.Length += g.Chars;
                x += g.Advance;
            }
            if (segStart >= 0) segments.Add(seg);
        }
    }

    protected internal override void Populate(CanvasDrawContext d)
    {
        Layout();
        var font = EffectiveFont;
        if (font is null) return;
        if (OutlineWidth > 0f && OutlineColor.A > 0f)
        {
            var directions = OutlineDirections;
            for (int k = 0; k + 1 < directions.Length; k += 2)
                for (int i = 0; i < segments.Count; i++)
                {
                    var s = segments[i];
                    var offset = new Vector2(directions[k], directions[k + 1]) * OutlineWidth;
                    d.AddText(font, display, s.Start, s.Length, FontSize, OutlineColor.WithAlpha(OutlineColor.A * s.Color.A), s.Pen + offset, Material);
                }
        }
        for (int i = 0; i < segments.Count; i++)
        {
            var s = segments[i];
            d.AddText(font, display, s.Start, s.Length, FontSize, s.Color, s.Pen, Material);
        }
    }

    // Eight copies round the glyphs read as an outline at the widths a label uses. Pairs of constants in the program's
    // data: a static array was made at the first outlined text's draw, in play (a praise's first showing).
    private static ReadOnlySpan<float> OutlineDirections =>
    [
        1f, 0f, -1f, 0f, 0f, 1f, 0f, -1f,
        0.7071f, 0.7071f, -0.7071f, 0.7071f, 0.7071f, -0.7071f, -0.7071f, -0.7071f,
    ];
}
