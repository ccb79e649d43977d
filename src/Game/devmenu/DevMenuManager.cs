namespace Prismfall.Devmenu;

/// <summary>Builds the developer overlay from a content: one view per record, in the records' order.</summary>
public static class DevMenuManager
{
    /// <summary>
    /// Makes the overlay (once a run) and adds the content's views to its menu. A second content's views go under
    /// the first one's, since the overlay is shared.
    /// </summary>
    public static void Initialize(DevContent devContent)
    {
        DevCanvas.Prefab.Instantiate();
        foreach (var widget in devContent.Widgets)
        {
            var menu = DevCanvas.Prefab.Instance?.DevMenu;
            if (menu is null) return;
            switch (widget)
            {
                case ButtonWidget button: menu.AddButton(button); break;
                case ColorWidget color: menu.AddColor(color); break;
                case InputWidget input: menu.AddInputField(input); break;
                case SwitchWidget switcher: menu.AddSwitcher(switcher); break;
                case TumblerWidget tumbler: menu.AddTumbler(tumbler); break;
                default: menu.AddSeparator(widget); break;
            }
        }
    }
}
