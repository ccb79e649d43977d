namespace Prismfall.Devmenu;

/// <summary>A one-line text field: a click focuses it, the keyboard edits <see cref="text"/>.</summary>
public sealed class TextInputField : Behaviour
{
    [NonSerialized] public string text = string.Empty;

    public void Draw(Rect rect) => text = DebugGui.TextField(rect, text);
}
