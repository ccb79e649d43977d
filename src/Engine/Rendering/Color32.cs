using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Prismfall.Engine.Rendering;

/// <summary>A colour with byte channels: what vertices carry to the GPU.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte R, G, B, A;

    public Color32(byte r, byte g, byte b, byte a = 255) { R = r; G = g; B = b; A = a; }

    public static Color32 White => new(255, 255, 255, 255);

    /// <summary>Each channel clamped to 0..1 and rounded to the nearest byte (every particle's colour comes through here).</summary>
    public static Color32 FromColor(Color c) => FromVector(Unsafe.BitCast<Color, Vector4>(c));

    /// <summary><see cref="FromColor"/> for a colour held as four lanes (R, G, B, A), as the particle code works on them.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Color32 FromVector(Vector4 c)
    {
        if (!Vector128.IsHardwareAccelerated) return new(ToByte(c.X), ToByte(c.Y), ToByte(c.Z), ToByte(c.W));
        // The four channels at once, as ToByte does each: scale, round, clamp (NaN ends as 0 in the conversion).
        var v = c.AsVector128() * 255f + Vector128.Create(0.5f);
        v = Vector128.Min(Vector128.Max(v, Vector128<float>.Zero), Vector128.Create(255f));
        var words = Vector128.Narrow(Vector128.ConvertToInt32(v), Vector128<int>.Zero).AsUInt16();
        uint bytes = Vector128.Narrow(words, words).AsUInt32().ToScalar();
        return Unsafe.As<uint, Color32>(ref bytes);
    }

    public readonly Color ToColor() => new(R / 255f, G / 255f, B / 255f, A / 255f);

    /// <summary>Channel-wise product, as the shaders do it with a tint.</summary>
    public static Color32 Multiply(Color32 a, Color b)
        => new(ToByte(a.R / 255f * b.R), ToByte(a.G / 255f * b.G), ToByte(a.B / 255f * b.B), ToByte(a.A / 255f * b.A));

    // Without branches (a colour's channels sit at 0 or 1 as often as between): below 0 gives 0, above 1 gives 255.
    private static byte ToByte(float f) => (byte)MathF.Min(MathF.Max(f * 255f + 0.5f, 0f), 255f);

    public static implicit operator Color32(Color c) => FromColor(c);
    public static implicit operator Color(Color32 c) => c.ToColor();

    public readonly bool Equals(Color32 o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);
    public override readonly int GetHashCode() => R | (G << 8) | (B << 16) | (A << 24);
    public static bool operator ==(Color32 a, Color32 b) => a.Equals(b);
    public static bool operator !=(Color32 a, Color32 b) => !a.Equals(b);
    public override readonly string ToString() => $"RGBA32({R}, {G}, {B}, {A})";
}
