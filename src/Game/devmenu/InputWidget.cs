namespace Prismfall.Devmenu;

/// <summary>A whole-number field with a set button; <see cref="SetValue"/> hears each number that parses.</summary>
public sealed class InputWidget : Widget
{
    public Action<int>? SetValue;

    public InputWidget(string label, Action<int>? setValue) : base(label) => SetValue = setValue;
}
