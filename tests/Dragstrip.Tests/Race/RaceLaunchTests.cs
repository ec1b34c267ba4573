/*
 * Follows a race out of MenuControl, through its scene and back, checking the wallet, fuel and
 * statistics on the way. Each test creates its RaceSceneRun first, with no scene loaded, and then
 * builds a menu through NewMenu. The race travels between the two sides in the static
 * Race.current, which a refused launch leaves null and which StartFromRaceResults books.
 */
namespace Dragstrip.Tests;

/// <summary>Launching a race from the menu, racing it in its scene and booking it when the menu comes back.</summary>
public class RaceLaunchTests
{
    private static RaceData Rookie() => Race.DebugStreetRace();

    /// <summary>
    /// The car is bought before the menu exists because the launches below race CarManager's
    /// current car, which the tests read as non-null.
    /// </summary>
    private static MenuControl NewMenu()
    {
        CarManager.Instance.BuyCar("1", true, 0, true);
        return new GameObject("MenuControl").AddComponent<MenuControl>();
    }

    [Fact]
    public void Too_little_fuel_or_an_unpaid_stake_starts_nothing()
    {
        using var run = new RaceSceneRun(scene: null);
        MenuControl menu = NewMenu();
        // Spending the whole balance leaves exactly zero fuel, one short of what this race costs.
        PlayerData.TrySpendingFuel(PlayerData.Fuel, false);
        Assert.False(menu.GoRace(Rookie()));
        Assert.Null(Race.current);

        PlayerData.AddFuel(5);
        // With fuel back at 5, the stake is the only thing that can fail: it is one more than the
        // versus currency held, the smallest possible shortfall.
        var versus = new VersusRaceData { Tier = 1, betValue = PlayerData.VersusCurrency + 1, opponent = Rookie().opponent };
        Assert.False(menu.ProceedWithRace(versus, CarManager.Instance.CurrentPlayerCar!.GetParams()));
        Assert.Null(Race.current);
        // A refused stake must not cost fuel either, so the 5 units are still there.
        Assert.Equal(5, PlayerData.Fuel);
        Assert.False(MenuControl.InputSuppressed);
    }

    [Fact]
    public void A_raced_race_is_paid_into_the_wallet_and_the_statistics_and_both_survive_a_restart()
    {
        // The directory outlives both runs: the first saves into it and the second loads from it,
        // which stands for the restart.
        using var dir = new TempDir();
        int cash, fuel;
        long totalCash, usedFuel, perfectShifts;
        Reward reward;
        using (var run = new RaceSceneRun(scene: null, dataDir: dir))
        {
            MenuControl menu = NewMenu();
            // The menu scene's start has run, with no race to book yet.
            run.Host.RunFrame();
            int fuelBefore = PlayerData.Fuel;
            int cashBefore = PlayerData.Cash;
            Assert.True(menu.GoRace(Rookie()));
            Assert.Equal(fuelBefore - 1, PlayerData.Fuel);
            Assert.True(MenuControl.InputSuppressed);

            HeadlessHost host = run.Host;
            Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == "Game_Factory", 200));
            host.RunFrame();
            RaceControl control = GameObject.FindObjectOfType<RaceControl>()!;
            // Key presses are offsets from this frame. Up goes down at 70 with a length of 150, so
            // it ends near 220, ahead of the first gear shift on Space at 262.
            long start = host.NextFrame;
            host.ScriptKey(start + 70, Key.Up, 150);
            foreach (long f in new long[] { 262, 330, 405, 490, 590, 700 }) host.ScriptKey(start + f, Key.Space);
            Assert.True(host.RunUntil(() => control.state == RaceControl.State.Finished, 3600));
            Race race = Race.current!;
            // The data comes from DebugStreetRace, yet a race launched by the menu counts as a
            // real one.
            Assert.False(race.isDebug);
            reward = race.GetTotalReward();

            // The race leaves for the menu by itself, whose start books it.
            Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == "Menu", 600), "the race did not return to the menu");
            host.RunFrames(2);
            Assert.True(race.booked);
            // The race is booked already, so this second call must add nothing: with a reward of
            // 500, cash ends 500 higher and not 1000.
            GameObject.FindObjectOfType<MenuControl>()!.StartFromRaceResults();
            Assert.Equal(cashBefore + reward.Cash, PlayerData.Cash);
            // The results screen shows the reward arriving; by its end the top bar has counted up to the wallet.
            host.RunSeconds(9f);
            Menu.PlayerInfo.AnimatedDisplay shownCash = Menu.PlayerInfo.InfoBar.instance!.fundsDisplay!.cashDisplay!;
            Assert.Equal(PlayerData.Cash, shownCash.val);
            Assert.Equal(PlayerData.Cash.ToString("n0", FormatHelper.numberFormatter), shownCash.display!.Text);
            Assert.Equal(race.playerResult!.timeMillis, ProfileData.overallBestTime.BestQuarterTime);
            (cash, fuel) = (PlayerData.Cash, PlayerData.Fuel);
            (totalCash, usedFuel, perfectShifts) = (ProfileData.TotalCash, ProfileData.TotalUsedFuel, ProfileData.TotalPerfectShifts);
            Assert.Equal(1, usedFuel);
        }

        using (new RaceSceneRun(scene: null, dataDir: dir))
        {
            Assert.Equal(cash, PlayerData.Cash);
            // Fuel may come back higher than it was saved, so it only has a lower bound, while
            // cash must match exactly.
            Assert.True(PlayerData.Fuel >= fuel);
            Assert.Equal((totalCash, usedFuel, perfectShifts), (ProfileData.TotalCash, ProfileData.TotalUsedFuel, ProfileData.TotalPerfectShifts));
            Assert.True(ProfileData.overallBestTime.HasBestQuarterTime);
        }
    }

    [Fact]
    public void A_forfeited_race_pays_nothing_and_counts_only_the_game()
    {
        using var run = new RaceSceneRun(scene: null);
        MenuControl menu = NewMenu();
        Race.SetNew(Rookie(), CarManager.Instance.CurrentPlayerCar!.GetParams());
        Race.current!.forfeited = true;
        // A time of 9000 ms would become the best one if it were booked, as this profile has none
        // yet.
        Race.current.playerResult = new Race.Result { timeMillis = 9000 };
        int cash = PlayerData.Cash;
        int games = GameSessionInfo.totalGameCount;
        menu.StartFromRaceResults();
        Assert.Equal(cash, PlayerData.Cash);
        Assert.Equal(games + 1, GameSessionInfo.totalGameCount);
        Assert.False(ProfileData.overallBestTime.HasBestQuarterTime);
    }

    [Fact]
    public void The_plate_text_bought_for_the_car_is_on_its_plate_in_the_race_and_a_car_without_one_has_the_stock_plate()
    {
        // Each plate gets a run of its own, disposed before the next begins; null stands for a car
        // with no bought text.
        foreach (string? plate in new[] { "DRAG 14", null })
        {
            using var run = new RaceSceneRun(scene: null);
            MenuControl menu = NewMenu();
            CarManager.Instance.CurrentPlayerCar!.SetCustomPlateText(plate);
            run.Host.RunFrame();
            Assert.True(menu.GoRace(Rookie()));
            Assert.True(run.Host.RunUntil(() => SceneManager.ActiveSceneName == "Game_Factory", 200));
            run.Host.RunFrame();
            RaceControl control = GameObject.FindObjectOfType<RaceControl>()!;
            Assert.Equal(plate ?? "", control.player.car.model!.GetPlateText());
            // The rival's plate is its own stock one.
            Assert.Equal("", control.opponent.car.model!.GetPlateText());
        }
    }
}
