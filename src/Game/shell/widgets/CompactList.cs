using System.Numerics;

namespace Dragstrip.Game.Shell;

/// <summary>A short row of pictured items, one of them highlighted (decals, part groups, cars of the garage
/// and dealer screens); a press on an item reports its id.</summary>
public class CompactList : Behaviour
{
    public GameObject? itemPrefab;
    public List<CompactListItem> items = new();
    public Action<string>? onItemPressed;
    /// <summary>The action name the items' buttons carry for the tutorial's allowed actions.</summary>
    public string itemActionName = "";

    /// <summary>Rebuilds the row: one item per id, spaced by the item's width.</summary>
    public void Create(string[] ids)
    {
        ClearExisting();
        if (itemPrefab == null)
            return;
        int n = ids.Length;
        for (int i = 0; i < n; i++)
        {
            var item = CreationHelper.SpawnLocal<CompactListItem>(itemPrefab, Transform, Vector3.Zero);
            if (item == null)
                continue;
            float w = item.width;
            item.Transform.SetLocalPositionX(i * w - w * n * 0.5f);
            item.control = this;
            item.itemId = ids[i];
            if (item.GetComponent<MenuButton>() is { } button) button.actionName = itemActionName;
            items.Add(item);
        }
    }

    public void ClearExisting()
    {
        if (items.Count == 0)
            return;
        foreach (var item in items)
            if (item.IsAlive())
                EngineObject.Destroy(item.GameObject);
        items.Clear();
    }

    public void SetActive(bool active) => GameObject.SetActive(active);

    public void SetItemActive(string id)
    {
        foreach (var item in items)
            item.Toggle(item.itemId == id);
    }

    public void SetItemPressedAction(Action<string>? callback) => onItemPressed = callback;

    public void ItemPressed(string itemId) => onItemPressed?.Invoke(itemId);
}
