/*
 * Creates the objects of the social rewards screen and stores in the pane those it must update
 * later. Build makes the backdrop, the login card, the main group with its three cards, and two
 * hidden list windows, then hands Row to the pane as its row factory. Buttons are bound to a
 * target object and a method name, so a press goes straight to SocialRewardsPane or, in a friend
 * row, to that row's own ReturnFavorPlayerBox. Nothing here changes the screen after building,
 * except that Row is called again whenever the pane fills a list.
 */
using System.Numerics;
using static Dragstrip.Game.Shell.MenuWidgets;

namespace Dragstrip.Game.Social;

/// <summary>Builds the social rewards screen in the menu's look: three columns of cards, and the two friend lists as windows over them.</summary>
public static class SocialRewardsScreen
{
    /// <summary>
    /// Base drawing order. The backdrop lies below it, cards use it as it is and their texts add 3;
    /// list windows start at +10 and their rows at +15, so that they draw over the cards. New
    /// elements should keep within these bands.
    /// </summary>
    const int Order = 30;
    /// <summary>
    /// Cards 360 wide stand at x -390, 0 and 390, which leaves 30 between neighbours. Centred at y
    /// -40 and 470 high, they reach from 195 down to -275, below the screen title at 250.
    /// </summary>
    const float CardW = 360f, CardH = 470f, ColumnX = 390f, CardY = -40f, ButtonW = 300f, ButtonH = 64f;

    /// <summary>
    /// Leaves the login card visible and the main group hidden, the same state that FbNotLogged
    /// sets. The pane's FbLoginSuccess swaps the two.
    /// </summary>
    public static SocialRewardsPane Build(Transform parent)
    {
        var root = Child(parent, "SocialRewardsPane", Vector3.Zero);
        var pane = root.AddComponent<SocialRewardsPane>();
        pane.type = PaneType.SocialRewards;
        pane.showTime = 0.15f;
        pane.hideTime = 0.15f;
        pane.hasTopBar = true;
        pane.hasBackOnTopBar = true;
        var t = root.Transform;
        Block(t, "Shade", new Vector3(0, 0, 40f), MenuScene.Half * 2f * 2.4f, MenuScene.Half * 2f, UiStyle.Night0.WithAlpha(0.88f), Order - 10);
        Label(t, "Title", new Vector3(0, 250f, 0), "social_title", UiStyle.HeadingSize, UiStyle.Text, Order + 3, 700f);

        var noFb = Child(t, "NotLoggedIn", Vector3.Zero);
        pane.windowNoFb = noFb;
        Panel(noFb.Transform, "Card", new Vector3(0, CardY, 4f), 620f, 300f, UiStyle.RadiusLarge, UiStyle.PanelRaised, UiStyle.Panel, UiStyle.Line, Order);
        Label(noFb.Transform, "Prompt", new Vector3(0, 30f, 0), "social_login_prompt", UiStyle.BodySize, UiStyle.Text, Order + 3, 560f, 3);
        Button(noFb.Transform, "LoginButton", new Vector3(0, -110f, 0), ButtonW, ButtonH, "social_login", UiStyle.ButtonColors(2), pane, nameof(SocialRewardsPane.LoginToFb), order: Order + 2);

        var main = Child(t, "Main", Vector3.Zero);
        pane.mainGroup = main;
        GiftsCard(main.Transform, pane);
        DailyCard(main.Transform, pane);
        FriendsCard(main.Transform, pane);
        main.SetActive(false);

        pane.returnFavorWindow = ListWindow(t, "ReturnFavorWindow", "social_return_favour_title", pane, nameof(SocialRewardsPane.CloseReturnFavorAction), out var donors);
        pane.playerBoxesParent = donors;
        pane.returnAskRequestsWindow = ListWindow(t, "ReturnAskWindow", "social_answer_requests_title", pane, nameof(SocialRewardsPane.CloseReturnAskRequestsAction), out var requesters);
        pane.playerBoxesAskParent = requesters;
        // Without a factory the pane's BuildRows empties the list and adds no rows.
        pane.rowFactory = Row;
        return pane;
    }

