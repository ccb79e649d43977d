/*
 * Small stateless helpers for collections, numbers, enums, strings and time spans. Many lookups
 * take null or empty input and answer with a default, while helpers that write expect a real
 * collection. Some build on others: RandomObjects shuffles positions, InsertExclusive clamps its
 * index, the set lookup walks through ForEach, and DeleteArrayElement uses the array RemoveAt.
 * Adding to or refilling a list changes it in place, but adding or removing an array element makes
 * a new array.
 */
using System.Globalization;
using System.Text;

namespace Prismfall.Framework;

/// <summary>Helpers on lists and arrays. "Random" is the engine's integer range [min, max).</summary>
public static class ArrayExtension
{
    public static T? FirstObject<T>(this IReadOnlyList<T>? list) => list is null || list.Count == 0 ? default : list[0];

    public static T? LastObject<T>(this IReadOnlyList<T>? list) => list is null || list.Count == 0 ? default : list[list.Count - 1];

    public static T? RandomObject<T>(this IReadOnlyList<T>? list)
        => list is null || list.Count == 0 ? default : list[GameRandom.Range(0, list.Count)];

    /// <summary>Distinct positions in random order; the count is clamped to 1 .. the size.</summary>
    public static List<T> RandomObjects<T>(this IEnumerable<T> sequence, int elementsCount)
    {
        var source = new List<T>(sequence);
        // Must come before the clamp, because Math.Clamp throws when its minimum 1 exceeds its
        // maximum 0.
        if (source.Count == 0) return new List<T>();
        int count = Math.Clamp(elementsCount, 1, source.Count);
        // Positions are shuffled instead of values, so equal values at different positions can
        // both be picked. With 5 items, elementsCount 0 yields 1 item and 9 yields 5.
        var order = new List<int>(source.Count);
        for (int i = 0; i < source.Count; i++) order.Add(i);
        order.Shuffle();
        var result = new List<T>(count);
        for (int i = 0; i < count; i++) result.Add(source[order[i]]);
        return result;
    }

