namespace Prismfall.Devmenu;

/// <summary>
/// A label, the current item and a button on each side: left steps back and wraps from the first item to the last,
/// right steps on and wraps from the last to the first; either press reports the item then shown. The start is not
/// reported.
/// </summary>
public sealed class UISwitchWidget : UIWidget
{
    [NonSerialized] public DevButton? leftButton;
    [NonSerialized] public DevButton? rightButton;
    /// <summary>The current item as shown.</summary>
    [NonSerialized] public string selectedText = string.Empty;
    [NonSerialized] public int current;

    private string[] items = [];
    private Action<string>? onChange;

    // Made with the first Init: a view added to the hidden menu has not woken yet.
    private void EnsureParts()
    {
        if (leftButton is not null) return;
        leftButton = Part<DevButton>("Left");
        rightButton = Part<DevButton>("Right");
        leftButton.OnClick += () => Step(-1);
        rightButton.OnClick += () => Step(1);
    }

    public void Init(string label, string[] items, int currentIndex, Action<string>? onChange)
    {
        EnsureParts();
        this.label = label;
        this.items = items ?? [];
        this.onChange = onChange;
        // A start outside the list shows its first item rather than nothing.
        current = currentIndex >= 0 && currentIndex < this.items.Length ? currentIndex : 0;
        selectedText = this.items.Length > 0 ? this.items[current] : string.Empty;
    }

    private void Step(int by)
    {
        int n = items.Length;
        if (n == 0) return;
        current = ((current + by) % n + n) % n;
        selectedText = items[current];
        onChange?.Invoke(selectedText);
    }

    public override void Draw(Rect area)
    {
        DebugGui.Label(LabelRect(area), label);
        var c = ControlRect(area);
        float side = MathF.Min(c.Width * 0.22f, 110f);
        leftButton?.Draw(new Rect(c.X, c.Y, side, c.Height), "<");
        DebugGui.Label(new Rect(c.X + side, c.Y, c.Width - 2f * side, c.Height), selectedText);
        rightButton?.Draw(new Rect(c.XMax - side, c.Y, side, c.Height), ">");
    }
}
