namespace Prismfall.Devmenu;

/// <summary>A label and a push button; a click runs the record's action.</summary>
public sealed class UIButtonWidget : UIWidget
{
    [NonSerialized] public DevButton? button;
    /// <summary>The caption on the button.</summary>
    [NonSerialized] public string text = string.Empty;

    private Action? onClick;

    // Made with the first Init: a view added to the hidden menu has not woken yet.
    private void EnsureParts()
    {
        if (button is not null) return;
        button = Part<DevButton>("Button");
        button.OnClick += () => onClick?.Invoke();
    }

    public void Init(string label, string text, Action? onClick)
    {
        EnsureParts();
        this.label = label;
        this.text = text;
        this.onClick = onClick;
    }

    public override void Draw(Rect area)
    {
        DebugGui.Label(LabelRect(area), label);
        button?.Draw(ControlRect(area), text);
    }
}
