namespace Prismfall.Devmenu;

/// <summary>A choice among texts, stepped left and right with wrap-around; <see cref="OnChange"/> hears the chosen text.</summary>
public sealed class SwitchWidget : Widget
{
    public string[] Items;
    /// <summary>The item it starts on.</summary>
    public int CurrentIndex;
    public Action<string>? OnChange;

    public SwitchWidget(string label, string[] items, int currentIndex, Action<string>? onChange) : base(label)
    {
        Items = items ?? [];
        CurrentIndex = currentIndex;
        OnChange = onChange;
    }
}
