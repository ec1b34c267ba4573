/*
 * Exercises the parameters a car races with: stats and engine figures from a catalogue id and
 * upgrade levels, the cached simulated time, and the simulator and opponents that use them. Each
 * test opens a GameRun before touching the catalogue or GameData.instance, and disposing it ends
 * that game. Expected values often come from a second route to the same result, such as the
 * catalogue entry or a fresh simulation, so such asserts hold two paths through the code together.
 */
namespace Dragstrip.Tests;

/// <summary>Race-side car parameters, the offline simulator and opponents on the shipped catalogue.</summary>
public class CarParamsTests
{
    /// <summary>
    /// Without levels the car is stock, all seven at 0. Code that writes upgradeLevels directly,
    /// instead of through SetUpgrades, sets dirty itself.
    /// </summary>
    private static CarParams Car(string id, UpgradeVals levels = default)
    {
        var p = new CarParams { id = id };
        p.SetUpgrades(levels);
        return p;
    }

    /// <summary>
    /// The division drops the fraction: 97 * 105 / 100 is 101.85 and gives 101, 93 * 110 / 100 is
    /// 102.3 and gives 102. Without the boost the help value has no effect.
    /// </summary>
    [Theory]
    [InlineData(97, true, 105, 101)]
    [InlineData(97, false, 105, 97)]
    [InlineData(93, true, 110, 102)]
    [InlineData(100, true, 105, 105)]
    public void TheMechanicsBoostScalesThePowerPercentageInWholeNumbers(int percent, bool boosted, int help, int expected)
    {
        using var run = new GameRun(null, CarFixtures.Start, CarFixtures.Balance());
        GameData.instance!.mechanic.helpPowerMultiplierPercent = help;
        var p = new CarParams { id = "1", powerMultPercent = percent, isBoosted = boosted };
        Assert.Equal(expected, p.TotalPowerMultPercent);
    }

    [Fact]
    public void EngineParametersCutAShareOfTheStockPowerAndRevWithTheUncutPower()
    {
        using var run = new GameRun(null, CarFixtures.Start, CarFixtures.Balance());
        CarParams p = Car("1", new UpgradeVals(3, 3, 3, 0, 0, 0, 0));
        CarData data = CarManager.FindCar("1")!;
        Assert.Equal(data.GetUpgradedStats(p.upgradeLevels).power, p.Stats.power);
        Assert.Equal(data.GetUpgradedRating(p.upgradeLevels), p.Rating);

        CarEngineParams full = p.GetEngineParams();
        Assert.Equal(FInt.OneF, full.powerMultiplier);
        CarEngineParams cut = p.GetEngineParams(100, 70);
        // The second argument is the share of stock power kept, and the loss comes off the
        // upgraded figure. With 200 stock and 260 upgraded, 70 removes 200 * 30 / 100 = 60 and
        // leaves 200, where scaling the whole 260 would leave 182.
        Assert.Equal(p.Stats.power - data.stats.power * 30 / 100, cut.stats.power);
        Assert.Equal(full.revPower, cut.revPower);
        // The profile is the catalogue's own instance, so a write to it would reach the catalogue
        // too.
        Assert.Same(data.GetEngineProfile(3), cut.engineProfile);
    }

    [Fact]
    public void RefreshFillsAnEmptyDecalAndKeepsOthers()
    {
        using var run = new GameRun(null, CarFixtures.Start, CarFixtures.Balance());
        // Matched with the expected values by index. The placeholder "random" passes through
        // Refresh unresolved; GetDecalId picks a decal for it later.
        string[] decals = ["0", "", "random", "no-such-decal"];
        string[] expected = [DecalData.NoneId, DecalData.NoneId, "random", "no-such-decal"];
        for (int i = 0; i < decals.Length; i++)
        {
            var p = new CarParams { id = "3", decalId = decals[i] };
            p.Refresh();
            Assert.Equal(expected[i], p.decalId);
        }
        var random = new CarParams { id = "3", decalId = CarParams.RandomDecalId };
        string[] offered = [.. CarManager.FindCar("3")!.decals.Select(d => d.decalId!)];
        for (int i = 0; i < 10; i++) Assert.Contains(random.GetDecalId(), offered);
        // A random paint is drawn once and kept.
        var paint = new CarParams { id = "3" };
        // Called for its side effect: it writes the drawn colour into colorId.
        paint.GetColor();
        Assert.Contains(paint.colorId, CarManager.FindCar("3")!.colorIds);
        int drawn = paint.colorId;
        paint.GetColor();
        Assert.Equal(drawn, paint.colorId);
    }

