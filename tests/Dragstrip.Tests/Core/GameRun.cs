namespace Dragstrip.Tests;

/// <summary>
/// One run of the game over a data folder, as a process would start it: a fresh engine, the
/// game's statics as at process start, and a device clock that starts at <c>clockStart</c> and
/// moves on with the frames. Disposing it quits the game, which writes what is pending.
/// </summary>
internal sealed class GameRun : IDisposable
{
    private TimeSpan away;

    public GameRun(string? dataDir, DateTime clockStart, GameData? data = null, float frameTime = 0.5f)
    {
        Host = new HeadlessHost(new HostOptions { DataDir = dataDir }, frameTime);
        ProcessState.Reset();
        DeviceClock.source = () => clockStart + away + TimeSpan.FromSeconds(Time.RealtimeAsDouble);
        GameData.instance = data ?? SmallBalance();
        SaveManager.Create();
    }

    public HeadlessHost Host { get; }

    /// <summary>
    /// Starting money 1000 cash, 10 premium, 5 versus. Levels 1, 2 and 3 (and on) need 200, 500 and
    /// 800 experience; leaving levels 1 and 3 fills the tank.
    /// </summary>
    public static GameData SmallBalance() => new()
    {
        startingCurrency = new StartingCurrencyData { cashAmount = 1000, premiumAmount = 10, versusAmount = 5 },
        levels = [new(100, 0, false), new(200, 3, true), new(500, 3, false), new(800, 3, true)],
    };

    /// <summary>What the boot does for these statics: the player and the statistics load, then the refill timer starts.</summary>
    public FreeFuelTimer Boot()
    {
        PlayerData.Load();
        ProfileData.Load();
        return FreeFuelTimer.Create();
    }

    public void RunSeconds(float seconds) => Host.RunSeconds(seconds);

    /// <summary>Moves the device clock on without game time passing, as while the game is in the background.</summary>
    public void Away(TimeSpan time) => away += time;

    /// <summary>The bundle as the preference store holds it (what a later run will read).</summary>
    public static string StoredBundle() => Prefs.GetString(SaveManager.PrefsKey, "");

    public void Dispose()
    {
        Host.Dispose();
        ProcessState.Reset();
    }
}
