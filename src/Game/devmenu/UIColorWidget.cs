namespace Prismfall.Devmenu;

/// <summary>A label with the picker's swatch, and the picker's channel bars on the row below; every change is reported.</summary>
public sealed class UIColorWidget : UIWidget
{
    [NonSerialized] public ColorPicker? colorPicker;

    private Action<Color>? onChange;

    public override int Rows => 2;

    // Made with the first Init: a view added to the hidden menu has not woken yet.
    private void EnsureParts()
    {
        if (colorPicker is not null) return;
        colorPicker = Part<ColorPicker>("Picker");
        colorPicker.OnValueChanged += c => onChange?.Invoke(c);
    }

    public void Init(string label, Color currentColor, Action<Color>? onChange)
    {
        EnsureParts();
        this.label = label;
        if (colorPicker is not null) colorPicker.CurrentColor = currentColor;
        this.onChange = onChange;
    }

    public override void Draw(Rect area)
    {
        float row = area.Height / Rows;
        var top = new Rect(area.X, area.YMax - row, area.Width, row);
        DebugGui.Label(LabelRect(top), label);
        var control = ControlRect(top);
        var bars = new Rect(area.X, area.Y, area.Width, row - 8f);
        colorPicker?.Draw(new Rect(control.X, control.Y + 6f, control.Width, control.Height - 12f), bars);
    }
}
