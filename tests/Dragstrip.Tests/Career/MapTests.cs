/*
 * Plays the career map as a player would and compares each page, the info bar and the chosen race
 * with the state held by RaceManager and DailyManager. Each test calls Boot with the save it
 * needs, as no menu exists before that, and most then call OpenMap, which leaves the map settled
 * and taking input. A first tap on a race item only selects it: MapPane stores the race and
 * RaceInfoBar shows it, and a second tap on the same item acts on it. Some tests set steps or
 * unlocked tiers on the career directly, to reach a state without racing for it. Tiers count from
 * one, while page and list indexes count from zero.
 */
using System.Numerics;

namespace Dragstrip.Tests;

/// <summary>
/// The career map in the booted menu, driven by touches on a 1280×720 screen: Play opens it, a tap
/// selects and a second races, every tier page shows its items as the career state says, a locked tier
/// shows its locked panel, and a new player without a car is led to one instead of racing.
/// </summary>
public sealed class MapTests : IDisposable
{
    /// <summary>
    /// Null until Boot has run, because each test picks its own save. Dispose therefore allows for
    /// a test that failed before it booted.
    /// </summary>
    MenuRig? rig;

    HeadlessHost Host => rig!.Host;

    public void Dispose() => rig?.Dispose();

    void Boot(string fixture) => rig = new MenuRig(fixture, frameTime: 1f / 60f);

    static MenuControl Menu => MenuControl.instance!;

    static MapPane Map => (MapPane)Menu.mapPane!;

    static RaceManager Career => RaceManager.Instance;

    /// <summary>
    /// The collider's centre is in the object's own units, so it is scaled to the screen before it
    /// is added. Without that, a tap on a scaled item could land beside it.
    /// </summary>
    void Tap(GameObject go) => rig!.TapAt(go.Transform.Position + (go.GetComponent<BoxCollider>()?.Center ?? Vector3.Zero) * go.Transform.LossyScale.Y);

    void OpenMap()
    {
        Tap(GameObject.Find("PlayButton")!);
        Assert.True(Host.RunUntil(() => Menu.GetCurrentPaneType() == PaneType.Map && MenuControl.InputEnabled, 120), "Play did not open the map");
        // The pages ease to the shown tier.
        Host.RunSeconds(0.8f);
    }

    /// <summary>
    /// At most one of the two loops runs, and each relies on a tap having changed the index by the
    /// time it is read again. From tier 1 to tier 3 that is two taps on NextTier, and only then
    /// does the page get time to settle.
    /// </summary>
    void ShowTier(int tier)
    {
        while (Map.currentTierIndex + 1 < tier) Tap(GameObject.Find("NextTier")!);
        while (Map.currentTierIndex + 1 > tier) Tap(GameObject.Find("PreviousTier")!);
        Host.RunSeconds(0.8f);
        Assert.Equal(tier, Map.currentTierIndex + 1);
    }

