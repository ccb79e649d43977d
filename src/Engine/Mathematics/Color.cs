/*
 * Holds a colour as four floats and gives the engine arithmetic, blending, hex text and Vector4
 * conversion for it. Arithmetic works on all four channels, alpha included, and clamps nothing, so
 * results may leave 0..1. The range narrows only on the way to hex text, where each channel
 * becomes one byte. Parsing goes the other way, packing the digits into one integer and splitting
 * it into bytes.
 */
using System.Numerics;

namespace Prismfall.Engine.Mathematics;

/// <summary>Linear RGBA colour with float channels (values above 1 are kept; the renderer clamps).</summary>
public struct Color : IEquatable<Color>
{
    public float R, G, B, A;

    public Color(float r, float g, float b, float a = 1f) { R = r; G = g; B = b; A = a; }

    public static Color White => new(1, 1, 1, 1);
    public static Color Black => new(0, 0, 0, 1);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Red => new(1, 0, 0, 1);
    public static Color Green => new(0, 1, 0, 1);
    public static Color Blue => new(0, 0, 1, 1);
    public static Color Yellow => new(1, 0.92f, 0.016f, 1);
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1);

    public readonly Color WithAlpha(float a) => new(R, G, B, a);

    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, MathUtil.Clamp01(t));

    /// <summary>
    /// An unclamped t extrapolates: from 0 to 1 with t = 1.5 a channel gives 1.5.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t)
        => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>From 0..255 channels.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the hash is optional).</summary>
    public static bool TryParseHex(string? text, out Color color) => TryParseHex(text.AsSpan(), out color);

    public static bool TryParseHex(ReadOnlySpan<char> text, out Color color)
    {
        // Set before any check, so a failed parse leaves white in the out value, not transparent
        // black.
        color = White;
        if (text.IsEmpty) return false;
        var s = text[0] == '#' ? text[1..] : text;
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits lack alpha, so they move up a byte and get an opaque one: FF8000 becomes
        // FF8000FF, the layout the shifts below expect.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public readonly string ToHex()
    {
        // Clamping first keeps each channel at two digits; 0.5 gives 127.5, which rounds to 128,
        // written 80.
        static int C(float f) => (int)MathF.Round(MathUtil.Clamp01(f) * 255f);
        return $"{C(R):X2}{C(G):X2}{C(B):X2}{C(A):X2}";
    }

    public readonly Vector4 ToVector4() => new(R, G, B, A);
    public static Color FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Alpha scales too: White * 0.5f is half transparent. Follow with WithAlpha to dim only the
    /// colour.
    /// </summary>
    public static Color operator *(Color a, float f) => new(a.R * f, a.G * f, a.B * f, a.A * f);
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public static Color operator -(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    /// <summary>
    /// Exact comparison without tolerance: 0.5 sent through hex returns as 128/255, about 0.502,
    /// and is unequal.
    /// </summary>
    public readonly bool Equals(Color o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    public override readonly string ToString() => $"RGBA({R:F3}, {G:F3}, {B:F3}, {A:F3})";
}
