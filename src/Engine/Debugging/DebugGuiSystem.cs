/*
 * Turns immediate-mode widget calls into a list of draw items and a list of hit areas. Render
 * empties both and runs the callbacks, which lay widgets out on a stack of groups and give each
 * interactive one an id by call order; Contribute then hands the items to the overlay pass.
 * Pointer events go to Intercept, which tests them against the hit areas of the last Render and
 * keeps the press or click as an id. In the next Render the widget with that id reports it, so
 * callbacks must ask for the same widgets in the same order from press to click.
 */
using System.Numerics;

namespace Prismfall.Engine.Debugging;

/// <summary>
/// Runs the registered debug GUI callbacks once a frame in the render phase (before the frame is built) and draws what
/// they asked for on top of everything in the overlay pass, with the debug lines. Only while
/// <see cref="Log.DevelopmentBuild"/> is on; otherwise it draws nothing, calls nothing and lets every touch through.
/// A press on one of its widgets (as laid out last frame) is swallowed with its moves and release.
/// </summary>
public sealed class DebugGuiSystem : WorldSystem, IRenderContributor
{
    /// <summary>
    /// One draw command. A null Text marks a plain box; otherwise Rect is the clip for the text and
    /// Pen is where its baseline starts.
    /// </summary>
    private struct Item
    {
        public Rect Rect;
        public Color32 Colour;
        public string? Text;
        public Vector2 Pen;
        public float FontSize;
    }

    /// <summary>
    /// Id is the widget's call-order number, or -1 for an area's background, which swallows presses
    /// but can never be clicked.
    /// </summary>
    private struct HitArea
    {
        public Rect Rect;
        public int Id;
    }

    /// <summary>
    /// A layout cursor inside Area, which already excludes the padding. X moves right in a row and
    /// Top moves down in a column; the used sizes include the Spacing after each widget and tell
    /// EndGroup how far to move the parent. Being a struct, a changed copy must be stored back into
    /// the list.
    /// </summary>
    private struct Group
    {
        public Rect Area;
        public bool Horizontal;
        public float X, Top;
        public float UsedWidth, UsedHeight;
    }

    private struct DebugLine
    {
        public Vector3 From, To;
        public Color32 Colour;
        public double Until;
    }

    private static readonly Color32 BackgroundColour = new(0, 0, 0, 170);
    private static readonly Color32 WidgetColour = new(70, 70, 80, 230);
    private static readonly Color32 PressedColour = new(120, 120, 140, 240);
    private static readonly Color32 FocusColour = new(40, 60, 110, 240);
    private static readonly Color32 CheckColour = new(90, 200, 120, 255);
    private static readonly Color32 TextColour = new(255, 255, 255, 255);

    private readonly List<Action> callbacks = new();
    /// <summary>
    /// Reused between frames and only ever grown, so running the callbacks allocates nothing once
    /// it is large enough.
    /// </summary>
    private Action[] callbackScratch = Array.Empty<Action>();
    private readonly List<Item> items = new();
    // Laid out by the last frame's callbacks: what the next frame's presses are tested against.
    private readonly List<HitArea> hits = new();
    /// <summary>
    /// A stack whose last entry is the current group and whose first is the whole-screen one that
    /// Render pushes.
    /// </summary>
    private readonly List<Group> groups = new();
    private readonly List<DebugLine> lines = new();
    private readonly List<char> typed = new();
    private readonly Func<PointerEvent, bool> interceptor;
    private InputSystem? input;
    private bool contributing;
    private int nextId;
    /// <summary>
    /// Widget ids, with -1 for none: pressedId lasts from press to release, clickedId from release
    /// to the end of the next Render, and focusedId until Enter or a press elsewhere.
    /// </summary>
    private int pressedId = -1;
    private int clickedId = -1;
    private int focusedId = -1;
    /// <summary>
    /// True from a press that landed on a hit area until its release. It is separate from pressedId
    /// because a press on an area's background captures too, with id -1.
    /// </summary>
    private bool capturing;
    private Vector2 pointer;
    // The style of what the running callback draws; every callback starts from the system's defaults.
    private float fontSize;
    private Color32 textColour = TextColour;
    private float alpha = 1f;

