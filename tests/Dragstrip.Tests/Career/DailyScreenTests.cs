/*
 * Checks how the daily pane turns the DailyManager's state into cards, a race button and a
 * countdown. MenuRig boots a headless menu from a save, and the static accessors read whatever
 * that menu has put in place, so they work only while the rig is alive. OpenDaily comes first in
 * the tests of the pane; they then change the chain on the manager and call Refresh on the pane to
 * have it drawn. After a win SetForAnimation has to come before that Refresh, which uses up the
 * request and starts the stamp.
 */
using System.Numerics;

namespace Dragstrip.Tests;

/// <summary>
/// The daily screen in the booted menu of a mid-career save on day 3 of the chain: the menu's button opens
/// it, the cards show each day's state, the race button sits on the day to race and races it, and after a
/// loss or a win the countdown takes its place with the right caption, the stamp falling on the day just won.
/// </summary>
public sealed class DailyScreenTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one boots its own menu.
    /// Frames of a sixtieth of a second are fine enough for the waits of 1.7 and 2.05 seconds
    /// below.
    /// </summary>
    readonly MenuRig rig = new("mid-tier2", frameTime: 1f / 60f);

    /// <summary>
    /// Ends the menu before the next test boots one, as both would use the same static instances.
    /// </summary>
    public void Dispose() => rig.Dispose();

    static MenuControl Menu => MenuControl.instance!;

    static DailyPane Pane => (DailyPane)Menu.dailyPane!;

    static DailyManager Daily => DailyManager.Instance;

    /// <summary>
    /// Aims at the middle of the touch area, which can lie off the object's own position; without a
    /// collider the position itself is tapped.
    /// </summary>
    void Tap(GameObject go) => rig.TapAt(go.Transform.Position + (go.GetComponent<BoxCollider>()?.Center ?? Vector3.Zero));

    void OpenDaily()
    {
        Tap(GameObject.Find("DailyButton")!);
        // Waits for input as well as for the pane, because the tests go on to tap and drag at
        // once.
        Assert.True(rig.Host.RunUntil(() => Menu.GetCurrentPaneType() == PaneType.Daily && MenuControl.InputEnabled, 60), "the daily button did not open the daily screen");
    }

    [Fact]
    public void The_menus_button_opens_the_chain_on_the_last_day_raced_and_the_race_button_races_todays_race()
    {
        OpenDaily();
        DailyPane pane = Pane;
        Assert.Equal(Daily.races.Length, pane.dailyItems.Count);
        Assert.Equal(1, Daily.ClearedDay);
        Assert.Equal(1, pane.scrollList!.currentElementIndex);
        // Card and day numbers count from zero, while the item ids and the race's day count from
        // one: index 2 is the card "3" and the race of day 3.
        Assert.Equal(2, pane.currentDay);
        Assert.Equal(["1", "2", "3"], pane.dailyItems.Take(3).Select(c => c.itemId));
        Assert.Equal(["2"], pane.dailyItems[1].nameDisplay!.parameters);

        // The two days won: check, stamp, no fuel; today: no mark, the race button on its slot.
        foreach (DailyListItem won in pane.dailyItems.Take(2))
        {
            Assert.True(won.bustedObject!.ActiveSelf);
            Assert.Same(MenuSprites.Instance.checkSprite, won.completionPic!.Sprite);
            Assert.False(won.fuelGroup!.ActiveSelf);
            Assert.Equal(DailyListItem.CompletedPortrait, won.charPic!.Color);
        }
        DailyListItem today = pane.dailyItems[2];
        Assert.False(today.bustedObject!.ActiveSelf);
        Assert.False(today.completionPic!.GameObject.ActiveSelf);
        Assert.False(today.completionSlot!.ActiveSelf);
        Assert.Equal(DailyListItem.InactivePortrait, pane.dailyItems[3].charPic!.Color);
        Assert.Equal(2, pane.buttonCard);
        // The button group is made a child of today's card, so it moves along when the strip is
        // scrolled.
        Assert.Same(today.Transform, pane.raceButtonGroup!.Transform.Parent);
        Assert.True(pane.raceButton!.GameObject.ActiveSelf);
        Assert.True(pane.raceButton.buttonEnabled);
        Assert.False(pane.raceCooldownDisplay!.GameObject.ActiveSelf);
        Assert.Equal(today.Transform.LocalPosition.X, pane.glow!.Transform.LocalPosition.X);

        int fuel = PlayerData.Fuel;
        Tap(pane.raceButton.GameObject);
        Assert.NotNull(Race.current);
        Assert.Same(Daily.GetCurrentRace(), Race.current!.raceData);
        Assert.Equal(3, ((DailyRaceData)Race.current.raceData).day);
        // The fuel is taken when the race starts, not when it ends.
        Assert.Equal(fuel - Daily.GetCurrentRace().fuelCost, PlayerData.Fuel);
    }

    // The strip stood with the last day won in the middle of the screen: one side empty, today's card off to the other.
    [Fact]
    public void The_cards_fill_the_screen_from_edge_to_edge_and_a_drag_stops_at_the_last_card()
    {
        OpenDaily();
        // All three are lengths in the menu's units: half the visible width, half a card, and the
        // gap left at the edge. A card's position is its centre, so half a card is taken off or
        // added to get its sides.
        float half = MenuScene.Half * Device.UIRange, w = DailyScreen.CardWidth / 2f, margin = DailyScreen.EdgeMargin;
        float Left(int card) => Pane.dailyItems[card].Transform.Position.X - w;
        float Right(int card) => Pane.dailyItems[card].Transform.Position.X + w;
        rig.Host.RunSeconds(1f);
        Assert.Equal(-half + margin, Left(0), 1f);
        Assert.InRange(Right(Pane.buttonCard), -half, half);

        // Three drags of 900 pixels each push well beyond the end, so the list has to stop by
        // itself.
        for (int i = 0; i < 3; i++) rig.Drag(new Vector2(1100f, 360f), new Vector2(200f, 360f), 6);
        rig.Host.RunSeconds(2f);
        // It settles on a card at the end, the last one whole on the screen and nothing beyond it.
        Assert.InRange(Right(Pane.dailyItems.Count - 1), half - margin - 1f, half);
    }

    [Fact]
    public void After_a_loss_the_retry_wait_counts_down_on_the_lost_days_card()
    {
        OpenDaily();
        Daily.RaceStarted();
        Daily.RaceFinished(false);
        Pane.Refresh();
        DailyRaceCooldownDisplay countdown = Pane.raceCooldownDisplay!;
        // A loss keeps the group on the lost day, where the retry will be; a win moves it one card
        // on.
        Assert.Equal(2, Pane.buttonCard);
        Assert.False(Pane.raceButton!.GameObject.ActiveSelf);
        Assert.True(countdown.GameObject.ActiveSelf);
        Assert.Equal(DailyRaceCooldownDisplay.RepeatCaptionId, countdown.label!.id);
        Assert.Equal(Daily.races[2].cooldownSeconds, countdown.currentSeconds);
        Assert.Same(MenuSprites.Instance.crossSprite, Pane.dailyItems[2].completionPic!.Sprite);
        // The pane has booked its own Refresh, which brings the race button back without the
        // player doing anything.
        Assert.True(Pane.IsInvoking(nameof(DailyPane.Refresh)));

        // A little over two seconds, so that two ticks have surely come and the third has not.
        rig.Host.RunSeconds(2.05f);
        Assert.Equal(Daily.races[2].cooldownSeconds - 2, countdown.currentSeconds);
        Assert.Equal(FormatHelper.FormatSeconds(countdown.currentSeconds), countdown.display!.Text);
    }

    [Fact]
    public void After_a_win_mid_chain_the_stamp_falls_on_the_day_just_won_and_the_wait_for_the_next_day_shows_on_its_card()
    {
        OpenDaily();
        Daily.RaceStarted();
        Daily.RaceFinished(true);
        Pane.SetForAnimation();
        Pane.Refresh();
        DailyListItem won = Pane.dailyItems[2];
        // Refresh has taken the request, so a later Refresh will not start the stamp again.
        Assert.False(Pane.animateBusted);
        Assert.True(won.bustedObject!.ActiveSelf);
        // The stamp starts at double size and fully transparent, then shrinks and fades in. After
        // 1.7 seconds it is at its own size and opaque, and the card under it is grey.
        Assert.Equal(won.bustedInitialScale * 2f, won.bustedObject.Transform.LocalScale);
        Assert.Equal(0f, won.bustedPic!.Color.A);

        DailyRaceCooldownDisplay countdown = Pane.raceCooldownDisplay!;
        // Day index 2 is won, so the wait is for index 3 and the countdown sits there.
        Assert.Equal(3, Pane.buttonCard);
        Assert.Equal(DailyRaceCooldownDisplay.NextCaptionId, countdown.label!.id);
        Assert.Equal(Daily.SecondsUntilDayEnd, countdown.currentSeconds, 1f);
        Assert.False(Pane.raceButton!.GameObject.ActiveSelf);

        rig.Host.RunSeconds(1.7f);
        Assert.Equal(won.bustedInitialScale, won.bustedObject.Transform.LocalScale);
        Assert.Equal(1f, won.bustedPic.Color.A);
        Assert.Equal(1f, won.grayscale);
        Assert.True(won.completionSlot!.ActiveSelf);
        // Asked for once, played once.
        Pane.Refresh();
        // A replay would have put the stamp back to double size.
        Assert.Equal(won.bustedInitialScale, won.bustedObject.Transform.LocalScale);
    }

    [Fact]
    public void A_win_on_the_chains_last_day_stamps_the_last_card_and_leaves_the_button_group_below_its_slot()
    {
        int last = Daily.races.Length - 1;
        // Set before the screen opens, so that the pane is first drawn with the last day as today.
        Daily.DebugSetDay(last);
        OpenDaily();
        Assert.Equal(last, Pane.buttonCard);
        Daily.RaceStarted();
        Daily.RaceFinished(true);
        Pane.SetForAnimation();
        Pane.Refresh();
        DailyListItem card = Pane.dailyItems[last];
        // There is no next card to move to. The group stays here but hangs ChainEndDrop lower,
        // which leaves the slot free for the check mark.
        Assert.Equal(last, Pane.buttonCard);
        Assert.Equal(card.bustedInitialScale * 2f, card.bustedObject!.Transform.LocalScale);
        Vector3 slot = card.completionSlot!.Transform.LocalPosition;
        Assert.Equal(slot.Y - DailyPane.ChainEndDrop, Pane.raceButtonGroup!.Transform.LocalPosition.Y);
        // The slot with its check shows again once the stamp has landed.
        rig.Host.RunSeconds(1.7f);
        Assert.True(card.completionSlot.ActiveSelf);
        Assert.True(card.completionPic!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Each character after the first moves the reward 10.6 to the left: 3 characters give 2 × 10.6
    /// = 21.2 and 6 give 53. The limit of 106 is reached at 11, so 15 characters stay at -106
    /// instead of going to -148.4.
    /// </summary>
    [Theory]
    [InlineData(1, 0f)]
    [InlineData(3, -21.2f)]
    [InlineData(6, -53f)]
    [InlineData(11, -106f)]
    [InlineData(15, -106f)]
    public void Long_reward_amounts_move_the_reward_left_up_to_its_limit(int characters, float x) =>
        Assert.Equal(x, DailyListItem.RewardX(characters), 3);

    [Fact]
    public void The_countdown_ticks_each_second_and_stops_at_zero()
    {
        OpenDaily();
        DailyRaceCooldownDisplay countdown = Pane.raceCooldownDisplay!;
        countdown.SetActive(true);
        countdown.Set(2);
        Assert.Equal("0:02", countdown.display!.Text);
        // Longer than the two seconds set, so a third tick would show if the count went below zero
        // or the repeating call were left running.
        rig.Host.RunSeconds(3.1f);
        Assert.Equal(0, countdown.currentSeconds);
        Assert.Equal("0:00", countdown.display.Text);
        Assert.False(countdown.IsInvoking(nameof(DailyRaceCooldownDisplay.Tick)));
    }

    // The chase comes in a police car with no word of why; and the game's name showed through behind the cards.
    [Fact]
    public void The_daily_screen_says_the_chase_is_driven_in_a_lent_police_car_and_the_games_name_stays_on_the_main_screen()
    {
        GameObject logo = Menu.mainPane!.Transform.Find("Logo")?.GameObject ?? throw new InvalidOperationException("no logo on the main screen");
        Assert.True(logo.ActiveInHierarchy);
        OpenDaily();
        var borrowed = Pane.Transform.Find("BorrowedCar")!.GetComponent<TMPStringLabel>()!;
        Assert.Equal(DailyScreen.BorrowedCarId, borrowed.id);
        Assert.True(borrowed.GameObject.ActiveInHierarchy);
        // ActiveInHierarchy also counts hidden parents, so it does not matter whether the logo or
        // the pane above it was switched off.
        Assert.False(logo.ActiveInHierarchy, "the game's name shows behind the daily cards");
    }
}
