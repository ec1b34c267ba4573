/*
 * Builds sample pages of rollers, scroll lists and a slider in code under a parent the caller
 * supplies. Each Build method makes a root, lays a sheet on it, then opens clipped views through
 * View, which hands back both the transform to fill and the touch control to connect. The method
 * fills a roller or list, sets its range or current element, and assigns it to that control,
 * without which touches in the view have no roller to drive. GalleryCaption then reads the list or
 * pager while the page runs and rewrites the counter or dots.
 */
using System.Globalization;
using System.Numerics;

namespace Dragstrip.Game.Shell;

/// <summary>
/// The gallery's pages of scrolling widgets, each with more items than its view shows: the free and the
/// paged roller, the horizontal and the vertical list, the endless strip and the filter strip with its
/// caption, and the slider with a compact list. Each view draws and takes touches only inside itself.
/// </summary>
public static class GalleryScrolling
{
    public const string RollersPage = "Rollers";
    public const string ScrollListsPage = "ScrollLists";
    public const string CyclicListsPage = "CyclicLists";
    public const string SliderPage = "Slider";

    /// <summary>
    /// Base sorting order for the pages. The sheet draws at 18 and wells at 19, the filter
    /// highlight at 20, card and row faces at 21, pictures and texts up to 23, and the marker
    /// outline at 26. A new layer has to fit between these.
    /// </summary>
    const int Order = 20;
    /// <summary>
    /// Margin left at both ends of the tier strip. It enters the first card's position once and the
    /// strip's length twice, so both ends stop 18 units inside the view.
    /// </summary>
    const float Pad = 18f;

    /// <summary>Half the screen's width in UI units: the roller scale at which a strip follows the finger exactly.</summary>
    public static float HalfWidth => LoaderScene.UiHalfHeight * Device.UIRange;

    // --- Rollers: a free strip of tier cards and the shop's pages.

    public const int TierCards = 8;
    /// <summary>
    /// The gap of 20 between cards is written out separately in the card positions and in the
    /// strip's start; a change to one needs the same change in the other.
    /// </summary>
    public const float TierCardWidth = 300f;
    public const float StripViewWidth = 900f;
    public const int ShopPages = 4;
    public const float PageWidth = 900f;

