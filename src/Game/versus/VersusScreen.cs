/*
 * Creates the versus screen's object tree in code and wires it to the components that run it.
 * Build makes the pane and passes it to the helpers, which store the objects they create in the
 * pane's fields and bind buttons to its methods by name. The page itself hangs under Main, while
 * the windows hang under the root beside it. BuildCard is used twice: as the pane's factory for
 * the opponent row, and directly for the rival's card in the bet window. Texts that depend on the
 * player or the rival start empty, and the windows and notices start hidden.
 */
using System.Numerics;
using static Dragstrip.Game.Shell.MenuWidgets;

namespace Dragstrip.Game.Versus;

/// <summary>
/// Builds the versus screen in the menu's look: the title, the versus car's box with the points and the
/// streak, the row of opponent cards with its overlays (offline, no car, none found, searching), the sign-in
/// window, the streak payout and the bet window.
/// </summary>
public static class VersusScreen
{
    /// <summary>
    /// The scroll list, the clip area and BuildCard share these sizes, so a new card width carries
    /// through to the row's layout. The view is centred on ViewX and spans x from -290 to 590,
    /// starting where the car box ends (-450 plus half of 320).
    /// </summary>
    public const float CardWidth = 210f, CardHeight = 270f, CardGap = 22f;
    public const float ViewX = 150f, ViewY = 10f, ViewWidth = 880f;
    public const float TitleY = 300f;
    /// <summary>
    /// Two separate drawing bands. With the offsets used below, the page's parts run from 24 to 36
    /// and the windows' own parts from 64 to 75, so a new offset should stay inside its band to
    /// keep page parts from mixing with window parts.
    /// </summary>
    const int Order = 30, WindowOrder = 70;

    /// <summary>
    /// Fills the pane's references and returns it without loading any data. A field added to the
    /// pane for a new widget has to be assigned here or in one of the helpers, as nothing is looked
    /// up by object name.
    /// </summary>
    public static VersusPane Build(Transform parent)
    {
        var root = Child(parent, "VersusPane", Vector3.Zero);
        var pane = root.AddComponent<VersusPane>();
        pane.type = PaneType.Versus;
        pane.showTime = 0.15f;
        pane.hideTime = 0.15f;
        pane.hasTopBar = true;
        pane.hasBackOnTopBar = true;
        // Holds the title, car box, cards, overlays and lower buttons as one group. The sign-in,
        // loading, payout, leaderboard and bet windows are attached to the root instead, so
        // switching Main off would leave them unaffected.
        var main = Child(root.Transform, "Main", Vector3.Zero);
        pane.mainGroup = main;
        var t = main.Transform;

        Panel(t, "TitlePlate", new Vector3(0, TitleY, 2f), 460f, 62f, 20f, UiStyle.Night1.WithAlpha(0.85f), UiStyle.Night0.WithAlpha(0.85f), UiStyle.VersusViolet, Order - 4);
        Label(t, "Title", new Vector3(0, TitleY, 0), MapTier.VersusNameId, UiStyle.HeadingSize, UiStyle.Text, Order - 3, 420f);

        BuildCarBox(t, pane);
        BuildCards(t, pane);

        var buttons = Child(t, "Buttons", new Vector3(0, -300f, 0));
        // The two buttons sit 150 either side of ViewX, which centres the pair under the card row:
        // with a width of 250 they cover -125 to 125 and 175 to 425, leaving a gap of 50. The
        // pane's method is passed as a name, and nameof makes the compiler catch a rename.
        Button(buttons.Transform, "RefreshButton", new Vector3(ViewX - 150f, 0, 0), 250f, 64f, "refresh_vs", UiStyle.ButtonColors(0), pane, nameof(VersusPane.RefreshReplayListAction));
        pane.leaderboardButton = Button(buttons.Transform, "LeaderboardsButton", new Vector3(ViewX + 150f, 0, 0), 250f, 64f, "leaderboards_vs",
            UiStyle.ButtonColors(0), pane, nameof(VersusPane.ShowLeaderboardsAction)).GameObject;
        pane.leaderboardGroup = VersusScreens.BuildLeaderboardWindow(root.Transform);

        pane.fbWindow = BuildConnectWindow(root.Transform, pane);
        pane.loadingWindow = BuildNotice(root.Transform, "LoadingWindow", "signing_in_vs");
        pane.payoutGroup = BuildPayout(root.Transform, pane);
        pane.betChooseGroup = BuildBetWindow(root.Transform, pane);
        // Only the method is stored, so no opponent card exists yet; a card made through it still
        // needs VersusReplayItem.Setup, without which its parent is null and a press does nothing.
        pane.replayItemFactory = BuildCard;
        return pane;
    }

