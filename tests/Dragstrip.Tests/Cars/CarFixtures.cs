using Dragstrip.Tools;

namespace Dragstrip.Tests;

/// <summary>The shipped balance file as the cars tests use it, with a few hand-made cars added.</summary>
internal static class CarFixtures
{
    public static readonly DateTime Start = new(2026, 3, 1, 12, 0, 0);

    /// <summary>A fresh copy of the shipped data (tests may change it), with the rating car "R" added.</summary>
    public static GameData Balance()
    {
        GameData data = BalanceFile.Load(BalanceGenVerb.FindRoot([]));
        data.startingCurrency = new StartingCurrencyData { cashAmount = 1000, premiumAmount = 10, versusAmount = 5 };
        data.cars = [.. data.cars!, RatingCar()];
        return data;
    }

    /// <summary>
    /// Rated 100 stock; every kind adds 10 rating points per level (no sums over levels). Its stock
    /// engine level carries a stat change of its own, which no rule may count.
    /// </summary>
    public static CarData RatingCar()
    {
        CarData car = DeepCopy.Of(BalanceFile.Load(BalanceGenVerb.FindRoot([])).cars![0]);
        car.id = "R";
        car.modelId = "model_R";
        car.buyable = false;
        car.ratingBase = 100;
        foreach (var group in car.upgradeGroupsRaw)
            foreach (var upgrade in group.upgrades) upgrade.rankModifier = 10 * upgrade.level;
        car.ratingMax = 100 + 7 * 50;
        car.upgradeGroupsRaw[0].upgrades[0].statChange = new StatGroup(7, 0, 0, 0, 0, 0);
        car.Init();
        return car;
    }

    /// <summary>A run of the game with the car manager started as the boot starts it.</summary>
    public static (GameRun run, CarManager cars) Boot(string? dir, DateTime clock, GameData? data = null)
    {
        var run = new GameRun(dir, clock, data ?? Balance());
        run.Boot();
        return (run, CarManager.Create());
    }
}
