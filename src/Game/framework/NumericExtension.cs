namespace Prismfall.Framework;

public static class NumericExtension
{
    /// <summary>Min when below it, else the value up to max, else max (so min wins when min &gt; max and the value is below).</summary>
    public static T Clamp<T>(this T value, T min, T max) where T : IComparable<T>
    {
        if (value.CompareTo(min) < 0) return min;
        if (value.CompareTo(max) <= 0) return value;
        return max;
    }

    /// <summary>Cuts toward zero to the given number of decimals.</summary>
    public static double Cut(this double value, int tail)
    {
        double p = Math.Pow(10, tail);
        return Math.Truncate(value * p) / p;
    }

    public static float Cut(this float value, int tail) => (float)Cut((double)value, tail);

    public static bool IsEven(this int value) => (value & 1) == 0;
    public static bool IsOdd(this int value) => (value & 1) != 0;
    public static bool IsEven(this long value) => (value & 1) == 0;
    public static bool IsOdd(this long value) => (value & 1) != 0;
}
