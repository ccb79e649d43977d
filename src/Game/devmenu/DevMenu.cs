using Prismfall.Framework;

namespace Prismfall.Devmenu;

/// <summary>
/// The developer menu's panel: a header with the close button and a scrolling column of widget views, one view per
/// record, in the order of their objects under <see cref="widgetsParent"/>. The wheel over the panel, or its UP and
/// DOWN buttons, scroll it by whole rows. Drawn with the developer overlay's widgets while the panel is active.
/// </summary>
public sealed class DevMenu : Behaviour
{
    public const float RowHeight = 64f;
    public const float RowGap = 8f;
    public const float RowStride = RowHeight + RowGap;
    public const float TextSize = 32f;
    public const float Margin = 30f;
    public const float HeaderHeight = 80f;
    /// <summary>Rows one wheel step scrolls.</summary>
    public const int WheelRows = 3;

    public DevButton? buttonClose;
    public Transform? widgetsParent;
    public UIButtonWidget? buttonWidgetPrefab;
    public UISwitchWidget? switchWidgetPrefab;
    public UIColorWidget? colorWidgetPrefab;
    public UIInputWidget? inputWidgetPrefab;
    public UITumblerWidget? tumblerWidgetPrefab;
    public UISeparatorWidget? separatorWidgetPrefab;

    [NonSerialized] private DevButton? buttonUp;
    [NonSerialized] private DevButton? buttonDown;
    [NonSerialized] private float scroll;
    [NonSerialized] private float maxScroll;
    [NonSerialized] private Action? draw;
    private readonly Subscriptions shownEvents = new();

    /// <summary>The close button was pressed.</summary>
    public event Action? OnClose;

    /// <summary>How far the column is scrolled, in pixels from its top (whole rows).</summary>
    public float Scroll => scroll;

    /// <summary>Where the panel stands on the screen.</summary>
    public static Rect PanelRect => new(Margin, Margin, Screen.Width - 2f * Margin, Screen.Height - 2f * Margin);

    /// <summary>Where the rows are drawn: the panel below its header.</summary>
    public static Rect BodyRect
    {
        get
        {
            var p = PanelRect;
            return new Rect(p.X + 16f, p.Y + 16f, p.Width - 32f, p.Height - HeaderHeight - 32f);
        }
    }

    protected override void Awake()
    {
        if (buttonClose.IsNull()) buttonClose = Part("Close");
        buttonClose!.OnClick += () => OnClose?.Invoke();
        buttonUp = Part("Up");
        buttonDown = Part("Down");
        buttonUp.OnClick += () => ScrollBy(-PageRows);
        buttonDown.OnClick += () => ScrollBy(PageRows);
    }

    protected override void OnEnable()
    {
        DebugGuiSystem.Of(GameObject.World).AddCallback(draw ??= Draw);
        shownEvents.Add(GameObject.World.GetSystem<InputSystem>(), i => i.PointerEventReceived += OnPointer,
            i => i.PointerEventReceived -= OnPointer);
    }

    protected override void OnDisable()
    {
        if (draw is not null) GameObject.World.FindSystem<DebugGuiSystem>()?.RemoveCallback(draw);
        shownEvents.Clear();
    }

    // ---- building ----

    public UIButtonWidget AddButton(ButtonWidget widget)
    {
        var view = Create(buttonWidgetPrefab, "ButtonWidget");
        view.Init(widget.Label, widget.Text, widget.OnClick);
        return view;
    }

    public UITumblerWidget AddTumbler(TumblerWidget widget)
    {
        var view = Create(tumblerWidgetPrefab, "TumblerWidget");
        view.Init(widget.Label, widget.IsOn, widget.OnChange);
        return view;
    }

    public UISwitchWidget AddSwitcher(SwitchWidget widget)
    {
        var view = Create(switchWidgetPrefab, "SwitchWidget");
        view.Init(widget.Label, widget.Items, widget.CurrentIndex, widget.OnChange);
        return view;
    }

    public UIColorWidget AddColor(ColorWidget widget)
    {
        var view = Create(colorWidgetPrefab, "ColorWidget");
        view.Init(widget.Label, widget.CurrentColor, widget.OnChange);
        return view;
    }

