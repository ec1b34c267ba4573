/*
 * Follows the versus stake and rewards from the chosen replay to the payout. GenerateRaceData
 * turns a tier, a replay and a bet into race data, the menu takes the stake as it launches, and
 * the result is booked once the race is over. The shorter tests check one of these stages alone,
 * with made-up results or no race scene. The last one drives two real races in the headless host,
 * the second against the recording of the first. Coins must be read at the right moment between
 * these stages, because both the launch and the booking change them.
 */
using Dragstrip.Game.Versus;

namespace Dragstrip.Tests.Versus;

/// <summary>A versus race: set up from a replay and the bet, the stake taken once, raced in the real race scene and settled.</summary>
public class VersusRaceTests
{
    /// <summary>
    /// This menu is enough to launch from. After a real race the menu scene brings its own, which
    /// has to be looked up again.
    /// </summary>
    private static MenuControl NewMenu() => new GameObject("MenuControl").AddComponent<MenuControl>();

    // the tier's streak step -> the streak cash the race is set up with (rows of 1000, 2000, 3000, 5000, 8000)
    [Theory]
    [InlineData(0, 1000)]
    [InlineData(4, 8000)]
    [InlineData(5, 0)]
    public void The_race_is_the_replays_car_distance_and_time_with_the_tiers_rewards(int step, int streakCash)
    {
        using var rig = new VersusRig(online: false);
        VersusManager m = rig.Manager;
        // The step is an index into the tier's reward row: 4 reads the fifth entry, 8000, and 5 is
        // past the end, so the race carries no streak cash.
        m.GetOrCreateProgress(1).streakStep = step;
        // Recorded hands out a copy made through JSON, so the distance and time set here do not
        // reach the shared balance data.
        SimCarReplay replay = VersusRig.Recorded(1);
        replay.raceDistance = RaceDistance.Quarter;
        replay.time = 12345;
        var chosen = new VersusReplay { replay = replay, playfabId = "P-1" };

        VersusRaceData race = m.GenerateRaceData(1, chosen, 30);
        VersusRaceRewardData row = m.GetRaceRewardData(1)!;
        Assert.Equal((RaceDistance.Quarter, 12345, 1, 30), (race.distance, race.targetTime, race.Tier, race.betValue));
        Assert.Same(chosen, race.replay);
        Assert.True(race.opponent!.useReplay);
        // The opponent must drive the very input frames of the replay, while the car is compared
        // by its id and upgrade levels.
        Assert.Same(replay.inputs, race.opponent.replayInputFrames);
        Assert.Equal(replay.carDescriptor!.id, race.opponent.carParams!.id);
        Assert.Equal(replay.carDescriptor.upgrades, race.opponent.carParams.upgradeLevels);
        // The rewards hold the row's amounts alone. The stake stays in betValue and is added when
        // the race is paid out.
        Assert.Equal(Reward.WithCurrency(CurrencyType.Versus, row.versusForWin), race.winReward);
        Assert.Equal(Reward.WithCurrency(CurrencyType.Versus, row.versusForLoss), race.loseReward);
        Assert.Equal(streakCash, race.streakReward.Cash);
        Assert.Equal(VersusRaceData.DefaultNameId, race.NameId);
    }

    // won, bet, win reward, loss reward -> versus coins paid on return, points added
    [Theory]
    [InlineData(true, 100, 50, 10, 250, 150)]
    [InlineData(false, 100, 50, 10, 10, 10)]
    [InlineData(false, 100, 50, 0, 0, 0)]
    public void A_won_race_pays_twice_the_stake_and_the_points_count_it_once(bool won, int bet, int win, int loss, int paid, int points)
    {
        using var rig = new VersusRig(online: false);
        CarManager.Instance.BuyCar("1", true, 0, true);
        // A win pays 2 * 100 + 50 = 250 coins, and its points leave out the returned stake: 250 -
        // 100 = 150. A loss pays and scores only its own reward, so the lost stake is not taken
        // off the points.
        var race = new VersusRaceData
        {
            Tier = 2, betValue = bet,
            winReward = Reward.WithCurrency(CurrencyType.Versus, win), loseReward = Reward.WithCurrency(CurrencyType.Versus, loss),
            opponent = new Opponent { carParams = new CarParams { id = "1" } },
        };
        Race.SetNew(race, CarManager.Instance.CurrentPlayerCar!.GetParams());
        // The lower time wins: 10000 beats the opponent's 11000, and 12000 loses to it.
        Race.current!.playerResult = new Race.Result { timeMillis = won ? 10000 : 12000 };
        Race.current.opponentResult = new Race.Result { timeMillis = 11000 };
        // This race skips the launch, so no stake has been taken and the difference from here is
        // the payout alone.
        int before = PlayerData.VersusCurrency;

        MenuControl.BookRace(Race.current, out _);
        Assert.Equal(before + paid, PlayerData.VersusCurrency);
        Assert.Equal(points, rig.Manager.GetVersusPoints(2));
        // Tier 2 starts at step 0, so its first win leaves step 0 pending. After a loss it stays
        // at -1.
        Assert.Equal(won ? 0 : -1, rig.Manager.GetPendingStreak(2));
    }

