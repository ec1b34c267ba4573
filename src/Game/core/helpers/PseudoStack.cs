namespace Dragstrip.Game.Core;

/// <summary>A list used as a stack: the top is the last element. Reads of an empty stack give the default.</summary>
public class PseudoStack<T> : List<T>
{
    public void Push(T element) => Add(element);

    public T? Peek() => Count > 0 ? this[Count - 1] : default;

    public T? Pop()
    {
        if (Count == 0) return default;
        var top = this[Count - 1];
        RemoveAt(Count - 1);
        return top;
    }

    /// <summary>Removes and returns the element at <paramref name="index"/> (0 is the bottom); the default
    /// when the index is out of range, negative ones included.</summary>
    public T? Pop(int index)
    {
        if (index < 0 || index >= Count) return default;
        var item = this[index];
        RemoveAt(index);
        return item;
    }

    /// <summary>Removes the uppermost element equal to <paramref name="item"/>.</summary>
    public bool PopFirst(T item)
    {
        for (var i = Count - 1; i >= 0; i--)
        {
            if (!Compare(this[i], item)) continue;
            RemoveAt(i);
            return true;
        }
        return false;
    }

    public bool Compare(T? x, T? y) => EqualityComparer<T>.Default.Equals(x, y);
}
