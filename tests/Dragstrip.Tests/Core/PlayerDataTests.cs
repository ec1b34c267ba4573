/*
 * Tests the player's balances, fuel, level and purchases, and the text they are saved as.
 * PlayerData is static, so each test starts a GameRun, which resets it, and then calls either
 * Reset for a new player or Load for a stored one. The state lives in several places: the dotted
 * number text, separate keys for level, name and id, and a plain preference for the fuel. Changes
 * are checked through the properties, through the events raised and through the bundle in the
 * preference store. The expected amounts come from GameRun.SmallBalance: 1000 cash, 10 premium, 5
 * versus.
 */
using EventExtensions;

namespace Dragstrip.Tests;

public class PlayerDataTests
{
    private static readonly DateTime Start = new(2026, 3, 1, 12, 0, 0);

    /// <summary>
    /// Reset comes after the run is made because it takes the starting amounts from the GameData
    /// that the run installs.
    /// </summary>
    private static GameRun NewRun(GameData? data = null)
    {
        var run = new GameRun(null, Start, data);
        PlayerData.Reset();
        return run;
    }

    /// <summary>
    /// PlayerData reads the fuel from this preference when asked, so a value written here counts at
    /// once, without a Load.
    /// </summary>
    private static void SetFuelPreference(int fuel) => Prefs.SetInt("NEW_LOCAL_FUEL_VAL", fuel);

    /// <summary>
    /// Records the names of the events in the order they are raised. The events are static, so a
    /// log that is not disposed would go on listening in later tests.
    /// </summary>
    private sealed class EventLog : IDisposable
    {
        public readonly List<string> names = new();
        /// <summary>
        /// The delegates are kept in fields so that Dispose removes the very ones that were added.
        /// </summary>
        private readonly EventDelegate changed, extended, unlimited;

        public EventLog()
        {
            changed = () => names.Add("changed");
            extended = () => names.Add("extended");
            unlimited = () => names.Add("unlimited");
            PlayerData.ChangedEvent += changed;
            PlayerData.FuelTankExtendedEvent += extended;
            PlayerData.UnlimitedFuelBoughtEvent += unlimited;
        }

        public void Dispose()
        {
            PlayerData.ChangedEvent -= changed;
            PlayerData.FuelTankExtendedEvent -= extended;
            PlayerData.UnlimitedFuelBoughtEvent -= unlimited;
        }
    }

    /// <summary>
    /// The parts are version, cash, premium, level, experience, premium mode, larger tank, fuel and
    /// mechanic races. A version 1 text also gets the starting versus amount added, 7 + 5 = 12,
    /// while version 2 leaves the 7 alone.
    /// </summary>
    [Theory]
    [InlineData(2, 7)]
    [InlineData(1, 12)]
    public void ANineItemTextLoadsItsPartsAndKeepsTheRest(int version, int versusAfter)
    {
        using var run = NewRun();
        PlayerData.VersusCurrency = 7;
        PlayerData.ReceivedRewardForFacebook = true;
        SetFuelPreference(4);
        SaveManager.Instance.SetString(PlayerData.NamePrefsKey, "Vera");
        SaveManager.Instance.SetString(PlayerData.PlayfabCustomIdPrefsKey, "ABC123");

        PlayerData.Load($"{version}.500.20.3.40.0.0.7.1");

        Assert.Equal((500, 20, 3, 40, 1), (PlayerData.Cash, PlayerData.PremiumCurrency, PlayerData.Level, PlayerData.Xp, PlayerData.MechanicRaces));
        Assert.False(PlayerData.PremiumMode);
        Assert.False(PlayerData.FuelTankExtension);
        // The preference wins over the 7 in the text. Values for which the short text has no part,
        // such as the versus currency and the Facebook reward, keep what they held before the
        // load.
        Assert.Equal(4, PlayerData.Fuel);
        Assert.Equal(versusAfter, PlayerData.VersusCurrency);
        Assert.True(PlayerData.ReceivedRewardForFacebook);
        Assert.False(PlayerData.UnlimitedFuel);
        Assert.Equal(("Vera", "ABC123"), (PlayerData.Name, PlayerData.PlayfabCustomId));
    }

    [Fact]
    public void ATwelveItemTextRoundTrips()
    {
        using var run = NewRun();
        const string text = "2.4321.77.9.150.1.1.12.3.0.250.1";
        // The saved text takes its fuel from the preference, so this has to match the text's
        // eighth part, 12, for the two texts to be equal. The larger tank, flagged in the seventh
        // part, has room for it.
        SetFuelPreference(12);
        PlayerData.Load(text);
        Assert.Equal(text, PlayerData.GetSaveString());
    }