    /// <summary>
    /// Positions inside the box are relative to its centre. Texts are limited to 290 of the plate's
    /// 320, which leaves 15 on each side for long car names or translations.
    /// </summary>
    static void BuildCarBox(Transform t, VersusPane pane)
    {
        var box = Child(t, "CarBox", new Vector3(-450f, 60f, 0));
        Panel(box.Transform, "Plate", new Vector3(0, 0, 4f), 320f, 380f, UiStyle.RadiusLarge, UiStyle.PanelRaised, UiStyle.Panel, UiStyle.VersusViolet, Order, 3f);
        pane.carNameDisplay = MapTexts.Fit(Text(box.Transform, "CarName", new Vector3(0, 140f, 0), "", 30f, UiStyle.Text, Order + 2), 290f);
        pane.carRatingDisplay = Text(box.Transform, "Rating", new Vector3(0, 100f, 0), "", 26f, UiStyle.Gold, Order + 2);
        Button(box.Transform, "ChooseCarButton", new Vector3(0, 40f, 0), 260f, 58f, "choose_car_vs", UiStyle.ButtonColors(2), pane, nameof(VersusPane.ChooseCarAction), order: Order + 4);
        pane.versusPointsDisplay = UiBuild.RichLabel(box.Transform, "Points", new Vector3(0, -30f, 0), 26f, UiStyle.Text, 290f, 1, Order + 2);
        Label(box.Transform, "StreakCaption", new Vector3(0, -90f, 0), "streak_vs", UiStyle.CaptionSize, UiStyle.TextDim, Order + 2, 290f);
        pane.streakDisplayText = Text(box.Transform, "Streak", new Vector3(0, -130f, 0), "", 34f, UiStyle.VersusViolet, Order + 2);
    }