    [Fact]
    public void Play_opens_the_map_on_the_cars_tier_a_tap_selects_a_race_and_a_second_tap_races_it()
    {
        Boot("first-car");
        OpenMap();
        MapPane map = Map;
        Assert.Equal(0, map.currentTierIndex);
        Assert.Equal(MapTierDisplay.GetTierStringId(1), map.tierDisplay!.label!.id);
        // Nothing remembered: the bosses, which can race, are the default.
        Assert.Equal(MapItem.Type.RaceBoss, map.lastSelectedRaceItem!.type);
        Assert.True(map.lastSelectedRaceItem.IsAnimating);

        RaceTier tier = Career.GetTierData(1);
        RaceMapItem rivals = map.tiers[0].GetRaceItem(MapItem.Type.RaceInfluence)!;
        Tap(rivals.GameObject);
        Assert.Same(rivals, map.lastSelectedRaceItem);
        Assert.True(rivals.IsAnimating);
        // Only the selected item moves; choosing another one stops the first.
        Assert.False(map.tiers[0].GetRaceItem(MapItem.Type.RaceBoss)!.IsAnimating);
        Assert.Same(tier.influenceRaceGroup.GetCurrentRace(), map.currentChosenRace);
        RaceInfoBar bar = map.raceInfoBar!;
        Assert.Same(map.currentChosenRace, bar.shownRace);
        Assert.Equal(tier.influenceRaceGroup.GetCurrentRace().NameId, bar.raceNameDisplay!.id);
        Assert.True(bar.rankingGroup!.ActiveSelf);
        Assert.True(bar.raceGroupProgressBar!.GameObject.ActiveSelf);
        Assert.False(bar.rankChooser!.GameObject.ActiveSelf);
        Assert.Equal(map.currentChosenRace!.fuelCost.ToString(System.Globalization.CultureInfo.InvariantCulture), bar.fuelCostDisplay!.Text);
        // One tap must not race; the fuel is read after this, so the cost checked below is that of
        // the second tap alone.
        Assert.Null(Race.current);

        int fuel = PlayerData.Fuel;
        Tap(rivals.GameObject);
        Assert.NotNull(Race.current);
        Assert.Same(map.currentChosenRace, Race.current!.raceData);
        Assert.Equal(fuel - map.currentChosenRace.fuelCost, PlayerData.Fuel);
        // The kind raced last is kept in a static field, so it outlives the pane.
        Assert.Equal(MapItem.Type.RaceInfluence, MapPane.lastChosenType);
        // Input stays off once the race is on its way, which keeps a further tap from acting on
        // the map.
        Assert.False(MenuControl.InputEnabled);
    }

    [Fact]
    public void A_locked_tier_shows_its_page_locked_and_the_info_bar_its_locked_panel_while_the_selection_stays()
    {
        Boot("first-car");
        OpenMap();
        // Taken before turning the page, to show that looking at a locked tier does not drop the
        // chosen race.
        RaceData chosen = Map.currentChosenRace!;
        ShowTier(2);
        MapTier page = Map.tiers[1];
        Assert.True(page.IsLocked);
        // The items are hidden together by switching off their anchor; the overlay takes their
        // place.
        Assert.False(page.itemsAnchor!.ActiveSelf);
        Assert.True(page.lockedOverlay!.ActiveSelf);
        RaceInfoBar bar = Map.raceInfoBar!;
        Assert.True(bar.isLocked);
        Assert.True(bar.tierLockedInfoGroup!.ActiveSelf);
        Assert.False(bar.raceInfoGroup!.ActiveSelf);
        // The locked panel of tier 2 names tier 1, the one before it.
        Assert.Equal(["1"], bar.tierLockedInfoDisplay!.parameters);
        Assert.NotEmpty(bar.tierLockedPic!.Transform.Children);
        Assert.Same(chosen, Map.currentChosenRace);
        // A refresh leaves the locked panel as it is.
        bar.Refresh();
        Assert.True(bar.isLocked);
        ShowTier(1);
        Assert.False(bar.isLocked);
        Assert.False(Map.tiers[0].IsLocked);
    }

    /// <summary>
    /// Two saves, as one state cannot show everything; what is expected of each page is worked out
    /// from the loaded career and not written down per save.
    /// </summary>
    public static TheoryData<string> OpenCareers() => new("all-open", "all-tiers");

