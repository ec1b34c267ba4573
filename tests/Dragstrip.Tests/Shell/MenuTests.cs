/*
 * Boots the whole game on a headless host for each test and checks how the menu reacts to scripted
 * touches and keys. A touch or key is queued first and acts only when frames are run, so each
 * check follows a RunFrames, RunSeconds or RunUntil call. The tests then read the menu through
 * static singletons such as MenuControl.instance, InfoBar.instance and TiShiMgr._Instance, which
 * exist only after the constructor has booted the host. MenuControl.InputEnabled tells whether a
 * transition is under way, and paneStack lists the open panes from the bottom up. Some tests swap
 * a TestPane into the menu's table to control its timing or its refusal to hide.
 */
using System.Numerics;
using Menu.PlayerInfo;

namespace Dragstrip.Tests;

/// <summary>The booted menu, driven by touches at the buttons' places on a 1280×720 screen.</summary>
public sealed class MenuTests : IDisposable
{
    /// <summary>A screen of later work, with quick show and hide.</summary>
    public sealed class TestPane : Pane
    {
        /// <summary>
        /// Counts the calls of PrepareToHide, so a test can tell that hiding was attempted even
        /// when canHide stopped it.
        /// </summary>
        public int prepared;
        public bool canHide = true;
        public int actions;

        public override bool CanHide() => canHide;

        public override void PrepareToHide() => prepared++;

        public void Act() => actions++;
    }

    readonly HeadlessHost host;
    readonly MenuControl menu;

    public MenuTests()
    {
        host = GameProcessState.NewHost(null);
        GameProcessState.Boot(host);
        // Until the main pane has finished showing.
        host.RunSeconds(0.5f);
        menu = MenuControl.instance!;
    }

