namespace Prismfall.Devmenu;

/// <summary>A row of the developer menu. A plain widget is a separator showing its label.</summary>
public class Widget
{
    public string Label;

    public Widget(string label) => Label = label ?? string.Empty;
}