    /// <summary>
    /// The cards on this page are plain children that the rollers are not told about, so each range
    /// is worked out here from counts and widths. Changing a card's size or spacing means
    /// recomputing the matching start.
    /// </summary>
    public static void BuildRollers(Transform parent)
    {
        var root = UiBuild.Child(parent, "Rollers", Vector3.Zero);
        var t = root.Transform;
        Sheet(t);

        var strip = View(t, "TierStrip", new Vector3(0, 160f, 0), StripViewWidth, 190f, out var stripArea);
        var stripRoller = UiBuild.Child(strip, "Strip", Vector3.Zero).AddComponent<HorizontalRoller>();
        stripRoller.camScale = HalfWidth;
        // Centre of the first card: -450 + 150 + 18 = -282, which puts its left edge at -432, 18
        // units inside the view's edge at -450.
        float first = -StripViewWidth / 2f + TierCardWidth / 2f + Pad;
        for (int i = 0; i < TierCards; i++)
            TierCard(stripRoller.Transform, i % 5 + 1, new Vector3(first + i * (TierCardWidth + 20f), 0, 0));
        stripRoller.end = 0f;
        // A horizontal roller moves to negative positions to show what lies to the right, so start
        // is the far end and end is 0. Here the content is 8 * 320 - 20 + 36 = 2576 wide, less the
        // view's 900, giving -1676. The last card's right edge, at 2108, then lands at 432, again
        // 18 inside the view.
        stripRoller.start = -(TierCards * (TierCardWidth + 20f) - 20f + 2f * Pad - StripViewWidth);
        stripArea.roller = stripRoller;

        var pages = View(t, "ShopPages", new Vector3(0, -95f, 0), PageWidth, 250f, out var pageArea);
        var paged = UiBuild.Child(pages, "Pages", Vector3.Zero).AddComponent<PagedHorizontalRoller>();
        paged.camScale = HalfWidth;
        paged.pageWidth = PageWidth;
        paged.pageCount = ShopPages;
        paged.changePageThreshold = 60f;
        paged.end = 0f;
        // Page p sits at p * 900, so position 0 shows the first page and -2700 the last of four.
        // The pages number one more than the steps between them, hence the minus one.
        paged.start = -(ShopPages - 1) * PageWidth;
        string[] pictures = { "pack_silver", "pack_gold", ShopData.UnlimitedFuelId, ShopData.FuelExtensionId };
        for (int p = 0; p < ShopPages; p++)
            for (int k = 0; k < 3; k++)
            {
                // Running card number over all pages, 0 to 11. It names the card, sets its price
                // and picks the picture by remainder, so the four pictures repeat: card 4, the
                // second on page 1, shows the first picture again.
                int n = p * 3 + k;
                // The three cards stand at -290, 0 and 290 around the page's centre. Being 260
                // wide they reach 420 on each side, which keeps a neighbouring page's cards out of
                // a view 450 wide on each side.
                ShopCard(paged.Transform, pictures[n % pictures.Length], n, new Vector3(p * PageWidth + (k - 1) * 290f, 0, 0));
            }
        pageArea.roller = paged;
        var dots = new SpriteRenderer[ShopPages];
        for (int p = 0; p < ShopPages; p++)
        {
            var dot = UiBuild.RoundedSprite(20, 20, 10f, Color.White, Color.White, Color.White, 0f, "dot");
            // Centres the row of dots on zero: four dots land at -51, -17, 17 and 51. They hang on
            // the page root, not on the view, so they neither scroll nor get clipped.
            dots[p] = UiBuild.Picture(t, "PageDot" + p, dot, 18f, 18f, new Vector3((p - (ShopPages - 1) / 2f) * 34f, -250f, 0), Order + 2);
        }
        var caption = root.AddComponent<GalleryCaption>();
        caption.pages = paged;
        caption.dots = dots;
        // The caption has its pager and dots before this callback is set, and the callback is in
        // place before Init and MoveToEnd, so a page change raised by either already finds
        // everything Refresh reads.
        paged.SetOnPageChange(_ => caption.Refresh());
        paged.Init();
        paged.MoveToEnd();
    }

    /// <summary>
    /// Layers run from face to badge to label, with falling depth and rising order together. A tier
    /// without a sprite simply gets no badge, and the label keeps its place to the right.
    /// </summary>
    static void TierCard(Transform parent, int tier, Vector3 pos)
    {
        var theme = UiStyle.Tier(tier);
        var card = UiBuild.Child(parent, "Tier" + tier.ToString(CultureInfo.InvariantCulture), pos);
        var face = UiBuild.RoundedSprite((int)TierCardWidth, 160, UiStyle.RadiusLarge, theme.SkyBottom, theme.SkyTop, theme.Glow, 3f, "tier_card");
        UiBuild.Picture(card.Transform, "Face", face, TierCardWidth, 160f, new Vector3(0, 0, 2f), Order + 1);
        if (MenuSprites.GetTierSprite(tier) is { } badge)
            UiBuild.Picture(card.Transform, "Badge", badge, 104f, 104f, new Vector3(-82f, 0, 1f), Order + 2);
        var label = UiBuild.Text(card.Transform, "Name", new Vector3(56f, 0, 0), UiStyle.HeadingSize, UiStyle.Text, Order + 3).GameObject.AddComponent<StringLabel>();
        label.Refresh("dealer_tier", new[] { FormatHelper.IntToRoman(tier) });
    }

