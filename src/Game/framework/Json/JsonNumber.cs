using System.Globalization;
using System.Numerics;

namespace Prismfall.Framework.Json;

/// <summary>
/// The exact value of a JSON number's text (sign, significant digits, power of ten), so that whether it fits an
/// integer type is decided without a detour through floating point: 1E+2 is the integer 100, 1e-2 is no integer, and
/// 9223372036854775807 stays exact.
/// </summary>
internal readonly struct JsonNumber
{
    // The largest power of ten kept: far past any 64-bit integer or double, small enough never to overflow an int.
    private const long ExponentLimit = 1_000_000;

    private readonly bool negative;
    private readonly string digits; // no leading or trailing zeros; empty for zero
    private readonly int exponent; // the value is digits × 10^exponent

    private JsonNumber(bool negative, string digits, int exponent, bool integerForm)
    {
        this.negative = negative;
        this.digits = digits;
        this.exponent = exponent;
        IsIntegerForm = integerForm;
    }

    /// <summary>Written without a point or an exponent.</summary>
    public bool IsIntegerForm { get; }

    public bool IsZero => digits.Length == 0;

    /// <summary>Reads <c>-? digits (. digits*)? ([eE] [+-]? digits)?</c>; anything else is not a number.</summary>
    public static bool TryRead(string text, out JsonNumber number)
    {
        number = default;
        int i = 0, n = text.Length;
        bool negative = n > 0 && text[0] == '-';
        if (negative) i++;
        int intStart = i;
        while (i < n && char.IsAsciiDigit(text[i])) i++;
        int intEnd = i;
        if (intEnd == intStart) return false;
        int fracStart = i, fracEnd = i;
        bool integerForm = true;
        if (i < n && text[i] == '.')
        {
            integerForm = false;
            fracStart = ++i;
            while (i < n && char.IsAsciiDigit(text[i])) i++;
            fracEnd = i;
        }
        long exp = 0;
        if (i < n && (text[i] == 'e' || text[i] == 'E'))
        {
            integerForm = false;
            i++;
            bool expNegative = i < n && text[i] == '-';
            if (i < n && (text[i] == '+' || text[i] == '-')) i++;
            int expStart = i;
            for (; i < n && char.IsAsciiDigit(text[i]); i++)
                exp = Math.Min(exp * 10 + (text[i] - '0'), ExponentLimit);
            if (i == expStart) return false;
            if (expNegative) exp = -exp;
        }
        if (i != n) return false;

        var all = string.Concat(text.AsSpan(intStart, intEnd - intStart), text.AsSpan(fracStart, fracEnd - fracStart));
        int lead = 0;
        while (lead < all.Length && all[lead] == '0') lead++;
        int trail = all.Length;
        while (trail > lead && all[trail - 1] == '0') trail--;
        long power = exp - (fracEnd - fracStart) + (all.Length - trail);
        number = new JsonNumber(negative, all[lead..trail], (int)Math.Clamp(power, -2 * ExponentLimit, 2 * ExponentLimit), integerForm);
        return true;
    }

    /// <summary>The value when it is a whole number within the range.</summary>
    public bool TryGetInteger((BigInteger Min, BigInteger Max) range, out BigInteger value)
    {
        value = BigInteger.Zero;
        if (digits.Length == 0) return range.Min <= value && value <= range.Max;
        // Twenty digits already pass every 64-bit range.
        if (exponent < 0 || digits.Length + exponent > 20) return false;
        value = BigInteger.Parse(digits, CultureInfo.InvariantCulture) * BigInteger.Pow(10, exponent);
        if (negative) value = -value;
        return range.Min <= value && value <= range.Max;
    }
}
