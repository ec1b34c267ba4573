/*
 * Records what the game reports to analytics by putting a recording sink behind Analytics and
 * reading back event names, keys and values. Race tests go through ComeBackFrom, which makes up a
 * finished race and loads the menu scene, where the reports are made. Other tests drive the timer,
 * the counters or the pending events directly; pending events collect keys under a name and reach
 * the sink only when reported. Key order is compared as well, so reordering an event's parameters
 * fails here.
 */
namespace Dragstrip.Tests;

/// <summary>The events a race, the results bar and a first session hand to the analytics service, and the counters kept for it.</summary>
public sealed class AnalyticsTests : IDisposable
{
    readonly MenuRig rig = new("first-car");
    /// <summary>
    /// Fields are initialised in order, so the sink is attached after the rig has been built and is
    /// not there to record anything sent before that.
    /// </summary>
    readonly RecordingAnalytics sink = RecordingAnalytics.Attach();

    public void Dispose() => rig.Dispose();

    static ResultsPane Pane => (ResultsPane)MenuControl.instance!.resultsPane!;

    /// <summary>
    /// Stands in for driving a race. The opponent always takes 13000 ms, so the player's 12000 wins
    /// and 14000 loses. Results must be set before the scene loads, and one frame is run so the
    /// menu can handle them.
    /// </summary>
    void ComeBackFrom(RaceData data, bool won)
    {
        Race.SetNew(data, CarManager.Instance.CurrentPlayerCar!.GetParams());
        Race race = Race.current!;
        // The three shift counts differ, so a mix-up between early, perfect and late would show in
        // the report.
        race.playerResult = new Race.Result { timeMillis = won ? 12000 : 14000, finishSpeed = 101.5f, earlyShifts = 1, perfectShifts = 2, lateShifts = 3 };
        race.opponentResult = new Race.Result { timeMillis = 13000, finishSpeed = 99f };
        SceneManager.LoadScene(Loader.MenuSceneName);
        rig.Host.RunFrame();
    }

    [Fact]
    public void A_rival_race_reports_its_end_in_three_events_with_their_keys_in_order()
    {
        RaceData rung = RaceManager.Instance.GetTierData(1).influenceRaceGroup.races[0];
        ComeBackFrom(rung, won: true);

        // The whole list is compared, so an additional event on the way back to the menu would
        // fail this too.
        Assert.Equal(["race_end_basic", "race_end_upg", "race_end_eco_skill"], sink.Names);
        var basic = sink.Last("race_end_basic");
        Assert.Equal(["win_status", "difficulty", "race_id", "time_diff", "current_tier", "boost_used", "race_in_session", "last_boss", "which_decal", "burned_fuel"], basic.Keys);
        Assert.Equal(true, basic["win_status"]);
        Assert.Equal("ranking_1_1", basic["race_id"]);
        // The difference is player minus opponent, 12000 - 13000, so a win is negative.
        Assert.Equal(-1000, basic["time_diff"]);
        Assert.Equal(1, basic["race_in_session"]);
        Assert.Null(basic["last_boss"]);
        Assert.Equal("no_decal", basic["which_decal"]);
        // The type is checked as well as the presence, since the value is handed over as an object
        // and an int would not pass.
        Assert.IsType<long>(basic["burned_fuel"]);
        Assert.Contains(basic["difficulty"], new object[] { "Easy", "Challenging", "Difficult", "Impossible" });
        var upg = sink.Last("race_end_upg");
        Assert.Equal(["upg_engine", "upg_turbo", "upg_intake", "upg_nitro", "upg_body", "upg_tires", "upg_gearbox"], upg.Keys);
        // Each upgrade level is sent as text, from u0 to u5.
        Assert.All(upg.Values, v => Assert.Matches("^u[0-5]$", (string)v!));
        var eco = sink.Last("race_end_eco_skill");
        Assert.Equal(["current_silver", "current_gold", "total_silver", "total_gold", "car_power", "early_count", "perfect_count", "late_count", "street_race_count", "limited_race_count"], eco.Keys);
        Assert.Equal((PlayerData.Cash, 1, 2, 3), ((int)eco["current_silver"]!, eco["early_count"], eco["perfect_count"], eco["late_count"]));
    }

