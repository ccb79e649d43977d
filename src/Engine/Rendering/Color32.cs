namespace Prismfall.Engine.Rendering;

/// <summary>A colour with byte channels: what vertices carry to the GPU.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte R, G, B, A;

    public Color32(byte r, byte g, byte b, byte a = 255) { R = r; G = g; B = b; A = a; }

    public static Color32 White => new(255, 255, 255, 255);

    public static Color32 FromColor(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public readonly Color ToColor() => new(R / 255f, G / 255f, B / 255f, A / 255f);

    /// <summary>Channel-wise product, as the shaders do it with a tint.</summary>
    public static Color32 Multiply(Color32 a, Color b)
        => new(ToByte(a.R / 255f * b.R), ToByte(a.G / 255f * b.G), ToByte(a.B / 255f * b.B), ToByte(a.A / 255f * b.A));

    private static byte ToByte(float f) => f <= 0f ? (byte)0 : f >= 1f ? (byte)255 : (byte)(f * 255f + 0.5f);

    public static implicit operator Color32(Color c) => FromColor(c);
    public static implicit operator Color(Color32 c) => c.ToColor();

    public readonly bool Equals(Color32 o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);
    public override readonly int GetHashCode() => R | (G << 8) | (B << 16) | (A << 24);
    public static bool operator ==(Color32 a, Color32 b) => a.Equals(b);
    public static bool operator !=(Color32 a, Color32 b) => !a.Equals(b);
    public override readonly string ToString() => $"RGBA32({R}, {G}, {B}, {A})";
}
