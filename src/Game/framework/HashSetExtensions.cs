/*
 * Adds items to hash sets, tests for null or empty sets, and fetches an item by its position in
 * enumeration order.
 */
namespace Prismfall.Framework;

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

    public static T? ItemAtIndexLinear<T>(this HashSet<T>? set, int index)
    {
        if (set is null || set.Count == 0 || index < 0 || index >= set.Count) return default;
        T? found = default;
        int i = 0;
        // ForEach stops when the callback returns true. For index 2 the counter compares 0, 1,
        // then 2, and that third item is stored.
        set.ForEach(e =>
        {
            if (i++ != index) return false;
            found = e;
            return true;
        });
        return found;
    }
}