    static void ShopCard(Transform parent, string picture, int n, Vector3 pos)
    {
        var card = UiBuild.Child(parent, "ShopCard" + n.ToString(CultureInfo.InvariantCulture), pos);
        var face = UiBuild.RoundedSprite(260, 210, UiStyle.RadiusLarge, UiStyle.PanelRaised, UiStyle.Panel, UiStyle.Line, 2f, "shop_card");
        UiBuild.Picture(card.Transform, "Face", face, 260f, 210f, new Vector3(0, 0, 2f), Order + 1);
        if (Resources.Load<Sprite>(MenuArt.ShopPrefix + picture) is { } sprite)
            UiBuild.Picture(card.Transform, "Picture", sprite, 130f, 130f, new Vector3(0, 22f, 1f), Order + 2);
        var price = UiBuild.RichLabel(card.Transform, "Price", new Vector3(0, -72f, 0), UiStyle.BodySize, UiStyle.Text, 230f, 1, Order + 3);
        // Even cards are priced in gold and odd ones in cash, a thousand times larger: card 0
        // shows 25 gold, card 1 shows 50 * 1000 = 50000 cash, and card 11 shows 300000 cash. The
        // icon tag and the factor test the same parity and must agree.
        int amount = (n + 1) * 25;
        price.SetText((n % 2 == 0 ? "[gold] " : "[cash] ") + PopupManager.GetFormattedNumber(amount * (n % 2 == 0 ? 1 : 1000)));
    }

    // --- Scroll lists: a strip of car entries that snaps to one, and a long column of ranking rows.

    public const int CarEntries = 20;
    public const float EntryLength = 320f;
    public const float EntryOffset = 24f;
    public const float ListViewWidth = 1000f;
    public const int RankingRows = 35;
    public const float RowHeight = 52f;
    public const float RowGap = 6f;
    public const float ColumnViewHeight = 330f;

    /// <summary>
    /// Here the lists place their own elements through AddElement, so the car list's range comes
    /// from RefreshEnd after filling, while the column's is set by hand from GetLength. Either has
    /// to wait until the last element is in. The pager is used only to answer a press on a car.
    /// </summary>
    public static void BuildScrollLists(Transform parent, GalleryPager pager)
    {
        var root = UiBuild.Child(parent, "ScrollLists", Vector3.Zero);
        var t = root.Transform;
        Sheet(t);

        var cars = View(t, "CarList", new Vector3(0, 190f, 0), ListViewWidth, 130f, out var carArea);
        var list = UiBuild.Child(cars, "List", Vector3.Zero).AddComponent<HorizontalScrollList>();
        list.camScale = HalfWidth;
        list.elementLength = EntryLength;
        list.offset = EntryOffset;
        list.Init();
        list.Clear();
        for (int i = 0; i < CarEntries; i++)
        {
            var item = ButtonListItem.Create();
            // An item that could not be created is skipped, so the list may hold fewer than
            // CarEntries. The caption therefore reads list.Count, not the constant.
            if (item == null)
                continue;
            item.type = ButtonListItem.Type.Car;
            item.itemId = (i + 1).ToString(CultureInfo.InvariantCulture);
            item.nameDisplay?.RefreshWithId(CarNameId(i));
            // Integer division gives four neighbouring cars the same tier: entries 0 to 3 show
            // tier 1, 4 to 7 tier 2, and 16 to 19 tier 5.
            if (item.iconRenderer != null && MenuSprites.GetTierSprite(i / 4 % 5 + 1) is { } icon)
            {
                item.iconRenderer.Sprite = icon;
                // Dividing by the longer side fits the icon into a square of iconSize and keeps
                // its proportions, since one factor scales both axes.
                float s = item.iconSize / Math.Max(icon.Size.X, icon.Size.Y);
                item.iconRenderer.Transform.LocalScale = new Vector3(s, s, 1f);
            }
            // The item gets the list it lies in as its roller, in addition to being added to it
            // below; the two are separate links and both are made for each item.
            item.SetRoller(list);
            item.SetAction((_, _) => pager.ToastAction());
            list.AddElement(item.Transform);
        }
        list.RefreshEnd();
        list.MoveBoundsBack();
        list.MoveToEnd();
        carArea.roller = list;
        // Parented to the view and not to the list, so the outline stays at the centre while the
        // entries move beneath it. It is 12 units wider than an entry, leaving 6 on each side.
        Marker(cars, EntryLength + 12f, 110f);
        var caption = root.AddComponent<GalleryCaption>();
        caption.list = list;
        caption.text = UiBuild.Text(t, "CarCaption", new Vector3(0, 100f, 0), UiStyle.CaptionSize, UiStyle.TextDim, Order + 3);

        var column = View(t, "Ranking", new Vector3(0, -130f, 0), 700f, ColumnViewHeight, out var rowArea);
        // Anchor for the first row's centre: 165 - 26 - 8 = 131, so the row's upper edge is at
        // 157, 8 below the top of the view. The list moves inside this anchor, and its position 0
        // means the top of the column.
        var top = UiBuild.Child(column, "Top", new Vector3(0, ColumnViewHeight / 2f - RowHeight / 2f - 8f, 0));
        var rows = UiBuild.Child(top.Transform, "Rows", Vector3.Zero).AddComponent<VerticalScrollList>();
        // A vertical list scales finger travel by half the screen's height, where the horizontal
        // ones use HalfWidth.
        rows.camScale = LoaderScene.UiHalfHeight;
        // One wheel step is 3 * 58 = 174 units, three rows with their gaps, so rows stay aligned
        // from step to step.
        rows.wheelStep = 3f * (RowHeight + RowGap);
        rows.offset = RowGap;
        rows.Init();
        rows.Clear();
        for (int i = 0; i < RankingRows; i++)
            rows.AddElement(RankingRow(i), RowHeight);
        // The column stops when its last row reaches the bottom of the view.
        rows.start = 0f;
        // The vertical range grows upward from 0, unlike the horizontal one. The 8 repeats the
        // margin above the first row, and the lower limit of 0 keeps end from falling below start
        // when the rows are shorter than the view.
        rows.end = Math.Max(0f, rows.GetLength() - ColumnViewHeight + 8f);
        rows.MoveToStart();
        rowArea.roller = rows;
    }

