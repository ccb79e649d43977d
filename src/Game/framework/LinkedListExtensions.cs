/*
 * Appends whole sequences to linked lists and tests them for null or empty.
 */
namespace Prismfall.Framework;

public static class LinkedListExtensions
{
    public static void AddRangeAsLast<T>(this LinkedList<T> list, IEnumerable<T> items)
    {
        // Keeps the order of items.
        foreach (var i in items) list.AddLast(i);
    }

    public static bool IsNullOrEmpty<T>(this LinkedList<T>? list) => list is null || list.Count == 0;
}
