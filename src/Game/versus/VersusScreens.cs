/*
 * Two public builders assemble object trees in code and hand their moving parts to a behaviour:
 * BuildStreakDisplay fills a VersusStreakDisplay, BuildLeaderboardWindow a
 * VersusLeaderboardWindow. Neither puts player data in; texts start blank or with a placeholder
 * and the behaviours write them later. Repeated pieces are passed on as factory delegates,
 * RewardCard and Line, so cards and rows are made on demand under a holder the behaviour supplies.
 * Draw order is layered as small offsets from one base order, and the same base is captured by the
 * factories, so late-made pieces still land between the right layers.
 */
using System.Numerics;
using static Dragstrip.Game.Shell.MenuWidgets;

namespace Dragstrip.Game.Versus;

/// <summary>
/// Builds the versus screen's streak panel and its leaderboards window in the menu's look: the streak's
/// title, step, bar and time left over a row of reward cards seen through a view; the window's dimmed
/// screen, its tab bar across the whole width, the lines of the board, its loading and empty states and
/// the close button.
/// </summary>
public static class VersusScreens
{
    public const float StreakWidth = 880f, StreakHeight = 270f;
    public const float CardWidth = 145f, CardSize = 112f;
    /// <summary>
    /// LineWidth also sizes the window's frame (760 + 80 = 840) and its title, so widening the rows
    /// widens the window with them.
    /// </summary>
    public const float LineWidth = 760f, LineHeight = 28f;
    public const float TabHeight = 64f;
    /// <summary>
    /// Must stay above whatever the streak panel uses: with its default order of 20, that panel's
    /// cards reach 26.
    /// </summary>
    public const int WindowOrder = 120;

    public const string StreakTitleId = "streak_title_vs";
    public const string LeaderboardTitleId = "leaderboard_title_vs";
    public const string GlobalTabId = "leaderboard_global_vs";
    public const string WeekTabId = "leaderboard_week_vs";
    public const string LastWeekTabId = "leaderboard_last_week_vs";
    public const string LoadingId = "leaderboard_loading_vs";
    public const string EmptyId = "leaderboard_empty_vs";
    public const string CloseId = "leaderboard_close_vs";

    /// <summary>The streak panel, centred at <paramref name="pos"/>; its cards are made as the tier's row needs them.</summary>
    public static VersusStreakDisplay BuildStreakDisplay(Transform parent, Vector3 pos, int order = 20)
    {
        var root = Child(parent, "StreakDisplay", pos);
        var display = root.AddComponent<VersusStreakDisplay>();
        var t = root.Transform;
        Panel(t, "Frame", new Vector3(0, 0, 10f), StreakWidth, StreakHeight, UiStyle.RadiusLarge, UiStyle.PanelRaised, UiStyle.Panel, UiStyle.Line, order, 3f);

        Label(t, "Title", new Vector3(-StreakWidth / 2f + 190f, 102f, 0), StreakTitleId, UiStyle.BodySize, UiStyle.Text, order + 2, 340f);
        // The "0/1" only holds the place until RefreshForTier writes the real step and maximum.
        display.streakDisplay = Text(t, "Step", new Vector3(-40f, 102f, 0), "0/1", UiStyle.BodySize, UiStyle.Gold, order + 2);
        display.streakTimeDisplay = MapTexts.Fit(Text(t, "TimeLeft", new Vector3(StreakWidth / 2f - 24f, 102f, 0), "", UiStyle.CaptionSize, UiStyle.TextDim,
            order + 2, TextAnchor.MiddleRight), 300f);

        // The bar's origin is its left end: x = -440 + 24 = -416, and the 832-wide track pivoted
        // at its left edge ends at 416, leaving equal margins. The fill shares that pivot, so it
        // can shrink towards the left.
        var progress = Child(t, "Progress", new Vector3(-StreakWidth / 2f + 24f, 74f, 0));
        Block(progress.Transform, "Track", Vector3.Zero, StreakWidth - 48f, 10f, UiStyle.Night0, order + 1, new Vector2(0f, 0.5f));
        var fill = Block(progress.Transform, "Fill", new Vector3(0, 0, -1f), StreakWidth - 48f, 10f, UiStyle.Gold, order + 2, new Vector2(0f, 0.5f));
        var bar = progress.AddComponent<ProgressBar>();
        bar.mainBar = fill.Transform;
        display.streakProgressBar = bar;

        // The row's offsets put a row of five's current card on its second or third place, so the view is centred between them.
        var view = Child(t, "CardsView", new Vector3(0, -30f, 0));
        // The height follows the enlarged current card: 112 * 1.4 = 156.8, plus 8 above and below.
        // The 1.4 repeats VersusStreakDisplay.currentItemScale, so change both together; the pop's
        // overshoot to about 1.44 (161 high) still fits.
        view.AddComponent<ClipArea>().Size = new Vector2(StreakWidth - 20f, CardSize * 1.4f + 16f);
        // With GetRewardPositionOffset and five cards, step 0 adds 290, so the holder stands at
        // 72.5 and so does card 0. Step 2 subtracts 145, giving -362.5, and card 2 at +290 shows
        // at -72.5. The current card thus lands 72.5 to one side of the middle.
        var holder = Child(view.Transform, "Cards", new Vector3(-1.5f * CardWidth, 0, 0));
        display.rewardItemsParent = holder.Transform;
        display.rewardItemWidth = CardWidth;
        // CreateRewardItems calls this only when a row needs more cards than exist, then places
        // the new card itself; cards are kept and hidden for shorter rows.
        display.rewardItemPrefab = cards => RewardCard(cards, order + 3);
        // Init has to come after the holder and bar are assigned: it stores the holder's present x
        // as rewardItemStartX, from which every later slide is measured, and initialises the bar.
        display.Init();
        return display;
    }