    /// <summary>
    /// Returns the card's transform, so the callers place their content relative to the card's
    /// centre: y runs from 235 at the top to -235, with the title at 195.
    /// </summary>
    static Transform Card(Transform parent, string name, float x, string titleId)
    {
        var card = Child(parent, name, new Vector3(x, CardY, 0));
        Panel(card.Transform, "Frame", new Vector3(0, 0, 4f), CardW, CardH, UiStyle.RadiusLarge, UiStyle.PanelRaised, UiStyle.Panel, UiStyle.Line, Order);
        Label(card.Transform, "Title", new Vector3(0, CardH / 2f - 40f, 0), titleId, UiStyle.BodySize + 2f, UiStyle.Gold, Order + 3, CardW - 40f);
        return card.Transform;
    }

    static void GiftsCard(Transform parent, SocialRewardsPane pane)
    {
        var t = Card(parent, "Gifts", -ColumnX, "social_gifts_title");
        Label(t, "FuelCaption", new Vector3(-40f, 130f, 0), "social_fuel_gifts", UiStyle.BodySize, UiStyle.Text, Order + 3, 220f);
        // The "0" shows only until the pane's RefreshCounts writes the real number through this
        // field; the boost count below works the same way.
        pane.fuelIndicatorDisplay = Text(t, "FuelCount", new Vector3(120f, 130f, 0), "0", 34f, UiStyle.Gold, Order + 3);
        Button(t, "UseFuelButton", new Vector3(0, 60f, 0), ButtonW, ButtonH, "social_use_fuel", UiStyle.ButtonColors(2), pane, nameof(SocialRewardsPane.UseFuel), order: Order + 2);
        Label(t, "BoostCaption", new Vector3(-40f, -20f, 0), "social_boost_gifts", UiStyle.BodySize, UiStyle.Text, Order + 3, 220f);
        pane.powerBoostIndicatorDisplay = Text(t, "BoostCount", new Vector3(120f, -20f, 0), "0", 34f, UiStyle.Gold, Order + 3);
        Button(t, "UseBoostButton", new Vector3(0, -90f, 0), ButtonW, ButtonH, "social_use_boost", UiStyle.ButtonColors(2), pane, nameof(SocialRewardsPane.UsePowerBoost), order: Order + 2);
        // The share button and the waiting label occupy the same place. The pane's RefreshShare
        // activates one and hides the other, so neither should be switched on its own.
        pane.shareButton = Button(t, "ShareButton", new Vector3(0, -180f, 0), ButtonW, ButtonH, "social_share", UiStyle.ButtonColors(1), pane, nameof(SocialRewardsPane.ShareForFuel), order: Order + 2).GameObject;
        pane.shareWaitLabel = Label(t, "ShareWait", new Vector3(0, -180f, 0), "social_share_wait", UiStyle.CaptionSize, UiStyle.TextDim, Order + 3, ButtonW, 2).GameObject;
    }