    /// <summary>The system whose callbacks are running now (what <see cref="DebugGui"/> draws into).</summary>
    internal static DebugGuiSystem? Drawing { get; private set; }

    public DebugGuiSystem() { interceptor = Intercept; }

    /// <summary>After canvas layout and particles, before the render system builds the frame.</summary>
    public override int Order => 990;

    public float FontSize { get; set; } = 30f;
    /// <summary>
    /// Row height does not follow the font size, and text is clipped to its row, so a much larger
    /// FontSize needs a larger LineHeight as well.
    /// </summary>
    public float LineHeight { get; set; } = 46f;
    public float Padding { get; set; } = 10f;
    public float Spacing { get; set; } = 6f;

    /// <summary>Where text fields read typed characters; the window host sets the keyboard.</summary>
    public IKeyboardTextSource? Keyboard { get; set; }

    /// <summary>The text size of what the running callback draws next (each callback starts at <see cref="FontSize"/>).</summary>
    internal float CurrentFontSize
    {
        get => fontSize;
        // Zero, negative and NaN sizes all fail the comparison and fall back to the system's size.
        set => fontSize = value > 0f ? value : FontSize;
    }

    /// <summary>The colour of the text the running callback draws next (each callback starts white).</summary>
    internal Color32 CurrentTextColour
    {
        get => textColour;
        set => textColour = value;
    }

