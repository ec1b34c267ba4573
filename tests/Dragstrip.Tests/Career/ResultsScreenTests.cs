/*
 * Drives the results screen through a real menu load and checks what is on screen at set moments
 * of its timeline. ComeBackFrom books a race, fills in both results and loads the menu scene; the
 * tests then advance the host's clock with RunSeconds, or skip, and read the pane. The reward
 * reaches the player's balance as the menu loads, while the top bar keeps the old figure until the
 * timeline or a skip raises PlayerData.ChangedEvent, which the class counts. The time steps add up
 * within a test, so changing one shifts the later checks.
 */
using System.Numerics;
using Menu.PlayerInfo;

namespace Dragstrip.Tests;

/// <summary>The results screen in the menu scene after a booked race: its timeline, the skip, and its buttons.</summary>
public sealed class ResultsScreenTests : IDisposable
{
    readonly MenuRig rig = new("first-car");
    int refreshes;

    /// <summary>
    /// The rig's field initializer has run by now, so changes made while it was built are not
    /// counted.
    /// </summary>
    public ResultsScreenTests() => PlayerData.ChangedEvent += CountRefresh;

    public void Dispose()
    {
        // The event is static and would otherwise keep calling this finished instance during later
        // tests.
        PlayerData.ChangedEvent -= CountRefresh;
        rig.Dispose();
    }

    void CountRefresh() => refreshes++;

    /// <summary>
    /// Looked up on each use, so it follows the menu that is current at that moment.
    /// </summary>
    static ResultsPane Pane => (ResultsPane)MenuControl.instance!.resultsPane!;

    /// <summary>The menu comes back from a race of <paramref name="data"/> that the player won or lost.</summary>
    Race ComeBackFrom(RaceData data, bool won)
    {
        // The race and its results have to be in place before the menu scene loads, because the
        // screen is built from Race.current.
        Race.SetNew(data, CarManager.Instance.CurrentPlayerCar!.GetParams());
        Race race = Race.current!;
        // The opponent's time is fixed at 13000 ms, so 12000 wins by a second and 14000 loses by
        // one.
        race.playerResult = new Race.Result { timeMillis = won ? 12000 : 14000, perfectShifts = 3, perfectStart = true, finishSpeed = 101.5f, timeTo60Millis = 4200 };
        race.opponentResult = new Race.Result { timeMillis = 13000, finishSpeed = 99f };
        SceneManager.LoadScene(Loader.MenuSceneName);
        rig.Host.RunFrame();
        return race;
    }

    static RaceData Rival() => RaceManager.Instance.GetTierData(1).influenceRaceGroup.GetCurrentRace();

    int ShownCash => InfoBar.instance!.fundsDisplay!.lastCash;

    [Fact]
    public void A_won_race_shows_both_results_then_the_best_badge_the_rewards_and_last_the_new_balance()
    {
        // Read before the menu loads, since the reward is already in the balance when ComeBackFrom
        // returns.
        int cashBefore = PlayerData.Cash;
        Race race = ComeBackFrom(Rival(), won: true);
        Assert.Equal(PaneType.Results, MenuControl.instance!.GetCurrentPaneType());
        Assert.Equal(cashBefore + race.GetTotalReward().Cash, PlayerData.Cash);
        Assert.Equal(cashBefore, ShownCash);
        ResultsPane pane = Pane;
        Assert.True(pane.isPlayerBest);

        // The badge is bracketed around four seconds: still hidden after 3.9, showing after 3.9 +
        // 0.2 = 4.1.
        rig.Host.RunSeconds(3.9f);
        Assert.Equal("12.000", pane.playerDisplay!.totalTimeDisplay!.Text);
        Assert.Equal("13.000", pane.opponentDisplay!.totalTimeDisplay!.Text);
        Assert.False(pane.newBest!.ActiveSelf);
        rig.Host.RunSeconds(0.2f);
        Assert.True(pane.newBest.ActiveSelf);

        // 4.1 + 2.8 = 6.9 seconds, just before the top bar changes; the next step of 0.2 passes
        // seven seconds.
        rig.Host.RunSeconds(2.8f);
        Assert.Equal(cashBefore, ShownCash);
        // Zero here shows that booking the reward did not announce itself, which would have given
        // the new balance away early.
        Assert.Equal(0, refreshes);
        rig.Host.RunSeconds(0.2f);
        Assert.Equal((1, PlayerData.Cash), (refreshes, ShownCash));
        Assert.False(pane.skipCollider!.ActiveSelf);
        Assert.True(MenuControl.InputEnabled);
        rig.Host.RunSeconds(0.5f);
        Assert.Equal(race.GetTotalReward().Cash.ToString("n0", FormatHelper.numberFormatter), pane.rewardDisplays!.totalCash!.amountDisplay!.Text);
        Assert.False(pane.buttons!.restartButton!.ActiveSelf);

        // Continue: back on the main screen, the race record gone.
        pane.NextAction();
        rig.Host.RunSeconds(1f);
        Assert.Equal(PaneType.Main, MenuControl.instance.GetCurrentPaneType());
        Assert.Null(Race.current);
        // A single entry means the results pane was not left underneath the main screen.
        Assert.Single(MenuControl.instance.paneStack);
    }

