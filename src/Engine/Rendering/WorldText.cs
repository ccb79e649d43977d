/*
 * Turns a tagged string into coloured text draws placed by the object's transform. Size, Bounds
 * and Emit each pick the current font and run Layout first, which cuts the text into segments and
 * records one width per line, reusing the last result while its inputs are unchanged. Alignment
 * and line spacing are applied afterwards by the readers, so changing them needs no new layout.
 */
using System.Numerics;

namespace Prismfall.Engine.Rendering;

public enum TextAlignment { Left, Center, Right }

/// <summary>
/// Text drawn in the world (labels over the field): lines split at '\n', colour tags, aligned about the object's
/// position; the block is centred vertically on it. <see cref="FontSize"/> is world units per em.
/// </summary>
public sealed class WorldText : Renderer
{
    [SerializeField] private string text = string.Empty;
    [SerializeField] private Font? font;
    [SerializeField] private float fontSize = 40f;
    [SerializeField] private Color color = Color.White;
    [SerializeField] private TextAlignment alignment = TextAlignment.Center;
    [SerializeField] private float lineSpacing = 1f;

    private readonly List<RichTextRun> runs = new();
    private readonly List<Segment> segments = new();
    private readonly List<float> lineWidths = new();
    private string? laidOutText;
    private Font? laidOutFont;
    private float laidOutSize;
    private Color laidOutColor;

    /// <summary>
    /// One piece of a line in a single colour. Start indexes the whole text, and X runs from the
    /// line's left edge before alignment.
    /// </summary>
    private struct Segment
    {
        public int Line, Start, Length;
        public float X;
        public Color Color;
    }

    public string Text { get => text; set => text = value ?? string.Empty; }
    public Font? Font { get => font; set => font = value; }
    public float FontSize { get => fontSize; set => fontSize = value; }
    public Color Color { get => color; set => color = value; }
    public TextAlignment Alignment { get => alignment; set => alignment = value; }
    public float LineSpacing { get => lineSpacing; set => lineSpacing = value; }

    /// <summary>
    /// Resolved at each use and possibly null, so callers test it before laying out.
    /// </summary>
    private Font? CurrentFont => font ?? Font.Default;

    /// <summary>Width of the widest line and the block's height, in world units (before the transform).</summary>
    public Vector2 Size
    {
        get
        {
            var f = CurrentFont;
            if (f is null) return Vector2.Zero;
            Layout(f);
            float w = 0f;
            foreach (var lw in lineWidths) w = MathF.Max(w, lw);
            return new Vector2(w, lineWidths.Count * f.GetLineHeight(fontSize) * lineSpacing);
        }
    }

    private void Layout(Font f)
    {
        // The setters invalidate nothing; the inputs are compared here instead. Text is compared
        // by reference, so an equal string in a new object is laid out again.
        if (ReferenceEquals(laidOutText, text) && laidOutFont == f && laidOutSize == fontSize && laidOutColor == color) return;
        laidOutText = text;
        laidOutFont = f;
        laidOutSize = fontSize;
        laidOutColor = color;
        segments.Clear();
        lineWidths.Clear();
        RichText.Parse(text, color, runs);
        int line = 0;
        float x = 0f;
        foreach (var run in runs)
        {
            int s = run.Start, end = run.Start + run.Length;
            // The s <= end test lets a run ending in '\n' take one more, empty pass, which leaves
            // through the break below.
            while (s <= end)
            {
                int nl = text.IndexOf('\n', s, end - s);
                int stop = nl < 0 ? end : nl;
                if (stop > s)
                {
                    segments.Add(new Segment { Line = line, Start = s, Length = stop - s, X = x, Color = run.Color });
                    // x carries over into the next run, so a colour change mid-line continues
                    // where the last piece stopped.
                    x += f.MeasureWidth(text.AsSpan(s, stop - s), fontSize);
                }
                if (nl < 0) break;
                lineWidths.Add(x);
                line++;
                x = 0f;
                s = nl + 1;
            }
        }
        // Closes the last line, which no '\n' ends: "a\nb" gives two widths, and an empty text
        // gives one of zero.
        lineWidths.Add(x);
    }

    public override Bounds Bounds
    {
        get
        {
            var f = CurrentFont;
            if (f is null) return new Bounds(Transform.Position, Vector3.Zero);
            var s = Size;
            // Lines start, end or centre on the object as they are aligned; with lines closer than the font's own
            // height, the first and last reach past the block by half the difference.
            float x = alignment switch { TextAlignment.Left => s.X * 0.5f, TextAlignment.Right => -s.X * 0.5f, _ => 0f };
            float lineHeight = f.GetLineHeight(fontSize) * lineSpacing;
            // With font height 10, spacing 0.5 and three lines, the block is 15 but the glyph
            // lines span 2 * 5 + 10 = 20.
            float height = MathF.Max(s.Y, (lineWidths.Count - 1) * lineHeight + f.GetLineHeight(fontSize));
            return new Bounds(new Vector3(x, 0, 0), new Vector3(s.X, height, 0)).Transformed(Transform.LocalToWorldMatrix);
        }
    }

    protected internal override void Emit(RenderContext ctx)
    {
        var f = CurrentFont;
        if (f is null || text.Length == 0) return;
        Layout(f);
        float lineHeight = f.GetLineHeight(fontSize) * lineSpacing;
        float blockTop = lineWidths.Count * lineHeight * 0.5f;
        // Extra spacing is split evenly above and below a line. With font height 10, ascent 8,
        // spacing 1.5 and two lines, blockTop is 15 and the baselines fall at 15 - 8 - 2.5 = 4.5
        // and -10.5.
        float firstBaseline = blockTop - f.GetAscent(fontSize) - (lineHeight - f.GetLineHeight(fontSize)) * 0.5f;
        var m = Transform.LocalToWorldMatrix;
        var keys = Keys(ctx, m.Translation);
        foreach (var seg in segments)
        {
            float lw = lineWidths[seg.Line];
            float x0 = alignment switch { TextAlignment.Left => 0f, TextAlignment.Right => -lw, _ => -lw * 0.5f };
            // The offset is on the left of the product, so it applies in local space before the
            // object's own transform.
            var run = Matrix4x4.CreateTranslation(x0 + seg.X, firstBaseline - seg.Line * lineHeight, 0f) * m;
            ctx.AddText(f, text, seg.Start, seg.Length, fontSize, seg.Color, run, keys, this);
        }
    }
}