    [Fact]
    public void TheSimulatedTimeIsCachedForTheLevelsItWasRunAt()
    {
        using var run = new GameRun(null, CarFixtures.Start, CarFixtures.Balance());
        CarParams p = Car("5");
        int stock = p.GetSimTime(false);
        Assert.Equal(stock, p.GetSimTime(false));
        Assert.InRange(stock, 9000, 16000);

        // New levels never hand out the old time, however they were set.
        p.SetUpgrades(UpgradeVals.GetMax());
        int maxed = p.GetSimTime(false);
        Assert.True(maxed < stock);
        p.upgradeLevels = default;
        p.dirty = true;
        Assert.Equal(stock, p.GetSimTime(false));
        // No dirty flag here: the cached time has to follow the boost by itself.
        p.isBoosted = true;
        Assert.True(p.GetSimTime(false) < stock);
    }

    [Fact]
    public void AnOwnedCarsCachedTimeFollowsItsFittedLevelsAndTheMechanicsBoost()
    {
        using var run = new GameRun(null, CarFixtures.Start, CarFixtures.Balance());
        run.Boot();
        CarManager cars = CarManager.Create();
        cars.BuyCar("5", skipDelivery: true, colorId: 0, setAsUsedIfSkipped: true);
        PlayerCar car = cars.CurrentPlayerCar!;
        int stock = car.GetSimdQuarterTime();
        Assert.Equal(new CarParams { id = "5" }.GetSimTime(false), stock);
        car.SetOwnedUpgradeStage(UpgradeType.Engine, 1, false);
        int tuned = car.GetSimdQuarterTime();
        Assert.True(tuned < stock);
        // A count of 2 turns the boost on and 0 turns it off. Returning to exactly the tuned time
        // shows that no boosted time stays cached.
        PlayerData.SetMechanicRaces(2);
        Assert.True(car.GetSimdQuarterTime() < tuned);
        PlayerData.SetMechanicRaces(0);
        Assert.Equal(tuned, car.GetSimdQuarterTime());
        Assert.Equal(car.GetCurrentStats().power, car.GetParams().Stats.power);
    }

    [Fact]
    public void ADescriptorKeepsTheCarAndLooksAndDropsTheEngineScaling()
    {
        using var run = new GameRun(null, CarFixtures.Start, CarFixtures.Balance());
        // The two percentages differ from 100 so that their loss shows: the descriptor does not
        // carry them, and the rebuilt car has 100 for both.
        var p = new CarParams { id = "9", colorId = 2, decalId = "random", decalColorId = 1, partGroupId = "track", isBoosted = true, powerMultPercent = 80, baseEngineMultPercent = 90 };
        p.SetUpgrades(new UpgradeVals(1, 2, 3, 4, 5, 0, 1));
        CarParams back = CarParams.FromDescriptor(p.GetDescriptor());
        Assert.Equal((p.id, p.colorId, p.decalId, p.decalColorId, p.partGroupId, p.isBoosted), (back.id, back.colorId, back.decalId, back.decalColorId, back.partGroupId, back.isBoosted));
        Assert.Equal("1234501", back.upgradeLevels.ToShortString());
        Assert.Equal((100, 100), (back.powerMultPercent, back.baseEngineMultPercent));

        CarDescriptor other = p.GetDescriptor();
        other.upgrades = default;
        // IsSame leaves upgrade levels out of the comparison but does look at the decal colour.
        Assert.True(other.IsSame(p.GetDescriptor()));
        other.decalColorId = 3;
        Assert.False(other.IsSame(p.GetDescriptor()));
    }

    [Fact]
    public void TheSimulatorIsDeterministicAndItsSearchesMeetTheirTargets()
    {
        using var run = new GameRun(null, CarFixtures.Start, CarFixtures.Balance());
        var simulator = new GameSimulator();
        // Setup fixes car and distance for the simulations and searches that follow, so a change
        // of distance needs another Setup.
        simulator.Setup(Car("4"), RaceDistance.Quarter, -1);
        int time = simulator.SimulateCompletionTime(100, null);
        Assert.Equal(time, simulator.SimulateCompletionTime(100, null));
        Assert.Equal(time, new CarParams { id = "4" }.GetSimTime(false));

        simulator.Setup(Car("4"), RaceDistance.Half, -1);
        Assert.True(simulator.SimulateCompletionTime(100, null) > time + 3000);

        // The percentage that gives a time reached at 80 % comes back within the search's tolerance.
        simulator.Setup(Car("4"), RaceDistance.Quarter, -1);
        int slow = simulator.SimulateCompletionTime(80, null);
        // Different percentages can give nearly the same time, so the found one is simulated again
        // and its time compared, instead of expecting 80 back.
        int found = simulator.FindBestEngineMult(slow);
        Assert.InRange(simulator.SimulateCompletionTime(found, null), slow - 40, slow + 40);

        // An engine left with nothing of its stock power never reaches the line.
        Assert.Equal(GameSimulator.TimeoutResult, simulator.SimulateCompletionTime(0, null));

        // A second argument of 0 gives an empty result. With 1 there is a single group, and since
        // the target is the car's own stock time, it needs no upgrades.
        Assert.Empty(simulator.FindUpgrades(time, 0, 50));
        GameSimulator.UpgradeValGroup[] cheapest = simulator.FindUpgrades(time, 1, 6);
        Assert.Equal("0000000", Assert.Single(cheapest).vals.ToShortString());
    }