    // The "Loser" plate entered at twice its size from the panel's corner and stood out over its edges.
    [Fact]
    public void A_versus_race_shows_its_rival_as_a_versus_rival_and_its_coins_as_the_total_and_continue_leads_to_the_versus_screen()
    {
        var versus = new VersusRaceData
        {
            Tier = 1, betValue = 30, stakePaid = true,
            winReward = Reward.WithCurrency(CurrencyType.Versus, 10), loseReward = Reward.WithCurrency(CurrencyType.Versus, 2),
            opponent = new Opponent { name = "[gold]Alice", carParams = new CarParams { id = "1" }, rating = 100 },
        };
        int coins = PlayerData.VersusCurrency;
        Race race = ComeBackFrom(versus, won: true);
        ResultsPane pane = Pane;
        rig.Host.RunSeconds(6f);
        int total = race.GetTotalReward().VersusCurrency;
        Assert.Equal(coins + total, PlayerData.VersusCurrency);
        // The coins grow by the full total, but the tier's points are net of the stake of 30.
        Assert.Equal(total - 30, VersusManager.Instance.GetVersusPoints(1));
        // Square brackets in a rival's name are shown as round ones.
        Assert.Equal("(gold)Alice", pane.opponentDisplay!.nameDisplay!.Text);
        Assert.Equal(MapTier.VersusNameId, pane.opponentDisplay.roleTag!.id);
        Assert.True(pane.rewardDisplays!.totalVersus!.GameObject.ActiveSelf);
        Assert.False(pane.rewardDisplays.totalCash!.GameObject.ActiveSelf);
        Assert.Equal(total.ToString("n0", FormatHelper.numberFormatter), pane.rewardDisplays.totalVersus.amountDisplay!.Text);

        pane.NextAction();
        rig.Host.RunSeconds(1f);
        Assert.Equal(PaneType.Versus, MenuControl.instance!.GetCurrentPaneType());
    }

    [Fact]
    public void The_result_plates_stay_on_their_panels_while_they_shrink_into_place()
    {
        ComeBackFrom(Rival(), won: false);
        foreach (ResultsRacerInfo info in new[] { Pane.playerDisplay!, Pane.opponentDisplay! })
        {
            // No frame is run after this, so the plates are measured in their starting pose, at
            // twice their size.
            info.StartAnimation(0f);
            Assert.Equal(2f, info.resultGroup!.LocalScale.X, 3);
            Transform panel = info.Transform;
            Vector2 half = ResultsScreen.PlateSize / 2f;
            // Two opposite corners are enough to bound a plate that is not turned against its
            // panel.
            foreach (var corner in new[] { new Vector3(-half.X, -half.Y, 0), new Vector3(half.X, half.Y, 0) })
            {
                // From the plate's space to the world and back into the panel's, so the panel's
                // own position and scale drop out of the comparison.
                Vector3 onPanel = panel.InverseTransformPoint(info.resultPlate!.Transform.TransformPoint(corner));
                Assert.InRange(onPanel.X, -ResultsScreen.PanelWidth / 2f, ResultsScreen.PanelWidth / 2f);
                Assert.InRange(onPanel.Y, -ResultsScreen.PanelHeight / 2f, ResultsScreen.PanelHeight / 2f);
            }
        }
    }