    public UIInputWidget AddInputField(InputWidget widget)
    {
        var view = Create(inputWidgetPrefab, "InputWidget");
        view.Init(widget.Label, widget.SetValue);
        return view;
    }

    public UISeparatorWidget AddSeparator(Widget widget)
    {
        var view = Create(separatorWidgetPrefab, "SeparatorWidget");
        view.Init(widget.Label);
        return view;
    }

    private T Create<T>(T? template, string name) where T : UIWidget, new()
    {
        var parent = widgetsParent.IsAlive() ? widgetsParent! : Transform;
        if (template.IsAlive()) return Instantiate(template!, parent);
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        return go.AddComponent<T>();
    }

    /// <summary>The views in their order.</summary>
    public IEnumerable<UIWidget> Views
    {
        get
        {
            var parent = widgetsParent.IsAlive() ? widgetsParent! : Transform;
            for (int i = 0; i < parent.ChildCount; i++)
                if (parent.GetChild(i).GameObject.GetComponent<UIWidget>() is { } view && !view.IsNull()) yield return view;
        }
    }

    // ---- scrolling ----

    private int PageRows => Math.Max(1, (int)(BodyRect.Height / RowStride) - 1);

    /// <summary>Scrolls by whole rows (positive: down the column), kept within the column.</summary>
    public void ScrollBy(int rows) => scroll = Math.Clamp(scroll + rows * RowStride, 0f, maxScroll);

    private void OnPointer(PointerEvent e)
    {
        if (e.Kind != PointerEventKind.Scroll || !PanelRect.Contains(e.Position)) return;
        // A wheel step away from the player goes up the column.
        ScrollBy(e.ScrollDelta.Y > 0f ? -WheelRows : WheelRows);
    }

    // ---- drawing ----

    private void Draw()
    {
        DebugGui.FontSize = TextSize;
        var panel = PanelRect;
        DebugGui.BeginArea(panel);
        float top = panel.YMax - 16f - HeaderHeight + 8f;
        DebugGui.Label(new Rect(panel.X + 16f, top, 420f, HeaderHeight - 16f), "Developer menu");
        float w = 150f;
        float x = panel.XMax - 16f - w;
        buttonClose?.Draw(new Rect(x, top, w, HeaderHeight - 16f), "CLOSE");
        buttonDown?.Draw(new Rect(x - 16f - w, top, w, HeaderHeight - 16f), "DOWN");
        buttonUp?.Draw(new Rect(x - 32f - 2f * w, top, w, HeaderHeight - 16f), "UP");

        var body = BodyRect;
        float bar = 10f;
        var column = new Rect(body.X, body.Y, body.Width - bar - 12f, body.Height);
        float y = column.YMax + scroll;
        float used = 0f;
        foreach (var view in Views)
        {
            int rows = Math.Max(1, view.Rows);
            float h = rows * RowStride - RowGap;
            var area = new Rect(column.X, y - h, column.Width, h);
            // Only whole views are drawn: a row cut by the panel's edge would take clicks outside it.
            if (area.Y >= column.Y - 0.5f && area.YMax <= column.YMax + 0.5f) view.Draw(area);
            y -= rows * RowStride;
            used += rows * RowStride;
        }
        maxScroll = MathF.Max(0f, MathF.Ceiling((used - column.Height) / RowStride) * RowStride);
        scroll = Math.Clamp(scroll, 0f, maxScroll);
        if (maxScroll > 0f)
        {
            float shown = column.Height / (column.Height + maxScroll);
            float thumb = MathF.Max(40f, column.Height * shown);
            float at = (column.Height - thumb) * (scroll / maxScroll);
            DebugGui.Box(new Rect(body.XMax - bar, body.Y, bar, body.Height), new Color(1f, 1f, 1f, 0.12f));
            DebugGui.Box(new Rect(body.XMax - bar, body.YMax - at - thumb, bar, thumb), new Color(1f, 1f, 1f, 0.55f));
        }
        DebugGui.EndArea();
    }

    private DevButton Part(string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Transform, false);
        return go.AddComponent<DevButton>();
    }
}
