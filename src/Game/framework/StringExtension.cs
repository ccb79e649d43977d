/*
 * Parses, searches and rewrites strings. The parsers use the invariant culture and return the
 * caller's default on failure, so results do not depend on the player's locale. The RemoveChars
 * family passes null through. PascalToSnakeCase and GetShortNumberForm edit a StringBuilder from
 * its end, so a change in length never shifts the characters still to be visited.
 */
using System.Globalization;
using System.Text;

namespace Prismfall.Framework;

public static class StringExtension
{
    public const char UNDERSCORE_SYMBOL = '_';
    public const int STANDARD_VARIABLE_NAME_MAX_WORDS_COUNT = 5;
    public const char ASCII_NL = '\n';
    public const char ASCII_WS = ' ';

    /// <summary>
    /// Null, an empty string or a number outside the int range gives the default; spaces around the
    /// digits and a leading sign are accepted.
    /// </summary>
    public static int ParseInt(this string? text, int defaultValue)
        => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    /// <summary>
    /// The decimal mark is a point: 1.5 and 1e3 parse, while 1,5 gives the default.
    /// </summary>
    public static float ParseFloat(this string? text, float defaultValue)
        => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public static ushort ParseUShort(this string? text, ushort defaultValue)
        => ushort.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public static bool IsNullOrEmpty(this string? text) => string.IsNullOrEmpty(text);

    public static int IndexOf(this string text, Func<char, bool> predicate)
    {
        for (int i = 0; i < text.Length; i++) if (predicate(text[i])) return i;
        return -1;
    }

    public static int LastIndexOf(this string text, Func<char, bool> predicate)
    {
        for (int i = text.Length - 1; i >= 0; i--) if (predicate(text[i])) return i;
        return -1;
    }

    public static string? RemoveChars(this string? text, char character) => text?.Replace(character.ToString(), string.Empty, StringComparison.Ordinal);

    public static string? RemoveCharsNewline(this string? text) => text.RemoveChars(ASCII_NL);

    public static string? RemoveCharsWhiteSpace(this string? text) => text.RemoveChars(ASCII_WS);

    public static string? RemoveCharsControl(this string? text)
    {
        if (text is null) return null;
        var sb = new StringBuilder(text.Length);
        // Tabs and carriage returns go, the newline stays.
        foreach (var ch in text) if (ch >= ' ' || ch == '\n') sb.Append(ch);
        return sb.ToString();
    }

    public static string ReplaceLastOccurrence(this string source, string find, string replace)
    {
        int i = source.LastIndexOf(find, StringComparison.InvariantCulture);
        return i < 0 ? source : source.Remove(i, find.Length).Insert(i, replace);
    }

    public static string PascalToSnakeCase(this string text)
    {
        var sb = new StringBuilder(text);
        for (int i = sb.Length - 1; i >= 0; i--)
        {
            // Each capital is treated alone, so PlayerName gives player_name but MaxHP gives
            // max_h_p; a capital at position 0 gets no underscore.
            if (!char.IsUpper(sb[i])) continue;
            sb[i] = char.ToLowerInvariant(sb[i]);
            if (i > 0) sb.Insert(i, UNDERSCORE_SYMBOL);
        }
        return sb.ToString();
    }

    /// <summary>Shortens every run of four or more digits: 1500 → 1.5k, 1234567 → 1.2M; digits are cut, never rounded.</summary>
    public static string GetShortNumberForm(this string text)
    {
        var sb = new StringBuilder(text);
        int i = sb.Length - 1;
        while (i >= 0)
        {
            if (!char.IsAsciiDigit(sb[i])) { i--; continue; }
            int end = i;
            while (i >= 0 && char.IsAsciiDigit(sb[i])) i--;
            int start = i + 1, n = end - start + 1;
            if (n < 4) continue;
            int drop = n >= 7 ? 6 : 3;
            string suffix = n >= 7 ? "M" : "k";
            int keep = n - drop;
            string kept = sb.ToString(start, keep);
            char firstDropped = sb[start + keep];
            // One decimal is shown only when at most two digits are kept and the first dropped one
            // is not 0. 12500 keeps 12 and drops 500, giving 12.5k; 1050 gives 1k and 125000 gives
            // 125k. There is no step above M, so 1234567890 becomes 1234M.
            string replacement = keep <= 2 && firstDropped != '0' ? kept + "." + firstDropped + suffix : kept + suffix;
            sb.Remove(start, n).Insert(start, replacement);
        }
        return sb.ToString();
    }
}
