/*
 * Tests the timer that gives back fuel units as time passes, also for time that passed while the
 * game was closed or in the background. The timer keeps the start of the current unit as a tick
 * count in the preferences, and the fuel has a preference of its own, so a test sets up a past
 * state by writing both before FreeFuelTimer.Create. GameRun supplies the clock, which moves with
 * the frames run and with Away. The tank holds 10 units with the balance used here.
 */
using System.Globalization;

namespace Dragstrip.Tests;

public class FreeFuelTimerTests
{
    private static readonly DateTime Start = new(2026, 3, 1, 12, 0, 0);

    private static string Ticks(DateTime time) => time.Ticks.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A key that was removed and one that holds an empty text look the same here; both mean that
    /// no unit is being timed.
    /// </summary>
    private static string StoredStart() => Prefs.GetString(FreeFuelTimer.prefsKey, "");

    /// <summary>A run whose stored state is a tank of <paramref name="fuel"/> units and a unit timed since <paramref name="secondsAgo"/>.</summary>
    private static (GameRun Run, FreeFuelTimer Timer) BootWith(int fuel, double secondsAgo, GameData? data = null)
    {
        // The order matters: the run sets the clock and the balance, Reset fills the tank, and
        // only then are the two preferences written, as Reset would overwrite the fuel. Create
        // comes last because it reads them and grants what fell due. The caller must dispose the
        // run.
        var run = new GameRun(null, Start, data);
        PlayerData.Reset();
        Prefs.SetInt("NEW_LOCAL_FUEL_VAL", fuel);
        Prefs.SetString(FreeFuelTimer.prefsKey, Ticks(Start.AddSeconds(-secondsAgo)));
        return (run, FreeFuelTimer.Create());
    }

    [Fact]
    public void EveryUnitThatFellDueIsGrantedAtItsOwnIntervalAndTheRestCarriesOver()
    {
        // Below 2 units a unit takes 300 s, from 2 on 360 s: 300 + 300 + 360 of 1001 s, 41 s over.
        var (run, timer) = BootWith(0, 1000);
        using (run)
        {
            Assert.Equal(3, PlayerData.Fuel);
            Assert.True(timer.IsRunning);
            Assert.Equal(360 - 41, timer.NextRefillSeconds);
            // The stored start moves up to when the unfinished unit began, so its 41 s are not
            // lost if the game quits now.
            Assert.Equal(Ticks(Start.AddSeconds(-41)), StoredStart());
        }
    }

    [Fact]
    public void AUnitDueWithinTheSecondIsRescheduledAndGrantedOnTheNextFrame()
    {
        // With 1 unit the interval is 300 s, so half a second is missing. The remaining time shows
        // as 0 although nothing has been granted yet; the next frame of 0.5 s completes the
        // interval.
        var (run, timer) = BootWith(1, 299.5);
        using (run)
        {
            Assert.Equal(0, timer.NextRefillSeconds);
            Assert.Equal(1, PlayerData.Fuel);
            run.Host.RunFrame();
            Assert.Equal(2, PlayerData.Fuel);
            Assert.Equal(359, timer.NextRefillSeconds);
        }
    }

    [Fact]
    public void SpendingFuelOnARaceStartsTheTimerAndAFullTankStopsIt()
    {
        using var run = new GameRun(null, Start);
        FreeFuelTimer timer = run.Boot();
        Assert.False(timer.IsRunning);

        // A race spends its fuel without refreshing the screens.
        Assert.True(PlayerData.TrySpendingFuel(1, false));

        // The timer has to start even though the spending was told not to refresh the screens.
        Assert.True(timer.IsRunning);
        Assert.Equal(360, timer.NextRefillSeconds);
        Assert.Equal(Ticks(Start), StoredStart());
        // One second short of the 360 s interval nothing is granted; the next second fills the
        // tank, which stops the timer and clears the stored start.
        run.RunSeconds(359);
        Assert.Equal(9, PlayerData.Fuel);
        run.RunSeconds(1);
        Assert.Equal(10, PlayerData.Fuel);
        Assert.False(timer.IsRunning);
        Assert.Equal("", StoredStart());
    }