    [Fact]
    public void OpponentsScaleCutNameAndCopyTheirCar()
    {
        using var run = new GameRun(null, CarFixtures.Start, CarFixtures.Balance());
        CarParams car = Car("8", new UpgradeVals(2, 2, 2, 2, 2, 2, 2));
        var opponent = new Opponent { carParams = car, rating = 0, baseEngineMultPercent = 80 };
        // A rating of 0 sets no target, so power stays at 100 percent, as it does for a target
        // equal to the car's rating.
        Assert.Equal(100, opponent.GetPowerMultiplierPercent());
        opponent.rating = car.Rating;
        Assert.Equal(100, opponent.GetPowerMultiplierPercent());
        opponent.rating = car.Rating - 40;
        int scaled = opponent.GetPowerMultiplierPercent();
        Assert.Equal(GameUtils.GetPowerMultiplierPercent(car.Rating, car.Rating - 40), scaled);
        Assert.NotEqual(100, scaled);
        Assert.Equal(scaled, opponent.GetCarParams().powerMultPercent);
        // With a replay the rating no longer scales the power, while the base engine percentage
        // still applies.
        opponent.useReplay = true;
        Assert.Equal(100, opponent.GetCarParams().powerMultPercent);
        Assert.Equal(80, opponent.GetCarParams().baseEngineMultPercent);

        int stockPower = CarManager.FindCar("8")!.stats.power;
        // A base of 80 costs 20 percent of stock power at any levels: with 250 stock that is 50,
        // taken off the upgraded figure here and off the stock figure when default levels are
        // passed below.
        Assert.Equal(car.Stats.power - 20 * stockPower / 100, opponent.GetStats().power);
        Assert.Equal(opponent.GetEngineParams().stats.power, opponent.GetStats().power);
        Assert.Equal(CarManager.FindCar("8")!.stats.power - 20 * stockPower / 100, opponent.GetStats(default).power);
        Assert.Equal(2, opponent.GetCarTier());

        // Writes to the car that GetCarParams returned; the opponent's own engine level is still 2
        // below, so that car is a copy. Clone likewise copies the car, but shares the recorded
        // frames by reference.
        opponent.GetCarParams().upgradeLevels = default;
        Opponent copy = opponent.Clone();
        copy.carParams!.id = "9";
        Assert.Equal("8", opponent.carParams!.id);
        Assert.Equal(2, opponent.carParams.upgradeLevels.engine);
        Assert.Same(opponent.replayInputFrames, copy.replayInputFrames);
    }

    /// <summary>
    /// Each list holds one name, so the random draw has a single outcome that tells which list was
    /// used. "en" and "de" both use the general list.
    /// </summary>
    [Theory]
    [InlineData("ko", "ko")]
    [InlineData("jp", "jp")]
    [InlineData("en", "all")]
    [InlineData("de", "all")]
    public void RandomNamesComeFromTheListOfTheCurrentLanguage(string lang, string list)
    {
        using var run = new GameRun(null, CarFixtures.Start, CarFixtures.Balance());
        GameData.instance!.opponentNames = new OpponentNames { names = ["all"], koNames = ["ko"], jpNames = ["jp"] };
        // The language is static and outlives the GameRun. The finally block restores it even when
        // an assert throws, so that other tests do not inherit it.
        string previous = StringManager.currentLangId;
        StringManager.currentLangId = lang;
        try
        {
            var fixedName = new Opponent { carParams = Car("1"), name = "Harbor Jax" };
            var drawn = new Opponent { carParams = Car("1") };
            Assert.Null(drawn.Name);
            fixedName.RefreshName();
            drawn.RefreshName();
            Assert.Equal("Harbor Jax", fixedName.Name);
            Assert.Equal(list, drawn.Name);
        }
        finally
        {
            StringManager.currentLangId = previous;
        }
        Assert.Null(new OpponentNames { names = [] }.GetRandom());
    }
}