    /// <summary>The opacity of what the running callback draws next, 0 to 1 (each callback starts at 1); widgets stay hit-tested at 0.</summary>
    internal float CurrentAlpha
    {
        get => alpha;
        // Math.Clamp lets NaN through, so it is caught first and treated as fully opaque.
        set => alpha = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Widgets drawn last frame (tests read it).</summary>
    public int LastWidgetCount { get; private set; }

    public static DebugGuiSystem Of(World world) => world.GetSystem<DebugGuiSystem>();

    public void AddCallback(Action onGui)
    {
        // Adding the same callback twice keeps one entry, so a single RemoveCallback is enough.
        // List order is also run order, and so decides ids and what draws on top.
        if (!callbacks.Contains(onGui)) callbacks.Add(onGui);
    }

    public void RemoveCallback(Action onGui) => callbacks.Remove(onGui);

    /// <summary>A world-space line shown for <paramref name="seconds"/> (0: the next frame drawn), with the development switch only.</summary>
    public void AddLine(Vector3 from, Vector3 to, Color colour, float seconds)
    {
        if (!Log.DevelopmentBuild) return;
        double now = World.Time.UnscaledTime;
        // Timed on the unscaled clock, so time scaling does not stretch a line's life. A negative
        // duration counts as 0.
        lines.Add(new DebugLine { From = from, To = to, Colour = colour, Until = now + MathF.Max(0f, seconds) });
    }

    protected internal override void OnAttached()
    {
        input = World.GetSystem<InputSystem>();
        input.Interceptor = interceptor;
    }

    protected internal override void Shutdown()
    {
        // Clears the slot only while it still holds this system's delegate, so an interceptor
        // installed later by other code stays.
        if (input is not null && input.Interceptor == interceptor) input.Interceptor = null;
        callbacks.Clear();
        lines.Clear();
    }

    // ---- the frame ----

    protected internal override void Render()
    {
        items.Clear();
        hits.Clear();
        typed.Clear();
        // Read even with the switch off or no field focused, so that old keystrokes do not pile up
        // in the source and land in a field focused later.
        Keyboard?.ReadText(typed);
        if (!Log.DevelopmentBuild)
        {
            SetContributing(false);
            lines.Clear();
            capturing = false;
            // Forgets press, click and focus, so that switching the overlay back on does not
            // resume a half-finished press or edit.
            pressedId = clickedId = focusedId = -1;
            LastWidgetCount = 0;
            return;
        }
        SetContributing(true);
        nextId = 0;
        groups.Clear();
        // The root group has no background and so no hit area: touches between widgets reach the
        // game. On a screen 1080 high its Top starts at 1064.
        BeginGroup(new Rect(16f, 0f, Screen.Width - 32f, Screen.Height - 16f), horizontal: false, background: false);
        int n = callbacks.Count;
        if (callbackScratch.Length < n) callbackScratch = new Action[n];
        // Runs over a copy, so a callback may add or remove callbacks. One added now first runs
        // next frame; one removed now still runs if its turn had not come.
        callbacks.CopyTo(callbackScratch);
        Drawing = this;
        try
        {
            for (int i = 0; i < n; i++)
            {
                // Style is reset for each callback, but the layout is not: the next callback
                // continues below the previous one in the root group. A callback should therefore
                // close the groups it opens.
                fontSize = FontSize;
                textColour = TextColour;
                alpha = 1f;
                try { callbackScratch[i](); }
                catch (Exception ex) { Log.Exception(ex); }
                // Drops the reference so the scratch array does not keep a removed callback's
                // target alive.
                callbackScratch[i] = null!;
            }
        }
        finally { Drawing = null; }
        groups.Clear();
        // A click is offered to one Render only; left set, it would fire the widget again next
        // frame.
        clickedId = -1;
        // Counts draw items, so a button with text adds two and a widget at alpha 0 adds none.
        LastWidgetCount = items.Count;
    }

    private void SetContributing(bool on)
    {
        // Called each frame, so it must not register twice; the render system is touched only when
        // the state changes.
        if (contributing == on) return;
        contributing = on;
        var rs = World.GetSystem<RenderSystem>();
        if (on) rs.AddContributor(this);
        else rs.RemoveContributor(this);
    }

    void IRenderContributor.Contribute(RenderContext ctx)
    {
        if (!ctx.IsOverlay || !Log.DevelopmentBuild) return;
        var keys = new DrawKeys(int.MaxValue, int.MaxValue, 0f);
        DrawLines(ctx, keys);
        var font = Font.Default;
        var white = new Rect(0f, 0f, 1f, 1f);
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            // Items go out in list order with the same keys, boxes before the text laid on them.
            // Without a default font the boxes still draw.
            if (it.Text is null) ctx.AddRect(it.Rect, Matrix4x4.Identity, white, it.Colour, null, null, keys, this);
            else if (font is not null && it.Text.Length > 0)
            {
                ctx.SetClip(it.Rect);
                ctx.AddText(font, it.Text, 0, it.Text.Length, it.FontSize, it.Colour, Matrix4x4.CreateTranslation(it.Pen.X, it.Pen.Y, 0f), keys, this);
                ctx.ClearClip();
            }
        }
    }

