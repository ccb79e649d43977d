/*
 * Lets a List serve as a first-in, first-out queue with its front at index 0.
 */
namespace Prismfall.Framework;

/// <summary>Lists used as queues.</summary>
public static class ListExtensions
{
    public static void Enqueue<T>(this List<T> list, T item) => list.Add(item);

    /// <summary>
    /// Throws on an empty list, as Peek does; removing index 0 shifts the rest down, so the cost
    /// grows with length.
    /// </summary>
    public static T Dequeue<T>(this List<T> list)
    {
        var first = list[0];
        list.RemoveAt(0);
        return first;
    }

    public static T Peek<T>(this List<T> list) => list[0];

    /// <summary>
    /// Null or empty gives default, so a List&lt;int&gt; gives 0.
    /// </summary>
    public static T? First<T>(this List<T>? list) => list is null || list.Count == 0 ? default : list[0];

    public static T? Last<T>(this List<T>? list) => list is null || list.Count == 0 ? default : list[list.Count - 1];

    public static bool IsNullOrEmpty<T>(this List<T>? list) => list is null || list.Count == 0;
}