    /// <summary>The name of one of the catalogue's 35 cars.</summary>
    static string CarNameId(int i) => "car_name_" + (i % 35 + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Returns the row without a parent; the caller passes it to the list's AddElement. Times rise
    /// by 137 ms per place, from 9870 for the first to 14528 for the last of 35, so the ranking
    /// stays in order. The first three ranks are gold.
    /// </summary>
    static Transform RankingRow(int i)
    {
        var row = new GameObject("Row" + i.ToString(CultureInfo.InvariantCulture));
        var face = UiBuild.RoundedSprite(660, (int)RowHeight, UiStyle.RadiusSmall, i % 2 == 0 ? UiStyle.PanelRaised : UiStyle.Panel, UiStyle.Panel, UiStyle.Line, 1f, "row");
        UiBuild.Picture(row.Transform, "Face", face, 660f, RowHeight, new Vector3(0, 0, 2f), Order + 1);
        MenuWidgets.Text(row.Transform, "Rank", new Vector3(-300f, 0, 0), FormatHelper.IntToOrdinal(i + 1), UiStyle.BodySize,
            i < 3 ? UiStyle.Gold : UiStyle.TextDim, Order + 2, TextAnchor.MiddleLeft);
        var name = UiBuild.Text(row.Transform, "Car", new Vector3(-200f, 0, 0), UiStyle.BodySize, UiStyle.Text, Order + 2);
        name.Anchor = TextAnchor.MiddleLeft;
        name.Alignment = TextAlignment.Left;
        name.GameObject.AddComponent<StringLabel>().RefreshWithId(CarNameId(i));
        MenuWidgets.Text(row.Transform, "Time", new Vector3(300f, 0, 0), FormatHelper.FormatTimeMillis(9870 + i * 137, true), UiStyle.BodySize,
            UiStyle.AccentLight, Order + 2, TextAnchor.MiddleRight);
        return row.Transform;
    }

    // --- Endless strips: paint swatches, and the dealer's tier filter with its caption.

    public const int Swatches = 12;
    public const float SwatchLength = 120f;

    /// <summary>
    /// Neither strip gets a start or an end, as an endless list has no edge to stop at. After
    /// filling, each is focused on element 0, forced to it without the flag, and balanced, in that
    /// order.
    /// </summary>
    public static void BuildCyclicLists(Transform parent)
    {
        var root = UiBuild.Child(parent, "CyclicLists", Vector3.Zero);
        var t = root.Transform;
        Sheet(t);

        var paints = View(t, "Paints", new Vector3(0, 170f, 0), 900f, 150f, out var paintArea);
        var cyclic = UiBuild.Child(paints, "Swatches", Vector3.Zero).AddComponent<CyclicHorizontalList>();
        cyclic.camScale = HalfWidth;
        cyclic.elementLength = SwatchLength;
        cyclic.Init();
        cyclic.Clear();
        for (int i = 0; i < Swatches; i++)
        {
            // The cast matters: dividing two integers would give 0 for each swatch and paint them
            // all one hue. As it is, the hues are a twelfth of the circle apart, and the last
            // stops short of 1, which would repeat the first.
            var hue = Tone.Hsv(i / (float)Swatches, 0.75f, 0.95f);
            var swatch = new GameObject("Swatch" + i.ToString(CultureInfo.InvariantCulture));
            var face = UiBuild.RoundedSprite(96, 96, 48f, Color.Lerp(hue, Color.White, 0.25f), hue, Color.Lerp(hue, Color.Black, 0.4f), 4f, "swatch");
            UiBuild.Picture(swatch.Transform, "Paint", face, 96f, 96f, Vector3.Zero, Order + 1);
            cyclic.AddElement(swatch.Transform);
        }
        cyclic.FocusElement(0);
        cyclic.ForceCurrentElement(0, false);
        cyclic.BalanceList();
        paintArea.roller = cyclic;
        Marker(paints, 112f, 112f);

        var filters = View(t, "Filters", new Vector3(0, -60f, 0), 820f, 130f, out var filterArea);
        var filter = UiBuild.Child(filters, "Tiers", Vector3.Zero).AddComponent<FilterList>();
        filter.camScale = HalfWidth;
        filter.elementLength = 270f;
        filter.singleSwipeElementLimitEnabled = true;
        var glow = UiBuild.RoundedSprite(264, 92, UiStyle.RadiusMedium, UiStyle.AccentLight.WithAlpha(0.35f), UiStyle.Accent.WithAlpha(0.2f), UiStyle.Accent, 4f, "filter_glow");
        // The highlight is a child of the view, so it is not one of the list's elements, and its
        // order of 20 draws it below the items. The filter receives it through underlay.
        filter.underlay = UiBuild.Picture(filters, "Highlight", glow, 300f, 100f, new Vector3(0, 0, 1f), Order);
        filter.Init();
        filter.Clear();
        for (int tier = 1; tier <= 5; tier++)
        {
            var item = ButtonListItem.CreateFilter();
            if (item == null)
                continue;
            item.SetTier(tier.ToString(CultureInfo.InvariantCulture));
            item.SetRoller(filter);
            filter.AddElement(item.Transform);
        }
        filter.FocusElement(0);
        filter.ForceCurrentElement(0, false);
        filter.BalanceList();
        filterArea.roller = filter;

        var captionText = UiBuild.Text(t, "FilterCaption", new Vector3(0, -170f, 0), UiStyle.BodySize, UiStyle.Text, Order + 3);
        var display = captionText.GameObject.AddComponent<FilterDisplay>();
        display.label = captionText.GameObject.AddComponent<StringLabel>();
        // The change handler is attached only after the first element has been focused, so that
        // focus cannot reach the caption, and the starting text is set by hand. Starting on
        // another tier means changing this id as well as the index 0 above.
        display.SetFilter(CarFilterType.Tier, "T1");
        filter.onElementChange = (type, id) => display.SetFilter(type == ButtonListItem.Type.FilterTier ? CarFilterType.Tier : CarFilterType.Car, id);
    }

    // --- The slider, and a compact list of upgrade stages.

    public const float SliderHalfRange = 300f;
    /// <summary>
    /// Keep this a multiple of 500. BetFor rounds to steps of 500 after scaling, so a maximum of
    /// 50300 would give 100.6, round to 101 and let the slider reach 50500.
    /// </summary>
    public const int BetMaximum = 50000;

    public static void BuildSlider(Transform parent)
    {
        var root = UiBuild.Child(parent, "Slider", Vector3.Zero);
        var t = root.Transform;
        Sheet(t);
        Well(t, new Vector3(0, 120f, 0), 760f, 200f);
        var sliderObject = UiBuild.Child(t, "BetSlider", new Vector3(0, 90f, 0));
        // The touch box reaches 40 units past each end of the handle's travel, so the knob, 28 in
        // radius, can still be gripped at the extremes.
        sliderObject.AddComponent<BoxCollider>().Size = new Vector3(2f * SliderHalfRange + 80f, 90f, 10f);
        UiBuild.Picture(sliderObject.Transform, "Track", Resources.Load<Sprite>(UiSprites.PillPath)!, 2f * SliderHalfRange + 28f, 14f, new Vector3(0, 0, 2f), Order + 1)
            .Color = UiStyle.Night0;
        // The pivot is at the left edge and the block is 1 unit wide, so its X scale equals its
        // width and it grows only to the right from the track's start.
        var fill = MenuWidgets.Block(sliderObject.Transform, "Fill", new Vector3(-SliderHalfRange, 0, 1.5f), 1f, 10f, UiStyle.Accent, Order + 2, new Vector2(0f, 0.5f));
        var handle = UiBuild.Child(sliderObject.Transform, "Handle", Vector3.Zero);
        var knob = UiBuild.RoundedSprite(56, 56, 28f, UiStyle.AccentLight, UiStyle.Accent, UiStyle.AccentDark, 3f, "slider_knob");
        UiBuild.Picture(handle.Transform, "Knob", knob, 56f, 56f, new Vector3(0, 0, 1f), Order + 3);
        var slider = sliderObject.AddComponent<MenuSlider>();
        slider.minPos = -SliderHalfRange;
        slider.maxPos = SliderHalfRange;
        slider.sliderHandle = handle.Transform;
        var amount = UiBuild.RichLabel(t, "Bet", new Vector3(0, 170f, 0), UiStyle.HeadingSize, UiStyle.Text, 600f, 1, Order + 3);
        // Subscribed before SetProgress below, so a change raised by that first call already
        // writes the amount and sizes the fill.
        slider.ChangedEvent += () =>
        {
            // BetFor clamps the progress, rounds to a step and applies a minimum: 0.3 gives 30
            // steps or 15000, 0.004 gives 0 steps and is lifted to 500. Exact halves go to the
            // even step, so 0.025, which is 2.5 steps, becomes 1000.
            amount.SetText("[cash] " + PopupManager.GetFormattedNumber(BetFor(slider.Progress)));
            // Pos runs from -300 to 300, so adding the half range gives the width from the left
            // end: -120 yields 180. The floor of 0.01 keeps the scale above zero at the far left.
            fill.Transform.LocalScale = new Vector3(Math.Max(0.01f, slider.Pos + SliderHalfRange), 10f, 1f);
        };
        slider.SetProgress(0.3f);

        Well(t, new Vector3(0, -110f, 0), 760f, 170f);
        var compact = UiBuild.Child(t, "Stages", new Vector3(0, -110f, 0)).AddComponent<CompactList>();
        compact.itemPrefab = Resources.Load<GameObject>(CompactListItem.TemplatePath);
        // Stage 0 counts too, hence the one extra. The ids are plain numbers because the loop
        // below parses them back to choose each picture; an id that is not an integer would throw
        // there.
        var ids = Enumerable.Range(0, MenuArt.MaxStage + 1).Select(s => s.ToString(CultureInfo.InvariantCulture)).ToArray();
        compact.Create(ids);
        foreach (var item in compact.items)
        {
            item.SetPicture(MenuSprites.GetUpgradeSprite(UpgradeType.Turbo, int.Parse(item.itemId, CultureInfo.InvariantCulture)));
            // The row's items are placed from its left edge; half an item more centres it.
            item.Transform.SetLocalPositionX(item.Transform.LocalPosition.X + item.width / 2f);
        }
        // A press passes the item's id straight to SetItemActive, the same call that marks stage 2
        // at the start.
        compact.SetItemPressedAction(compact.SetItemActive);
        compact.SetItemActive("2");
    }

    /// <summary>The bet a slider position stands for: a whole 500 from 500 up to <see cref="BetMaximum"/>.</summary>
    public static int BetFor(float progress) => Math.Max(500, (int)MathF.Round(MathUtil.Clamp01(progress) * BetMaximum / 500f) * 500);

    // --- Shared pieces.

    /// <summary>The page's sheet over the backdrop, as the widget page has.</summary>
    static void Sheet(Transform parent)
    {
        var panel = UiBuild.RoundedSprite(1100, 600, UiStyle.RadiusLarge, UiStyle.PanelRaised, UiStyle.Panel, UiStyle.Line, 2f, "sheet");
        UiBuild.Picture(parent, "Sheet", panel, 1100f, 600f, new Vector3(0, -25f, 12f), Order - 2);
    }

    /// <summary>A sunken panel with a view onto part of a strip: only what lies inside it is drawn or touched,
    /// and a touch area behind the items drives the roller set on <paramref name="area"/>.</summary>
    static Transform View(Transform parent, string name, Vector3 centre, float w, float h, out RollerControl area)
    {
        // The well hangs on the parent, outside the clipped view, because it is 16 units larger in
        // each direction and its rim would otherwise be cut off.
        Well(parent, centre, w, h);
        var view = UiBuild.Child(parent, name, centre);
        var clip = view.AddComponent<ClipArea>();
        clip.Size = new Vector2(w, h);
        // Lies at depth 3, behind the items' faces at 2 or less. The caller must still set the
        // roller on the returned area.
        var touch = UiBuild.Child(view.Transform, "TouchArea", new Vector3(0, 0, 3f));
        touch.AddComponent<BoxCollider>().Size = new Vector3(w, h, 4f);
        area = touch.AddComponent<MenuRollerControl>();
        return view.Transform;
    }

    static void Well(Transform parent, Vector3 centre, float w, float h)
    {
        var well = UiBuild.RoundedSprite((int)w + 16, (int)h + 16, UiStyle.RadiusLarge, UiStyle.Night1, UiStyle.Night2, UiStyle.Line, 2f, "well");
        UiBuild.Picture(parent, "Well", well, w + 16f, h + 16f, centre + new Vector3(0, 0, 8f), Order - 1);
    }

    // The outline at a list's centre: the element that settles inside it is the current one.
    static void Marker(Transform view, float w, float h)
    {
        var outline = UiBuild.RoundedSprite((int)w, (int)h, UiStyle.RadiusMedium, Color.Clear, Color.Clear, UiStyle.Accent, 3f, "marker");
        UiBuild.Picture(view, "Marker", outline, w, h, new Vector3(0, 0, -1f), Order + 6);
    }
}

/// <summary>Keeps a gallery page's captions current: which element of a list is current, which page is up.</summary>
public class GalleryCaption : Behaviour
{
    /// <summary>
    /// Each page fills only its own pair, list with text or pages with dots, and Refresh skips a
    /// pair that is not set. One component can so serve both pages.
    /// </summary>
    public HorizontalScrollList? list;
    public PagedHorizontalRoller? pages;
    public SpriteRenderer[] dots = Array.Empty<SpriteRenderer>();
    public TextMesh? text;

    /// <summary>
    /// Polling each frame keeps the car counter right, as that list is given no change callback.
    /// </summary>
    protected override void LateUpdate() => Refresh();

    public void Refresh()
    {
        // The index counts from 0 and the caption from 1, so the first of twenty reads "1 / 20".
        if (list != null && text != null)
            text.Text = (list.currentElementIndex + 1).ToString(CultureInfo.InvariantCulture) + " / " + list.Count.ToString(CultureInfo.InvariantCulture);
        if (pages != null)
            for (int i = 0; i < dots.Length; i++)
                dots[i].Color = i == pages.currentPageIndex ? UiStyle.Accent : UiStyle.Line;
    }
}
