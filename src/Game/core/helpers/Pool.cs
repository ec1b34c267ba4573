namespace Dragstrip.Game.Core;

/// <summary>Scene items at rest under an anchor, taken out by slot or at random and placed back when done.</summary>
public class Pool : Behaviour
{
    public Transform? anchor;
    public List<PoolItem> poolItems = new();

    public int Size => poolItems.Count;

    public virtual void Init()
    {
        anchor ??= Transform;
        InitItems();
    }

    public virtual void Init(int size)
    {
        poolItems.Capacity = Math.Max(poolItems.Capacity, size);
        Init();
    }

    protected void InitItems()
    {
        foreach (var item in poolItems) item.Init(this);
    }

    public void PlaceItem(PoolItem poolItem)
    {
        poolItems.Add(poolItem);
        poolItem.ResetItem();
        poolItem.Transform.SetParent(anchor ?? Transform);
    }

    public virtual T? GetItem<T>(int slot) where T : class => slot < Size ? TakeAt<T>(slot) : null;

    public virtual T? GetRandomItem<T>() where T : class => Size == 0 ? null : TakeAt<T>(RandomSource.Range(0, Size));

    public virtual T? PeekItem<T>(int slot) where T : class => slot >= 0 && slot < Size ? AsItem<T>(poolItems[slot]) : null;

    // An item of another kind stays in the pool rather than being lost outside it.
    protected T? TakeAt<T>(int slot) where T : class
    {
        if (slot < 0) return null;
        T? item = AsItem<T>(poolItems[slot]);
        if (item != null) poolItems.Pop(slot);
        return item;
    }

    private static T? AsItem<T>(PoolItem item) where T : class => item as T;
}
