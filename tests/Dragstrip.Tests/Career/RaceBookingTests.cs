/*
 * Checks how MenuControl launches career races and books their results without loading a race
 * scene. Each test opens a RaceSceneRun, buys a car through NewMenu and calls GoRace, which
 * returns false when a launch is held back and otherwise leaves the race in Race.current. Finish
 * writes made-up times into that race, and StartFromRaceResults books it into the singletons whose
 * counters the asserts read. A launch must therefore come before Finish, and Finish before the
 * booking, unless the race is forfeited.
 */
namespace Dragstrip.Tests;

/// <summary>The menu's launch checks and the booking of what comes back, for the career's race kinds.</summary>
public class RaceBookingTests
{
    static MenuControl NewMenu()
    {
        // The car is bought before the menu exists; the difficulty check further down reads
        // CurrentPlayerCar and needs one.
        CarManager.Instance.BuyCar("1", true, 0, true);
        return new GameObject("MenuControl").AddComponent<MenuControl>();
    }

    static RaceTier Tier(int tier) => RaceManager.Instance.GetTierData(tier);

    /// <summary>
    /// Needs a launched race. The opponent's time is fixed at 11000 ms, so 9000 wins by two seconds
    /// and 13000 loses by two; a race with no opponent gets the player's result alone.
    /// </summary>
    static void Finish(bool won)
    {
        Race race = Race.current!;
        race.playerResult = new Race.Result { timeMillis = won ? 9000 : 13000, perfectShifts = 1, finishSpeed = 100 };
        if (race.opponent != null) race.opponentResult = new Race.Result { timeMillis = 11000, finishSpeed = 100 };
    }

    [Fact]
    public void A_daily_race_is_booked_as_lost_at_its_launch_and_won_when_it_comes_back()
    {
        using var run = new RaceSceneRun(scene: null);
        MenuControl menu = NewMenu();
        DailyManager daily = DailyManager.Instance;
        DailyRaceData today = daily.GetCurrentRace();
        Assert.True(menu.GoRace(today));
        // The loss is stored at launch, so a daily race that never comes back stays lost; the
        // booking below replaces it with Completed.
        Assert.Equal(DailyState.ActiveFailed, daily.states[0]);
        // One second of slack covers a clock tick between the launch and this read.
        Assert.InRange(daily.CooldownSeconds, today.cooldownSeconds - 1, today.cooldownSeconds);
        Assert.Equal(today.opponent!.carParams!.id, Race.current!.playerCarParams.id);

        // While its wait runs the chain refuses another launch.
        Assert.False(menu.GoRace(today));

        Finish(won: true);
        menu.StartFromRaceResults();
        Assert.Equal(DailyState.Completed, daily.states[0]);
        Assert.Equal(1, RaceManager.Instance.TotalRacesCompleted);
    }

    [Fact]
    public void A_boosted_race_is_counted_once_and_a_forfeit_books_only_a_loss()
    {
        using var run = new RaceSceneRun(scene: null);
        MenuControl menu = NewMenu();
        PlayerData.SetMechanicRaces(2);
        int games = GameSessionInfo.totalGameCount;
        Assert.True(menu.GoRace(Tier(1).zoneRaceGroup.GetCurrentRace()));
        // The launch itself takes one of the two boosted races and counts the boost, so the total
        // must still be 1 after the booking.
        Assert.Equal((1, 1L), (PlayerData.MechanicRaces, ProfileData.TotalUsedBoosts));
        Finish(won: true);
        menu.StartFromRaceResults();
        Assert.Equal(1L, ProfileData.TotalUsedBoosts);
        Assert.Equal((1, 1, games + 1), (RaceManager.Instance.TotalStreetRacesCompleted, AchievementManager.Instance.racesWonStreak, GameSessionInfo.totalGameCount));

        var menu2 = new GameObject("MenuControl2").AddComponent<MenuControl>();
        int cash = PlayerData.Cash;
        Assert.True(menu2.GoRace(Tier(1).influenceRaceGroup.GetCurrentRace()));
        // A forfeit is booked without any result times. The ladder stays at step 0, and the
        // completed count and the streak keep the 1 from the race won above.
        Race.current!.forfeited = true;
        menu2.StartFromRaceResults();
        Assert.Equal(cash, PlayerData.Cash);
        Assert.Equal((0, 1, 1), (Tier(1).influenceRaceGroup.CurrentStep, RaceManager.Instance.TotalRacesCompleted, AchievementManager.Instance.racesWonStreak));
    }

    [Fact]
    public void An_impossible_race_warns_once_per_choice_but_never_for_daily_or_master_races()
    {
        using var run = new RaceSceneRun(scene: null);
        MenuControl menu = NewMenu();
        RaceData finalBoss = Tier(1).bossRaceGroup.races[^1];
        Assert.Equal(RaceDifficulty.Impossible, Race.GetRaceDifficulty(finalBoss, CarManager.Instance.CurrentPlayerCar!.GetParams()));

        Assert.False(menu.GoRace(finalBoss));
        Assert.Single(PopupManager.stack);
        Assert.Null(Race.current);
        PopupManager.ClearAll();

        // Another race chosen in between: the warning comes again; then racing anyway launches.
        Assert.False(menu.GoRace(Tier(2).bossRaceGroup.races[^1]));
        // That race is not open to a tier-1 car, which is said instead.
        Assert.Equal(RaceRequirementResolver.InvalidLabelId, Assert.Single(PopupManager.stack).labelDisplay!.id);
        PopupManager.ClearAll();
        // The choice in between cancelled the earlier warning, so this call is refused again and
        // only the repeat launches.
        Assert.False(menu.GoRace(finalBoss));
        Assert.Single(PopupManager.stack);
        PopupManager.ClearAll();
        Assert.True(menu.GoRace(finalBoss));

        var other = new GameObject("MenuControl2").AddComponent<MenuControl>();
        // This race was not chosen before, so no earlier warning can explain the missing popup.
        Assert.True(other.GoRace(Tier(1).masterRaceGroup.races[^1]));
        Assert.Empty(PopupManager.stack);
    }

    [Fact]
    public void The_last_fuel_before_the_daily_race_asks_first_and_can_race_the_daily_instead()
    {
        using var run = new RaceSceneRun(scene: null);
        MenuControl menu = NewMenu();
        RaceData street = Tier(1).zoneRaceGroup.GetCurrentRace();
        // Leaves exactly the fuel this race costs. The daily race launched below uses up that
        // remainder, which is why the tank ends at 0.
        PlayerData.TrySpendingFuel(PlayerData.Fuel - street.fuelCost, false);
        Assert.False(menu.GoRace(street));
        Assert.Single(PopupManager.stack);
        PopupManager.ClearAll();

        menu.ForceRaceToDaily();
        Assert.Equal(RaceVariant.Daily, Race.current!.RaceVariant);
        Assert.Equal(0, PlayerData.Fuel);
    }
}
