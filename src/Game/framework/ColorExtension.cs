/*
 * Builds changed copies of a colour and derives its brightness, saturation and hue by the HSL
 * formulas, leaving the colour passed in as it was.
 */
namespace Prismfall.Framework;

public static class ColorExtension
{
    public static Color Set(this Color c, float r, float g, float b, float a) => new(r, g, b, a);
    public static Color SetR(this Color c, float r) => new(r, c.G, c.B, c.A);
    public static Color SetG(this Color c, float g) => new(c.R, g, c.B, c.A);
    public static Color SetB(this Color c, float b) => new(c.R, c.G, b, c.A);
    public static Color SetA(this Color c, float a) => new(c.R, c.G, c.B, a);

    public static Color RandomColor => new(GameRandom.Value, GameRandom.Value, GameRandom.Value, 1f);

    public static float GetBrightness(this Color c)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        return (max + min) / 2f;
    }

    public static float GetSaturation(this Color c)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        // Equal channels leave here, so black never reaches the division of zero by zero below.
        if (MathUtil.Approximately(max, min)) return 0f;
        // The divisor changes above half brightness so that light colours can still reach 1: (1,
        // 0.5, 0.5) has brightness 0.75 and gives 0.5 / 0.5 = 1.
        return (max + min) / 2f <= 0.5f ? (max - min) / (max + min) : (max - min) / (2f - max - min);
    }

    /// <summary>Hue in degrees, 0 to under 360; 0 for greys.</summary>
    public static float GetHue(this Color c)
    {
        float r = c.R, g = c.G, b = c.B;
        if (MathUtil.Approximately(r, g) && MathUtil.Approximately(g, b)) return 0f;
        float max = MathF.Max(r, MathF.Max(g, b)), min = MathF.Min(r, MathF.Min(g, b));
        float delta = max - min;
        float h;
        // The largest channel picks the base, in steps of 60 degrees: red 0, green 2, blue 4. For
        // (1, 0, 0.5) this gives -0.5, then -30, and the last line lifts it to 330.
        if (MathUtil.Approximately(r, max)) h = (g - b) / delta;
        else if (MathUtil.Approximately(g, max)) h = (b - r) / delta + 2f;
        else h = (r - g) / delta + 4f;
        h *= 60f;
        return h < 0f ? h + 360f : h;
    }

    public static Color Shift(this Color c, float shift)
        => new(Math.Clamp(c.R + shift, 0f, 1f), Math.Clamp(c.G + shift, 0f, 1f), Math.Clamp(c.B + shift, 0f, 1f), c.A);

    public static string ToHex(this Color c) => Color32.FromColor(c).ToHex();
}