    [Theory]
    [MemberData(nameof(OpenCareers))]
    public void Each_tier_page_shows_its_items_as_the_career_state_has_them(string fixture)
    {
        Boot(fixture);
        OpenMap();
        for (int t = 1; t <= 5; t++)
        {
            ShowTier(t);
            MapTier page = Map.tiers[t - 1];
            RaceTier tier = Career.GetTierData(t);
            Assert.Same(tier, page.tierData);
            Assert.False(page.IsLocked, "tier " + t);
            // There are five tiers, so a value above 5 means that the last one is beaten too. The
            // master races then take the place of the bosses on each page.
            bool masters = Career.UnlockedTier > 5;
            CheckItem(page, MapItem.Type.RaceBoss, tier.bossRaceGroup, !masters);
            CheckItem(page, MapItem.Type.RaceMaster, tier.masterRaceGroup, masters);
            CheckItem(page, MapItem.Type.RaceInfluence, tier.influenceRaceGroup, true);
            CheckItem(page, MapItem.Type.RaceZone, tier.zoneRaceGroup, true);
            CheckItem(page, MapItem.Type.RaceDaily, tier.dailyRaceGroup, true);
            // The modified races need two things: to be unlocked in the career, and this tier's
            // bosses to be beaten.
            CheckItem(page, MapItem.Type.RaceModified, tier.modifiedGroup, Career.IsModifiedUnlocked() && tier.bossRaceGroup.IsCompleted());
            CheckItem(page, MapItem.Type.RaceLimited, tier.limitedRaceGroup, Career.IsLimitedUnlocked());

            var rivals = (RankingRaceMapItem)page.GetRaceItem(MapItem.Type.RaceInfluence)!;
            // The place counts down as steps are won. With a MaxStep of 10, a player at step 0 is
            // 11th, behind all rivals, at step 3 is 8th, and at step 10 is 1st.
            Assert.Equal(FormatHelper.IntToOrdinal(tier.influenceRaceGroup.MaxStep - tier.influenceRaceGroup.CurrentStep + 1), rivals.positionDisplay!.Text);
            var bosses = (BossRaceMapItem)page.GetRaceItem(MapItem.Type.RaceBoss)!;
            BossCompletion c = tier.bossRaceGroup.GetCurrentBossCompletion();
            // One box for each step the current boss asks for, and a check mark in each step
            // already won.
            Assert.Equal(c.totalSteps, bosses.checkboxes!.checkboxes.Count(b => b.ActiveSelf));
            Assert.Equal(c.currentStep, bosses.checkboxes.checkmarks.Count(m => m.Enabled));
            var street = (StreetRaceMapItem)page.GetRaceItem(MapItem.Type.RaceZone)!;
            // Ranks count from zero, so the lowest one shows one star.
            int stars = (int)ZoneChances.HighestRank(tier.zoneRaceGroup, CarManager.Instance.CurrentPlayerCar)!.Value + 1;
            Assert.Equal(stars, street.ShownStars);

            MapItem mechanic = page.GetItem(MapItem.Type.Mechanic)!;
            Assert.True(mechanic.IsActive());
            Assert.Equal(new Vector2(tier.mechanicPosition.x, tier.mechanicPosition.y), new Vector2(mechanic.Transform.LocalPosition.X, mechanic.Transform.LocalPosition.Y));
            Assert.False(page.GetItem(MapItem.Type.Versus)!.IsActive());

            // The default order picks the race, and the info bar shows it.
            Assert.Equal(MapPane.DefaultKind(tier), Map.lastSelectedRaceItem!.type);
            Assert.Same(Map.currentChosenRace, Map.raceInfoBar!.shownRace);
            Assert.Equal(MapTierDisplay.GetTierStringId(t), Map.tierDisplay!.label!.id);
        }
    }

    /// <summary>
    /// Compares one race item with its group: whether it shows, where it stands, whether it can be
    /// pressed and whether it is grey. It is generic because each kind of race has a group with its
    /// own race type.
    /// </summary>
    static void CheckItem<T>(MapTier page, MapItem.Type kind, RaceGroup<T> group, bool shown) where T : RaceData, new()
    {
        RaceMapItem item = page.GetRaceItem(kind) ?? throw new InvalidOperationException($"tier {page.tierData!.Tier} has no {kind} item");
        string what = $"tier {page.tierData!.Tier} {kind}";
        // The selected item shows whatever the rule says.
        Assert.True(shown || item == ((MapPane)MenuControl.instance!.mapPane!).lastSelectedRaceItem ? item.IsActive() : !item.IsActive(), what + " visibility");
        // Uses the stored position, because the selected item is bobbing and its current one is
        // off by some amount.
        Assert.Equal(new Vector2(group.mapPosition.x, group.mapPosition.y), new Vector2(item.initialPosition.X, item.initialPosition.Y));
        Assert.True(item.pic!.Transform.Children.Any(), what + " has no picture");
        bool daily = kind == MapItem.Type.RaceDaily;
        // The daily item can be pressed even during its wait, since its tap opens the daily screen
        // and not a race. The other kinds follow their group's CanRace.
        Assert.Equal(daily || group.CanRace(), item.buttonEnabled);
        // For the daily item, grey comes from the DailyManager's wait, so it can be grey and still
        // pressable.
        bool grey = daily ? !DailyManager.Instance.CanRace() : !group.CanRace();
        Assert.Equal(grey ? 1f : 0f, item.GrayscaleFactor);
        // Looks at the sprite really drawn, as the factor alone does not show that the picture was
        // swapped for its grey one.
        Assert.Equal(grey, GreySprites.IsGrey(item.pic.Transform.Children.First().GameObject.GetComponentInChildren<SpriteRenderer>(true)!.Sprite!));
    }

