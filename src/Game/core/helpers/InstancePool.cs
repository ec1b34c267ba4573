/*
 * Keeps a Pool from running out: when it is empty, both getters call CreateItem, which
 * instantiates the next prefab and adds it before one is taken. Init(int) fills the pool up front
 * through the same method. The prefabs array needs at least one entry before an item is created.
 */
namespace Dragstrip.Game.Core;

/// <summary>A pool that makes new items from its templates, in turn, whenever it runs dry.</summary>
public class InstancePool : Pool
{
    public GameObject[] prefabs = [];
    public int spawnedPrefabNum;
    public int prefabCount;

    public override void Init()
    {
        prefabCount = prefabs.Length;
        base.Init();
    }

    public override void Init(int size)
    {
        anchor ??= Transform;
        poolItems.Capacity = Math.Max(poolItems.Capacity, size);
        prefabCount = prefabs.Length;
        while (poolItems.Count < size) CreateItem();
        InitItems();
    }

    public void CreateItem()
    {
        GameObject made = GameObject.Instantiate(prefabs[spawnedPrefabNum]);
        var item = made.GetComponent<PoolItem>()!;
        item.Init(this);
        poolItems.Add(item);
        made.Transform.SetParent(anchor ?? Transform);
        // With three prefabs the index runs 0, 1, 2, then back to 0.
        spawnedPrefabNum = (spawnedPrefabNum + 1) % Math.Max(1, prefabs.Length);
    }

    public override T? GetItem<T>(int slot) where T : class
    {
        if (Size == 0) CreateItem();
        // An out-of-range slot falls back to 0, where the base class gives null.
        return TakeAt<T>(slot >= 0 && slot < Size ? slot : 0);
    }

    public override T? GetRandomItem<T>() where T : class
    {
        if (Size == 0) CreateItem();
        return base.GetRandomItem<T>();
    }
}