    /// <summary>
    /// Everything hangs under one root because the display scales that root to enlarge the current
    /// card, and face, text and marks must grow together.
    /// </summary>
    static VersusRewardItem RewardCard(Transform parent, int order)
    {
        var go = Child(parent, "RewardCard", Vector3.Zero);
        var card = go.AddComponent<VersusRewardItem>();
        var t = go.Transform;
        Panel(t, "Face", new Vector3(0, 0, 2f), CardSize, CardSize, UiStyle.RadiusMedium, UiStyle.Panel, UiStyle.Night2, UiStyle.NeutralDark, order, 2f);
        UiBuild.Picture(t, "Cash", MenuArt.CashPath, () => UiBuild.Arrow(16), 34f, 34f, new Vector3(0, 22f, 0), order + 1);
        card.rewardDisplay = MapTexts.Fit(Text(t, "Reward", new Vector3(0, -22f, 0), "", UiStyle.BodySize, UiStyle.CurrencyCashText, order + 1), CardSize - 14f);
        // Check mark and padlock can share one spot and order because RefreshRewards marks a card
        // paid only before the current step, or when all are paid, and locked only after it.
        card.checkmark = UiBuild.Picture(t, "Check", MenuArt.CheckPath, () => UiBuild.Arrow(16), 44f, 44f, new Vector3(CardSize / 2f - 14f, CardSize / 2f - 14f, -2f), order + 3);
        // Paid cards carry the check mark in their corner, cards ahead the padlock.
        card.padlock = UiBuild.Picture(t, "Padlock", MenuArt.LockPath, () => UiBuild.Arrow(16), 40f, 40f, new Vector3(CardSize / 2f - 14f, CardSize / 2f - 14f, -2f), order + 3);
        return card;
    }