    [Fact]
    public void A_boss_race_before_any_boss_is_beaten_has_no_race_id_and_a_street_race_reports_nothing()
    {
        // The street race comes first, while the sink holds no race_end_basic, so its absence
        // proves that this race sent none.
        ComeBackFrom(RaceManager.Instance.GetTierData(1).zoneRaceGroup.GetCurrentRace(), won: true);
        Assert.DoesNotContain("race_end_basic", sink.Names);

        ComeBackFrom(RaceManager.Instance.GetTierData(1).bossRaceGroup.races[0], won: false);
        var basic = sink.Last("race_end_basic");
        // The boss race was lost, so there is still no beaten boss to name, and both values are
        // null.
        Assert.Null(basic["race_id"]);
        Assert.Null(basic["last_boss"]);
        Assert.Equal(false, basic["win_status"]);
    }

    [Fact]
    public void A_refill_from_the_results_bar_reports_the_click_and_the_purchase_and_the_counter_survives_a_restart()
    {
        // A full tank is not sold a refill.
        PlayerData.TrySpendingFuel(PlayerData.Fuel - 2, false);
        ComeBackFrom(RaceManager.Instance.GetTierData(1).zoneRaceGroup.GetCurrentRace(), won: false);
        rig.Host.RunSeconds(7.5f);
        // One more than the cost, so the purchase cannot fail for lack of premium currency.
        PlayerData.SetCurrencyAmount(CurrencyType.Premium, ResultsButtonGroup.RefillCost + 1);
        Pane.RefillAction();
        rig.Host.RunFrames(2);
        rig.Answer("popup_buy");

        var bar = sink.Last("result_bar");
        Assert.Equal(["result_bar_id", "result_bar_show", "result_bar_click", "purchase_clicked"], bar.Keys);
        // The click on the bar is counted, while purchase_clicked stays false even though the
        // popup's purchase was confirmed.
        Assert.Equal(("fuel_refill", 1, 1, false), (bar["result_bar_id"], bar["result_bar_show"], bar["result_bar_click"], bar["purchase_clicked"]));
        Assert.Equal(1, sink.Last("premium_fuel")["refills_total"]);

        // A kill is used here and not a restart, so the counter must already have been written
        // when it was raised.
        rig.Kill();
        Assert.Equal(1, AdditionalAnalyticsData.TotalRefillsBought);
        Assert.Equal(1, Prefs.GetInt("AADRefills"));
    }

    [Fact]
    public void Every_counter_is_on_disk_as_soon_as_it_is_set()
    {
        // Every counter gets a different value, so two of them sharing a key or being swapped
        // would be noticed after the kill.
        AdditionalAnalyticsData.TotalRefillsBought = 2;
        AdditionalAnalyticsData.TotalMechanicBoosts1Bought = 3;
        AdditionalAnalyticsData.TotalMechanicBoosts2Bought = 4;
        AdditionalAnalyticsData.TotalMechanicBoosts3Bought = 5;
        AdditionalAnalyticsData.TotalStarterPacksPurchases = 6;
        AdditionalAnalyticsData.TotalShopVisits = 7;
        rig.Kill();
        Assert.Equal((2, 3, 4, 5, 6, 7), (AdditionalAnalyticsData.TotalRefillsBought, AdditionalAnalyticsData.TotalMechanicBoosts1Bought,
            AdditionalAnalyticsData.TotalMechanicBoosts2Bought, AdditionalAnalyticsData.TotalMechanicBoosts3Bought,
            AdditionalAnalyticsData.TotalStarterPacksPurchases, AdditionalAnalyticsData.TotalShopVisits));
        // The key texts are spelled out because saved games are read by them; a renamed key would
        // start its counter over.
        Assert.Equal(["AADRefills", "AADMech1", "AADMech2", "AADMech3", "AADStarterPacks", "AADShopVisits"],
            new[] { AdditionalAnalyticsData.RefillsKey, AdditionalAnalyticsData.MechanicBoosts1Key, AdditionalAnalyticsData.MechanicBoosts2Key,
                AdditionalAnalyticsData.MechanicBoosts3Key, AdditionalAnalyticsData.StarterPacksKey, AdditionalAnalyticsData.ShopVisitsKey });
    }