    [Fact]
    public void Without_a_car_the_map_draws_and_a_race_tap_leads_to_the_dealer_instead_of_racing()
    {
        Boot("new-player");
        Assert.Null(CarManager.Instance.CurrentPlayerCar);
        OpenMap();
        MapTier page = Map.tiers[0];
        // Without a car no rank is in reach, so there are no stars.
        Assert.Equal(0, ((StreetRaceMapItem)page.GetRaceItem(MapItem.Type.RaceZone)!).ShownStars);
        Assert.Equal(RaceDifficulty.Easy, Map.raceInfoBar!.infoDisplays!.shownDifficulty);

        // The street races: only the rookie rank can be picked.
        RaceMapItem street = page.GetRaceItem(MapItem.Type.RaceZone)!;
        Tap(street.GameObject);
        RankChooser ranks = Map.raceInfoBar.rankChooser!;
        Assert.True(ranks.GameObject.ActiveSelf);
        Assert.Equal([true, false, false], ranks.items.Select(i => i.buttonEnabled));
        // A tap on a disabled rank has to leave the group's rank as it was.
        Tap(ranks.items[2].GameObject);
        Assert.Equal(ZoneRaceData.Rank.Rookie, Career.GetTierData(1).zoneRaceGroup.Rank);

        // The item has been selected since the earlier tap, so this one would race. The missing
        // car turns it into a popup, and Race.current stays null.
        Tap(street.GameObject);
        Assert.Null(Race.current);
        Popup popup = Assert.Single(PopupManager.stack);
        Assert.Equal(MenuControl.CarNeededBodyId, popup.bodyDisplay!.id);
        Tap(UiRig.ButtonLabelled(popup, MenuControl.CarNeededDealerId).GameObject);
        Host.RunSeconds(1f);
        // Without a car of its own the player goes to the dealer's tiers.
        Assert.Equal(PaneType.CarShop, Menu.GetCurrentPaneType());
        Assert.Equal(DealerPane.State.ChooseFilter, ((DealerPane)Menu.dealerPane!).currentState);
        Assert.Null(Race.current);
    }

    [Fact]
    public void The_street_rank_chooser_offers_the_ranks_within_the_cars_reach_and_a_pick_changes_the_race()
    {
        Boot("first-car");
        OpenMap();
        ZoneRaceGroup street = Career.GetTierData(1).zoneRaceGroup;
        Tap(Map.tiers[0].GetRaceItem(MapItem.Type.RaceZone)!.GameObject);
        RankChooser ranks = Map.raceInfoBar!.rankChooser!;
        var highest = ZoneChances.HighestRank(street, CarManager.Instance.CurrentPlayerCar)!.Value;
        // The expected values come from the same rule the chooser serves: ranks up to the highest
        // in reach are enabled and opaque, those above are off and faded.
        Assert.Equal(ranks.items.Select(i => i.rank <= highest), ranks.items.Select(i => i.buttonEnabled));
        Assert.Equal(ranks.items.Select(i => i.rank <= highest ? 1f : RankChooseItem.DisabledAlpha), ranks.items.Select(i => i.pic!.Color.A));
        Assert.True(ranks.items[0].chosen);

        Tap(ranks.items[(int)highest].GameObject);
        Assert.Equal(highest, street.Rank);
        // The pick replaces the race itself, not only the number of the rank, and the map and the
        // info bar must both hold the new one.
        Assert.Same(street.GetRace(highest), Map.currentChosenRace);
        Assert.Same(street.GetRace(highest), Map.raceInfoBar.shownRace);
        Assert.True(ranks.items[(int)highest].chosen);
        // If the car reaches only the lowest rank, the tap picked what was already chosen and item
        // 0 stays marked; otherwise its mark has moved on.
        Assert.Equal(highest == ZoneRaceData.Rank.Rookie, ranks.items[0].chosen);
    }