    /// <summary>The leaderboards window over the whole screen, hidden.</summary>
    public static VersusLeaderboardWindow BuildLeaderboardWindow(Transform parent)
    {
        const int order = WindowOrder;
        var root = Child(parent, "VersusLeaderboardWindow", new Vector3(0, 0, -160f));
        var window = root.AddComponent<VersusLeaderboardWindow>();
        window.camSize = MenuScene.Half;
        var t = root.Transform;
        float halfWidth = MenuScene.Half * Device.UIRange;

        // The width covers screens up to 2.6 times as wide as high, whatever UIRange is now. The
        // dim has a collider but no MenuButton, so a press on it calls nothing.
        var dim = Block(t, "Dim", new Vector3(0, 0, 20f), MenuScene.Half * 2f * 2.6f, MenuScene.Half * 2f, UiStyle.Dim, order);
        dim.GameObject.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
        // The frame's top edge is at Half - 103, clear of the tab bar that ends at Half - 70; its
        // bottom edge is at -Half + 47, just below the close button's centre.
        Panel(t, "Frame", new Vector3(0, -28f, 10f), LineWidth + 80f, MenuScene.Half * 2f - 150f, UiStyle.RadiusLarge, UiStyle.PanelRaised, UiStyle.Panel,
            UiStyle.VersusViolet, order + 1, 3f);
        Label(t, "Title", new Vector3(0, MenuScene.Half - 118f, 0), LeaderboardTitleId, UiStyle.HeadingSize, UiStyle.Text, order + 4, LineWidth);

        // The tabs span the width; their places and widths are set when the window opens.
        var tabs = Child(t, "Tabs", new Vector3(0, MenuScene.Half - TabHeight / 2f - 6f, -2f));
        var buttons = new List<VersusLeaderboardWindow.TimeframeButton>();
        (VersusLeaderboardWindow.Timeframe frame, string id, string method)[] kinds =
        {
            (VersusLeaderboardWindow.Timeframe.Global, GlobalTabId, nameof(VersusLeaderboardWindow.TimeframeGlobalAction)),
            (VersusLeaderboardWindow.Timeframe.CurrentWeek, WeekTabId, nameof(VersusLeaderboardWindow.TimeframeCurrentAction)),
            (VersusLeaderboardWindow.Timeframe.LastWeek, LastWeekTabId, nameof(VersusLeaderboardWindow.TimeframeLastAction)),
        };
        // With a halfWidth of 600, w0 is 400 and the tabs centre on -400, 0 and 400.
        float w0 = halfWidth * 2f / kinds.Length;
        for (int i = 0; i < kinds.Length; i++)
        {
            var tab = Child(tabs.Transform, "Tab" + kinds[i].frame, new Vector3(w0 / 2f - halfWidth + i * w0, 0, 0));
            var bg = Block(tab.Transform, "Background", new Vector3(0, 0, 2f), 1f, TabHeight, UiStyle.Night2, order + 2);
            bg.Transform.LocalScale = new Vector3(w0, TabHeight, 1f);
            // The bar under the selected tab stands in the background's units, so it stretches with the tab.
            var lit = Block(bg.Transform, "Selected", new Vector3(0, (-TabHeight / 2f + 3f) / TabHeight, -0.5f), 1f, 6f / TabHeight, UiStyle.VersusViolet, order + 3);
            lit.GameObject.SetActive(false);
            // The label hangs on the tab, not on the scaled background, so stretching the
            // background doesn't distort its letters.
            Label(tab.Transform, "Label", new Vector3(0, 0, -1f), kinds[i].id, UiStyle.BodySize, UiStyle.Text, order + 4, w0 - 30f);
            var box = tab.AddComponent<BoxCollider>();
            box.Size = new Vector3(w0, TabHeight, 10f);
            var button = tab.AddComponent<MenuButton>();
            button.control = window;
            button.methodToCall = kinds[i].method;
            // Place, background and collider travel together because a new tab width has to reach
            // all three, or the press area would no longer match the picture.
            buttons.Add(new VersusLeaderboardWindow.TimeframeButton { timeframe = kinds[i].frame, tf = tab.Transform, bg = bg.Transform, collider = box });
            switch (kinds[i].frame)
            {
                case VersusLeaderboardWindow.Timeframe.Global: window.globalTimeframeUnderlay = lit.GameObject; break;
                case VersusLeaderboardWindow.Timeframe.CurrentWeek: window.currentTimeframeUnderlay = lit.GameObject; break;
                // LastWeek falls through to the default, so a fourth timeframe needs its own case
                // or it would replace this underlay.
                default: window.lastTimeframeUnderlay = lit.GameObject; break;
            }
        }
        window.timeframeButtons = buttons.ToArray();

        var loading = Child(t, "Loading", new Vector3(0, 0, -2f));
        var spinner = Child(loading.Transform, "Spinner", new Vector3(0, 40f, 0));
        var turning = Child(spinner.Transform, "Turning", Vector3.Zero);
        Panel(turning.Transform, "Ring", Vector3.Zero, 56f, 56f, 28f, UiStyle.Night2, UiStyle.Night2, UiStyle.VersusViolet, order + 4, 6f);
        // The ring is a full circle (radius 28 of 56), so its turning would not show without this
        // off-centre tick.
        Block(turning.Transform, "Tick", new Vector3(0, 22f, -1f), 8f, 14f, UiStyle.Gold, order + 5);
        spinner.AddComponent<LoadingSpinner>().down = turning.Transform;
        Label(loading.Transform, "Label", new Vector3(0, -30f, 0), LoadingId, UiStyle.BodySize, UiStyle.TextDim, order + 4, LineWidth);
        window.loadingGroup = loading;

        var loaded = Child(t, "Loaded", new Vector3(0, 0, -2f));
        window.loadedGroup = loaded;
        // Being a child of the loaded group, the empty message can't show while that group is
        // inactive during loading.
        window.emptyGroup = Label(loaded.Transform, "Empty", new Vector3(0, 0, 0), EmptyId, UiStyle.BodySize, UiStyle.TextDim, order + 4, LineWidth).GameObject;
        var lines = Child(loaded.Transform, "Lines", new Vector3(0, MenuScene.Half - 178f, 0));
        window.leaderboardItemParent = lines.Transform;
        // Index 0 is first place, so a place maps to place - 1. The sprites are 25 high in rows of
        // 28, which leaves a gap of 3 between lines.
        var firsts = new[] { 1, 2, 3 }.Select(place => UiBuild.RoundedSprite((int)LineWidth, (int)LineHeight - 3, 10f,
            Color.Lerp(place == 1 ? UiStyle.Gold : place == 2 ? UiStyle.NeutralLight : UiStyle.AccentLight, UiStyle.Panel, 0.55f), UiStyle.Panel,
            place == 1 ? UiStyle.Gold : place == 2 ? UiStyle.NeutralLight : UiStyle.AccentLight, 2f, "versus_first_" + place)).ToArray();
        window.firstPlaceSprites = firsts;
        var localBack = UiBuild.RoundedSprite((int)LineWidth, (int)LineHeight - 3, 10f, UiStyle.AccentDark, UiStyle.AccentDark, UiStyle.Gold, 2f, "versus_local_line");
        // The highlight sprite is built once and captured, so all lines share it.
        window.leaderboardItemPrefab = holder => Line(holder, localBack, order + 3);

        UiBuild.LookButton<MenuButton>(t, "LeaderboardCloseButton", PopupButton.Variant.Grey, CloseId, new Vector3(0, -MenuScene.Half + 52f, -2f), window,
            nameof(VersusLeaderboardWindow.CloseAction), order + 6);
        root.SetActive(false);
        return window;
    }