    [Fact]
    public void A_skip_shows_everything_at_once_and_refreshes_the_top_bar_once()
    {
        Race race = ComeBackFrom(Rival(), won: true);
        rig.Host.RunSeconds(1f);
        ResultsPane pane = Pane;
        // No frame runs before the checks below, so the skip must finish the display within the
        // call itself.
        pane.SkipAction();
        Assert.True(pane.newBest!.ActiveSelf);
        Assert.Equal("12.000", pane.playerDisplay!.totalTimeDisplay!.Text);
        Assert.Equal(race.GetIdealShiftReward().Cash.ToString("n0", FormatHelper.numberFormatter), pane.rewardDisplays!.idealShifts!.amountDisplay!.Text);
        Assert.True(pane.rewardDisplays.totalLabel!.ActiveSelf);
        Assert.Equal(1, refreshes);
        // A second skip and eight more seconds carry the clock past the usual refresh at about
        // seven; neither may raise the event again.
        pane.SkipAction();
        rig.Host.RunSeconds(8f);
        Assert.Equal(1, refreshes);
        Assert.True(MenuControl.InputEnabled);
    }

    [Fact]
    public void A_lost_race_offers_the_restart_which_races_it_again_through_the_launch_checks()
    {
        RaceData rival = Rival();
        ComeBackFrom(rival, won: false);
        rig.Host.RunSeconds(7.5f);
        ResultsPane pane = Pane;
        Assert.True(pane.buttons!.restartButton!.ActiveSelf);
        Assert.True(pane.bottomBar!.GameObject.ActiveSelf);

        // Read after the return to the menu, so the difference is the cost of the restart alone.
        int fuel = PlayerData.Fuel;
        pane.RestartAction();
        Assert.Equal(fuel - rival.fuelCost, PlayerData.Fuel);
        Assert.Same(rival, Race.current!.raceData);
        Assert.False(MultiplayerController.RaceWasRestarted);

        // Without the fuel the launch is refused, and the next race draws its opponent as usual.
        Race.current = null;
        // Empties the tank, so the same rival can no longer be paid for.
        PlayerData.TrySpendingFuel(PlayerData.Fuel, false);
        pane.RestartAction();
        Assert.Null(Race.current);
        Assert.False(MultiplayerController.RaceWasRestarted);
    }

    [Theory]
    [InlineData(TutorialStep.ZoneRace, false)]
    [InlineData(TutorialStep.BossRaceWon, false)]
    [InlineData(TutorialStep.BossRaceLost, true)]
    [InlineData(TutorialStep.TutorialFinished, true)]
    public void Until_the_tutorial_is_past_the_lost_boss_race_a_lost_race_shows_no_bottom_bar(TutorialStep step, bool shown)
    {
        // Set before the menu loads, so the results screen comes up under this step.
        TutorialManager.Instance.Step = step;
        ComeBackFrom(Rival(), won: false);
        rig.Host.RunSeconds(7.5f);
        // Guards the row itself: had the lost race moved the tutorial on, the checks below would
        // describe another step.
        Assert.Equal(step, TutorialManager.Instance.Step);
        Assert.Equal(shown, Pane.bottomBar!.GameObject.ActiveSelf);
        Assert.Equal(shown, Pane.buttons!.restartButton!.ActiveSelf);
    }

    [Fact]
    public void The_breakdown_button_action_brings_the_reward_breakdown_into_view()
    {
        ComeBackFrom(Rival(), won: true);
        rig.Host.RunSeconds(1f);
        // Hidden first, so that only the action can account for the rewards being visible.
        Pane.rewardDisplays!.SetActive(false);
        // Buttons reach their action by its name.
        Pane.Invoke("ShowFun", 0f);
        // The invoked action is given a frame to run, even with a delay of zero.
        rig.Host.RunFrame();
        Assert.True(Pane.rewardDisplays.GameObject.ActiveSelf);
    }

    [Fact]
    public void While_a_new_tier_waits_to_be_presented_the_bottom_bar_stays_away()
    {
        BossRaceGroup bosses = RaceManager.Instance.GetTierData(1).bossRaceGroup;
        // One step short of the end, so this win completes the boss group and opens tier 2.
        bosses.CurrentTotalStep = bosses.MaxStep - 1;
        ComeBackFrom(bosses.GetCurrentRace(), won: true);
        Assert.Equal(2, RaceManager.Instance.UnlockedTier);
        rig.Host.RunSeconds(7.5f);
        Assert.False(Pane.bottomBar!.GameObject.ActiveSelf);
        // The missing bar must not come from a timeline that is still running or has locked the
        // menu.
        Assert.True(MenuControl.InputEnabled);
    }
}