    /// <summary>
    /// Fisher-Yates shuffle in place: each pass swaps a random slot among the first n with slot n -
    /// 1, which is then final. Slot n - 1 can draw itself; without that no element could ever stay
    /// where it was.
    /// </summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        for (int n = list.Count; n >= 2; n--)
        {
            int idx = GameRandom.Range(0, n);
            (list[idx], list[n - 1]) = (list[n - 1], list[idx]);
        }
    }

    public static bool AddExclusive<T>(this IList<T> list, T element)
    {
        if (list.Contains(element)) return false;
        list.Add(element);
        return true;
    }

    public static void AddRangeExclusive<T>(this IList<T> list, IEnumerable<T> elements)
    {
        // The check runs against the list as it grows, so repeats within elements go in once:
        // adding 2, 2, 3 to a list holding 3 appends a single 2.
        foreach (var e in elements) list.AddExclusive(e);
    }

    public static bool InsertExclusive<T>(this IList<T> list, int index, T element)
    {
        if (list.Contains(element)) return false;
        // Positions outside the list move to the nearest end: with 3 elements, -2 becomes 0 and 10
        // becomes 3, which appends.
        index = index.Clamp(0, list.Count);
        if (index == list.Count) list.Add(element);
        else list.Insert(index, element);
        return true;
    }

    /// <summary>
    /// Compares by reference, ignoring any equality T defines. A null or destroyed value counts as
    /// absent, even if the array holds that same reference.
    /// </summary>
    public static bool ArrayContains<T>(this IReadOnlyList<T>? array, T? value) where T : EngineObject
    {
        if (array is null || value.IsNull()) return false;
        for (int i = 0; i < array.Count; i++) if (ReferenceEquals(array[i], value)) return true;
        return false;
    }

    public static bool ArrayEqual<T>(this IReadOnlyList<T>? array1, IReadOnlyList<T>? array2)
    {
        if (array1 is null || array2 is null || array1.Count != array2.Count) return false;
        for (int i = 0; i < array1.Count; i++)
        {
            var a = array1[i];
            // A null or destroyed entry of array1 matches whatever array2 holds there, so argument
            // order matters: { null, "b" } equals { "a", "b" }, but not the other way round.
            if (a is null || (a is EngineObject eo && eo.IsDestroyed)) continue;
            if (!EqualityComparer<T>.Default.Equals(a, array2[i])) return false;
        }
        return true;
    }

    /// <summary>
    /// Symmetric difference, with repeats kept: { 1, 1, 2 } and { 2, 3 } give { 1, 1, 3 }. Contains
    /// runs for each element, so the cost grows with the product of both sizes.
    /// </summary>
    public static List<T> Diff<T>(this IReadOnlyList<T> array1, IReadOnlyList<T> array2)
    {
        var result = new List<T>();
        foreach (var e in array1) if (!array2.Contains(e)) result.Add(e);
        foreach (var e in array2) if (!array1.Contains(e)) result.Add(e);
        return result;
    }

    /// <summary>
    /// The callback returns true to stop and false to go on; a null one returns before the sequence
    /// is enumerated.
    /// </summary>
    public static void ForEach<T>(this IEnumerable<T> sequence, Func<T, bool>? breakFunc)
    {
        if (breakFunc is null) return;
        foreach (var e in sequence) if (breakFunc(e)) return;
    }

    /// <summary>
    /// Earlier content is dropped, then the factory runs once per slot. A count of zero or less
    /// leaves the list empty.
    /// </summary>
    public static List<T> InitWith<T>(this List<T> list, Func<T> with, int count)
    {
        list.Clear();
        for (int i = 0; i < count; i++) list.Add(with());
        return list;
    }

    public static List<T> InitWith<T>(this List<T> list, Func<int, T> with, int count)
    {
        list.Clear();
        for (int i = 0; i < count; i++) list.Add(with(i));
        return list;
    }

    /// <summary>
    /// The same value goes into all slots, so with a reference type they share one object; the
    /// factory overloads can give separate ones.
    /// </summary>
    public static List<T> InitWith<T>(this List<T> list, T with, int count)
    {
        list.Clear();
        for (int i = 0; i < count; i++) list.Add(with);
        return list;
    }

    public static T[] FillWith<T>(this T[] array, Func<T> with)
    {
        for (int i = 0; i < array.Length; i++) array[i] = with();
        return array;
    }

    public static T[] FillWith<T>(this T[] array, Func<int, T> with)
    {
        for (int i = 0; i < array.Length; i++) array[i] = with(i);
        return array;
    }

    public static T[] FillWith<T>(this T[] array, T with)
    {
        for (int i = 0; i < array.Length; i++) array[i] = with;
        return array;
    }

    /// <summary>
    /// The first index moves fastest: a 2 by 2 array is filled at [0,0], [1,0], [0,1], [1,1]. This
    /// matters to a factory that counts or draws random numbers.
    /// </summary>
    public static T[,] FillWith<T>(this T[,] array, Func<T> with)
    {
        for (int j = 0; j < array.GetLength(1); j++)
            for (int i = 0; i < array.GetLength(0); i++) array[i, j] = with();
        return array;
    }

    public static T[,] FillWith<T>(this T[,] array, Func<int, int, T> with)
    {
        for (int j = 0; j < array.GetLength(1); j++)
            for (int i = 0; i < array.GetLength(0); i++) array[i, j] = with(i, j);
        return array;
    }

    public static T[,] FillWith<T>(this T[,] array, T with)
    {
        for (int j = 0; j < array.GetLength(1); j++)
            for (int i = 0; i < array.GetLength(0); i++) array[i, j] = with;
        return array;
    }

    /// <summary>The same array when long enough (or exactly long, without ensureAtLeast); else a new empty one.</summary>
    public static T[] EnsureLength<T>(this T[]? array, int desiredLength, bool ensureAtLeast = false)
    {
        // A reused array keeps its old contents and may be longer than asked with ensureAtLeast.
        // Nothing is copied into a new one.
        if (array is not null && (ensureAtLeast ? array.Length >= desiredLength : array.Length == desiredLength)) return array;
        return new T[desiredLength];
    }

    public static T[] RemoveAt<T>(this T[] array, int index)
    {
        if (index < 0 || index >= array.Length) return array;
        var result = new T[array.Length - 1];
        Array.Copy(array, 0, result, 0, index);
        // Moves the tail down by one: removing index 1 of 5 copies 3 elements from index 2 to
        // index 1.
        Array.Copy(array, index + 1, result, index, array.Length - index - 1);
        return result;
    }
}

/// <summary>Lists used as queues.</summary>
public static class ListExtensions
{
    public static void Enqueue<T>(this List<T> list, T item) => list.Add(item);

    /// <summary>
    /// Throws on an empty list. RemoveAt shifts the remaining elements down, so each call costs
    /// time in proportion to the length.
    /// </summary>
    public static T Dequeue<T>(this List<T> list)
    {
        var first = list[0];
        list.RemoveAt(0);
        return first;
    }