    /// <summary>
    /// The host goes before the process state is reset, so no running scene is left when the
    /// statics that the tests read are cleared.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        ProcessState.Reset();
    }

    /// <summary>
    /// Maps a world position to a touch position. The 768 world units of the view's height cover
    /// 720 pixels, a scale of 0.9375, and world (0, 0) is the screen's centre. World (0, -150)
    /// gives (640, 219.375): Y is not flipped, so a lower place has a smaller touch Y.
    /// </summary>
    static Vector2 ScreenOf(Vector3 world) => new(640f + world.X * 720f / 768f, 360f + world.Y * 720f / 768f);

    static GameObject Find(string name) => GameObject.Find(name) ?? throw new InvalidOperationException(name + " is not in the menu");

    /// <summary>
    /// Queues a touch on the object's present position and runs two frames more than it is held, so
    /// the release is handled before the method returns. With the default of one held frame, three
    /// frames pass. That is shorter than a pane's transition, so callers that need the next pane
    /// must wait further.
    /// </summary>
    void Tap(string name, int holdFrames = 1)
    {
        var p = ScreenOf(Find(name).Transform.Position);
        host.ScriptTouch(host.NextFrame, p.X, p.Y, holdFrames);
        host.RunFrames(holdFrames + 2);
    }

    bool ToastShown => TiShiMgr._Instance!.dialogObj!.ActiveSelf;

    void HideToast()
    {
        TiShiMgr._Instance!.HideInfo();
        TiShiMgr._Instance.CancelInvoke();
    }

    /// <summary>
    /// Puts a quick pane into the menu's table under the given type, replacing the entry that was
    /// there. Fields such as menu.optionsPane still point at the built pane, so a test must use the
    /// returned one. The pane starts inactive, as a pane that has not been shown yet.
    /// </summary>
    TestPane AddPane(PaneType type, float time = 0.15f)
    {
        var go = new GameObject("Test" + type);
        var pane = go.AddComponent<TestPane>();
        pane.type = type;
        pane.showTime = pane.hideTime = time;
        menu.panes[type] = pane;
        go.SetActive(false);
        return pane;
    }

    [Theory]
    [InlineData("ShopButton")]
    [InlineData("Currency")]
    public void The_top_bars_shop_button_and_wallet_open_the_shop(string button)
    {
        Tap(button);
        // Half a second lets the main pane finish hiding and the shop finish showing; checked
        // earlier, the second assertion below could still find a transition.
        host.RunSeconds(0.5f);
        Assert.False(ToastShown);
        Assert.Equal(PaneType.Shop, menu.GetCurrentPaneType());
        Assert.True(menu.shopPane!.GameObject.ActiveSelf && !menu.mainPane!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_button_whose_screen_is_not_built_keeps_the_main_pane_up_and_says_so()
    {
        Assert.True(MenuControl.InputEnabled);
        // Every screen of the menu is built: one taken out of the table stands for a screen of later work.
        menu.panes.Remove(PaneType.Shop);
        Tap("ShopButton");
        Assert.True(ToastShown, "no toast for the shop");
        Assert.Equal(StringManager.Get(MenuControl.ComingSoonTextId), TiShiMgr._Instance!.info!.Text);
        // Assert.Single returns the only element, so this line checks both that nothing was pushed
        // and that the pane left is the main one.
        Assert.Same(menu.mainPane, Assert.Single(menu.paneStack));
        Assert.True(menu.mainPane!.GameObject.ActiveSelf);
        Assert.True(MenuControl.InputEnabled);
        Assert.True(InfoBar.instance!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_side_bar_the_about_panel_and_the_other_buttons_act_in_place()
    {
        var pane = menu.mainPane!;
        Assert.False(pane.buttonBarItems!.ActiveSelf);
        // Taken before the first tap, this is the reference for both the opened place, one
        // ButtonBarTravel further, and the return to the closed place at the end.
        float closedX = pane.buttonBar!.LocalPosition.X;
        Tap("MoreButton");
        Assert.True(pane.buttonBarItems.ActiveSelf);
        Assert.Equal(closedX + MainPane.ButtonBarTravel, pane.buttonBar.LocalPosition.X, 3);

        // A desktop has no achievements screen of its platform: the player is told how many are unlocked.
        Tap("AchievementsButton");
        Assert.False(ToastShown);
        Popup achievements = PopupManager.stack.Peek()!;
        Assert.Equal("popup_achievements", achievements.bodyDisplay!.id);
        // The total comes from the manager, so the expected text stays right when achievements are
        // added. The "0" holds because nothing has been unlocked in this test.
        int total = AchievementManager.Instance.achievements.Count;
        Assert.True(total > 0);
        Assert.Equal(StringManager.Get("popup_achievements", ["0", total.ToString(System.Globalization.CultureInfo.InvariantCulture)]),
            achievements.bodyDisplay.display!.tmPro!.Text);
        achievements.Close();
        // The popup needs time to go away before the next tap, which has to reach the main pane's
        // button.
        host.RunSeconds(0.5f);
        // The rewards screen needs the social network: offline it says so, and closing that goes back.
        Tap("RewardsButton");
        Assert.False(ToastShown);
        host.RunSeconds(1f);
        Assert.Equal(PaneType.SocialRewards, MenuControl.instance!.GetCurrentPaneType());
        // Closing the offline notice through its own action, rather than with the back key, is
        // what has to lead back to the main pane.
        PopupManager.stack.Peek()!.CloseAction();
        host.RunSeconds(1f);
        Assert.Equal(PaneType.Main, MenuControl.instance.GetCurrentPaneType());
        // MoreButton toggles the bar, so it is tapped only if the bar closed while the main pane
        // was away. An unconditional tap could close a bar that is still open and hide the
        // AboutButton used next.
        if (!pane.buttonBarItems.ActiveSelf) Tap("MoreButton");
        host.RunSeconds(0.5f);

        Tap("AboutButton");
        Assert.True(MainPane.isShowAbout);
        Assert.True(pane.aboutPanel!.ActiveSelf);
        // While it is open, no other widget reacts; a touch on the panel closes it.
        pane.ShowAboutAction();
        // The touch is aimed at the dealer button on purpose: the open panel has to take it, so no
        // toast appears and the panel itself closes.
        var dealer = ScreenOf(Find("DealerButton").Transform.Position);
        host.ScriptTouch(host.NextFrame, dealer.X, dealer.Y);
        host.RunFrames(3);
        Assert.False(ToastShown);
        Assert.False(MainPane.isShowAbout);
        Assert.False(pane.aboutPanel.ActiveSelf);

        Tap("MoreButton");
        Assert.False(pane.buttonBarItems.ActiveSelf);
        Assert.Equal(closedX, pane.buttonBar.LocalPosition.X, 3);
    }

    [Fact]
    public void Escape_closes_the_about_panel_then_the_side_bar_and_leaves_no_handler_behind()
    {
        var pane = menu.mainPane!;
        Tap("MoreButton");
        Tap("AboutButton");
        Assert.True(pane.aboutPanel!.ActiveSelf);
        host.PressKey(Key.Escape);
        host.RunFrames(2);
        Assert.False(pane.aboutPanel.ActiveSelf);
        Assert.False(MainPane.isShowAbout);
        // One press undoes one layer. The first Escape takes only the panel and leaves the bar
        // open for the second.
        Assert.True(pane.buttonBarVisible);
        host.PressKey(Key.Escape);
        host.RunFrames(2);
        Assert.False(pane.buttonBarVisible);
        Assert.False(pane.buttonBarItems!.ActiveSelf);
        Assert.Same(menu.mainPane, Assert.Single(menu.paneStack));

        // Left open when another screen comes, the bar closes with the main pane and the key goes back from that screen.
        Tap("MoreButton");
        Tap("OptionsButton");
        // RunUntil reports whether the condition came true within its limit, so asserting it makes
        // a stuck transition fail here and not in a later check.
        Assert.True(host.RunUntil(() => MenuControl.InputEnabled, 60));
        Assert.False(pane.buttonBarVisible);
        host.PressKey(Key.Escape);
        host.RunFrames(2);
        Assert.True(host.RunUntil(() => MenuControl.InputEnabled, 60));
        Assert.Same(menu.mainPane, Assert.Single(menu.paneStack));
    }

    [Fact]
    public void The_back_button_and_the_back_key_on_the_main_pane_stay_there()
    {
        // On the main pane the back button is normally hidden, so it is switched on by hand to
        // give the tap something to hit.
        InfoBar.instance!.ToggleBackButton(true);
        Tap("BackButton");
        host.PressKey(Key.Escape);
        host.RunFrames(3);
        Assert.Same(menu.mainPane, Assert.Single(menu.paneStack));
        Assert.True(menu.mainPane!.GameObject.ActiveSelf);
        Assert.True(MenuControl.InputEnabled);
    }

    [Fact]
    public void A_built_screen_is_shown_after_the_main_pane_hides_and_escape_goes_back()
    {
        var options = menu.optionsPane!;
        Assert.False(options.GameObject.ActiveSelf);
        var loaded = new List<PaneType>();
        // Collects each pane the event reports. The later comparison with a single Options entry
        // proves that the event came once, and not for the main pane as well.
        MenuControl.PaneLoadedEvent += t => loaded.Add(t);
        Tap("OptionsButton");
        // The main pane is hiding or the options showing: input is off throughout.
        Assert.False(MenuControl.InputEnabled);
        Assert.True(host.RunUntil(() => MenuControl.InputEnabled, 60));
        // The main pane stays in the stack under the options, though its object is inactive; going
        // back relies on finding it there.
        Assert.Equal([menu.mainPane!, options], menu.paneStack);
        Assert.False(menu.mainPane!.GameObject.ActiveSelf);
        Assert.True(options.GameObject.ActiveSelf);
        Assert.True(InfoBar.instance!.backButton!.ActiveSelf);
        Assert.Equal([PaneType.Options], loaded);
        Assert.True(Options.MusicEnabled);
        Tap("Music");
        Assert.False(Options.MusicEnabled);

        host.PressKey(Key.Escape);
        host.RunFrames(2);
        Assert.False(MenuControl.InputEnabled);
        Assert.True(host.RunUntil(() => MenuControl.InputEnabled, 60));
        Assert.Same(menu.mainPane, Assert.Single(menu.paneStack));
        Assert.True(menu.mainPane.GameObject.ActiveSelf);
        Assert.False(options.GameObject.ActiveSelf);
        Assert.False(InfoBar.instance.backButton.ActiveSelf);

        // The top bar's back button goes back the same way.
        Tap("OptionsButton");
        host.RunUntil(() => MenuControl.InputEnabled, 60);
        Tap("BackButton");
        host.RunUntil(() => MenuControl.InputEnabled, 60);
        Assert.Single(menu.paneStack);

        // So does a pane's own back step, which screens without an override of their own inherit.
        Tap("OptionsButton");
        host.RunUntil(() => MenuControl.InputEnabled, 60);
        // Called directly, without a key press, to test the pane's own method apart from the
        // menu's key handling.
        options.EscapeButtonAction();
        host.RunUntil(() => MenuControl.InputEnabled, 60);
        Assert.Same(menu.mainPane, Assert.Single(menu.paneStack));
        Assert.False(options.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_touch_during_a_transition_does_nothing_and_a_press_begun_before_it_does_not_fire_at_release()
    {
        // The longer 0.3 seconds keep the transition running through the frames of both taps
        // below, so the second touch really lands in the middle of it.
        var options = AddPane(PaneType.Options, time: 0.3f);
        Tap("OptionsButton");
        // Mid-transition: a tap on another main-pane button neither toasts nor navigates.
        var dealer = ScreenOf(Find("DealerButton").Transform.Position);
        host.ScriptTouch(host.NextFrame, dealer.X, dealer.Y);
        host.RunFrames(3);
        Assert.False(MenuControl.InputEnabled);
        Assert.False(ToastShown);
        host.RunUntil(() => MenuControl.InputEnabled, 60);
        // Main and options only: a tap on the dealer that had got through would have added or
        // changed a pane.
        Assert.Equal(2, menu.paneStack.Count);

        // A button of the options screen held down, then the back key: released during the transition, it does not act.
        var buttonObject = new GameObject("OptionsAct");
        buttonObject.Transform.SetParent(options.Transform, false);
        // The test pane stands at the origin, so the button's centre is at world (0, -150), which
        // ScreenOf turns into (640, 219.375).
        buttonObject.Transform.LocalPosition = new Vector3(0, -150f, 0);
        buttonObject.AddComponent<BoxCollider>().Size = new Vector3(200, 80, 10);
        var button = buttonObject.AddComponent<MenuButton>();
        button.control = options;
        // The button finds its action by name on the control object; nameof makes a renamed Act a
        // compile error instead of a press that does nothing.
        button.methodToCall = nameof(TestPane.Act);
        var at = ScreenOf(buttonObject.Transform.Position);
        // The touch lasts six frames. Two are run to register the press, then Escape starts the
        // transition and eight more carry the test past the release, so the finger lifts while
        // input is off.
        host.ScriptTouch(host.NextFrame, at.X, at.Y, holdFrames: 6);
        host.RunFrames(2);
        Assert.True(button.wasPressed);
        host.PressKey(Key.Escape);
        host.RunFrames(8);
        Assert.False(button.wasPressed);
        Assert.False(MenuControl.InputEnabled);
        host.RunUntil(() => MenuControl.InputEnabled, 60);
        // Two frames after input returns give a late action the chance to show itself before the
        // count is checked.
        host.RunFrames(2);
        Assert.Equal(0, options.actions);
        Assert.Single(menu.paneStack);

        // The same press with no transition acts.
        menu.ShowPane(PaneType.Options, true);
        host.RunUntil(() => MenuControl.InputEnabled, 60);
        host.ScriptTouch(host.NextFrame, at.X, at.Y, holdFrames: 2);
        host.RunFrames(5);
        Assert.Equal(1, options.actions);
    }

    [Fact]
    public void The_stack_follows_replacements_forced_screens_and_requested_targets()
    {
        // With show and hide times of zero, the test is about the order of the stack and not about
        // waiting for animations.
        var a = AddPane(PaneType.Garage, 0f);
        var x = AddPane(PaneType.Upgrades, 0f);
        var results = AddPane(PaneType.Results, 0f);
        var daily = AddPane(PaneType.Daily, 0f);
        var map = AddPane(PaneType.Map, 0f);
        var main = menu.mainPane!;
        // Waits until input is back and the top pane has no delayed call pending. Both are needed
        // before the next step, since a call still scheduled could act on the pane after the stack
        // has changed.
        void Settle() => Assert.True(host.RunUntil(() => MenuControl.InputEnabled && !menu.paneStack[^1].IsInvoking(), 60));

        // The second argument decides whether the current pane stays beneath the new one. With
        // true the stack becomes main, garage; the later call for Upgrades with false replaces the
        // garage and gives main, upgrades. Asking for Main, which is already in the stack, unwinds
        // to it and adds no second entry.
        menu.ShowPane(PaneType.Garage, true);
        Settle();
        menu.ShowPane(PaneType.Garage, true);
        Assert.True(MenuControl.InputEnabled, "showing the pane on top does nothing");
        menu.ShowPane(PaneType.Upgrades, false);
        Settle();
        Assert.Equal([main, x], menu.paneStack);
        menu.ShowPane(PaneType.Main, false);
        Settle();
        Assert.Equal([main], menu.paneStack);
        Assert.True(main.GameObject.ActiveSelf);

        menu.ShowPane(PaneType.Results, true);
        Settle();
        // A forced pane wins over the requested one: Garage is asked for, yet Daily is shown.
        // Results also stays in the stack, although the call passes false.
        menu.forceNextPane = PaneType.Daily;
        menu.ShowPane(PaneType.Garage, false);
        Settle();
        Assert.Equal([main, results, daily], menu.paneStack);
        Assert.True(daily.GameObject.ActiveSelf);
        // Removes a pane from the middle of the stack without touching the visible one on top.
        menu.RemovePane(PaneType.Results);
        Assert.Equal([main, daily], menu.paneStack);

        menu.GoBack();
        Settle();
        menu.ShowPane(PaneType.Results, true);
        Settle();
        // Here the forced pane meets a step back: Results is taken off as usual, but Daily is then
        // put over the main pane.
        menu.forceNextPane = PaneType.Daily;
        menu.GoBack();
        Settle();
        Assert.Equal([main, daily], menu.paneStack);

        menu.GoBack();
        Settle();
        menu.ShowPane(PaneType.Garage, true);
        Settle();
        // Map is not in the stack, so there is nothing to go back to. The garage is dropped and
        // Map is opened over the main pane.
        menu.GoBackTo(PaneType.Map);
        Settle();
        Assert.Equal([main, map], menu.paneStack);
        Assert.True(map.GameObject.ActiveSelf);

        // A pane that refuses to hide is still asked to prepare on each attempt, which is why
        // prepared reaches 2 while the stack stays the same.
        map.canHide = false;
        menu.GoBack();
        menu.GoBack();
        Assert.Equal(2, map.prepared);
        Assert.Equal([main, map], menu.paneStack);
        _ = a;
    }

    [Fact]
    public void The_car_box_shows_the_current_car()
    {
        var box = InfoBar.instance!.carDisplay!;
        Assert.True(box.emptyLabel!.ActiveSelf);
        Assert.Equal("", box.carNameDisplay!.Text);
        var cars = CarManager.Instance;
        string id = GameData.instance!.cars![0].id!;
        cars.BuyCar(id, true, 0, true);
        // The box is told to read the current car again after the purchase; the checks below then
        // compare it with the car manager's own data.
        InfoBar.instance.ResetCar();
        var car = cars.CurrentPlayerCar!;
        Assert.Equal(id, car.carId);
        Assert.Equal(StringManager.Get(car.Data.displayName!), box.carNameDisplay.Text);
        Assert.Equal(car.GetRating().ToString(), box.rankDisplay!.Text);
        Assert.True(box.tierPic!.GameObject.ActiveSelf);
        Assert.False(box.emptyLabel.ActiveSelf);
        Assert.Same(car.Data, box.currentCar);
    }

    [Fact]
    public void The_top_bar_follows_fuel_level_and_money()
    {
        var bar = InfoBar.instance!;
        var fuel = bar.fuelDisplay!;
        fuel.SetFuel(3, 10);
        // A full bar is 120 units wide, so 3 of 10 gives 36. At 2 of 10 the main bar drops to zero
        // and the tertiary bar takes over with 24.
        Assert.Equal(0.3f * 120f, fuel.bar!.mainBar!.LocalScale.X, 3);
        Assert.True(fuel.noFuelMark!.ActiveSelf);
        Assert.Equal("3", fuel.countDisplay!.Text);
        fuel.SetFuel(2, 10);
        Assert.Equal(0f, fuel.bar.mainBar.LocalScale.X);
        Assert.Equal(0.2f * 120f, fuel.bar.tertiaryBar!.LocalScale.X, 3);
        fuel.SetUnlimited();
        Assert.Equal(120f, fuel.bar.mainBar.LocalScale.X, 3);
        Assert.False(fuel.countDisplay.GameObject.ActiveSelf);
        Assert.True(fuel.infinityPic!.ActiveSelf);

        // Spending fuel shows at once, with the countdown to the next free unit.
        PlayerData.TrySpendingFuel(1, true);
        // No frame is run between spending and this check, so the display has to be updated within
        // the call itself.
        Assert.Equal(PlayerData.Fuel.ToString(), fuel.countDisplay.Text);
        Assert.True(fuel.countdownDisplay!.GameObject.ActiveSelf);
        // Minutes of any length and seconds from 00 to 59, such as 4:07.
        Assert.Matches("^[0-9]+:[0-5][0-9]$", fuel.countdownDisplay.Text);

        // A level gained runs the bar to the end, wraps and runs on within one second.
        var level = bar.levelDisplay!;
        level.display!.speed = 1f;
        PlayerData.Level = 5;
        // Starts at 0.8 of level 5 without animation. Reaching 0.3 of level 6 then means running
        // 0.2 to the end and 0.3 from the start.
        level.SetLevelImmediate(5, 0.8f);
        PlayerData.Level = 6;
        level.SetLevel(6, 0.3f);
        var seen = new List<float>();
        for (int i = 0; i < 70; i++)
        {
            host.RunFrame();
            seen.Add(level.bar!.val);
        }
        // Both extremes must be seen: a bar that slid straight back from 0.8 to 0.3 would end at
        // the right value but reach neither of them.
        Assert.Contains(seen, v => v > 0.95f);
        Assert.Contains(seen, v => v < 0.05f);
        Assert.Equal(0.3f, level.bar!.val, 3);
        Assert.Equal(6, level.display.val);

        // The same amount again does not restart the count.
        var cash = bar.fundsDisplay!.cashDisplay!;
        // The value is already shown, so the counter must stay disabled instead of starting a
        // count of no length.
        cash.SetAnimated(cash.val);
        Assert.False(cash.Enabled);
    }

    [Fact]
    public void The_toast_stays_clear_of_the_play_button()
    {
        var play = Find("PlayButton");
        // Half the collider's height below its centre gives the button's lower edge, which is then
        // shifted by the shadow's offset so that the shadow counts too.
        float playBottom = play.Transform.Position.Y - play.GetComponent<BoxCollider>()!.Size.Y / 2f - UiStyle.ShadowOffset.Y;
        var toast = TiShiMgr._Instance!;
        // The argument true includes inactive children, which is needed because the toast has not
        // been shown in this test.
        var panel = toast.dialogObj!.GetComponentInChildren<SpriteRenderer>(true)!;
        // Subtracting the toast's own position makes the panel's top edge relative to the toast's
        // root, wherever that root is parked at the moment.
        float toastTop = panel.Transform.Position.Y - toast.Transform.Position.Y + panel.LocalBounds.Max.Y;
        Assert.True(toastTop < playBottom, $"the toast reaches {toastTop}, the Play button {playBottom}");
        Assert.True(toastTop - panel.LocalBounds.Size.Y > -LoaderScene.UiHalfHeight, "the toast leaves the screen");
    }
}