    private void DrawLines(RenderContext ctx, in DrawKeys keys)
    {
        if (lines.Count == 0) return;
        var cam = Camera.Main;
        double now = World.Time.UnscaledTime;
        var white = new Rect(0f, 0f, 1f, 1f);
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            // With no main camera nothing is drawn, but the expiry below still runs, so one-frame
            // lines are dropped rather than kept for later.
            if (cam is null) break;
            var a = cam.WorldToScreenPoint(l.From);
            var b = cam.WorldToScreenPoint(l.To);
            var d = new Vector2(b.X - a.X, b.Y - a.Y);
            float len = d.Length();
            // Skips zero-length and NaN lines, which would give no usable direction in the
            // division below.
            if (!(len > 0f)) continue;
            // The line's normal scaled to half its thickness, making a quad 3 pixels wide. From
            // (0,0) to (10,0), n is (0,1.5) and the quad spans y from -1.5 to 1.5.
            var n = new Vector2(-d.Y, d.X) / len * 1.5f;
            ctx.AddQuad(new Vector3(a.X - n.X, a.Y - n.Y, 0f), new Vector3(a.X + n.X, a.Y + n.Y, 0f),
                new Vector3(b.X + n.X, b.Y + n.Y, 0f), new Vector3(b.X - n.X, b.Y - n.Y, 0f), white, l.Colour, null, null, keys, this);
        }
        // Lines live until their time is up; one-frame lines are drawn once.
        int w = 0;
        for (int i = 0; i < lines.Count; i++)
            if (lines[i].Until > now) lines[w++] = lines[i];
        // The survivors were packed to the front in order, so only the tail is cut. A line added
        // with 0 seconds has Until no later than now and goes after this one drawing.
        lines.RemoveRange(w, lines.Count - w);
    }

    // ---- input ----

    private bool Intercept(PointerEvent e)
    {
        if (!Log.DevelopmentBuild) return false;
        // Secondary pointers do not move the tracked position, so a second finger cannot drag a
        // held slider.
        if (e.Kind is not (PointerEventKind.SecondaryDown or PointerEventKind.SecondaryUp)) pointer = e.Position;
        switch (e.Kind)
        {
            case PointerEventKind.Down:
            {
                int id = HitId(e.Position, out bool hit);
                // Any press off the focused field ends its edit, even one that is passed on to the
                // game.
                if (id != focusedId) focusedId = -1;
                if (!hit) return false;
                capturing = true;
                pressedId = id;
                return true;
            }
            case PointerEventKind.Move:
                // Moves are swallowed only for a press that began on the overlay; a drag begun in
                // the game keeps going to the game while it crosses a widget.
                return capturing;
            case PointerEventKind.Up:
            {
                if (!capturing) return false;
                capturing = false;
                int id = HitId(e.Position, out bool hit);
                // A click needs press and release on the same widget. The id test keeps a
                // background's -1 from counting as one.
                if (hit && id == pressedId && id >= 0) clickedId = id;
                pressedId = -1;
                return true;
            }
            case PointerEventKind.Scroll:
                HitId(e.Position, out bool over);
                return over;
            default:
                return false;
        }
    }

    private int HitId(Vector2 p, out bool hit)
    {
        // Topmost first: later widgets draw over earlier ones.
        for (int i = hits.Count - 1; i >= 0; i--)
        {
            if (!hits[i].Rect.Contains(p)) continue;
            hit = true;
            return hits[i].Id;
        }
        hit = false;
        return -1;
    }

    // ---- widgets ----

    internal void Label(Rect? rect, string text, bool topLeft = false)
    {
        text ??= string.Empty;
        var r = rect ?? Next(TextWidth(text) + 2f * Padding);
        AddText(r, text, topLeft);
    }

    internal void Box(Rect rect, Color32 colour) => AddBox(rect, colour);

    /// <summary>
    /// The clickedId case catches a press and release that both came between two Renders, when
    /// capturing is already false again. With a bar at X 100 and width 200, a pointer at 150 gives
    /// 0.25. The knob is 20 wide at the default Spacing, so its left edge is at 100 + 180 * 0.25 =
    /// 145 and it stays inside the bar at both ends.
    /// </summary>
    internal float Slider(Rect? rect, float value)
    {
        var r = rect ?? Next(240f);
        int id = Interactive(r);
        // Held from the press to the release: the value follows the pointer along the bar, also past its ends.
        if ((capturing && pressedId == id) || clickedId == id)
            value = r.Width > 0f ? Math.Clamp((pointer.X - r.X) / r.Width, 0f, 1f) : value;
        value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        AddBox(r, WidgetColour);
        float knob = MathF.Min(r.Width, 2f * Spacing + 8f);
        float x = r.X + (r.Width - knob) * value;
        AddBox(new Rect(r.X, r.Y + r.Height * 0.4f, x - r.X, r.Height * 0.2f), CheckColour);
        AddBox(new Rect(x, r.Y + Spacing * 0.5f, knob, r.Height - Spacing), capturing && pressedId == id ? PressedColour : TextColour);
        return value;
    }

    internal bool Button(Rect? rect, string text)
    {
        text ??= string.Empty;
        var r = rect ?? Next(TextWidth(text) + 2f * Padding);
        int id = Interactive(r);
        AddBox(r, capturing && pressedId == id ? PressedColour : WidgetColour);
        AddText(r, text);
        return clickedId == id;
    }

    internal bool Toggle(Rect? rect, bool value, string text)
    {
        text ??= string.Empty;
        // The square's size comes from LineHeight, not the given rectangle: 46 - 12 = 34 by
        // default, with a check mark of 17 centred in it.
        float box = LineHeight - 2f * Spacing;
        var r = rect ?? Next(box + TextWidth(text) + 3f * Padding);
        int id = Interactive(r);
        // Flipped before drawing, so the check mark shows the new state in the frame of the click.
        if (clickedId == id) value = !value;
        var square = new Rect(r.X + Padding * 0.5f, r.Y + (r.Height - box) * 0.5f, box, box);
        AddBox(square, WidgetColour);
        if (value)
        {
            float inset = box * 0.25f;
            AddBox(new Rect(square.X + inset, square.Y + inset, box - 2f * inset, box - 2f * inset), CheckColour);
        }
        AddText(new Rect(square.XMax, r.Y, MathF.Max(0f, r.XMax - square.XMax), r.Height), text);
        return value;
    }

    /// <summary>
    /// Keeps no text itself: the caller must store the result and pass it back next frame, or the
    /// edit is lost. Editing happens at the end of the text, where the caret is drawn, held inside
    /// the right edge when the text is wider than the field.
    /// </summary>
    internal string TextField(Rect? rect, string text)
    {
        text ??= string.Empty;
        var r = rect ?? Next(MathF.Max(240f, TextWidth(text) + 2f * Padding));
        int id = Interactive(r);
        if (clickedId == id) focusedId = id;
        bool focused = focusedId == id;
        if (focused && typed.Count > 0) text = Edit(text);
        AddBox(r, focused ? FocusColour : WidgetColour);
        AddText(r, text);
        if (focused)
        {
            float x = r.X + Padding + TextWidth(text);
            AddBox(new Rect(MathF.Min(x, r.XMax - 2f), r.Y + Spacing, 2f, r.Height - 2f * Spacing), TextColour);
        }
        return text;
    }

    /// <summary>
    /// Applies the typed characters in order and drops what follows Enter. "ab" with backspace,
    /// 'c', Enter, 'd' becomes "ac" and loses focus. Other control characters, such as tab, are
    /// ignored.
    /// </summary>
    private string Edit(string text)
    {
        var sb = new System.Text.StringBuilder(text);
        for (int i = 0; i < typed.Count; i++)
        {
            char c = typed[i];
            if (c == '\b') { if (sb.Length > 0) sb.Length--; }
            else if (c == '\n' || c == '\r') { focusedId = -1; break; }
            else if (!char.IsControl(c)) sb.Append(c);
        }
        typed.Clear();
        return sb.ToString();
    }

    /// <summary>
    /// Moves the cursor by exactly this much, without the Spacing that follows a widget.
    /// </summary>
    internal void Space(float pixels)
    {
        if (groups.Count == 0) return;
        var g = groups[^1];
        if (g.Horizontal) { g.X += pixels; g.UsedWidth += pixels; }
        else { g.Top -= pixels; g.UsedHeight += pixels; }
        groups[^1] = g;
    }

    internal void BeginGroup(Rect area, bool horizontal, bool background)
    {
        if (background)
        {
            AddBox(area, BackgroundColour);
            // Added before the area's widgets, so HitId, which searches from the end, finds those
            // first and the background only between them. It is added at alpha 0 too.
            hits.Add(new HitArea { Rect = area, Id = -1 });
        }
        float pad = background ? Padding : 0f;
        groups.Add(new Group
        {
            Area = new Rect(area.X + pad, area.Y + pad, MathF.Max(0f, area.Width - 2f * pad), MathF.Max(0f, area.Height - 2f * pad)),
            Horizontal = horizontal,
            X = area.X + pad,
            Top = area.YMax - pad,
        });
    }

    /// <summary>
    /// Starts at the parent's cursor and takes the rest of its width and height. EndGroup
    /// recognises a nested group by that shared corner, so the two must change together.
    /// </summary>
    internal void BeginNested(bool horizontal, float width)
    {
        if (groups.Count == 0) return;
        var p = groups[^1];
        float left = p.Area.XMax - p.X;
        float w = width > 0f ? MathF.Min(width, left) : left;
        var area = new Rect(p.X, p.Area.Y, MathF.Max(0f, w), MathF.Max(0f, p.Top - p.Area.Y));
        groups.Add(new Group { Area = area, Horizontal = horizontal, X = area.X, Top = area.YMax });
    }

    internal void EndGroup()
    {
        // The outermost (whole-screen) group stays; an unmatched End is ignored.
        if (groups.Count <= 1) return;
        var g = groups[^1];
        groups.RemoveAt(groups.Count - 1);
        if (g.Area.Width == 0f && g.Area.Height == 0f) return;
        var p = groups[^1];
        // A nested group advances its parent by what it used; an area with its own rectangle does not.
        bool nested = g.Area.X == p.X && g.Area.YMax == p.Top;
        if (!nested) return;
        // A row moves the parent by its used width and one LineHeight; a column by its full width
        // and used height. By default a row in a column lowers the cursor by 46 + 6 = 52, and a
        // column of two widgets by 104 + 6 = 110.
        Advance(ref p, g.Horizontal ? g.UsedWidth : g.Area.Width, g.Horizontal ? LineHeight : g.UsedHeight);
        groups[^1] = p;
    }

    private Rect Next(float preferredWidth)
    {
        if (groups.Count == 0) return new Rect(0f, 0f, preferredWidth, LineHeight);
        var g = groups[^1];
        // In a column a widget fills the whole width and the preferred width is ignored; in a row
        // it gets that width, cut to what is left, down to 0.
        float w = g.Horizontal ? MathF.Min(preferredWidth, MathF.Max(0f, g.Area.XMax - g.X)) : g.Area.Width;
        // Y grows upwards, so a row's rectangle lies below Top. With Top at 1064 the first widget
        // covers 1018 to 1064 and the next starts down from 1012.
        var r = new Rect(g.X, g.Top - LineHeight, w, LineHeight);
        Advance(ref g, w, LineHeight);
        groups[^1] = g;
        return r;
    }

    private void Advance(ref Group g, float w, float h)
    {
        if (g.Horizontal)
        {
            g.X += w + Spacing;
            g.UsedWidth += w + Spacing;
        }
        else
        {
            g.Top -= h + Spacing;
            g.UsedHeight += h + Spacing;
        }
    }

    private int Interactive(Rect r)
    {
        // Ids restart at 0 each Render, so skipping one interactive widget shifts the ids of those
        // after it. The hit area is added whatever the alpha.
        int id = nextId++;
        hits.Add(new HitArea { Rect = r, Id = id });
        return id;
    }

    private void AddBox(Rect r, Color32 colour)
    {
        if (alpha <= 0f) return;
        items.Add(new Item { Rect = r, Colour = Faded(colour) });
    }

    private void AddText(Rect r, string text, bool topLeft = false)
    {
        if (text.Length == 0 || alpha <= 0f) return;
        float size = fontSize > 0f ? fontSize : FontSize;
        // Centres the text by size and lifts the baseline a quarter of it: at size 30 in a 46-high
        // row it sits 8 + 7.5 = 15.5 above the bottom. With topLeft it sits 6 + 24 = 30 below the
        // top.
        float baseline = topLeft ? r.YMax - Spacing - size * 0.8f : r.Y + (r.Height - size) * 0.5f + size * 0.25f;
        items.Add(new Item { Rect = r, Colour = Faded(textColour), Text = text, Pen = new Vector2(r.X + Padding, baseline), FontSize = size });
    }

    private Color32 Faded(Color32 c) => alpha >= 1f ? c : new Color32(c.R, c.G, c.B, (byte)MathF.Round(c.A * alpha));

    private float TextWidth(string text)
    {
        float size = fontSize > 0f ? fontSize : FontSize;
        var font = Font.Default;
        // Without a font, an estimate of 0.6 of the size per character keeps layout and hit areas
        // working: four characters at size 30 measure 72.
        return font is not null ? font.MeasureWidth(text, size) : text.Length * size * 0.6f;
    }
}