    public static T Peek<T>(this List<T> list) => list[0];

    public static T? First<T>(this List<T>? list) => list is null || list.Count == 0 ? default : list[0];

    public static T? Last<T>(this List<T>? list) => list is null || list.Count == 0 ? default : list[list.Count - 1];

    public static bool IsNullOrEmpty<T>(this List<T>? list) => list is null || list.Count == 0;
}

public static class HashSetExtensions
{
    public static bool AddIfNotContains<T>(this HashSet<T> set, T item) => set.Add(item);

    public static void AddRange<T>(this HashSet<T> set, IEnumerable<T> items)
    {
        foreach (var i in items) set.Add(i);
    }

    public static void AddRangeIfNotContains<T>(this HashSet<T> set, IEnumerable<T> items)
    {
        foreach (var i in items) if (!set.Contains(i)) set.Add(i);
    }

    public static bool IsNullOrEmpty<T>(this HashSet<T>? set) => set is null || set.Count == 0;

    /// <summary>
    /// The index counts in the set's enumeration order, which is not guaranteed and may change
    /// after edits, so it is no lasting key for an item.
    /// </summary>
    public static T? ItemAtIndexLinear<T>(this HashSet<T>? set, int index)
    {
        if (set is null || set.Count == 0 || index < 0 || index >= set.Count) return default;
        T? found = default;
        int i = 0;
        set.ForEach(e =>
        {
            if (i++ != index) return false;
            found = e;
            return true;
        });
        return found;
    }
}

public static class LinkedListExtensions
{
    public static void AddRangeAsLast<T>(this LinkedList<T> list, IEnumerable<T> items)
    {
        foreach (var i in items) list.AddLast(i);
    }

    public static bool IsNullOrEmpty<T>(this LinkedList<T>? list) => list is null || list.Count == 0;
}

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
        // Scaling moves the wanted decimals before the point: 1.29 with tail 1 becomes 12.9, then
        // 12, then 1.2; -1.29 gives -1.2.
        double p = Math.Pow(10, tail);
        return Math.Truncate(value * p) / p;
    }

    public static float Cut(this float value, int tail) => (float)Cut((double)value, tail);

    public static bool IsEven(this int value) => (value & 1) == 0;
    /// <summary>
    /// The lowest bit also works for negative numbers, where value % 2 gives -1 for odd ones.
    /// </summary>
    public static bool IsOdd(this int value) => (value & 1) != 0;
    public static bool IsEven(this long value) => (value & 1) == 0;
    public static bool IsOdd(this long value) => (value & 1) != 0;
}

public static class BaseExtension
{
    public static T[] GetEnumValues<T>() where T : struct, Enum
    {
        var values = Enum.GetValues<T>();
        // Enum.GetValues orders by unsigned binary value, which puts negatives last; sorting
        // yields -1, 0, 1 instead of 0, 1, -1.
        Array.Sort(values);
        return values;
    }

    /// <summary>
    /// Two to four dot-separated whole numbers. Version texts come from outside (stores, remote settings), so a
    /// malformed one gives 0.0 and a warning instead of an exception.
    /// </summary>
    public static Version ToVersion(this string? text)
    {
        if (Version.TryParse(text, out var version)) return version;
        CustomDebug.LogWarning($"'{text}' is not a version (two to four whole numbers joined by dots); 0.0 is used");
        return new Version(0, 0);
    }
}

/// <summary>
/// The destroyed-object test for values held as <c>object</c> or as an interface. For engine objects the engine's own
/// <see cref="EngineObjectExtensions.IsNull"/> is the more specific overload, so code that imports both namespaces
/// binds to it without ambiguity; both give the same answer.
/// </summary>
public static class ObjectExtension
{
    /// <summary>
    /// A destroyed engine object is still a non-null reference, so a plain null test would miss it.
    /// </summary>
    public static bool IsNull(this object? obj) => obj is null || (obj is EngineObject e && e.IsDestroyed);
}

public static class StringExtension
{
    public const char UNDERSCORE_SYMBOL = '_';
    public const int STANDARD_VARIABLE_NAME_MAX_WORDS_COUNT = 5;
    public const char ASCII_NL = '\n';
    public const char ASCII_WS = ' ';