    static VersusLeaderboardItem Line(Transform parent, Sprite localBack, int order)
    {
        var go = Child(parent, "Line", Vector3.Zero);
        var item = go.AddComponent<VersusLeaderboardItem>();
        var t = go.Transform;
        item.height = LineHeight;
        // The underlay gets no sprite here, unlike the local highlight, which is the same on any
        // line. The highlight sorts one step higher and so covers the underlay where both show.
        var underlay = Child(t, "Underlay", new Vector3(0, 0, 3f)).AddComponent<SpriteRenderer>();
        underlay.SortingOrder = order;
        item.underlayRenderer = underlay;
        var back = Child(t, "Local", new Vector3(0, 0, 2f)).AddComponent<SpriteRenderer>();
        back.Sprite = localBack;
        back.SortingOrder = order + 1;
        item.bgRenderer = back;
        item.posDisplay = Text(t, "Place", new Vector3(-LineWidth / 2f + 50f, 0, 0), "", UiStyle.CaptionSize, UiStyle.Text, order + 3, TextAnchor.MiddleRight);
        var avatar = Child(t, "Avatar", new Vector3(-LineWidth / 2f + 80f, 0, 0));
        var picture = avatar.AddComponent<SpriteRenderer>();
        picture.SortingOrder = order + 3;
        // Off at first, since the renderer has no picture yet; the fetcher receives it to fill in.
        picture.Enabled = false;
        var fetcher = avatar.AddComponent<VersusAvatarFetcher>();
        fetcher.avatarRenderer = picture;
        fetcher.displaySize = LineHeight - 5f;
        item.avatarFetcher = fetcher;
        // The name starts at -276 and its 420 end at 144, leaving about 212 for points, which grow
        // leftwards from 356.
        item.nameDisplay = MapTexts.Fit(Text(t, "Name", new Vector3(-LineWidth / 2f + 104f, 0, 0), "", UiStyle.CaptionSize, UiStyle.Text, order + 3,
            TextAnchor.MiddleLeft), 420f);
        item.pointsDisplay = Text(t, "Points", new Vector3(LineWidth / 2f - 24f, 0, 0), "", UiStyle.CaptionSize, UiStyle.CurrencyVersusText, order + 3,
            TextAnchor.MiddleRight);
        return item;
    }
}
