namespace Prismfall.Devmenu;

/// <summary>An on/off switch; <see cref="OnChange"/> hears every flip with the new state.</summary>
public sealed class TumblerWidget : Widget
{
    /// <summary>The state it starts in.</summary>
    public bool IsOn;
    public Action<bool>? OnChange;

    public TumblerWidget(string label, bool isOn, Action<bool>? onChange) : base(label)
    {
        IsOn = isOn;
        OnChange = onChange;
    }
}