    [Fact]
    public void The_ranking_button_shows_the_tiers_ladder_and_an_action_a_results_screen_left_there_does_not_run_again()
    {
        Boot("first-car");
        OpenMap();
        int ran = 0;
        RankingWindow window = Menu.rankingWindow!;
        // Stands for an action left over from a results screen that used the same window.
        window.SetButtonAction(() => ran++);
        // The ranking button belongs to the rivals' race, so that item is selected first.
        Tap(Map.tiers[0].GetRaceItem(MapItem.Type.RaceInfluence)!.GameObject);
        Tap(GameObject.Find("RankingButton")!);
        Assert.True(window.IsActive());
        int rivals = Career.GetTierData(1).influenceRaceGroup.MaxStep;
        // A player who has beaten nobody stands behind all rivals: with 10 of them, in place 11.
        Assert.Equal(rivals + 1, window.shownPlaces[window.playerItemIndex]);
        Tap(GameObject.Find("RankingContinueButton")!);
        Assert.False(window.IsActive());
        // Opening the window from the map must have put another action in place of the old one;
        // otherwise the continue button would have counted.
        Assert.Equal(0, ran);
    }

    [Fact]
    public void Returning_after_the_boss_win_that_opens_tier_2_rolls_there_slowly_and_the_boss_greets_the_player()
    {
        Boot("first-car");
        RaceTier tier1 = Career.GetTierData(1);
        // Leaves the bosses one win short, so the single win booked next completes the group and
        // opens tier 2.
        tier1.bossRaceGroup.SetDebugAlmostWon();
        tier1.RaceFinished(RaceVariant.Boss, true);
        Assert.Equal(2, Career.UnlockedTier);
        Assert.Equal(2, Career.GetLowestPendingDemoTier());

        Tap(GameObject.Find("PlayButton")!);
        // OpenMap is not used here: it waits for input to be on, and the map keeps it off until
        // the roll is over.
        Assert.True(Host.RunUntil(() => Menu.GetCurrentPaneType() == PaneType.Map, 60));
        Assert.Equal(0, Map.currentTierIndex);
        Host.RunSeconds(1f);
        // One second in, the map is on its way, and no touch may interfere with the roll.
        Assert.False(MenuControl.InputEnabled);
        Assert.True(Map.list!.IsSlowRolling);
        Host.RunSeconds(4.5f);
        Assert.Equal(1, Map.currentTierIndex);
        Assert.True(MenuControl.InputEnabled);
        // The showing is marked as done, so the next visit does not roll again.
        Assert.Null(Career.GetLowestPendingDemoTier());
        Popup greeting = Assert.Single(PopupManager.stack);
        Assert.Equal(MapPane.BossHelloId(2), greeting.bodyDisplay!.id);
        Tap(UiRig.ButtonLabelled(greeting, MapPane.OkId).GameObject);
        // Popups come one after another: the greeting has to close before the news of the limited
        // races appears, a few frames later.
        Host.RunFrames(3);
        Popup news = Assert.Single(PopupManager.stack);
        Assert.Equal("popup_unlocked_limited", news.bodyDisplay!.id);
    }

