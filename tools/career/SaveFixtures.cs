namespace Dragstrip.Tools;

/// <summary>
/// Named saves written through the game's own code: the game starts over the folder, the player's
/// state is set with the game's own operations (purchases, booked races, the daily chain's own
/// steps), and the game quits, which writes everything as it would. Each is past the tutorial (an
/// empty folder is the first start, with the tutorial ahead). For tests, and for looking at
/// the screens in a given state with `--data-dir`.
/// </summary>
public static class SaveFixtures
{
    public sealed record Fixture(string Name, string Description, Action Make);

    public static readonly Fixture[] All =
    [
        new("new-player", "a player who skipped the tutorial: starting money, no car, tier 1 open, a new daily chain", () => { }),
        new("first-car", "a new player who bought the first tier-1 car", BuyFirstCar),
        new("mid-tier2", "tier 2 open with a tier-2 car, its first two bosses beaten, on day 3 of the daily chain", MidTierTwo),
        new("all-tiers", "every tier's bosses beaten and a fully upgraded car of each tier", AllTiers),
        new("all-open", "every tier open: the bosses of tiers 1 to 4 beaten and two of tier 5's, a fully upgraded car of each tier, the rival ladders part way", AllOpen),
    ];

    public static Fixture? Find(string name) => Array.Find(All, f => f.Name == name);

    /// <summary>
    /// Writes fixture <paramref name="name"/> into the empty folder <paramref name="dataDir"/>, on
    /// <paramref name="clock"/> as the device clock when given (the daily chain starts on its day).
    /// </summary>
    public static void Write(string name, string dataDir, Func<DateTime>? clock = null)
    {
        Fixture fixture = Find(name) ?? throw new ArgumentException($"no save fixture \"{name}\"", nameof(name));
        GameData? previous = GameData.instance;
        try
        {
            using var host = new HeadlessHost(new HostOptions { DataDir = dataDir });
            ProcessState.Reset();
            if (clock != null) DeviceClock.source = clock;
            GameBoot.RegisterScenes();
            Global.Init();
            Global.LateInit();
            // Every fixture is a player past the tutorial; a first start is an empty folder.
            TutorialManager.Instance.SkipTutorial();
            fixture.Make();
            // A fixture's player has already been offered the boss cars and starter packs of the tiers behind them.
            PromotionManager.Instance.MarkBossCarShown();
            PromotionManager.Instance.ResetStarterPackCounter();
            host.RunFrame();
            host.RaiseQuit();
        }
        finally
        {
            ProcessState.Reset();
            GameData.instance = previous;
        }
    }

    // ---- the fixtures ----

    private static void BuyFirstCar()
    {
        CarData car = Cheapest(1);
        Buy(car);
    }

    private static void MidTierTwo()
    {
        BuyFirstCar();
        PlayerCar first = CarManager.Instance.CurrentPlayerCar!;
        first.SetAllUpgrades(5);
        RaceManager career = RaceManager.Instance;
        RaceTier tier1 = career.GetTierData(1);
        WinAll(tier1.influenceRaceGroup.races);
        WinAll(tier1.bossRaceGroup.races);
        PlayerData.AddCurrency(CurrencyType.Cash, Cheapest(2).price.Cash);
        Buy(Cheapest(2));
        CarManager.Instance.CurrentPlayerCar!.SetAllUpgrades(new UpgradeVals(2, 2, 1, 2, 1, 2, 1));
        RaceTier tier2 = career.GetTierData(2);
        WinAll(tier2.influenceRaceGroup.races.Take(2));
        WinAll(tier2.bossRaceGroup.races.Take(tier2.bossRaceGroup.bossStepTotals[1]));
        // Two days won; today is the third.
        DailyManager.Instance.DebugSetDay(2);
    }

    private static void AllTiers()
    {
        RaceManager career = RaceManager.Instance;
        foreach (RaceTier tier in career.GetTierDatas())
        {
            BuyDearestFullyUpgraded(tier);
            WinAll(tier.influenceRaceGroup.races);
            WinAll(tier.bossRaceGroup.races);
        }
        PlayerData.AddCurrency(CurrencyType.Cash, 250_000);
    }

    private static void AllOpen()
    {
        RaceManager career = RaceManager.Instance;
        foreach (RaceTier tier in career.GetTierDatas())
        {
            BuyDearestFullyUpgraded(tier);
            // Each tier's rivals a rung further on; the last tier's bosses only begun.
            WinAll(tier.influenceRaceGroup.races.Take(tier.Tier));
            WinAll(tier.bossRaceGroup.races.Take(tier.Tier < career.TierCount ? tier.bossRaceGroup.races.Length : 2));
        }
        // A rung of the first tier's rating-capped ladder, open once the third tier is.
        CarManager.Instance.CurrentPlayerCarId = CarManager.Instance.GetPlayerCarsByTier(1, true)[0].carId;
        WinAll(career.GetTierData(1).modifiedGroup.races.Take(1));
        PlayerData.AddCurrency(CurrencyType.Cash, 250_000);
    }

    private static CarData Cheapest(int tier) =>
        CarManager.Instance.GetCarsByTier(tier.ToString(System.Globalization.CultureInfo.InvariantCulture), false).OrderBy(c => c.price.Cash).First();

    /// <summary>The tier's dearest car bought with cash given for it, every level at its top stage.</summary>
    private static void BuyDearestFullyUpgraded(RaceTier tier)
    {
        CarData car = CarManager.Instance.GetCarsByTier(tier.Tier.ToString(System.Globalization.CultureInfo.InvariantCulture), false)
            .OrderByDescending(c => c.price.Cash).First();
        PlayerData.AddCurrency(CurrencyType.Cash, car.price.Cash);
        Buy(car);
        CarManager.Instance.CurrentPlayerCar!.SetAllUpgrades(5);
    }

    /// <summary>A cash purchase as the dealer makes it, handed over at once.</summary>
    private static void Buy(CarData car)
    {
        if (!PlayerData.TrySpendingCurrency(CurrencyType.Cash, car.price.Cash))
            throw new InvalidOperationException($"the fixture cannot pay for car {car.id}");
        CarManager.Instance.BuyCar(car.id!, true, car.colorIds.Length > 0 ? car.colorIds[0] : 0, true);
        AchievementManager.Instance.CarCashSpent(car.price.Cash);
        ProfileData.AddCarCashSpent(car.price.Cash);
    }

    /// <summary>Each race booked as won, as the menu books a returning race, with its reward.</summary>
    private static void WinAll(IEnumerable<RaceData> races)
    {
        foreach (RaceData data in races)
        {
            Race.SetNew(data, CarManager.Instance.CurrentPlayerCar!.GetParams());
            Race race = Race.current!;
            int target = data.targetTime;
            race.playerResult = new Race.Result { timeMillis = target - 400, perfectShifts = 3, perfectStart = true, finishSpeed = 120 };
            if (race.opponent != null) race.opponentResult = new Race.Result { timeMillis = target, finishSpeed = 118 };
            MenuControl.BookRace(race, out _);
            Race.current = null;
        }
        while (PlayerData.AwardLevel() != null)
        {
        }
    }
}