    /// <summary>
    /// A part that is no number spoils the whole text, so even the readable 500 is dropped. A text
    /// that merely ends early keeps the parts it has, 500 and 20, and the rest comes from the
    /// starting values.
    /// </summary>
    [Theory]
    [InlineData("2.500.x.3.40.0.0.7.1", 1000, 10)]
    [InlineData("2.500.20", 500, 20)]
    [InlineData("garbage", 1000, 10)]
    public void ADamagedTextIsKeptAsideAndThePlayerStartsFromTheStartingValues(string text, int cash, int premium)
    {
        using var run = new GameRun(null, Start);
        var lines = new List<string>();
        Action<LogLevel, string> listen = (_, line) => lines.Add(line);
        Log.Logged += listen;
        try
        {
            SetFuelPreference(6);
            SaveManager.Instance.SetString(PlayerData.PrefsKey, text);
            SaveManager.Instance.SetString(PlayerData.LevelPrefsKey, "4");
            SaveManager.Instance.SetString(PlayerData.NamePrefsKey, "Vera");
            SaveManager.Instance.SetString(PlayerData.PlayfabCustomIdPrefsKey, "ABC123");

            PlayerData.Load();
            // Saving writes a new text over the damaged one, so the copy must have been put aside
            // during Load; the checks below find exactly one copy and one log line.
            PlayerData.Save();
        }
        finally
        {
            Log.Logged -= listen;
        }

        Assert.Equal((cash, premium, 0, 5), (PlayerData.Cash, PlayerData.PremiumCurrency, PlayerData.Xp, PlayerData.VersusCurrency));
        // The fuel, the level and the identity have keys of their own, which the damage did not reach.
        Assert.Equal((6, 4), (PlayerData.Fuel, PlayerData.Level));
        Assert.Equal(("Vera", "ABC123"), (PlayerData.Name, PlayerData.PlayfabCustomId));
        Assert.Equal(text, Prefs.GetString(Assert.Single(UnreadableSave.KeysFor(PlayerData.PrefsKey))));
        Assert.Single(lines, line => line.Contains("player.unreadable"));
        Assert.Equal("4", SaveManager.Instance.GetString(PlayerData.LevelPrefsKey));
    }

    [Fact]
    public void AnAbsentTextIsAFirstStart()
    {
        using var run = new GameRun(null, Start);
        // With no player text this leftover is replaced by a full tank, unlike after a damaged
        // text, where the stored fuel is kept. Nothing is put aside either.
        SetFuelPreference(2);
        PlayerData.Load();
        Assert.Equal((1000, 10, 5, 1, 10), (PlayerData.Cash, PlayerData.PremiumCurrency, PlayerData.VersusCurrency, PlayerData.Level, PlayerData.Fuel));
        Assert.Empty(UnreadableSave.KeysFor(PlayerData.PrefsKey));
    }

    [Fact]
    public void UnlimitedFuelFromAnOldSaveReadsAsAFullTankAndIsNeverSpent()
    {
        using var run = NewRun();
        SetFuelPreference(3);
        // The tenth part is the unlimited flag. It hides the stored 3 units: the fuel reads as the
        // tank's maximum, 10, or 15 once the tank is extended, and spending succeeds without
        // taking any.
        PlayerData.Load("2.0.0.1.0.0.0.3.0.1");
        Assert.True(PlayerData.UnlimitedFuel);
        Assert.Equal(10, PlayerData.Fuel);
        Assert.True(PlayerData.TrySpendingFuel(1, true));
        Assert.Equal(10, PlayerData.Fuel);
        PlayerData.FuelTankExtension = true;
        Assert.Equal(15, PlayerData.Fuel);
        Assert.True(PlayerData.IsFuelFull());
    }

    [Fact]
    public void TheUnlimitedFuelItemSetsTheFlagFillsTheTankAndIsWrittenAtOnce()
    {
        using var run = NewRun();
        PlayerData.TrySpendingFuel(7, false);
        using var events = new EventLog();

        PlayerData.SetUnlimitedFuel();

        Assert.True(PlayerData.UnlimitedFuel);
        Assert.Equal(10, PlayerData.Fuel);
        Assert.Equal(10, Prefs.GetInt("NEW_LOCAL_FUEL_VAL"));
        // The specific event comes before the general one, and the general one comes once although
        // both the flag and the fuel changed.
        Assert.Equal(["unlimited", "changed"], events.names);
        Assert.Contains("\"player\":\"2.1000.10.1.0.0.0.10.0.1.5.0\"", GameRun.StoredBundle());
        // A race no longer costs fuel.
        Assert.True(PlayerData.TrySpendingFuel(3, false));
        Assert.Equal(10, PlayerData.Fuel);
    }