    static void BuildCards(Transform t, VersusPane pane)
    {
        var group = Child(t, "Replays", new Vector3(ViewX, ViewY, 0));
        pane.replayGroup = group;
        // 270 plus 40 gives 310, so a card keeps 20 free above and below before the clip area cuts
        // it. The well behind is 20 larger both ways, which shows as a rim of 10.
        float viewHeight = CardHeight + 40f;
        Panel(group.Transform, "Well", new Vector3(0, 0, 30f), ViewWidth + 20f, viewHeight + 20f, UiStyle.RadiusLarge, UiStyle.Night1.WithAlpha(0.75f), UiStyle.Night0.WithAlpha(0.75f), UiStyle.Line, Order - 6);
        var listGroup = Child(group.Transform, "List", Vector3.Zero);
        pane.replayListGroup = listGroup;
        var view = Child(listGroup.Transform, "View", Vector3.Zero);
        view.AddComponent<ClipArea>().Size = new Vector2(ViewWidth, viewHeight);
        // Places the first card's centre at -440 + 105 + 22 = -313, so its left edge is one gap
        // inside the view. The expression follows the card and view constants and must use the
        // same gap as the list's offset.
        var list = Child(view.Transform, "Row", new Vector3(-ViewWidth / 2f + CardWidth / 2f + CardGap, 0, 0)).AddComponent<HorizontalScrollList>();
        list.camScale = ViewWidth / 2f;
        list.elementLength = CardWidth;
        list.offset = CardGap;
        pane.replayItemList = list;
        // A sibling of the row, not its child, so it stays put while the cards scroll. It covers
        // the whole view behind the cards and lets a drag begin in the gaps; the cards' buttons
        // get the same list through VersusReplayItem.Setup.
        var drag = Child(view.Transform, "DragArea", new Vector3(0, 0, 40f));
        drag.AddComponent<BoxCollider>().Size = new Vector3(ViewWidth, viewHeight, 4f);
        drag.AddComponent<MenuRollerControl>().roller = list;

        pane.noReplayGroup = BuildNotice(group.Transform, "NoReplays", "no_replays_vs");
        // Attached beside the Replays group rather than inside it, so the searching text can show
        // while that group is hidden.
        pane.replaysLoadingGroup = Child(t, "Searching", new Vector3(ViewX, ViewY, 0));
        Label(pane.replaysLoadingGroup.Transform, "Text", Vector3.Zero, "searching_vs", UiStyle.BodySize, UiStyle.TextDim, Order, 600f);
        pane.replaysLoadingGroup.SetActive(false);

        pane.noNetOverlay = BuildNotice(t, "NoNet", VersusPane.OfflineTextId);
        // Keeps the x and y that BuildNotice gave and changes only the depth, from -10 to -20.
        pane.noNetOverlay.Transform.LocalPosition = new Vector3(ViewX, ViewY, -20f);
        var noCar = BuildNotice(t, "NoCar", "");
        noCar.Transform.LocalPosition = new Vector3(ViewX, ViewY, -20f);
        pane.noCarOverlay = noCar;
        pane.noCarLabel = noCar.GetComponentInChildren<TMPStringLabel>();
    }

