/*
 * Checks what a Race derives from its race data, its car and the results put into it: the reward,
 * the winner, the opponent, the debug text and the state after a restart. Each test first opens a
 * RaceSceneRun without a scene, which starts the balance data, save and car services, and keeps it
 * until the test ends. Street and Result then supply the inputs, and the results are assigned
 * after the Race is built, since its constructor settles the opponent. Race.current and
 * MultiplayerController.RaceWasRestarted are static, so those tests set them explicitly and read
 * them back in order.
 */
namespace Dragstrip.Tests;

/// <summary>The race record: who won, the reward breakdown and how a record is replaced.</summary>
public class RaceRecordTests
{
    private static Opponent RookieOpponent() => new() { rating = 100, carParams = new CarParams { id = "1", colorId = 0 } };

    /// <summary>
    /// Fills in and returns the very object passed as kind, so a caller can cast the result back to
    /// its own type. It overwrites both rewards and the opponent, so a test that wants other values
    /// must set them after this call.
    /// </summary>
    private static RaceData Street(RaceData? kind = null, bool withOpponent = true)
    {
        RaceData race = kind ?? new InfluenceRaceData();
        race.Tier = 1;
        race.winReward = new Reward(500, 0, 0, 9);
        race.loseReward = new Reward(50, 0, 0, 2);
        race.idealShiftCashBonus = 40;
        race.idealStartCashBonus = 90;
        race.opponent = withOpponent ? RookieOpponent() : null;
        return race;
    }

    /// <summary>
    /// The defaults are worth 2 * 40 for the shifts and 90 for the start under Street's bonuses,
    /// the 80 + 90 seen in each expected total.
    /// </summary>
    private static Race.Result Result(int time, int perfectShifts = 2, bool perfectStart = true) =>
        new() { timeMillis = time, perfectShifts = perfectShifts, perfectStart = perfectStart };

    // Car "1" of the shipped data: decal "3" pays a 25 cash bonus, part group "street" 30 cash, "stock" nothing.
    public static TheoryData<string, bool, string?, string?, Reward> Breakdowns() => new()
    {
        // kind, forfeited, decal, part group, total
        { "solo", false, "3", null, new Reward(500 + 80 + 90 + 25, 0, 0, 9) },
        { "solo", true, "3", null, new Reward(50 + 80 + 90, 0, 0, 2) },
        { "won", false, "3", "street", new Reward(500 + 80 + 90 + 30, 0, 0, 9) },
        { "won", false, "3", "", new Reward(500 + 80 + 90 + 25, 0, 0, 9) },
        // Every car leaves the dealer with its stock body kit, which pays nothing: the decal's bonus is paid.
        { "won", false, "3", "stock", new Reward(500 + 80 + 90 + 25, 0, 0, 9) },
        { "lost", false, "3", "street", new Reward(50 + 80 + 90, 0, 0, 2) },
        { "daily", false, "3", "street", new Reward(500 + 80 + 90, 0, 0, 9) },
        { "versus", false, "3", "street", new Reward(0, 0, 100 + 80 + 90 + 2 * 160, 0) },
    };

    /// <summary>
    /// In a won street race a paying part group takes the place of the decal: 500 + 80 + 90 + 30 =
    /// 700, with the decal's 25 left out. An empty or stock group falls back to the decal, giving
    /// 695. Lost, forfeited, daily and versus races pay nothing for looks. The versus row pays its
    /// driving bonuses and twice the bet in versus currency: 100 + 80 + 90 + 320 = 590.
    /// </summary>
    [Theory]
    [MemberData(nameof(Breakdowns))]
    public void The_total_reward_adds_base_driving_bonuses_looks_and_bet(string kind, bool forfeited, string? decal, string? partGroup, Reward total)
    {
        using var run = new RaceSceneRun(scene: null);
        // "won" and "lost" share the last arm and differ only in the times set below.
        RaceData data = kind switch
        {
            "solo" => Street(withOpponent: false),
            "daily" => Street(new DailyRaceData()),
            "versus" => Street(new VersusRaceData { betValue = 160 }),
            _ => Street(),
        };
        if (kind == "versus")
        {
            // Replaces the whole reward from Street, so the 500 cash and the 9 XP are gone and the
            // row expects 0 for both.
            data.winReward = Reward.WithCurrency(CurrencyType.Versus, 100);
        }
        var car = new CarParams { id = "1", colorId = 0, decalId = decal, partGroupId = partGroup };
        var race = new Race(data, car) { forfeited = forfeited };
        // The lower time wins: 11000 against 12000 is a win for the player, and "lost" swaps the
        // two.
        race.playerResult = Result(kind == "lost" ? 12000 : 11000);
        if (race.opponent != null) race.opponentResult = Result(kind == "lost" ? 11000 : 12000);

        Reward got = race.GetTotalReward();
        // Compares field by field, so the check doesn't depend on how Reward defines equality and
        // a failure shows all four amounts.
        Assert.Equal((total.Cash, total.PremiumCurrency, total.VersusCurrency, total.Xp), (got.Cash, got.PremiumCurrency, got.VersusCurrency, got.Xp));
        // The pattern binds first: (solo or won) and not forfeited. The row with the "street"
        // group is true as well, so HasDecalReward stays true even where the part group's bonus is
        // the one paid.
        Assert.Equal(kind is "solo" or "won" && !forfeited, race.HasPlayerWon() && race.HasDecalReward());
    }