    [Fact]
    public void TheLargerTankFillsToFifteenAndIsWrittenBeforeAnyFrameRuns()
    {
        using var run = NewRun();
        PlayerData.TrySpendingFuel(7, false);
        using var events = new EventLog();

        PlayerData.SetTankExtended();

        Assert.Equal((15, 15), (PlayerData.Fuel, PlayerData.MaxFuel));
        Assert.Equal(["extended", "changed"], events.names);
        // A kill right after the purchase must not lose it: the bundle already holds the flag.
        Assert.Contains("\"player\":\"2.1000.10.1.0.0.1.15.0.0.5.0\"", GameRun.StoredBundle());
        // The write went out inside the call; nothing is left waiting for a later frame.
        Assert.False(SaveManager.Instance.IsSaving());
    }

    [Fact]
    public void APurchaseMarksThePlayerAndIsWrittenAtOnce()
    {
        using var run = NewRun();
        PlayerData.AddCurrency(CurrencyType.Premium, 50);
        PlayerData.SetPremium();
        Assert.True(PlayerData.IsPremium());
        Assert.Contains("\"player\":\"2.1000.60.1.0.1.0.10.0.0.5.0\"", GameRun.StoredBundle());
    }

    [Fact]
    public void FuelIsAddedUpToTheTankAndAFullTankTakesNothing()
    {
        using var run = NewRun();
        PlayerData.TrySpendingFuel(2, false);
        using (var events = new EventLog())
        {
            // 8 + 5 would be 13; the excess over the tank is dropped, and the change is still
            // announced.
            PlayerData.AddFuel(5);
            Assert.Equal(10, PlayerData.Fuel);
            Assert.Equal(["changed"], events.names);
        }

        // Writes out what the spending and the refill left pending, so that IsSaving below can
        // only be true if the full tank caused a new save.
        SaveManager.Instance.Save(true);
        using (var events = new EventLog())
        {
            PlayerData.AddFuel(5);
            Assert.Empty(events.names);
            Assert.False(SaveManager.Instance.IsSaving());
        }

        Assert.False(PlayerData.TrySpendingFuel(11, true));
        Assert.Equal(10, PlayerData.Fuel);
    }

    [Fact]
    public void ATankAboveItsMaximumCountsAsFull()
    {
        using var run = NewRun();
        // A tank whose extension was lost still holds 15 units.
        SetFuelPreference(15);
        Assert.True(PlayerData.IsFuelFull());
        PlayerData.AddFuel(1);
        Assert.Equal(15, PlayerData.Fuel);
    }

    [Fact]
    public void SpendingChecksEveryCurrencyAndChangesNothingWhenShort()
    {
        using var run = NewRun();
        // The cash would suffice but 11 premium would not, with 10 in hand. All three amounts are
        // checked before any is taken, so the cash stays at 1000.
        Assert.False(PlayerData.TrySpendingResources(new Price(500, 11, 0)));
        Assert.False(PlayerData.TrySpendingCurrency(CurrencyType.Versus, 6));
        Assert.Equal((1000, 10, 5), (PlayerData.Cash, PlayerData.PremiumCurrency, PlayerData.VersusCurrency));

        Assert.True(PlayerData.TrySpendingResources(new Price(500, 10, 5)));
        Assert.True(PlayerData.TrySpendingCurrency(CurrencyType.Cash, 500));
        Assert.Equal((0, 0, 0), (PlayerData.Cash, PlayerData.PremiumCurrency, PlayerData.VersusCurrency));
        // A currency value outside the enum reads as a balance of 0 and does not throw, so a price
        // of 0 in it can be paid.
        Assert.Equal(0, PlayerData.GetCurrencyAmount((CurrencyType)9));
        Assert.True(PlayerData.CanSpendCurrency((CurrencyType)9, 0));
    }

    /// <summary>
    /// A sum beyond the int range stops at int.MaxValue and does not wrap to a negative balance;
    /// taking away more than there is stops at 0.
    /// </summary>
    [Theory]
    [InlineData(1000, int.MaxValue, int.MaxValue)]
    [InlineData(1000, -5000, 0)]
    [InlineData(1000, -400, 600)]
    public void BalancesNeitherWrapNorGoBelowZero(int balance, int amount, int expected)
    {
        using var run = NewRun();
        PlayerData.Cash = balance;
        PlayerData.AddCurrency(CurrencyType.Cash, amount);
        Assert.Equal(expected, PlayerData.Cash);
    }

