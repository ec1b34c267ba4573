/*
 * Adds random picks, searches and counts to arrays as extension methods. Most searches pass
 * straight to System.Array and follow its rules for no match; Contains compares by ordering
 * instead, and TrueForAny accepts null.
 */
namespace Dragstrip.Game.Core;

public static class ArrayExtensions
{
    /// <summary>
    /// An empty array gives the default value without drawing a random number.
    /// </summary>
    public static T? GetRandom<T>(this T[] array) => array.Length == 0 ? default : array[RandomSource.Range(0, array.Length)];

    /// <summary>Shuffles in place, every order equally likely, and returns the array.</summary>
    public static T[] Shuffle<T>(this T[] array)
    {
        // Works down from the end, swapping each slot with one at or below it. With 3 elements,
        // slot 2 draws from 0 to 2 and slot 1 from 0 to 1. The i + 1 lets an element stay where it
        // is; without it some orders could not occur.
        for (int i = array.Length - 1; i >= 1; i--) array.Swap(i, RandomSource.Range(0, i + 1));
        return array;
    }

    public static void Swap<T>(this T[] array, int index1, int index2) =>
        (array[index1], array[index2]) = (array[index2], array[index1]);

    /// <summary>Equality by the element type's ordering (a comparison result of 0).</summary>
    public static bool Contains<T>(this T[] array, T item) where T : IComparable<T>
    {
        foreach (var element in array)
        {
            // A null element matches only a null item, and is handled here because CompareTo
            // cannot be called on it.
            int cmp = element is null ? (item is null ? 0 : -1) : element.CompareTo(item);
            if (cmp == 0) return true;
        }
        return false;
    }

    public static int IndexOf<T>(this T[] array, T element) => Array.IndexOf(array, element);

    /// <summary>
    /// No match gives the default value, which for int looks the same as a found 0; FindIndex gives
    /// -1 instead.
    /// </summary>
    public static T? Find<T>(this T[] array, Predicate<T> match) => Array.Find(array, match);

    public static int FindIndex<T>(this T[] array, Predicate<T> match) => Array.FindIndex(array, match);

    public static T[] FindAll<T>(this T[] array, Predicate<T> match) => Array.FindAll(array, match);

    /// <summary>
    /// True for an empty array, where TrueForAny is false.
    /// </summary>
    public static bool TrueForAll<T>(this T[] array, Predicate<T> match) => Array.TrueForAll(array, match);

    public static bool TrueForAny<T>(this T[]? array, Predicate<T>? match)
    {
        if (array == null || match == null) return false;
        return Array.Exists(array, match);
    }

    /// <summary>A mapping of every element, in order; nothing is dropped.</summary>
    public static U[] GetFilteredArray<T, U>(this T[] array, Func<T, U> filter)
    {
        var result = new U[array.Length];
        for (int i = 0; i < array.Length; i++) result[i] = filter(array[i]);
        return result;
    }

    public static bool IsNullOrEmpty<T>(this T[]? array) => array == null || array.Length == 0;

    public static int Count<T>(this T[] array, Predicate<T> predicate) => array.Count(predicate, 0);

    /// <summary>
    /// Counts matches from startIndex to the end; a start at or past the length gives 0.
    /// </summary>
    public static int Count<T>(this T[] array, Predicate<T> predicate, int startIndex)
    {
        ArgumentNullException.ThrowIfNull(array);
        int n = 0;
        for (int i = startIndex; i < array.Length; i++)
            if (predicate(array[i])) n++;
        return n;
    }
}