    [Fact]
    public void The_first_session_timeline_reports_each_two_minute_stretch_once_the_next_begins_and_stops_after_six_minutes()
    {
        var timer = FirstSessionAnalyticsTimer.Create(PersistentAnchor.Get());
        rig.Host.RunSeconds(14f);
        // Ticks come every 15 s, so none has happened after 14 s.
        Assert.Equal(0, timer.tickNum);
        // Brings the total to 136 s, just past the ninth tick.
        rig.Host.RunSeconds(136f - 14f);
        // Tick 9 at 135 s began the second stretch and reported the first.
        Assert.Equal(9, timer.tickNum);
        var first = sink.Last("2_minutes");
        Assert.Equal(["first_0_15", "first_0_30", "first_0_45", "first_1_0", "first_1_15", "first_1_30", "first_1_45", "first_2_0"], first.Keys);
        Assert.All(first.Values, v => Assert.Equal(1, v));
        rig.Host.RunSeconds(400f);
        // The total is now 536 s, but ticking ended at 24, which is 24 x 15 = 360 s.
        Assert.Equal(24, timer.tickNum);
        // A stretch is reported only when a later one begins. Nothing follows the third, so
        // 6_minutes is missing here.
        Assert.Equal(["2_minutes", "4_minutes"], sink.Names.Where(n => n.EndsWith("_minutes", StringComparison.Ordinal)));
        Assert.Equal("first_4_0", sink.Last("4_minutes").Keys.Last());
        // The last stretch is only collected: reporting it here shows what it holds.
        Analytics.ReportPendingEvent("6_minutes");
        Assert.Equal(["first_4_15", "first_4_30", "first_4_45", "first_5_0", "first_5_15", "first_5_30", "first_5_45", "first_6_0"], sink.Last("6_minutes").Keys);
    }

    /// <summary>
    /// 14:20 rounds up to 15 and 15:00 stays 15, so both fall in 14-15: the upper end belongs to
    /// the span. In the same way 4:10 becomes 5, in 3-5, and 23:30 becomes midnight, which shares
    /// 23-0 with 0:00 itself.
    /// </summary>
    [Theory]
    [InlineData(14, 20, "14-15")]
    [InlineData(15, 0, "14-15")]
    [InlineData(0, 30, "0-3")]
    [InlineData(3, 0, "0-3")]
    [InlineData(4, 10, "3-5")]
    [InlineData(23, 30, "23-0")]
    [InlineData(0, 0, "23-0")]
    public void The_session_start_hour_is_rounded_up_into_its_span(int hour, int minute, string expected) =>
        Assert.Equal(expected, Loader.GetAnalyticsTime(new DateTime(2031, 5, 6, hour, minute, 0, DateTimeKind.Local)));

    [Fact]
    public void Without_an_analytics_service_events_are_dropped_and_nothing_is_kept_pending()
    {
        Analytics.Sink = null;
        Analytics.AddPendingEvent("1st_session_start", new() { ["loader"] = 1 });
        // The sink is put back before reporting, so an event kept while there was no service would
        // be seen.
        Analytics.Sink = sink;
        Analytics.ReportPendingEvent("1st_session_start");
        Assert.Empty(sink.events);
    }

    [Fact]
    public void In_the_first_session_opening_the_map_and_starting_the_tutorial_s_street_race_collect_its_pending_event()
    {
        GameSessionInfo.sessionNumber = 1;
        TutorialManager.instance!.Step = TutorialStep.ZoneRace;
        GameAnalytics.ReportFirstSessionRaceStep("racemap_click", includeBoss: false);
        GameAnalytics.ReportFirstSessionRaceStep("gorace", includeBoss: true);
        TutorialManager.instance.Step = TutorialStep.BossRace;
        // In the boss step this call passes includeBoss as false and adds nothing, which is why
        // 1st_session_boss holds only gorace_boss below.
        GameAnalytics.ReportFirstSessionRaceStep("racemap_click", includeBoss: false);
        GameAnalytics.ReportFirstSessionRaceStep("gorace", includeBoss: true);
        Analytics.ReportAllPendingEvents();

        Assert.Equal(["racemap_click_street", "gorace_street"], sink.Last("1st_session_street").Keys);
        Assert.Equal(["gorace_boss"], sink.Last("1st_session_boss").Keys);

        // Cleared so that the final check sees only what the second session sends.
        sink.events.Clear();
        GameSessionInfo.sessionNumber = 2;
        GameAnalytics.ReportFirstSessionRaceStep("gorace", includeBoss: true);
        Analytics.ReportAllPendingEvents();
        Assert.Empty(sink.events);
    }
}
