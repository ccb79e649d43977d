/*
 * Picks, shuffles, adds, compares, fills and resizes lists and arrays. The list helpers that add,
 * shuffle or fill change the list they are given, while RandomObjects, Diff and RemoveAt leave
 * their input unchanged. The exclusive adds test with the list's own Contains, so for a plain list
 * their cost grows with its length. Filling comes in three forms: by a factory, by a factory given
 * the position, or by one shared value.
 */
namespace Prismfall.Framework;

/// <summary>Helpers on lists and arrays. "Random" is the engine's integer range [min, max).</summary>
public static class ArrayExtension
{
    /// <summary>
    /// Null or empty gives default, which for a value type such as int is 0 and looks the same as a
    /// stored 0.
    /// </summary>
    public static T? FirstObject<T>(this IReadOnlyList<T>? list) => list is null || list.Count == 0 ? default : list[0];

    public static T? LastObject<T>(this IReadOnlyList<T>? list) => list is null || list.Count == 0 ? default : list[list.Count - 1];

    public static T? RandomObject<T>(this IReadOnlyList<T>? list)
        => list is null || list.Count == 0 ? default : list[GameRandom.Range(0, list.Count)];

    /// <summary>Distinct positions in random order; the count is clamped to 1 .. the size.</summary>
    public static List<T> RandomObjects<T>(this IEnumerable<T> sequence, int elementsCount)
    {
        var source = new List<T>(sequence);
        if (source.Count == 0) return new List<T>();
        // The empty case has to return earlier, as Math.Clamp throws when its maximum 0 is below
        // its minimum 1. From 3 elements, asking for 0 gives 1 and asking for 10 gives 3.
        int count = Math.Clamp(elementsCount, 1, source.Count);
        var order = new List<int>(source.Count);
        for (int i = 0; i < source.Count; i++) order.Add(i);
        order.Shuffle();
        var result = new List<T>(count);
        for (int i = 0; i < count; i++) result.Add(source[order[i]]);
        return result;
    }

    public static void Shuffle<T>(this IList<T> list)
    {
        for (int n = list.Count; n >= 2; n--)
        {
            // The upper bound is exclusive, so idx may be n - 1 and the element then stays put.
            // With 3 elements, slot 2 is drawn from 0 to 2, then slot 1 from 0 to 1, and slot 0 is
            // what remains.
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
        foreach (var e in elements) list.AddExclusive(e);
    }

    public static bool InsertExclusive<T>(this IList<T> list, int index, T element)
    {
        if (list.Contains(element)) return false;
        // The list's count is a valid place and means the end: in a list of 3, index 9 becomes 3
        // and appends, index -1 becomes 0.
        index = index.Clamp(0, list.Count);
        if (index == list.Count) list.Add(element);
        else list.Insert(index, element);
        return true;
    }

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
            // A null or destroyed element of array1 matches whatever array2 holds at that
            // position.
            if (a is null || (a is EngineObject eo && eo.IsDestroyed)) continue;
            if (!EqualityComparer<T>.Default.Equals(a, array2[i])) return false;
        }
        return true;
    }

    public static List<T> Diff<T>(this IReadOnlyList<T> array1, IReadOnlyList<T> array2)
    {
        var result = new List<T>();
        // Repeats are kept and array1's leftovers come first: [1, 1, 2] and [2, 3] give [1, 1, 3].
        foreach (var e in array1) if (!array2.Contains(e)) result.Add(e);
        foreach (var e in array2) if (!array1.Contains(e)) result.Add(e);
        return result;
    }

    public static void ForEach<T>(this IEnumerable<T> sequence, Func<T, bool>? breakFunc)
    {
        if (breakFunc is null) return;
        foreach (var e in sequence) if (breakFunc(e)) return;
    }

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

    public static List<T> InitWith<T>(this List<T> list, T with, int count)
    {
        list.Clear();
        // For a reference type the slots share one object; the factory overloads can give each
        // slot its own.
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

    public static T[,] FillWith<T>(this T[,] array, Func<T> with)
    {
        // The second index is the outer loop, so a factory with state is called for [0,0], [1,0]
        // and so on before [0,1].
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
        // A reused array keeps its old contents, and a new one takes nothing over from the old.
        if (array is not null && (ensureAtLeast ? array.Length >= desiredLength : array.Length == desiredLength)) return array;
        return new T[desiredLength];
    }

    public static T[] RemoveAt<T>(this T[] array, int index)
    {
        // An index out of range hands back the very same array, not a copy.
        if (index < 0 || index >= array.Length) return array;
        var result = new T[array.Length - 1];
        Array.Copy(array, 0, result, 0, index);
        // Closes the gap: removing index 1 of 4 copies 1 element above, then the 2 from index 2
        // down to index 1.
        Array.Copy(array, index + 1, result, index, array.Length - index - 1);
        return result;
    }
}

