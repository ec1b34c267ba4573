using Dragstrip.Tools;

namespace Dragstrip.Tests;

/// <summary>
/// The career played through the menu as a player plays it: a save that owns a car boots to the menu,
/// races through <see cref="MenuControl.GoRace(RaceData)"/> in the race scene with the hands-free
/// driver, comes back to the results, and everything booked survives the next start, a day later.
/// </summary>
public sealed class CareerRunTests : IDisposable
{
    static readonly DateTime DayOne = new(2031, 5, 6, 10, 0, 0, DateTimeKind.Local);

    readonly TempDir dir = new();
    DateTime clockStart = DayOne;
    HeadlessHost? host;

    public CareerRunTests()
    {
        SaveFixtures.Write("first-car", dir.Path, Clock);
    }

    DateTime Clock() => clockStart + TimeSpan.FromSeconds(Time.RealtimeAsDouble);

    public void Dispose()
    {
        host?.Dispose();
        RaceAutoDriver.On = false;
        ProcessState.Reset();
        dir.Dispose();
    }

    void Start(DateTime at)
    {
        host?.RaiseQuit();
        host?.Dispose();
        clockStart = at;
        host = GameProcessState.NewHost(dir.Path);
        DeviceClock.source = Clock;
        RandomSource.Current = new SeededRandom(5);
        GameProcessState.Boot(host);
        host.RunSeconds(0.5f);
    }

    /// <summary>Launches through the menu, drives the race to its end and waits for the results to settle.</summary>
    Race RaceThroughMenu(RaceData race)
    {
        RaceAutoDriver.On = true;
        Assert.True(MenuControl.instance!.GoRace(race), "the menu refused the race");
        Race record = Race.current!;
        Assert.True(host!.RunUntil(() => SceneManager.ActiveSceneName.StartsWith("Game_", StringComparison.Ordinal), 600), "no race scene");
        Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == "Menu" && record.booked, 60 * 90), "the race did not come back to the menu");
        // The results show and settle.
        Assert.True(host.RunUntil(() => MenuControl.instance?.GetCurrentPaneType() == PaneType.Results && MenuControl.InputEnabled, 60 * 10));
        host.RunSeconds(1f);
        return record;
    }

    [Fact]
    public void A_won_rival_race_and_two_days_of_the_daily_chain_are_booked_and_survive_restarts()
    {
        Start(DayOne);
        RaceManager career = RaceManager.Instance;
        RaceData rival = career.GetTierData(1).influenceRaceGroup.GetCurrentRace();
        Assert.Equal(0, ((InfluenceRaceData)rival).step);
        int cash = PlayerData.Cash;

        Race first = RaceThroughMenu(rival);
        Assert.True(first.HasPlayerWon());
        Assert.Equal(cash + first.GetTotalReward().Cash, PlayerData.Cash);
        Assert.Equal(1, career.GetTierData(1).influenceRaceGroup.CurrentStep);
        Assert.Equal(1, career.TotalRacesCompleted);
        AchievementManager achievements = AchievementManager.Instance;
        Assert.Equal((1, 1, true), (achievements.racesWonStreak, achievements.racesWonInDay, achievements.dayActive));
        Assert.Equal(first.playerResult!.perfectShifts, achievements.idealShifts);
        Assert.True(achievements.idealShifts > 0, "the hands-free driver shifts perfectly");

        // The first day of the chain, raced the same day.
        DailyManager daily = DailyManager.Instance;
        Assert.True(daily.CanRace());
        Race dayOne = RaceThroughMenu(daily.GetCurrentRace());
        DailyState dayOneState = dayOne.HasPlayerWon() ? DailyState.Completed : DailyState.ActiveFailed;
        Assert.Equal(dayOneState, daily.states[0]);
        Assert.False(daily.CanRace());
        var saved = (PlayerData.Cash, PlayerData.Xp, career.GetSaveString(), career.TotalRacesCompleted,
            achievements.GetAchievDataString(), achievements.GetAchievsString());

        // The next morning: everything as it was, and the chain on its second day.
        Start(DayOne.AddDays(1).AddHours(-2));
        career = RaceManager.Instance;
        achievements = AchievementManager.Instance;
        daily = DailyManager.Instance;
        Assert.Equal(saved, (PlayerData.Cash, PlayerData.Xp, career.GetSaveString(), career.TotalRacesCompleted,
            achievements.GetAchievDataString(), achievements.GetAchievsString()));
        Assert.Equal(1, daily.DaysFromStart);
        Assert.Equal(dayOneState == DailyState.Completed ? DailyState.Completed : DailyState.Failed, daily.GetStateForDay(0));
        Assert.Equal(DailyState.Active, daily.states[1]);
        Assert.True(daily.CanRace());

        Race dayTwo = RaceThroughMenu(daily.GetCurrentRace());
        DailyState dayTwoState = dayTwo.HasPlayerWon() ? DailyState.Completed : DailyState.ActiveFailed;
        string chain = daily.GetSaveString();

        // A third start, the day after: the chain goes on to its third day, nothing was lost on the way.
        Start(DayOne.AddDays(2));
        daily = DailyManager.Instance;
        Assert.Equal(2, daily.DaysFromStart);
        Assert.Equal(chain[..chain.IndexOf(';')], daily.GetSaveString()[..chain.IndexOf(';')]);
        Assert.Equal(dayTwoState == DailyState.Completed ? DailyState.Completed : DailyState.Failed, daily.GetStateForDay(1));
        Assert.Equal(DailyState.Active, daily.states[2]);
        Assert.Equal(3, RaceManager.Instance.TotalRacesCompleted);
    }
}