    /// <summary>A dark plate with one text over the card row.</summary>
    static GameObject BuildNotice(Transform parent, string name, string textId)
    {
        var go = Child(parent, name, new Vector3(ViewX, ViewY, -10f));
        Panel(go.Transform, "Plate", new Vector3(0, 0, 2f), 640f, 120f, UiStyle.RadiusMedium, UiStyle.Night2.WithAlpha(0.95f), UiStyle.Night1.WithAlpha(0.95f), UiStyle.VersusViolet, WindowOrder - 2, 2f);
        Label(go.Transform, "Text", Vector3.Zero, textId, UiStyle.BodySize, UiStyle.Text, WindowOrder, 600f, 2);
        // Each notice is returned hidden, so whoever holds the reference has to activate it.
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Returns the window itself, but writes its message label straight into the pane, so the text
    /// can be filled in later. Both buttons report to the pane.
    /// </summary>
    static GameObject BuildConnectWindow(Transform parent, VersusPane pane)
    {
        var go = Child(parent, "ConnectWindow", new Vector3(0, 0, -60f));
        Block(go.Transform, "Shade", new Vector3(0, 0, 6f), 4000f, 2000f, new Color(0f, 0f, 0f, 0.6f), WindowOrder - 4);
        // As large as the shade, this collider catches touches that miss the two buttons, so the
        // page underneath does not react while the window is open.
        go.AddComponent<BoxCollider>().Size = new Vector3(4000f, 2000f, 2f);
        Panel(go.Transform, "Plate", new Vector3(0, 0, 4f), 620f, 300f, UiStyle.RadiusLarge, UiStyle.PanelRaised, UiStyle.Panel, UiStyle.VersusViolet, WindowOrder - 2, 3f);
        pane.fbConnectLabel = UiBuild.RichLabel(go.Transform, "Text", new Vector3(0, 60f, 0), UiStyle.BodySize, UiStyle.Text, 560f, 2, WindowOrder);
        Button(go.Transform, "LoginButton", new Vector3(120f, -70f, -1f), 230f, 64f, "login_vs", UiStyle.ButtonColors(1), pane, nameof(VersusPane.LoginFBAction), order: WindowOrder + 2);
        Button(go.Transform, "CancelButton", new Vector3(-120f, -70f, -1f), 230f, 64f, "name_cancel", UiStyle.ButtonColors(0), pane, nameof(VersusPane.CancelFBLoginAction), order: WindowOrder + 2);
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Shares the car box's x and y but lies nearer, at depth -40. Its plate of 300 by 130 covers
    /// the rating and the choose-car button while shown, and leaves the points and streak below it
    /// visible.
    /// </summary>
    static GameObject BuildPayout(Transform parent, VersusPane pane)
    {
        var go = Child(parent, "Payout", new Vector3(-450f, 60f, -40f));
        Panel(go.Transform, "Plate", new Vector3(0, 0, 2f), 300f, 130f, UiStyle.RadiusLarge, UiStyle.Gold, UiStyle.GoldDark, UiStyle.Text, WindowOrder - 2, 3f);
        Label(go.Transform, "Caption", new Vector3(0, 30f, 0), "payout_vs", UiStyle.BodySize, UiStyle.TextOnAccent, WindowOrder, 270f);
        // The lookup may give null, in which case a sprite from the icon set is used so that the
        // amount still has a picture beside it.
        UiBuild.Picture(go.Transform, "Cash", MenuSprites.GetCurrencySprite(CurrencyType.Cash) ?? CurrencyIcons.Sprites[2], 34f, 34f, new Vector3(-70f, -22f, 0), WindowOrder);
        pane.payoutDisplay = Text(go.Transform, "Amount", new Vector3(20f, -22f, 0), "", 36f, UiStyle.TextOnAccent, WindowOrder);
        go.SetActive(false);
        return go;
    }

    /// <summary>One opponent card: the rival's name, the car, its tier's icon and its rating.</summary>
    public static VersusReplayItem BuildCard(Transform parent)
    {
        var root = Child(parent, "VersusReplayItem", Vector3.Zero);
        var item = root.AddComponent<VersusReplayItem>();
        var t = root.Transform;
        // Has to be on the same object as the MenuButton: VersusReplayItem.Set reaches it through
        // the button's GetComponent when it turns touch off without dimming the card.
        root.AddComponent<BoxCollider>().Size = new Vector3(CardWidth, CardHeight, 10f);
        var face = Panel(t, "Face", new Vector3(0, 0, 4f), CardWidth, CardHeight, UiStyle.RadiusLarge, UiStyle.PanelRaised, UiStyle.Panel, UiStyle.VersusViolet, Order, 3f);
        item.nameDisplay = MapTexts.Fit(Text(t, "Name", new Vector3(0, 100f, 0), "", 28f, UiStyle.Text, Order + 2), CardWidth - 24f);
        Panel(t, "TierWell", new Vector3(0, 20f, 3f), 96f, 96f, 48f, UiStyle.Night1, UiStyle.Night2, UiStyle.Line, Order + 1);
        // Only an initial picture. Set replaces it with the icon of the car's tier, and falls back
        // to tier 1 when the car is not in the catalogue.
        item.carTierDisplay = UiBuild.Picture(t, "Tier", MenuSprites.GetTierIcon(1) ?? UiBuild.Arrow(8), 72f, 72f, new Vector3(0, 20f, 2f), Order + 2);
        item.carNameDisplay = MapTexts.Fit(Text(t, "Car", new Vector3(0, -56f, 0), "", 22f, UiStyle.TextDim, Order + 2), CardWidth - 24f);
        item.ratingDisplay = Text(t, "Rating", new Vector3(0, -96f, 0), "", 30f, UiStyle.Gold, Order + 2);
        // Drawn above the card's texts, and 8 smaller than the card both ways, so a rim of 4 stays
        // undimmed. It is active from the start; the first call to Set decides whether it stays.
        var used = Block(t, "Used", new Vector3(0, 0, -2f), CardWidth - 8f, CardHeight - 8f, new Color(0f, 0f, 0f, 0.45f), Order + 6);
        item.usedMark = used.GameObject;
        var button = root.AddComponent<MenuButton>();
        button.control = item;
        // The press arrives by method name, so PressedAction has no direct caller to find. It
        // checks for a replay and an enabled button before it passes the choice to the pane.
        button.methodToCall = nameof(VersusReplayItem.PressedAction);
        item.button = button;
        root.AddComponent<MenuButtonFlash>().sprites = [face];
        return item;
    }

    /// <summary>
    /// The pane may be null, because it is only stored as the parent; the window's own buttons call
    /// methods on the window.
    /// </summary>
    public static VersusBetWindow BuildBetWindow(Transform parent, VersusPane? pane)
    {
        var go = Child(parent, "BetWindow", new Vector3(0, 0, -30f));
        var w = go.AddComponent<VersusBetWindow>();
        w.parent = pane;
        var t = go.Transform;
        Panel(t, "Plate", new Vector3(0, 0, 6f), 1100f, 560f, UiStyle.RadiusLarge, UiStyle.PanelRaised.WithAlpha(0.97f), UiStyle.Panel.WithAlpha(0.97f), UiStyle.VersusViolet, WindowOrder - 6, 3f);
        Label(t, "Title", new Vector3(0, 240f, 0), "bet_title_vs", UiStyle.HeadingSize, UiStyle.Text, WindowOrder, 600f);

        // The rival's card on the left, its button off.
        VersusReplayItem card = BuildCard(t);
        card.Transform.LocalPosition = new Vector3(-390f, 20f, 0);
        // With this off, Set disables the card's collider and button but leaves its look alone and
        // hides the used mark, so the rival stays readable although the card cannot be pressed.
        card.dimWhenDisabled = false;
        w.item = card;

        w.opponentBetGroup = Child(t, "RivalTurn", new Vector3(-390f, -180f, 0));
        Panel(w.opponentBetGroup.Transform, "Plate", new Vector3(0, 0, 1f), 220f, 44f, 14f, UiStyle.VersusViolet, UiStyle.VersusViolet, UiStyle.Text, WindowOrder, 2f);
        Label(w.opponentBetGroup.Transform, "Text", Vector3.Zero, "bet_rival_turn_vs", UiStyle.CaptionSize, UiStyle.Text, WindowOrder + 1, 200f);
        w.playerBetGroup = Child(t, "PlayerTurn", new Vector3(150f, 170f, 0));
        Panel(w.playerBetGroup.Transform, "Plate", new Vector3(0, 0, 1f), 220f, 44f, 14f, UiStyle.Accent, UiStyle.AccentDark, UiStyle.Text, WindowOrder, 2f);
        Label(w.playerBetGroup.Transform, "Text", Vector3.Zero, "bet_your_turn_vs", UiStyle.CaptionSize, UiStyle.TextOnAccent, WindowOrder + 1, 200f);

        Label(t, "LastCaption", new Vector3(150f, 110f, 0), "bet_last_offer_vs", UiStyle.CaptionSize, UiStyle.TextDim, WindowOrder, 300f);
        w.lastBetDisplay = UiBuild.RichLabel(t, "LastBet", new Vector3(150f, 72f, 0), 34f, UiStyle.VersusViolet, 300f, 1, WindowOrder);
        w.betTimeDisplay = Text(t, "Time", new Vector3(420f, 170f, 0), "-:--", 34f, UiStyle.Gold, WindowOrder);
        w.betDisplay = UiBuild.RichLabel(t, "Bet", new Vector3(150f, 10f, 0), 44f, UiStyle.Text, 300f, 1, WindowOrder);

        // The slider between its bounds, with - and + either side.
        const float sliderWidth = 420f, sliderY = -60f;
        w.betMinDisplay = Text(t, "Min", new Vector3(150f - sliderWidth / 2f, sliderY - 34f, 0), "", 20f, UiStyle.TextDim, WindowOrder);
        w.betMaxDisplay = Text(t, "Max", new Vector3(150f + sliderWidth / 2f, sliderY - 34f, 0), "", 20f, UiStyle.TextDim, WindowOrder);
        var sliderGo = Child(t, "Slider", new Vector3(150f, sliderY, -1f));
        Block(sliderGo.Transform, "Track", new Vector3(0, 0, 2f), sliderWidth, 12f, UiStyle.Night0, WindowOrder);
        // Fill sits at the track's left end and its bar is one unit wide, so the x scale equals
        // the bar's width: 420 fills the whole track. The progress bar is given this transform,
        // not the bar inside it.
        var fill = Child(sliderGo.Transform, "Fill", new Vector3(-sliderWidth / 2f, 0, 1f));
        Block(fill.Transform, "Bar", Vector3.Zero, 1f, 12f, UiStyle.VersusViolet, WindowOrder + 1, new Vector2(0f, 0.5f));
        fill.Transform.LocalScale = new Vector3(sliderWidth, 1f, 1f);
        var bar = fill.AddComponent<ProgressBar>();
        bar.mainBar = fill.Transform;
        var handle = Panel(sliderGo.Transform, "Handle", new Vector3(-sliderWidth / 2f, 0, -1f), 34f, 34f, 17f, UiStyle.Text, UiStyle.TextDim, UiStyle.VersusViolet, WindowOrder + 3, 2f);
        // Reaches 20 past each end of the track. The handle's half width is 17, so it can still be
        // grabbed at both limits, and the area ends 8 short of the minus and plus buttons.
        sliderGo.AddComponent<BoxCollider>().Size = new Vector3(sliderWidth + 40f, 50f, 4f);
        var slider = sliderGo.AddComponent<VersusBetSlider>();
        // Limits for the handle in the slider's own space, -210 to 210, matching the ends of the
        // track.
        slider.minPos = -sliderWidth / 2f;
        slider.maxPos = sliderWidth / 2f;
        slider.sliderHandle = handle.Transform;
        slider.bar = bar;
        w.slider = slider;
        Button(t, "Minus", new Vector3(150f - sliderWidth / 2f - 60f, sliderY, -1f), 64f, 56f, "", UiStyle.ButtonColors(0), w, nameof(VersusBetWindow.DecrementBetAction), order: WindowOrder + 2);
        // The signs are separate texts beside the buttons, not their children, so moving a button
        // means moving its sign too.
        Text(t, "MinusSign", new Vector3(150f - sliderWidth / 2f - 60f, sliderY, -3f), "-", 40f, UiStyle.Text, WindowOrder + 5);
        Button(t, "Plus", new Vector3(150f + sliderWidth / 2f + 60f, sliderY, -1f), 64f, 56f, "", UiStyle.ButtonColors(0), w, nameof(VersusBetWindow.IncrementBetAction), order: WindowOrder + 2);
        Text(t, "PlusSign", new Vector3(150f + sliderWidth / 2f + 60f, sliderY, -3f), "+", 40f, UiStyle.Text, WindowOrder + 5);

        w.cancelButton = Button(t, "CancelButton", new Vector3(20f, -200f, -1f), 220f, 66f, "name_cancel", UiStyle.ButtonColors(0), w, nameof(VersusBetWindow.CancelBetAction), order: WindowOrder + 2);
        w.acceptBetButton = Button(t, "AcceptButton", new Vector3(290f, -200f, -1f), 260f, 66f, "", UiStyle.ButtonColors(1), w, nameof(VersusBetWindow.AcceptBetAction), order: WindowOrder + 2);
        // The button is created without a caption and gets this label instead, because the window
        // keeps a reference to it and can change the wording.
        w.acceptBetButtonLabel = Label(w.acceptBetButton.Transform, "Label", new Vector3(0, 0, -1f), VersusBetWindow.BetTextId, UiStyle.ButtonTextSize, UiStyle.Text, WindowOrder + 4, 236f);
        go.SetActive(false);
        return w;
    }
}
