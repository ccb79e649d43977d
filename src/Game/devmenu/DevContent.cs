namespace Prismfall.Devmenu;

/// <summary>
/// What the developer menu shows: widget records in the order they were registered. The registrations return the
/// content itself so they chain. Every new content starts with the framework's own rows.
/// </summary>
public class DevContent
{
    public List<Widget> Widgets { get; } = new();

    public DevContent(Action? unlockAll, Action<bool>? onChangeUIUX, string[] backgrounds, int currentIndex,
        Action<string>? onChangeBackground, Color currentColor, Action<Color>? onChangeColor)
    {
        AddButtonWidget("Unlock all", "UNLOCK", unlockAll)
            .AddTumblerWidget("UI/UX", true, onChangeUIUX)
            .AddSwitchWidget("Background", backgrounds, currentIndex, onChangeBackground)
            .AddColorWidget("Background", currentColor, onChangeColor)
            .AddSeparator("Game settings");
    }

    public DevContent AddButtonWidget(string label, string text, Action? onClick) => Add(new ButtonWidget(label, text, onClick));

    public DevContent AddTumblerWidget(string label, bool isOn, Action<bool>? onChange) => Add(new TumblerWidget(label, isOn, onChange));

    public DevContent AddSwitchWidget(string label, string[] items, int currentIndex, Action<string>? onChange)
        => Add(new SwitchWidget(label, items, currentIndex, onChange));

    public DevContent AddColorWidget(string label, Color currentColor, Action<Color>? onChange) => Add(new ColorWidget(label, currentColor, onChange));

    public DevContent AddInputWidget(string label, Action<int>? setValue) => Add(new InputWidget(label, setValue));

    public DevContent AddSeparator(string label) => Add(new Widget(label));

    private DevContent Add(Widget widget)
    {
        Widgets.Add(widget);
        return this;
    }
}