    [Fact]
    public void Swipes_turn_one_tier_at_a_time_and_stop_at_the_first_and_the_last()
    {
        Boot("first-car");
        OpenMap();
        MapTierList list = Map.list!;
        // Already on the first tier, so a turn back changes nothing.
        list.TierChanged(-1);
        Assert.Equal(0, list.currentElementIndex);
        Assert.Equal(0, Map.currentTierIndex);

        // A drag across the map to the left turns to the next tier.
        var from = MenuRig.ScreenOf(new Vector3(200f, MapScreen.ViewCentreY - 60f, 0));
        // The finger moves 300 pixels to the left over 10 frames from the next frame on, and the
        // rest of the 0.8 seconds lets the page settle.
        Host.ScriptDrag(Host.NextFrame, from, from - new Vector2(300f, 0), 10);
        Host.RunSeconds(0.8f);
        Assert.Equal(1, Map.currentTierIndex);
        // Turning pages is not choosing a race, so no kind is remembered.
        Assert.Null(MapPane.lastChosenType);

        // Six turns from index 1 would lead to 7; the list holds at 4, the fifth tier.
        for (int i = 0; i < 6; i++) list.TierChanged(1);
        Assert.Equal(4, list.currentElementIndex);
        Assert.Equal(4, Map.currentTierIndex);
    }

    [Fact]
    public void The_default_race_follows_the_fixed_order_as_the_tier_is_beaten()
    {
        Boot("first-car");
        RaceTier tier = Career.GetTierData(1);
        // Written directly, with none of the bosses beaten, so each kind below can be finished in
        // turn by setting its steps to the maximum.
        Career.UnlockedTier = 3;
        Assert.Equal(MapItem.Type.RaceBoss, MapPane.DefaultKind(tier));
        tier.bossRaceGroup.CurrentTotalStep = tier.bossRaceGroup.MaxStep;
        Assert.Equal(MapItem.Type.RaceInfluence, MapPane.DefaultKind(tier));
        tier.influenceRaceGroup.CurrentStep = tier.influenceRaceGroup.MaxStep;
        // Whether the daily race is open depends on the chain's state in the save, so both answers
        // are allowed for.
        Assert.Equal(DailyManager.Instance.CanRace() ? MapItem.Type.RaceDaily : MapItem.Type.RaceModified, MapPane.DefaultKind(tier));
        // Starting the daily race books its wait, which takes it out of the order and makes the
        // next answer certain.
        DailyManager.Instance.RaceStarted();
        Assert.False(DailyManager.Instance.CanRace());
        Assert.Equal(MapItem.Type.RaceModified, MapPane.DefaultKind(tier));
        tier.modifiedGroup.CurrentStep = tier.modifiedGroup.MaxStep;
        Assert.Equal(MapItem.Type.RaceLimited, MapPane.DefaultKind(tier));
        tier.limitedRaceGroup.CurrentStep = tier.limitedRaceGroup.MaxStep;
        // The street races come last among these, as the kind left over when the others are done.
        Assert.Equal(MapItem.Type.RaceZone, MapPane.DefaultKind(tier));
        Career.UnlockedTier = RaceManager.FinalUnlockedTier;
        // Once the final tier value is reached the master races come first, ahead of the street
        // races given just before.
        Assert.Equal(MapItem.Type.RaceMaster, MapPane.DefaultKind(tier));
    }

    [Fact]
    public void The_map_refreshes_itself_when_the_daily_wait_ends()
    {
        Boot("first-car");
        OpenMap();
        // Nothing is booked while the daily race is open, as there is no wait whose end could
        // change the page.
        Assert.False(Map.IsInvoking(nameof(MapPane.Refresh)));
        DailyManager.Instance.RaceStarted();
        // The wait was started on the manager; the map learns of it here, greys the item and books
        // its own next Refresh.
        Map.Refresh();
        int wait = DailyManager.Instance.CooldownSeconds;
        Assert.True(wait > 0);
        Assert.True(Map.IsInvoking(nameof(MapPane.Refresh)));
        Assert.Equal(1f, Map.tiers[0].GetRaceItem(MapItem.Type.RaceDaily)!.GrayscaleFactor);
    }

