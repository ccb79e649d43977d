namespace Prismfall.Devmenu;

/// <summary>
/// The menu's push button, drawn with the developer overlay's widgets by whoever owns it. A click raises
/// <see cref="OnClick"/>, as a press through <see cref="Click"/> does.
/// </summary>
public sealed class DevButton : Behaviour
{
    public event Action? OnClick;

    public void Click() => OnClick?.Invoke();

    /// <summary>Draws it in this frame's overlay pass; the release of a press on it clicks it.</summary>
    public void Draw(Rect rect, string caption)
    {
        if (DebugGui.Button(rect, caption)) Click();
    }
}