    [Fact]
    public void The_stake_is_taken_once_however_often_the_launch_is_asked_for()
    {
        using var rig = new VersusRig(online: false);
        CarManager.Instance.BuyCar("1", true, 0, true);
        MenuControl menu = NewMenu();
        PlayerData.AddCurrency(CurrencyType.Versus, 100);
        int before = PlayerData.VersusCurrency;
        var race = new VersusRaceData { Tier = 1, betValue = 60, opponent = new Opponent { carParams = new CarParams { id = "1" } } };
        CarParams car = CarManager.Instance.CurrentPlayerCar!.GetParams();

        // Both calls succeed, but the first sets stakePaid, and the second sees the stake as
        // settled. Without that flag, asking again would cost another 60.
        Assert.True(menu.ProceedWithRace(race, car));
        Assert.True(race.stakePaid);
        Assert.True(menu.ProceedWithRace(race, car));
        Assert.Equal(before - 60, PlayerData.VersusCurrency);

        // A second race whose stake is no longer there is not launched, and takes no fuel.
        var unpaid = new VersusRaceData { Tier = 1, betValue = before, opponent = race.opponent };
        // The second race bets the whole earlier balance, which is now 60 coins short. Fuel is
        // read only here, after the launches above, so that it shows the refused launch alone.
        int fuel = PlayerData.Fuel;
        Assert.False(menu.ProceedWithRace(unpaid, car));
        Assert.False(unpaid.stakePaid);
        Assert.Equal(fuel, PlayerData.Fuel);
    }

    /// <summary>Races the race the menu was asked for to its end with the throttle held and the shifts at the given frames.</summary>
    private static Race RaceIt(HeadlessHost host, long[] shifts)
    {
        Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == "Game_Factory", 400));
        host.RunFrame();
        RaceControl control = GameObject.FindObjectOfType<RaceControl>()!;
        // The key frames count from the first frame after the scene is up, so a script does not
        // depend on how long loading took.
        long start = host.NextFrame;
        host.ScriptKey(start + 70, Key.Up, 150);
        foreach (long f in shifts) host.ScriptKey(start + f, Key.Space);
        Assert.True(host.RunUntil(() => control.state == RaceControl.State.Finished, 3600));
        // The race is picked up while its scene is still open, because the callers need its
        // results after the return to the menu.
        Race race = Race.current!;
        Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == "Menu", 900), "the race did not return to the menu");
        host.RunFrames(2);
        return race;
    }

    [Fact]
    public void A_versus_opponent_drives_the_recorded_replay_tick_for_tick_and_the_result_is_settled_on_return()
    {
        using var rig = new VersusRig(online: false);
        HeadlessHost host = rig.Host;
        PlayerCar car = rig.GiveVersusCar(1);
        // The street race is driven with the current car, so the tier's versus car is made current
        // too. Both races then use the same car.
        CarManager.Instance.CurrentPlayerCarId = car.carId;
        MenuControl menu = NewMenu();
        host.RunFrame();

        // The player's own race gives the replay a second account would race.
        Assert.True(menu.GoRace(Race.DebugStreetRace()));
        SimCarReplay recorded = RaceIt(host, [262, 330, 405, 490, 590, 700]).playerResult!.replay!;
        // The recording goes through JSON and back, as an uploaded one would, and the same text
        // must also pass the check for replays from other players.
        SimCarReplay uploaded = SimCarReplay.FromJson(recorded.ToJson(false))!;
        Assert.NotNull(PeerRecords.ReadReplay(recorded.ToJson(false), out string refusal));
        Assert.Equal("", refusal);

        menu = GameObject.FindObjectOfType<MenuControl>()!;
        // Starting from the results books the street race. It has to happen before the coins are
        // read, or that race's payout would mix with the versus amounts.
        menu.StartFromRaceResults();
        PlayerData.AddCurrency(CurrencyType.Versus, 50);
        int coins = PlayerData.VersusCurrency;
        var chosen = new VersusReplay { replay = uploaded, playfabId = "OTHER" };
        rig.Manager.ReplaysReceived([chosen]);
        VersusRaceData data = rig.Manager.GenerateRaceData(1, chosen, 40);
        Assert.True(menu.GoRace(data, rig.Manager.GetCarParams(1)!));
        Assert.Equal(coins - 40, PlayerData.VersusCurrency);

        // These shifts differ from the recorded ones, so the player does not simply repeat the
        // recording and the two times come out different.
        Race versus = RaceIt(host, [250, 320, 400, 480, 585, 690]);
        Assert.Equal(RaceVariant.Versus, versus.RaceVariant);
        // The replay's own finish, to the millisecond (a loser's time carries the tie's extra millisecond at most).
        Assert.InRange(versus.opponentResult!.timeMillis, recorded.time, recorded.time + 1);
        Assert.NotEqual(versus.playerResult!.timeMillis, versus.opponentResult.timeMillis);

        GameObject.FindObjectOfType<MenuControl>()!.StartFromRaceResults();
        // Either outcome is accepted, and the checks below follow from it. The stake of 40 left at
        // the launch, and a win's total contains it twice, so one 40 is taken off to get the
        // points. Only a win leaves a streak step pending and disables the replay.
        bool won = versus.HasPlayerWon();
        Reward total = versus.GetTotalReward();
        Assert.Equal(coins - 40 + total.VersusCurrency, PlayerData.VersusCurrency);
        Assert.Equal(total.VersusCurrency > 0 ? total.VersusCurrency - (won ? 40 : 0) : 0, rig.Manager.GetVersusPoints(1));
        Assert.Equal(won, rig.Manager.HasPendingStreak(1));
        Assert.Equal(won, rig.Manager.disabledReplays.Contains(chosen));
    }
}