    [Fact]
    public void ARewardAddsItsFourAmountsAndAnnouncesOnlyWhenAsked()
    {
        using var run = NewRun();
        using var events = new EventLog();
        PlayerData.AddReward(new Reward(100, 2, 3, 250), false);
        Assert.Empty(events.names);
        Assert.Equal((1100, 12, 8, 250), (PlayerData.Cash, PlayerData.PremiumCurrency, PlayerData.VersusCurrency, PlayerData.Xp));
        // 250 experience is more than the 200 that level 1 needs, but the level changes only when
        // AwardLevel is called.
        Assert.Equal(1, PlayerData.Level);
        PlayerData.AddReward(new Reward(1, 0, 0, 0), true);
        Assert.Equal(["changed"], events.names);
    }

    [Fact]
    public void ALevelUpAppliesEveryChangeAndSavesThemTogether()
    {
        using var run = NewRun();
        PlayerData.TrySpendingFuel(8, false);
        PlayerData.AddExp(230);
        Assert.True(PlayerData.IsLevelPending());
        using var events = new EventLog();

        // The list is indexed by the level being left, so level 1 uses levels[1]: it costs 200 of
        // the 230 experience, leaves 30 and fills the tank. One change event and one saved text
        // carry all of it.
        PlayerLevelData? row = PlayerData.AwardLevel();

        Assert.Same(GameData.instance!.levels[1], row);
        Assert.Equal((2, 30, 10), (PlayerData.Level, PlayerData.Xp, PlayerData.Fuel));
        Assert.Equal(["changed"], events.names);
        Assert.Equal("2.1000.10.2.30.0.0.10.0.0.5.0", SaveManager.Instance.GetString(PlayerData.PrefsKey));
        Assert.Equal("2", SaveManager.Instance.GetString(PlayerData.LevelPrefsKey));
        // The 30 points left are short of what level 2 needs, so there is no second award and the
        // result is null.
        Assert.Null(PlayerData.AwardLevel());
    }

    [Fact]
    public void ALevelRowWithoutRefillLeavesTheFuel()
    {
        using var run = NewRun();
        PlayerData.Level = 2;
        PlayerData.TrySpendingFuel(8, false);
        // Exactly the 500 that level 2 needs, which is enough and leaves 0. Its row has no refill,
        // so the 2 units stay.
        PlayerData.AddExp(500);
        Assert.Same(GameData.instance!.levels[2], PlayerData.AwardLevel());
        Assert.Equal((3, 0, 2), (PlayerData.Level, PlayerData.Xp, PlayerData.Fuel));
    }

    [Fact]
    public void ALevelNeedingNoExperienceStillNeedsOnePoint()
    {
        var data = GameRun.SmallBalance();
        // A single row, while the player is at level 1: a level past the end of the list uses the
        // last row. Its need of 0 is raised to 1, or a new player would have a level pending at
        // once.
        data.levels = [new(0, 0, false)];
        using var run = NewRun(data);
        Assert.Equal(1, PlayerData.NextLevelXP());
        Assert.False(PlayerData.IsLevelPending());
        PlayerData.AddExp(1);
        Assert.True(PlayerData.IsLevelPending());
    }

    /// <summary>
    /// Progress is experience over need, 50 / 200 = 0.25, held at 0.99 even when a level is due.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(50, 0.25f)]
    [InlineData(200, 0.99f)]
    [InlineData(450, 0.99f)]
    public void TheLevelBarNeverShowsFull(int xp, float progress)
    {
        using var run = NewRun();
        PlayerData.Xp = xp;
        Assert.Equal(progress, PlayerData.LevelProgress, 5);
    }

    [Fact]
    public void MechanicRacesAreSpentDownToZero()
    {
        using var run = NewRun();
        PlayerData.SetMechanicRaces(1);
        PlayerData.SpendMechanicRace();
        // The second call finds none left and must stay at 0 rather than go to -1.
        PlayerData.SpendMechanicRace();
        Assert.Equal(0, PlayerData.MechanicRaces);
    }

    [Fact]
    public void AfterAResetWithTheShippedBalanceTheSavedPlayerTextIsTheStartingForm()
    {
        using var run = new GameRun(null, Start);
        // Replaces the small balance that GameRun installed, and must come before Reset, which
        // copies the starting amounts.
        GameData.LoadFromXML();
        StartingCurrencyData start = GameData.instance!.startingCurrency!;

        PlayerData.Reset();
        PlayerData.Save();
        // Save only schedules the write here; the frames run in these seconds let it reach the
        // preference store.
        run.RunSeconds(2.5f);

        string expected = $"2.{start.cashAmount}.{start.premiumAmount}.1.0.0.0.10.0.0.{start.versusAmount}.0";
        string bundle = GameRun.StoredBundle();
        Assert.Contains($"\"player\":\"{expected}\"", bundle);
        Assert.Contains("\"playerlevel\":\"1\"", bundle);
        Assert.Contains("\"playername\":\"\"", bundle);
        Assert.Contains("\"pf_id\":null", bundle);
        Assert.Contains("\"version\":\"1\"", bundle);
    }
}