    [Fact]
    public void The_info_bar_shows_each_kinds_own_line_the_cap_the_required_car_the_ladder_and_the_reward_row()
    {
        Boot("all-open");
        OpenMap();
        ShowTier(1);
        MapTier page = Map.tiers[0];
        RaceInfoBar bar = Map.raceInfoBar!;
        RaceTier tier = Career.GetTierData(1);

        // Only a first tap on each item, which selects it and fills the bar without racing.
        Tap(page.GetRaceItem(MapItem.Type.RaceModified)!.GameObject);
        Assert.True(bar.requirementGroup!.ActiveSelf);
        Assert.Equal(RaceInfoBar.ModifiedCaptionId, bar.requirementLabelDisplay!.id);
        Assert.Equal(tier.modifiedGroup.GetCurrentRace().maxRating.ToString(System.Globalization.CultureInfo.InvariantCulture), bar.requirementDisplay!.Text);
        Assert.True(bar.raceGroupProgressBar!.GameObject.ActiveSelf);
        Assert.False(bar.rankingGroup!.ActiveSelf);

        Tap(page.GetRaceItem(MapItem.Type.RaceLimited)!.GameObject);
        Assert.Equal(RaceInfoBar.LimitedCaptionId, bar.requirementLabelDisplay.id);
        // The car asked for is the one the opponent drives. Its displayName is a text id, so it
        // goes through StringManager before the comparison.
        string car = CarManager.Instance.GetCar(tier.limitedRaceGroup.GetCurrentRace().GetOpponent()!.carParams!.id)!.displayName!;
        Assert.Equal(StringManager.Get(car), bar.requirementDisplay.Text);

        Tap(page.GetRaceItem(MapItem.Type.RaceDaily)!.GameObject);
        // The daily race has neither a requirement nor steps to show, so what the earlier kinds
        // switched on must go off again.
        Assert.False(bar.requirementGroup.ActiveSelf);
        Assert.False(bar.raceGroupProgressBar.GameObject.ActiveSelf);
        Assert.Equal(RaceDifficulty.Challenging, bar.infoDisplays!.shownDifficulty);
        Assert.Equal("difficulty_medium", bar.infoDisplays.difficultyDisplay!.id);
        // A second tap on the daily item opens the daily screen.
        Tap(page.GetRaceItem(MapItem.Type.RaceDaily)!.GameObject);
        Assert.Null(Race.current);
        Assert.True(Host.RunUntil(() => Menu.GetCurrentPaneType() == PaneType.Daily && MenuControl.InputEnabled, 60), "the daily item did not open the daily screen");
        Tap(GameObject.Find("BackButton")!);
        Assert.True(Host.RunUntil(() => Menu.GetCurrentPaneType() == PaneType.Map && MenuControl.InputEnabled, 60), "back did not return to the map");

        // Three groups spread start to end without premium; four at thirds with it.
        RaceInfoDisplayGroup row = bar.infoDisplays;
        // The second number of the reward is the premium amount; at zero its group is hidden and
        // the other three spread out.
        row.SetInfo(new InfluenceRaceData { winReward = new Reward(500, 0, 0, 10) }, RaceDifficulty.Easy);
        Assert.False(row.premiumRewardGroup!.ActiveSelf);
        float s0 = row.withoutPremiumStartX, e0 = row.withoutPremiumEndX;
        // The middle group stands halfway: with ends at 0 and 300 the three are at 0, 150 and 300,
        // and with premium and the same ends the four are at 0, 100, 200 and 300.
        Assert.Equal([s0, (s0 + e0) / 2f, e0], new[] { row.distanceGroup!, row.difficultyGroup!, row.cashRewardGroup! }.Select(g => g.Transform.LocalPosition.X));
        row.SetInfo(new InfluenceRaceData { winReward = new Reward(500, 5, 0, 10) }, RaceDifficulty.Easy);
        float s = row.withPremiumStartX, e = row.withPremiumEndX;
        // Rounded to three decimals, because thirds worked out in a different order can differ in
        // their last digits.
        Assert.Equal(new[] { s, s + (e - s) / 3f, s + 2f * (e - s) / 3f, e }.Select(x => MathF.Round(x, 3)),
            new[] { row.distanceGroup!, row.difficultyGroup!, row.cashRewardGroup!, row.premiumRewardGroup! }.Select(g => MathF.Round(g.Transform.LocalPosition.X, 3)));
    }