    [Fact]
    public void ARefillByOtherMeansStopsTheTimer()
    {
        using var run = new GameRun(null, Start);
        FreeFuelTimer timer = run.Boot();
        PlayerData.TrySpendingFuel(4, true);
        PlayerData.RefillFuel();
        Assert.False(timer.IsRunning);
        // Longer than one interval of 360 s, so a timer left running would have come due in this
        // time.
        run.RunSeconds(400);
        Assert.Equal(10, PlayerData.Fuel);
    }

    [Fact]
    public void TheFullRefillTimeAddsTheIntervalsOfTheMissingUnits()
    {
        var (run, timer) = BootWith(8, 260);
        using (run)
        {
            // 260 s of the ninth unit's 360 s have passed, which leaves 100 s. The tenth unit
            // needs its whole 360 s, so the full tank is 460 s away. With unlimited fuel there is
            // nothing to wait for.
            Assert.Equal(100, timer.NextRefillSeconds);
            Assert.Equal(460, timer.GetFullRefillTime());
            PlayerData.UnlimitedFuel = true;
            Assert.Equal(0, timer.GetFullRefillTime());
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-30)]
    public void ARefillIntervalOfZeroOrLessCannotHangTheGame(int refillSeconds)
    {
        GameData data = GameRun.SmallBalance();
        // Set before the timer is created; an interval of 0 or less is raised to 1 s. Each unit
        // then uses up some of the million seconds, and the catching up ends at a full tank.
        data.fuelRefillSeconds = refillSeconds;
        var (run, timer) = BootWith(5, 1e6, data);
        using (run)
        {
            Assert.Equal(1, timer.BaseRefillSeconds);
            Assert.Equal(10, PlayerData.Fuel);
            Assert.False(timer.IsRunning);
        }
    }

    /// <summary>
    /// Three kinds of bad value: not a number, negative, and a number above the largest tick count
    /// a DateTime can hold (about 3.16e18). In the last row the tank is full, so no timer is
    /// started.
    /// </summary>
    [Theory]
    [InlineData("yesterday", 4, true)]
    [InlineData("-12", 4, true)]
    [InlineData("5000000000000000000", 4, true)]
    [InlineData("garbage", 10, false)]
    public void AStoredStartThatIsNotATickCountCountsAsNone(string stored, int fuel, bool running)
    {
        using var run = new GameRun(null, Start);
        PlayerData.Reset();
        Prefs.SetInt("NEW_LOCAL_FUEL_VAL", fuel);
        Prefs.SetString(FreeFuelTimer.prefsKey, stored);

        FreeFuelTimer timer = FreeFuelTimer.Create();

        Assert.Equal(fuel, PlayerData.Fuel);
        Assert.Equal(running, timer.IsRunning);
        if (running)
        {
            // With fuel missing, a fresh unit is timed from now rather than none at all.
            Assert.Equal(360, timer.NextRefillSeconds);
            Assert.Equal(Ticks(Start), StoredStart());
        }
    }

    [Fact]
    public void AResumeGrantsWhatFellDueWhileAwayExceptInTheBootScene()
    {
        using var run = new GameRun(null, Start);
        SceneManager.Register(Global.LoaderSceneName, () => { });
        SceneManager.Register("Menu", () => { });
        FreeFuelTimer timer = run.Boot();
        PlayerData.TrySpendingFuel(3, true);

        // 800 s cover two units of 360 s with about 80 s over. The resume in the boot scene must
        // grant nothing and keep that time, so that the resume in the menu can still pay out both:
        // 7 + 2 = 9.
        run.Away(TimeSpan.FromSeconds(800));
        SceneManager.LoadScene(Global.LoaderSceneName);
        run.Host.RaisePause(false);
        Assert.Equal(7, PlayerData.Fuel);

        SceneManager.LoadScene("Menu");
        run.Host.RaisePause(false);
        Assert.Equal(9, PlayerData.Fuel);
        Assert.Equal(360 - 81, timer.NextRefillSeconds);
    }

    [Fact]
    public void CreateKeepsTheLiveTimer()
    {
        using var run = new GameRun(null, Start);
        // The first access to Instance makes the timer; Create must then return that one and not
        // add a second, which would grant fuel twice.
        FreeFuelTimer first = FreeFuelTimer.Instance;
        Assert.Same(first, FreeFuelTimer.Create());
        Assert.Same(PersistentAnchor.Get(), first.Transform.Parent);
        Assert.Single(GameObject.FindObjectsOfType<FreeFuelTimer>());
    }
}
