/*
 * Runs the tutorial's state machine against a CareerRun, the career set up on a fixed clock. Each
 * test creates the run, then calls Start, which may plant a saved text before the manager is
 * created; steps then move through direct changes, raised events or races booked on the run. Saved
 * reads back the stored text, whose fields are the main step, then the upgrade, mechanic,
 * customize and nitro tracks, so 52.20.0.20.0 is main step 52 with upgrade and customize at 20.
 * The order matters because both helpers work through SaveManager.Instance.
 */
namespace Dragstrip.Tests;

/// <summary>The tutorial's step machine: its saved text, the event table and its guards, tier 1's locks,
/// the allowed actions and the skip, over the career managers with the shipped balance data.</summary>
public class TutorialTests
{
    static readonly DateTime Noon = new(2031, 5, 6, 12, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// The text must be stored before Create, which takes its state from the save. With null the
    /// save is left as it is, so a run on a reused folder picks up what the previous run wrote.
    /// </summary>
    static TutorialManager Start(CareerRun run, string? saved = null)
    {
        if (saved != null) SaveManager.Instance.SetString(TutorialManager.PrefsKey, saved);
        return TutorialManager.Create();
    }

    static string? Saved() => SaveManager.Instance.GetString(TutorialManager.PrefsKey);

    [Fact]
    public void A_fresh_save_starts_at_the_name_with_tier_one_shut_but_for_its_fixed_car_ladders_and_saves_nothing_yet()
    {
        using var run = new CareerRun(null, Noon);
        TutorialManager t = Start(run);
        RaceTier tier = run.Tier(1);
        Assert.Equal(TutorialStep.ChooseName, t.Step);
        Assert.False(tier.zoneRaceGroup.isUnlocked || tier.influenceRaceGroup.isUnlocked || tier.bossRaceGroup.isUnlocked
            || tier.dailyRaceGroup.isUnlocked || tier.mechanicUnlocked);
        Assert.True(tier.limitedRaceGroup.isUnlocked && tier.modifiedGroup.isUnlocked);
        // Creating the manager must not write a save; the first text appears only once an event
        // such as NameChosen completes.
        Assert.Null(Saved());
        Assert.False(DailyManager.Instance.CanRace());
    }

    /// <summary>
    /// Each row is loaded and saved again at once. Main step 51 goes back to 50 and 91 to 90, so a
    /// reload resumes before the explanation; an upgrade value of 1 likewise becomes 0. Step 62 is
    /// no explaining step and stays, and a sixth field is accepted but not written back.
    /// </summary>
    [Theory]
    [InlineData("51.20.10.30.10", TutorialStep.ZoneRaceExplained, "50.20.10.30.10")]
    [InlineData("91.40.40.40.40", TutorialStep.DailyRaceExplained, "90.40.40.40.40")]
    [InlineData("62.1.0.10.0", TutorialStep.InfluenceRaceWon, "62.0.0.10.0")]
    [InlineData("100.40.40.40.40.7", TutorialStep.TutorialFinished, "100.40.40.40.40")]
    public void The_saved_text_loads_each_field_and_writes_explaining_steps_as_their_parent(string saved, TutorialStep step, string written)
    {
        using var run = new CareerRun(null, Noon);
        TutorialManager t = Start(run, saved);
        Assert.Equal(step, t.Step);
        t.Save();
        Assert.Equal(written, Saved());
    }

    [Fact]
    public void The_older_two_field_text_reads_the_step_and_the_upgrade_track_and_leaves_the_other_tracks()
    {
        using var run = new CareerRun(null, Noon);
        // Loading a finished tutorial first gives the three other tracks a value that differs from
        // their default. After the short text they must still be Finished, which shows that Load
        // leaves them alone instead of resetting them.
        TutorialManager t = Start(run, "100.40.40.40.40");
        SaveManager.Instance.SetString(TutorialManager.PrefsKey, "40.1");
        t.Load();
        Assert.Equal((TutorialStep.BuyCar, UpgradeTutorialStep.NotStarted, MechanicTutorialStep.Finished, CustomizeTutorialStep.Finished, NitroTutorialStep.Finished),
            (t.Step, t.UpgradeStep, t.MechanicStep, t.CustomizeStep, t.NitroStep));
        // A finished tutorial opens this group, so finding it shut shows that Load applies the
        // locks again for the step it has read.
        Assert.False(run.Tier(1).zoneRaceGroup.isUnlocked);
    }

    /// <summary>
    /// The rows cover a field that is no number, three or four fields where two or five are
    /// expected, an empty field, and numbers that parse but are refused: 57 as a main step, 35 on
    /// the nitro track and a negative upgrade value. One bad field rejects the whole text, so the
    /// valid 50 in front is not used either.
    /// </summary>
    [Theory]
    [InlineData("50.x.0.0.0")]
    [InlineData("50.10.0")]
    [InlineData("50.10.0.0")]
    [InlineData("fifty")]
    [InlineData("50..0.0.0")]
    [InlineData("57.0.0.0.0")]
    [InlineData("50.0.0.0.35")]
    [InlineData("50.-3")]
    public void A_text_this_game_did_not_write_is_kept_aside_and_the_tutorial_starts_afresh(string saved)
    {
        using var run = new CareerRun(null, Noon);
        TutorialManager t = Start(run, saved);
        Assert.Equal(TutorialStep.ChooseName, t.Step);
        Assert.Equal(UpgradeTutorialStep.NotStarted, t.UpgradeStep);
        // The rejected text must survive unchanged under exactly one separate key, so that
        // starting afresh does not destroy it.
        string kept = Assert.Single(UnreadableSave.KeysFor(TutorialManager.PrefsKey));
        Assert.Equal(saved, Prefs.GetString(kept, ""));
    }

    [Fact]
    public void The_first_session_moves_through_its_steps_by_the_races_the_career_books()
    {
        using var run = new CareerRun(null, Noon);
        TutorialManager t = Start(run);
        t.TutorialEventCompleted(TutorialEvent.NameChosen);
        Assert.Equal((TutorialStep.Start, "10.0.0.0.0"), (t.Step, Saved()));
        // ChangeStep moves the machine without writing the save, which is why the stored text
        // still reads 10 several steps later.
        t.ChangeStep(TutorialStep.SoloRace);

        run.Book(TutorialManager.ScriptedRace(null), won: true);
        Assert.Equal(TutorialStep.InitialOpponentRace, t.Step);
        // A lost duel is no dead end: the same race can be booked again from the lost step, and a
        // win there leads to BuyCar just as a first win would.
        run.Book(TutorialManager.ScriptedRace(TutorialManager.ScriptedOpponent()), won: false);
        Assert.Equal(TutorialStep.InitialOpponentRaceLost, t.Step);
        run.Book(TutorialManager.ScriptedRace(TutorialManager.ScriptedOpponent()), won: true);
        Assert.Equal(TutorialStep.BuyCar, t.Step);
        Assert.Equal("10.0.0.0.0", Saved());

        // The step is set directly to reach the point where CarBought is accepted. The event then
        // does two things at once: it moves the main step to ZoneRace and starts the customize
        // track.
        t.Step = TutorialStep.BuyCarReceivedMoney;
        t.TutorialEventCompleted(TutorialEvent.CarBought);
        Assert.Equal((TutorialStep.ZoneRace, CustomizeTutorialStep.Started), (t.Step, t.CustomizeStep));
        t.ChangeStep(TutorialStep.ZoneRaceExplained);
        // A race of another kind is no street race.
        run.Book(run.Tier(1).influenceRaceGroup.GetCurrentRace(), won: true);
        Assert.Equal(TutorialStep.ZoneRaceExplained, t.Step);
        run.Book(run.Tier(1).zoneRaceGroup.GetCurrentRace(), won: false);
        Assert.Equal((TutorialStep.ZoneRaceLost, "53.0.0.10.0"), (t.Step, Saved()));
        // A second loss finds the machine already at ZoneRaceLost and must leave it there.
        run.Book(run.Tier(1).zoneRaceGroup.GetCurrentRace(), won: false);
        Assert.Equal(TutorialStep.ZoneRaceLost, t.Step);

        t.ChangeStep(TutorialStep.InfluenceRaceExplained);
        run.Book(run.Tier(1).influenceRaceGroup.GetCurrentRace(), won: true);
        Assert.Equal(TutorialStep.InfluenceRaceWon, t.Step);
        // Winning the race stops at InfluenceRaceWon; it takes the congratulation event to reach
        // the boss step and start the mechanic track.
        t.TutorialEventCompleted(TutorialEvent.InfluenceRaceCongratulated);
        Assert.Equal((TutorialStep.BossRace, MechanicTutorialStep.Started), (t.Step, t.MechanicStep));

        // From the boss step on a lost race starts the upgrade track.
        run.Book(run.Tier(1).bossRaceGroup.GetCurrentRace(), won: false);
        // The lost zone race earlier left the upgrade track at 0, as the text 53.0.0.10.0 shows,
        // so the same kind of result has a different effect here.
        Assert.Equal((TutorialStep.BossRaceLost, UpgradeTutorialStep.Started), (t.Step, t.UpgradeStep));

        t.ChangeStep(TutorialStep.ZeroRacesAfterRanking);
        // Three booked races walk the counter from zero to one to two, and the third goes on to
        // the daily race.
        foreach (var expected in new[] { TutorialStep.OneRaceAfterRanking, TutorialStep.TwoRacesAfterRanking, TutorialStep.DailyRace })
        {
            run.Book(run.Tier(1).zoneRaceGroup.GetCurrentRace(), won: true);
            Assert.Equal(expected, t.Step);
        }
        Assert.Equal("90.10.10.10.0", Saved());
        t.ChangeStep(TutorialStep.DailyRaceExplained);
        run.Book(DailyManager.Instance.GetCurrentRace(), won: true);
        Assert.Equal((TutorialStep.TutorialFinished, "100.10.10.10.0"), (t.Step, Saved()));
        // IsDone does not wait for the side tracks: three of them are still at 10 and nitro is at
        // 0.
        Assert.True(t.IsDone());
    }

    [Fact]
    public void Events_whose_guard_does_not_hold_change_nothing()
    {
        using var run = new CareerRun(null, Noon);
        // This state has the zone race won and the upgrade and customize tracks at 20, so each
        // event below arrives at a point where its guard refuses it. A late ZoneRaceLost, for
        // example, must not undo the win.
        TutorialManager t = Start(run, "52.20.0.20.0");
        t.TutorialEventCompleted(TutorialEvent.ZoneRaceLost);
        t.TutorialEventCompleted(TutorialEvent.BossRaceWon);
        t.TutorialEventCompleted(TutorialEvent.CustomizeLeft);
        t.TutorialEventCompleted(TutorialEvent.UpgradesEntered);
        t.TutorialEventCompleted(TutorialEvent.CarBought);
        // A change of name from the options is no step of the tutorial.
        t.TutorialEventCompleted(TutorialEvent.NameChosen);
        Assert.Equal((TutorialStep.ZoneRaceWon, UpgradeTutorialStep.Explained, CustomizeTutorialStep.ChangedColor),
            (t.Step, t.UpgradeStep, t.CustomizeStep));
        // At any step but the three counted ones the count only saves.
        t.TutorialEventCompleted(TutorialEvent.FinishedRaceAfterRanking);
        Assert.Equal((TutorialStep.ZoneRaceWon, "52.20.0.20.0"), (t.Step, Saved()));

        t.TutorialEventCompleted(TutorialEvent.CustomizeDecalBought);
        t.TutorialEventCompleted(TutorialEvent.UpgradeChanged);
        t.TutorialEventCompleted(TutorialEvent.NitroUsed);
        // The side tracks move on without touching the main step: upgrade goes from 20 to 25,
        // customize from 20 to 40 and nitro from 0 to 40, while 52 and the mechanic track stay
        // put.
        Assert.Equal("52.25.0.40.40", Saved());
    }

    [Fact]
    public void While_the_first_car_is_bought_only_its_actions_may_act_and_the_back_key_may_not()
    {
        using var run = new CareerRun(null, Noon);
        TutorialManager t = Start(run, "40.0.0.0.0");
        // The pane has to be reported as loaded before the checks, since the restrictions are
        // tested as they stand with the car shop open.
        TutorialPaneScripts.Instance.PaneLoaded(PaneType.CarShop);
        Assert.True(t.IsActionRestricted(MenuControl.EscapeActionName));
        Assert.True(t.IsActionRestricted(""));
        Assert.False(t.IsActionRestricted("buy_car"));
        t.ChangeStep(TutorialStep.TutorialFinished);
        // The list is still there after the tutorial ends, so a null check on it cannot tell
        // whether the player is being restricted; ask IsActionRestricted.
        Assert.NotNull(t.possibleActions);
        Assert.False(t.IsActionRestricted(MenuControl.EscapeActionName));
    }

    [Fact]
    public void A_restart_before_the_dealer_returns_to_the_last_saved_step_and_a_finished_tutorial_opens_tier_one()
    {
        using var dir = new TempDir();
        // The three runs share one folder, and each is disposed before the next opens it, so only
        // what reached the save carries over.
        using (var run = new CareerRun(dir.Path, Noon))
        {
            TutorialManager t = Start(run);
            t.TutorialEventCompleted(TutorialEvent.NameChosen);
            t.ChangeStep(TutorialStep.SoloRace);
            run.Book(TutorialManager.ScriptedRace(null), won: true);
            run.Book(TutorialManager.ScriptedRace(TutorialManager.ScriptedOpponent()), won: true);
            Assert.Equal(TutorialStep.BuyCar, t.Step);
        }
        using (var run = new CareerRun(dir.Path, Noon))
        {
            TutorialManager t = Start(run);
            // The races won in the first run were never saved, so the restart falls back from
            // BuyCar to Start, the step stored when the name was chosen.
            Assert.Equal(TutorialStep.Start, t.Step);
            // Skipping finishes the main step and all four tracks and saves by itself, with no
            // call to Save.
            t.SkipTutorial();
            Assert.Equal("100.40.40.40.40", Saved());
        }
        using (var run = new CareerRun(dir.Path, Noon))
        {
            TutorialManager t = Start(run);
            Assert.True(t.IsDone());
            RaceTier tier = run.Tier(1);
            Assert.True(tier.zoneRaceGroup.isUnlocked && tier.bossRaceGroup.isUnlocked && tier.dailyRaceGroup.isUnlocked && tier.mechanicUnlocked);
        }
    }

    [Fact]
    public void The_scripted_races_drive_the_tutorial_car_and_the_duel_meets_a_weakened_rival_without_fuel()
    {
        // Passing null as the opponent makes the solo run; passing ScriptedOpponent makes the
        // duel, whose rival has its base engine multiplier cut to 70 percent.
        TutorialRaceData solo = TutorialManager.ScriptedRace(null), duel = TutorialManager.ScriptedRace(TutorialManager.ScriptedOpponent());
        CarParams car = TutorialManager.ScriptedPlayerCar(withNitro: true);
        Assert.Equal((RaceVariant.Tutorial, 4, 0), (solo.Variant, solo.Tier, solo.fuelCost));
        Assert.Null(solo.GetOpponent());
        Assert.Equal(("11", 10, 70), (duel.opponent!.carParams!.id, duel.opponent.carParams.colorId, duel.opponent.baseEngineMultPercent));
        Assert.Equal(("13", 2, "4", 1, 0), (car.id, car.colorId, car.decalId, car.upgradeLevels.nitro, car.upgradeLevels.engine));
        Assert.Equal(0, TutorialManager.ScriptedPlayerCar(withNitro: false).upgradeLevels.nitro);
    }
}
