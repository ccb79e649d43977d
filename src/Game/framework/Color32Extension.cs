/*
 * Changes single channels of a Color32 and converts it to and from hex text and packed integers.
 * Methods that give a colour build a new value and leave the argument alone, so the result must be
 * used. Brightness, saturation and hue are worked out by way of ToColor.
 */
using System.Globalization;

namespace Prismfall.Framework;

public static class Color32Extension
{
    public static Color32 Set(this Color32 c, byte r, byte g, byte b, byte a) => new(r, g, b, a);
    public static Color32 SetR(this Color32 c, byte r) => new(r, c.G, c.B, c.A);
    public static Color32 SetG(this Color32 c, byte g) => new(c.R, g, c.B, c.A);
    public static Color32 SetB(this Color32 c, byte b) => new(c.R, c.G, b, c.A);
    public static Color32 SetA(this Color32 c, byte a) => new(c.R, c.G, c.B, a);

    public static Color32 RandomColor
        => new((byte)GameRandom.Range(0, 256), (byte)GameRandom.Range(0, 256), (byte)GameRandom.Range(0, 256), 255);

    public static float GetBrightness(this Color32 c) => c.ToColor().GetBrightness();
    public static float GetSaturation(this Color32 c) => c.ToColor().GetSaturation();
    public static float GetHue(this Color32 c) => c.ToColor().GetHue();

    /// <summary>
    /// The sum is an int and is clamped before the cast: 250 + 10 gives 255, where a bare cast
    /// would wrap to 4. Alpha is kept.
    /// </summary>
    public static Color32 Shift(this Color32 c, int shift)
        => new((byte)(c.R + shift).Clamp(0, 255), (byte)(c.G + shift).Clamp(0, 255), (byte)(c.B + shift).Clamp(0, 255), c.A);

    /// <summary>
    /// Alpha comes last here but first in ToUInt: opaque red is "#FF0000FF" as text and 0xFFFF0000
    /// as a number.
    /// </summary>
    public static string ToHex(this Color32 c)
        => string.Format(CultureInfo.InvariantCulture, "#{0:X2}{1:X2}{2:X2}{3:X2}", c.R, c.G, c.B, c.A);

    /// <summary>0xAARRGGBB.</summary>
    public static uint ToUInt(this Color32 c) => (uint)c.A << 24 | (uint)c.R << 16 | (uint)c.G << 8 | c.B;

    /// <summary>
    /// Keeps the bits, so an alpha of 128 or more gives a negative number: opaque black is
    /// -16777216.
    /// </summary>
    public static int ToInt(this Color32 c) => unchecked((int)c.ToUInt());

    /// <summary>
    /// Undoes ToUInt: each byte cast keeps the low eight bits after the shift.
    /// </summary>
    public static Color32 ToColor32(this uint value)
        => new((byte)(value >> 16), (byte)(value >> 8), (byte)value, (byte)(value >> 24));

    public static Color32 ToColor32(this int value) => unchecked((uint)value).ToColor32();
}