    static void DailyCard(Transform parent, SocialRewardsPane pane)
    {
        var t = Card(parent, "Daily", 0f, "social_daily_title");
        pane.dailyRewardLabel = Label(t, "Reward", new Vector3(0, 140f, 0), "social_daily_task", UiStyle.BodySize, UiStyle.Text, Order + 3, CardW - 40f, 2);
        // Holds what is shown while the task is open, and "Done" what replaces it. The send and
        // ask buttons hang on the card itself, outside both groups, so they stay usable after the
        // task is completed.
        var todo = Child(t, "ToDo", Vector3.Zero);
        pane.dailyToDo = todo;
        Label(todo.Transform, "Caption", new Vector3(0, 80f, 0), "social_daily_ends", UiStyle.CaptionSize, UiStyle.TextDim, Order + 3, CardW - 40f);
        pane.timeUntilDailyEnd = Text(todo.Transform, "Timer", new Vector3(0, 45f, 0), "00:00:00", 30f, UiStyle.Text, Order + 3);
        var done = Child(t, "Done", Vector3.Zero);
        pane.dailyCompleted = done;
        Label(done.Transform, "Caption", new Vector3(0, 60f, 0), "social_daily_done", UiStyle.BodySize, UiStyle.CashGreen, Order + 3, CardW - 40f);
        done.SetActive(false);
        Button(t, "SendFuelButton", new Vector3(0, -20f, 0), ButtonW, ButtonH, "social_send_fuel", UiStyle.ButtonColors(2), pane, nameof(SocialRewardsPane.SendFuelSimple), order: Order + 2);
        Button(t, "AskFuelButton", new Vector3(0, -100f, 0), ButtonW, ButtonH, "social_ask_fuel", UiStyle.ButtonColors(1), pane, nameof(SocialRewardsPane.AskFuel), order: Order + 2);
        Button(t, "AskBoostButton", new Vector3(0, -180f, 0), ButtonW, ButtonH, "social_ask_boost", UiStyle.ButtonColors(1), pane, nameof(SocialRewardsPane.AskPowerBoost), order: Order + 2);
    }

    static void FriendsCard(Transform parent, SocialRewardsPane pane)
    {
        var t = Card(parent, "Friends", ColumnX, "social_friends_title");
        var favour = Button(t, "ReturnFavourButton", new Vector3(0, 130f, 0), ButtonW, ButtonH, "social_return_favour", UiStyle.ButtonColors(2), pane, nameof(SocialRewardsPane.ReturnFavorAction), order: Order + 2);
        // The count of friends is part of the button's own text, so the label is looked up inside
        // the button and kept for the pane to refill.
        pane.returnFavourButtonLabel = favour.GetComponentInChildren<TMPStringLabel>();
        var ask = Button(t, "AnswerRequestsButton", new Vector3(0, 50f, 0), ButtonW, ButtonH, "social_answer_requests", UiStyle.ButtonColors(2), pane, nameof(SocialRewardsPane.ReturnAskRequestsAction), order: Order + 2);
        pane.returnAskButtonLabel = ask.GetComponentInChildren<TMPStringLabel>();
        Block(t, "Rule", new Vector3(0, 0f, 2f), CardW - 60f, 2f, UiStyle.Line, Order + 1);
        Label(t, "KeysTitle", new Vector3(0, -40f, 0), "social_keys_title", UiStyle.BodySize, UiStyle.Gold, Order + 3, CardW - 40f, 2);
        pane.keysLabel = Label(t, "Keys", new Vector3(0, -95f, 0), "social_keys_count", UiStyle.BodySize, UiStyle.Text, Order + 3, CardW - 40f);
        // Shares its place with the "Claimed" label; the pane's RefreshKeys shows one or the
        // other, depending on whether the free car was claimed.
        pane.askKeysButton = Button(t, "AskKeysButton", new Vector3(0, -170f, 0), ButtonW, ButtonH, "social_ask_keys", UiStyle.ButtonColors(1), pane, nameof(SocialRewardsPane.AskKeys), order: Order + 2).GameObject;
        pane.keysClaimed = Label(t, "Claimed", new Vector3(0, -170f, 0), "social_keys_claimed", UiStyle.BodySize, UiStyle.CashGreen, Order + 3, CardW - 40f).GameObject;
    }

