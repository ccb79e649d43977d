using System.Globalization;

namespace Prismfall.Devmenu;

/// <summary>
/// A label, a text field and a set button: the set parses the field as a 32-bit whole number, with an optional sign;
/// only a number that parses is reported (empty text, letters or a number beyond 32 bits report nothing).
/// </summary>
public sealed class UIInputWidget : UIWidget
{
    [NonSerialized] public DevButton? buttonSet;
    [NonSerialized] public TextInputField? inputField;
    /// <summary>The last parse: the number, or 0 when the text did not parse.</summary>
    [NonSerialized] public int value;

    private Action<int>? setValue;

    // Made with the first Init: a view added to the hidden menu has not woken yet.
    private void EnsureParts()
    {
        if (inputField is not null) return;
        inputField = Part<TextInputField>("Field");
        buttonSet = Part<DevButton>("Set");
        buttonSet.OnClick += Set;
    }

    public void Init(string label, Action<int>? setValue)
    {
        EnsureParts();
        this.label = label;
        this.setValue = setValue;
    }

    private void Set()
    {
        bool parsed = int.TryParse(inputField?.text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
            CultureInfo.InvariantCulture, out value);
        if (parsed) setValue?.Invoke(value);
    }

    public override void Draw(Rect area)
    {
        DebugGui.Label(LabelRect(area), label);
        var c = ControlRect(area);
        float set = MathF.Min(c.Width * 0.3f, 170f);
        inputField?.Draw(new Rect(c.X, c.Y, c.Width - set - 8f, c.Height));
        buttonSet?.Draw(new Rect(c.XMax - set, c.Y, set, c.Height), "SET");
    }
}