    /// <summary>
    /// Surrounding spaces and a leading sign are accepted; null, other text and numbers beyond the
    /// range of int give defaultValue.
    /// </summary>
    public static int ParseInt(this string? text, int defaultValue)
        => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    /// <summary>
    /// The invariant culture fixes the point as decimal mark, so "1.5" reads the same whatever the
    /// device's language.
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
        // Newline is kept, while tab, carriage return and the other characters below space are
        // dropped.
        foreach (var ch in text) if (ch >= ' ' || ch == '\n') sb.Append(ch);
        return sb.ToString();
    }

    /// <summary>
    /// Only the last match changes: "a.b.c" with "." and "-" becomes "a.b-c". Without a match the
    /// source is returned.
    /// </summary>
    public static string ReplaceLastOccurrence(this string source, string find, string replace)
    {
        int i = source.LastIndexOf(find, StringComparison.InvariantCulture);
        return i < 0 ? source : source.Remove(i, find.Length).Insert(i, replace);
    }

    public static string PascalToSnakeCase(this string text)
    {
        var sb = new StringBuilder(text);
        // Runs backwards because each insert shifts the text to its right, which is already done.
        // "MaxHp" becomes "Max_hp", then "max_hp"; each capital is split off, so "HTTP" becomes
        // "h_t_t_p".
        for (int i = sb.Length - 1; i >= 0; i--)
        {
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
        // Scanning from the end means a replacement of another length never moves digits still to
        // be read; after a run, i already stands to its left.
        while (i >= 0)
        {
            if (!char.IsAsciiDigit(sb[i])) { i--; continue; }
            int end = i;
            while (i >= 0 && char.IsAsciiDigit(sb[i])) i--;
            int start = i + 1, n = end - start + 1;
            if (n < 4) continue;
            // Seven or more digits lose six, four to six lose three: 1234567 keeps 1 and 12345
            // keeps 12.
            int drop = n >= 7 ? 6 : 3;
            string suffix = n >= 7 ? "M" : "k";
            int keep = n - drop;
            string kept = sb.ToString(start, keep);
            char firstDropped = sb[start + keep];
            // The decimal appears only when at most two digits are kept and it is not 0: 12345
            // gives 12.3k, 123456 gives 123k, 1050 gives 1k.
            string replacement = keep <= 2 && firstDropped != '0' ? kept + "." + firstDropped + suffix : kept + suffix;
            sb.Remove(start, n).Insert(start, replacement);
        }
        return sb.ToString();
    }
}

public static class TimeSpanExtension
{
    /// <summary>
    /// Zero and negative spans print as zeros, so a countdown that has run past its end shows no
    /// minus sign.
    /// </summary>
    public static string ToHHMMSS(this TimeSpan span)
        => span <= TimeSpan.Zero ? "00:00:00" : $"{span.Hours:D2}:{span.Minutes:D2}:{span.Seconds:D2}";

    public static string ToHHMM(this TimeSpan span)
        => span <= TimeSpan.Zero ? "00:00" : $"{span.Hours:D2}:{span.Minutes:D2}";

    public static string ToMMSS(this TimeSpan span)
        => span <= TimeSpan.Zero ? "00:00" : $"{span.Minutes:D2}:{span.Seconds:D2}";

    /// <summary>
    /// Hours are folded into minutes: 1 hour, 5 minutes and 9 seconds print as 65:09.
    /// </summary>
    public static string ToTimerString(this TimeSpan span)
        => $"{span.Hours * 60 + span.Minutes:D2}:{span.Seconds:D2}";

    /// <summary>
    /// Days are folded into hours: 1 day, 2 hours, 3 minutes and 4 seconds print as 26:03:04.
    /// </summary>
    public static string ToShortTimeString(this TimeSpan span)
        => $"{span.Days * 24 + span.Hours}:{span.Minutes:D2}:{span.Seconds:D2}";
}

public static class ArrayHelper
{
    /// <summary>
    /// Allocates an array one longer and points the caller's variable at it; other references keep
    /// the old array. Null counts as empty.
    /// </summary>
    public static T AddArrayElement<T>(ref T[]? array, T element)
    {
        var old = array ?? Array.Empty<T>();
        var result = new T[old.Length + 1];
        Array.Copy(old, result, old.Length);
        result[old.Length] = element;
        array = result;
        return element;
    }

    public static T AddArrayElement<T>(ref T[]? array) where T : new() => AddArrayElement(ref array, new T());

    /// <summary>
    /// The caller's variable receives the shorter copy from RemoveAt; an index at or past the end
    /// only logs a warning.
    /// </summary>
    public static void DeleteArrayElement<T>(ref T[] array, int index)
    {
        if (index >= array.Length)
        {
            CustomDebug.LogWarning("invalid index in DeleteArrayElement: " + index);
            return;
        }
        array = array.RemoveAt(index);
    }
}
