namespace Prismfall.Devmenu;

/// <summary>A label and an on/off button showing its state; a click flips it and reports the new state.</summary>
public sealed class UITumblerWidget : UIWidget
{
    public const string ON = "ON";
    public const string OFF = "OFF";

    private static readonly Color OnColour = new(0.45f, 0.95f, 0.55f);
    private static readonly Color OffColour = new(0.75f, 0.75f, 0.8f);

    [NonSerialized] public DevButton? button;
    /// <summary>The state as shown.</summary>
    [NonSerialized] public string text = OFF;
    [NonSerialized] public bool isOn;

    private Action<bool>? onChange;

    // Made with the first Init: a view added to the hidden menu has not woken yet.
    private void EnsureParts()
    {
        if (button is not null) return;
        button = Part<DevButton>("Button");
        button.OnClick += Flip;
    }

    public void Init(string label, bool isOn, Action<bool>? onChange)
    {
        EnsureParts();
        this.label = label;
        this.isOn = isOn;
        this.onChange = onChange;
        text = isOn ? ON : OFF;
    }

    private void Flip()
    {
        isOn = !isOn;
        text = isOn ? ON : OFF;
        onChange?.Invoke(isOn);
    }

    public override void Draw(Rect area)
    {
        DebugGui.Label(LabelRect(area), label);
        var colour = DebugGui.TextColor;
        DebugGui.TextColor = isOn ? OnColour : OffColour;
        button?.Draw(ControlRect(area), text);
        DebugGui.TextColor = colour;
    }
}
