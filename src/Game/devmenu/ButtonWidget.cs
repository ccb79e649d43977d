namespace Prismfall.Devmenu;

/// <summary>A labelled push button.</summary>
public sealed class ButtonWidget : Widget
{
    /// <summary>The caption on the button.</summary>
    public string Text;
    public Action? OnClick;

    public ButtonWidget(string label, string text, Action? onClick) : base(label)
    {
        Text = text ?? string.Empty;
        OnClick = onClick;
    }
}