    [Fact]
    public void A_missing_result_pays_no_driving_bonus_and_the_time_difference_says_so()
    {
        using var run = new RaceSceneRun(scene: null);
        var race = new Race(Street(), new CarParams { id = "1" });
        Assert.Equal(0, race.GetIdealShiftReward().Cash + race.GetIdealStartReward().Cash);
        // 99999 is the value returned while a result is missing, so callers must not take it for a
        // measured difference.
        Assert.Equal(99999, race.GetTimeDifference());
        Assert.False(race.HasPlayerWon());
    }

    [Fact]
    public void The_debug_text_names_the_race_the_car_and_the_results()
    {
        using var run = new RaceSceneRun(scene: null);
        // The opponent's result stays null, so the text has to be built with one result missing.
        var race = new Race(Street(), new CarParams { id = "1" }) { playerResult = Result(11000) };
        string text = race.ToString();
        // A brace left in the text would mean a placeholder that was never filled in.
        Assert.DoesNotContain("{", text);
        Assert.Contains("[CarParams: id=1", text);
        Assert.Contains("timeMillis=11000", text);
    }

    [Fact]
    public void A_restart_keeps_the_car_parameters_object_and_starts_without_results()
    {
        using var run = new RaceSceneRun(scene: null);
        var car = new CarParams { id = "1", isBoosted = true };
        Race.SetNew(Street(), car);
        Race.current!.playerResult = Result(11000);
        Race.current.forfeited = true;
        Race.SetRestart();
        // Changed only after the restart and through the test's own reference: the new race sees
        // it because it holds the same object and not a copy.
        car.isBoosted = false;
        Assert.Same(car, Race.current.playerCarParams);
        Assert.False(Race.current.playerCarParams.isBoosted);
        Assert.Null(Race.current.playerResult);
        Assert.False(Race.current.forfeited);
    }

    [Fact]
    public void The_restart_flag_is_used_once_and_a_street_race_without_its_own_opponent_draws_from_its_pool()
    {
        using var run = new RaceSceneRun(scene: null);
        var street = (ZoneRaceData)Street(new ZoneRaceData());
        // This opponent is not null but has no carParams, and that is what sends the constructor
        // to the pool. The pool has a single entry, so the draw has one possible outcome.
        street.opponent = new Opponent();
        street.opponents = [RookieOpponent()];

        // The catalogue's street races leave their own opponent without a car: the pool is used.
        MultiplayerController.RaceWasRestarted = true;
        var first = new Race(street, new CarParams { id = "1" });
        Assert.NotNull(first.opponent?.carParams);
        // The constructor clears the flag even when the race's own opponent could not be used.
        Assert.False(MultiplayerController.RaceWasRestarted);

        // With a car of its own, the restarted race keeps it once; the next race draws again.
        street.opponent = new Opponent { rating = 1, carParams = new CarParams { id = "2" } };
        MultiplayerController.RaceWasRestarted = true;
        Assert.Same(street.opponent, new Race(street, new CarParams { id = "1" }).opponent);
        // The flag was used up by the race before, so the pool is drawn from although the race's
        // own opponent now has a car.
        Assert.Same(street.opponents[0], new Race(street, new CarParams { id = "1" }).opponent);
    }
}