    [Fact]
    public void Items_grey_bob_and_count_their_stars_as_told()
    {
        Boot("first-car");
        OpenMap();
        MapTier page = Map.tiers[0];
        // The daily item greys only through its page's greying, not through its clickability.
        RaceMapItem daily = page.GetRaceItem(MapItem.Type.RaceDaily)!;
        // Grey is taken off first, so a grey left by SetClickable would show in the next check.
        daily.SetGrayedOut(false);
        daily.SetClickable(false);
        Assert.Equal(0f, daily.GrayscaleFactor);
        daily.SetGrayedOut(true);
        Assert.Equal(1f, daily.GrayscaleFactor);

        // Ungreying an item that cannot be pressed shows it in colour; its taps stay off.
        RaceMapItem rivals = page.GetRaceItem(MapItem.Type.RaceInfluence)!;
        rivals.SetClickable(false);
        // Unlike the daily item, this one turns grey as soon as it cannot be pressed.
        Assert.Equal(1f, rivals.GrayscaleFactor);
        rivals.SetGrayedOut(false);
        Assert.Equal(0f, rivals.GrayscaleFactor);
        Assert.False(rivals.buttonEnabled);
        // Called directly, past the touch handling, to show that the action itself refuses while
        // the button is off.
        rivals.ButtonAction();
        Assert.NotSame(rivals, Map.lastSelectedRaceItem);

        // A second selection does not restart the bob.
        RaceMapItem boss = page.GetRaceItem(MapItem.Type.RaceBoss)!;
        Assert.True(boss.IsAnimating);
        // The bob is timed from this moment; a new start would make the item jump back in its
        // movement.
        float start = boss.startTime;
        Host.RunSeconds(0.3f);
        boss.ToggleAnim(true);
        Assert.Equal(start, boss.startTime);
        boss.ToggleAnim(false);
        // Stopping puts the item back exactly where it belongs, wherever the bob had taken it.
        Assert.Equal(boss.initialPosition, boss.Transform.LocalPosition);

        var street = (StreetRaceMapItem)page.GetRaceItem(MapItem.Type.RaceZone)!;
        street.SetStars(3);
        // Stars stand 20 apart and are centred on the item: three at -20, 0 and 20, and a single
        // one at 0.
        Assert.Equal([-20f, 0f, 20f], street.stars.Select(g => g.Transform.LocalPosition.X));
        street.SetStars(1);
        Assert.Equal(1, street.ShownStars);
        Assert.Equal(0f, street.stars[0].Transform.LocalPosition.X);
    }

    [Fact]
    public void A_racer_badge_names_the_player_whatever_name_was_typed_and_never_shows_a_name()
    {
        Boot("first-car");
        var go = new GameObject("Badge");
        var badge = go.AddComponent<RacerInfoBadge>();
        // The badge is built by hand with just the two displays checked here, without a template
        // from the menu.
        badge.playerNameDisplay = go.AddComponent<TextMesh>();
        badge.tierPic = new GameObject("Tier").AddComponent<SpriteRenderer>();
        badge.Set("Player", "Car", 300, 1);
        // Without the flag, the name "Player" is what marks the player's badge; another name gives
        // the opponent's text.
        Assert.Equal(RacerInfoBadge.PlayerText, badge.playerNameDisplay.Text);
        badge.Set("Sam", "Car", 300, 1);
        Assert.Equal(RacerInfoBadge.OpponentText, badge.playerNameDisplay.Text);
        badge.Set("Sam", "Car", 300, 1, isPlayer: true);
        // The flag wins over the typed name, and the badge shows the fixed text in place of that
        // name.
        Assert.Equal(RacerInfoBadge.PlayerText, badge.playerNameDisplay.Text);
        Assert.Same(MenuSprites.GetTierSprite(1), badge.tierPic.Sprite);
    }
}
