namespace Prismfall.Devmenu;

/// <summary>A colour picker; <see cref="OnChange"/> hears every colour the developer picks.</summary>
public sealed class ColorWidget : Widget
{
    /// <summary>The colour it starts at.</summary>
    public Color CurrentColor;
    public Action<Color>? OnChange;

    public ColorWidget(string label, Color currentColor, Action<Color>? onChange) : base(label)
    {
        CurrentColor = currentColor;
        OnChange = onChange;
    }
}
