namespace Prismfall.Devmenu;

/// <summary>
/// A swatch with a bar per channel (red, green, blue, alpha): a press or a drag on a bar sets that channel. Only the
/// developer's changes raise <see cref="OnValueChanged"/>; setting <see cref="CurrentColor"/> in code does not.
/// </summary>
public sealed class ColorPicker : Behaviour
{
    private static readonly string[] Channels = ["R", "G", "B", "A"];

    [NonSerialized] private Color current = Color.White;

    public event Action<Color>? OnValueChanged;

    public Color CurrentColor
    {
        get => current;
        set => current = value;
    }

    /// <summary>Draws the swatch in <paramref name="swatch"/> and the four bars side by side across <paramref name="bars"/>.</summary>
    public void Draw(Rect swatch, Rect bars)
    {
        DebugGui.Box(swatch, current);
        float gap = 12f;
        float width = (bars.Width - gap * (Channels.Length - 1)) / Channels.Length;
        float letter = 40f;
        var next = current;
        for (int i = 0; i < Channels.Length; i++)
        {
            float x = bars.X + i * (width + gap);
            DebugGui.Label(new Rect(x, bars.Y, letter, bars.Height), Channels[i]);
            float value = DebugGui.Slider(new Rect(x + letter, bars.Y, width - letter, bars.Height), Channel(next, i));
            next = WithChannel(next, i, value);
        }
        if (next == current) return;
        current = next;
        OnValueChanged?.Invoke(next);
    }

    private static float Channel(Color c, int i) => i switch { 0 => c.R, 1 => c.G, 2 => c.B, _ => c.A };

    private static Color WithChannel(Color c, int i, float v) => i switch
    {
        0 => new Color(v, c.G, c.B, c.A),
        1 => new Color(c.R, v, c.B, c.A),
        2 => new Color(c.R, c.G, v, c.A),
        _ => new Color(c.R, c.G, c.B, v),
    };
}
