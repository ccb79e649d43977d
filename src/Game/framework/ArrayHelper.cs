/*
 * Grows or shrinks an array by one element, building a new array and storing it in the caller's
 * ref variable; other references keep the old array.
 */
namespace Prismfall.Framework;

public static class ArrayHelper
{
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

    public static void DeleteArrayElement<T>(ref T[] array, int index)
    {
        // A negative index passes this test, and RemoveAt then returns the array unchanged.
        if (index >= array.Length)
        {
            CustomDebug.LogWarning("invalid index in DeleteArrayElement: " + index);
            return;
        }
        array = array.RemoveAt(index);
    }
}
