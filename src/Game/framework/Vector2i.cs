/*
 * A pair of integers with value equality, addition, unit directions and a text form. Both Equals
 * methods and != go through ==, so the equality rule lives in one place. ToString and the cast
 * from string are counterparts, both with x first.
 */
using System.Globalization;
using System.Numerics;

namespace Prismfall.Framework;

/// <summary>Two integers; text form "x  y" (two spaces), convertible back from text.</summary>
[Serializable]
public struct Vector2i : IEquatable<Vector2i>
{
    public int x;
    public int y;

    public Vector2i(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public static Vector2i zero => new(0, 0);
    public static Vector2i one => new(1, 1);
    public static Vector2i left => new(-1, 0);
    public static Vector2i right => new(1, 0);
    public static Vector2i up => new(0, 1);
    public static Vector2i down => new(0, -1);

    public readonly Vector3 ConvertToV3() => new(x, y, 0f);

    /// <summary>The grid (Manhattan) distance.</summary>
    public static int Distance(Vector2i a, Vector2i b) => Math.Abs(a.x - b.x) + Math.Abs(a.y - b.y);

    public static bool operator ==(Vector2i a, Vector2i b) => a.x == b.x && a.y == b.y;
    public static bool operator !=(Vector2i a, Vector2i b) => !(a == b);
    public static Vector2i operator +(Vector2i a, Vector2i b) => new(a.x + b.x, a.y + b.y);

    public readonly bool Equals(Vector2i other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Vector2i v && this == v;
    /// <summary>
    /// Equal pairs hash alike, as equality requires; unequal ones may collide: (1, 2) and (2, 1)
    /// both give 3.
    /// </summary>
    public override readonly int GetHashCode() => x ^ y;
    public override readonly string ToString() => x.ToString(CultureInfo.InvariantCulture) + "  " + y.ToString(CultureInfo.InvariantCulture);

    public static explicit operator Vector2i(string? text)
    {
        if (string.IsNullOrEmpty(text)) return zero;
        // Dropping empty entries lets any number of spaces separate the numbers: "3  4" splits
        // into "3" and "4".
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // One number or three give zero, not an exception.
        if (parts.Length != 2) return zero;
        return new Vector2i(parts[0].ParseInt(0), parts[1].ParseInt(0));
    }
}
