namespace Dragstrip.Game.Core;

public static class ListExtensions
{
    /// <summary>Removes and returns the element at the index; the default value, and no change, when there is none.</summary>
    public static T? Pop<T>(this List<T> list, int index)
    {
        if (index < 0 || index >= list.Count) return default;
        T item = list[index];
        list.RemoveAt(index);
        return item;
    }

    public static T? PopRandom<T>(this List<T> list) => list.Count == 0 ? default : list.Pop(RandomSource.Range(0, list.Count));

    public static List<U> GetFilteredList<T, U>(this List<T> list, Func<T, U> filter)
    {
        var result = new List<U>(list.Count);
        foreach (var item in list) result.Add(filter(item));
        return result;
    }

    /// <summary>Removes the first occurrence of each element of the collection, in order; absent ones are skipped.</summary>
    public static void RemoveRange<T>(this List<T> list, IEnumerable<T> collectionToRemove)
    {
        foreach (var item in collectionToRemove) list.Remove(item);
    }
}
