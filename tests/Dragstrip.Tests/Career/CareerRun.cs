using Dragstrip.Tools;

namespace Dragstrip.Tests;

/// <summary>
/// One run of the game's career managers over a data folder with the shipped balance data (read
/// afresh, since the career's progress lives in its race groups), on a device clock that starts at
/// <c>clockStart</c> and moves with the frames; disposing it quits the game, which writes what is pending.
/// </summary>
internal sealed class CareerRun : IDisposable
{
    private readonly GameRun run;
    private readonly List<string> logged = new();

    public CareerRun(string? dataDir, DateTime clockStart)
    {
        ProcessState.Reset();
        run = new GameRun(dataDir, clockStart, BalanceFile.Load(BalanceGenVerb.FindRoot([])));
        Log.Logged += Listen;
        CarManager.Create();
        RaceManager.Create();
        PlayerData.Load();
        ProfileData.Load();
        AchievementManager.Create();
    }

    public HeadlessHost Host => run.Host;

    public RaceManager Career => RaceManager.Instance;

    public DailyManager Daily => DailyManager.Instance;

    public AchievementManager Achievements => AchievementManager.Instance;

    public RaceTier Tier(int tier) => Career.GetTierData(tier);

    /// <summary>Lines logged since the run started.</summary>
    public IReadOnlyList<string> Logged => logged;

    public void RunSeconds(float seconds) => run.RunSeconds(seconds);

    /// <summary>Moves the device clock on without game time passing, as while the game is closed or in the background.</summary>
    public void Away(TimeSpan time) => run.Away(time);

    /// <summary>A returning race booked as the menu books it: finished with the given outcome, or forfeited.</summary>
    public Race Book(RaceData data, bool won, bool forfeited = false)
    {
        if (CarManager.Instance.CurrentPlayerCar == null) CarManager.Instance.BuyCar("1", true, 0, true);
        Race.SetNew(data, CarManager.Instance.CurrentPlayerCar!.GetParams());
        Race race = Race.current!;
        race.playerResult = new Race.Result { timeMillis = won ? 10000 : 12000, perfectShifts = 2, finishSpeed = 110 };
        if (race.opponent != null) race.opponentResult = new Race.Result { timeMillis = 11000, finishSpeed = 105 };
        race.forfeited = forfeited;
        MenuControl.BookRace(race, out _);
        Race.current = null;
        return race;
    }

    private void Listen(LogLevel level, string line) => logged.Add(line);

    public void Dispose()
    {
        Log.Logged -= Listen;
        run.Dispose();
        ProcessState.Reset();
    }
}
