using System.Numerics;

namespace Dragstrip.Game.Store;

/// <summary>
/// One page of the shop: the tiles of one currency's packs on a strip that turns a page of
/// <see cref="TilesPerPage"/> tiles at a time, with a dot per page. Tiles the catalogue has no pack for are
/// hidden, and the last page's tiles stand centred, so the strip holds from one pack to every pack.
/// </summary>
public class ShopPage : Behaviour
{
    public const int TilesPerPage = 3;

    public ShopPane? control;
    public ShopItem.Variant variant;
    public PagedHorizontalRoller? roller;
    /// <summary>The touch area behind the tiles that drags the strip.</summary>
    public RollerControl? rollerControl;
    public SpriteRenderer[] pageIndicators = [];
    public ShopItem[] shopItems = [];
    /// <summary>The distance between two tiles' centres on a page.</summary>
    public float tileSpacing = 320f;
    /// <summary>The packs shown, in catalogue order.</summary>
    public int itemCount;

    public void InitItems(ShopData.Item[] items)
    {
        shopItems = GetComponentsInChildren<ShopItem>(true);
        itemCount = Math.Min(items.Length, shopItems.Length);
        for (int i = 0; i < shopItems.Length; i++)
        {
            bool used = i < itemCount;
            shopItems[i].GameObject.SetActive(used);
            if (!used) continue;
            shopItems[i].Setup(this, items[i], roller);
            shopItems[i].Transform.LocalPosition = TilePosition(i, itemCount, roller?.pageWidth ?? 0f, tileSpacing);
        }
        int pages = PageCount(itemCount);
        for (int p = 0; p < pageIndicators.Length; p++)
            pageIndicators[p].GameObject.SetActive(pages > 1 && p < pages);
        if (roller == null) return;
        if (pages <= 1)
        {
            // One page has nowhere to turn: the strip stands still and no drag moves it.
            if (rollerControl != null) rollerControl.roller = null;
            foreach (var tile in shopItems) if (tile.button != null) tile.button.roller = null;
            DestroyImmediate(roller);
            roller = null;
            return;
        }
        roller.pageCount = pages;
        roller.end = 0f;
        roller.start = -(pages - 1) * roller.pageWidth;
        roller.Init();
        roller.SetOnPageChange(OnPageChange);
        roller.currentPageIndex = 0;
        roller.MoveToEnd();
        OnPageChange(1);
    }

    public static int PageCount(int items) => Math.Max(1, (items + TilesPerPage - 1) / TilesPerPage);

    /// <summary>Tile <paramref name="i"/> of <paramref name="count"/>: on its page, centred with the others of that page.</summary>
    public static Vector3 TilePosition(int i, int count, float pageWidth, float spacing)
    {
        int page = i / TilesPerPage, slot = i % TilesPerPage;
        int onPage = Math.Min(TilesPerPage, count - page * TilesPerPage);
        return new Vector3(page * pageWidth + (slot - (onPage - 1) / 2f) * spacing, 0, 0);
    }

    public void RefreshIAPPrices()
    {
        for (int i = 0; i < itemCount && i < shopItems.Length; i++) shopItems[i].RefreshIAPPrices();
    }

    /// <summary>Pages are numbered from 1: that page's dot turns yellow, the others white.</summary>
    public void OnPageChange(int currentPage)
    {
        for (int i = 0; i < pageIndicators.Length; i++)
            pageIndicators[i].Color = i == currentPage - 1 ? UiStyle.Gold : Color.White;
    }

    public void ItemClicked(ShopItem item) => control?.ItemClicked(item);
}