    /// <summary>
    /// Builds one hidden list window; the two uses differ in name, title and close method. The
    /// window stands at z -20, in front of the cards at 0, and gives back the empty parent for the
    /// rows.
    /// </summary>
    static GameObject ListWindow(Transform parent, string name, string titleId, SocialRewardsPane pane, string closeMethod, out Transform rows)
    {
        var window = Child(parent, name, new Vector3(0, 0, -20f));
        var t = window.Transform;
        // The name "Shade" is looked up again just below to attach the collider, so renaming it
        // here alone would break the build of the window with a null reference.
        Block(t, "Shade", new Vector3(0, 0, 10f), MenuScene.Half * 2f * 2.4f, MenuScene.Half * 2f, UiStyle.Night0.WithAlpha(0.7f), Order + 10);
        // The shade takes the touches meant for the screen under the window.
        t.Find("Shade")!.GameObject.AddComponent<BoxCollider>().Size = new Vector3(MenuScene.Half * 2f * 2.4f, MenuScene.Half * 2f, 4f);
        Panel(t, "Frame", new Vector3(0, -20f, 4f), 760f, 560f, UiStyle.RadiusLarge, UiStyle.PanelRaised, UiStyle.Panel, UiStyle.Line, Order + 12);
        Label(t, "Title", new Vector3(0, 220f, 0), titleId, UiStyle.HeadingSize, UiStyle.Text, Order + 14, 700f);
        // The pane destroys all children of this object before it fills the list, so nothing
        // permanent may be put under it.
        rows = Child(t, "Rows", new Vector3(0, 150f, -2f)).Transform;
        Button(t, "CloseButton", new Vector3(0, -250f, -2f), 240f, ButtonH, "social_close", UiStyle.ButtonColors(0), pane, closeMethod, order: Order + 14);
        window.SetActive(false);
        return window;
    }

    /// <summary>
    /// Plates are 58 high, so a step of 66 leaves a gap of 8. Six rows starting at y 150 put the
    /// last at 150 - 5 * 66 = -180, with its lower edge at -209, just above the close button's top
    /// at -218. A seventh row would cover the button.
    /// </summary>
    const float RowStep = 66f;

    /// <summary>
    /// Slots count from 0 downwards: slot 2 lies at y -132 under the parent. Across the 700 wide
    /// plate, the name starts at -330, the fuel button spans -65 to 125 and the boost button 140 to
    /// 330.
    /// </summary>
    static ReturnFavorPlayerBox Row(Transform parent, int slot, string id, string name, bool isRequester)
    {
        var go = Child(parent, "Row" + slot, new Vector3(0, -slot * RowStep, 0));
        var box = go.AddComponent<ReturnFavorPlayerBox>();
        box.isRequester = isRequester;
        box.playerId = id;
        var t = go.Transform;
        Panel(t, "Plate", new Vector3(0, 0, 2f), 700f, 58f, 14f, UiStyle.Night2, UiStyle.Night1, UiStyle.Line, Order + 15);
        box.playerName = Text(t, "Name", new Vector3(-330f, 0, 0), name, 24f, UiStyle.Text, Order + 17, TextAnchor.MiddleLeft);
        // The target is this row's box, not the pane, so a press concerns the friend whose id the
        // box holds. The sent label lies exactly where the button is, and the box keeps both so
        // that one can stand in for the other.
        box.sendFuelBtn = Button(t, "SendFuel", new Vector3(30f, 0, -1f), 190f, 46f, "social_row_fuel", UiStyle.ButtonColors(2), box, nameof(ReturnFavorPlayerBox.SendFuelAction), 18f, Order + 17).GameObject;
        box.fuelSentTxt = Label(t, "FuelSent", new Vector3(30f, 0, -1f), "social_row_fuel_sent", 18f, UiStyle.CashGreen, Order + 17, 190f).GameObject;
        box.sendPowerBoostBtn = Button(t, "SendBoost", new Vector3(235f, 0, -1f), 190f, 46f, "social_row_boost", UiStyle.ButtonColors(1), box, nameof(ReturnFavorPlayerBox.SendPowerBoostAction), 18f, Order + 17).GameObject;
        box.powerBoostSentTxt = Label(t, "BoostSent", new Vector3(235f, 0, -1f), "social_row_boost_sent", 18f, UiStyle.CashGreen, Order + 17, 190f).GameObject;
        // Comes last, when the id, the requester flag and the button and label fields are all set.
        box.Init();
        return box;
    }
}
