/*
 * Checks CarManager and PlayerCar against a copy of the shipped balance data, which tests may
 * change. Each test opens a GameRun before creating the manager, then buys cars and reads the
 * results through the manager, the owned car or the save. Rating tests use the made-up car R,
 * rated 100 stock with 10 points per level of each of its seven kinds, so a full set gives 100 + 7
 * * 50 = 450.
 */
namespace Dragstrip.Tests;

/// <summary>The car manager's purchase, lookup and rating-cap rules, and the owned car's save text.</summary>
public class CarManagerTests
{
    /// <summary>
    /// Levels rise one kind at a time, in an order that differs from the short form's. For 125,
    /// engine and turbo reach 120 and the next level would make 130, so it stops. With engine given
    /// as 3 the rating starts at 130, then turbo and gearbox bring it to 150. For 300, twenty
    /// levels fit, and body is the kind left at 2.
    /// </summary>
    [Theory]
    [InlineData(125, null, "1100000")]
    [InlineData(100, null, "0000000")]
    [InlineData(450, null, "5555555")]
    [InlineData(9999, null, "5555555")]
    [InlineData(150, 3, "3100001")]
    [InlineData(300, null, "3333233")]
    public void LevelsUnderARatingRiseKindByKindAndStopAtTheFirstThatWouldPassIt(int target, int? engine, string expected)
    {
        using var run = new GameRun(null, CarFixtures.Start, CarFixtures.Balance());
        CarManager cars = CarManager.Create();
        // Short form order: engine, turbo, intake, nitro, body, tires, gearbox.
        Assert.Equal(expected, cars.GetUpgradesUnderRating("R", target, engine).ToShortString());
        // An unknown car gives stock levels instead of an exception.
        Assert.Equal("0000000", cars.GetUpgradesUnderRating("no-such-car", 300, null).ToShortString());
    }

    /// <summary>
    /// The caps lie above the car's maximum of 450, inside its range, and below its stock rating of
    /// 100, where even removing every level cannot meet the cap.
    /// </summary>
    [Theory]
    [InlineData(460)]
    [InlineData(300)]
    [InlineData(50)]
    public void TheCurrentCarIsLoweredUnderACapWithItsBoughtLevelsKept(int cap)
    {
        using var run = new GameRun(null, CarFixtures.Start, CarFixtures.Balance());
        CarManager cars = CarManager.Create();
        cars.BuyCar("R", skipDelivery: true, colorId: 0, setAsUsedIfSkipped: true);
        PlayerCar car = cars.CurrentPlayerCar!;
        car.SetAllUpgrades(5);
        cars.AutoAdjustCurrentPlayerCar(cap);
        int rating = car.GetRating();
        if (cap >= 450) Assert.Equal(450, rating);
        else if (cap >= 100) Assert.InRange(rating, cap - 10, cap);
        else Assert.Equal("0000000", car.GetUsedUpgrades().ToShortString());
        // Only the levels in use were lowered; this check looks at the bought ones, which must
        // still be at the maximum. The next line shows that the adjustment also saved the car.
        Assert.True(car.IsUpgradedToMax());
        Assert.Equal(car.GetSaveString(), SaveManager.Instance.GetString(PlayerCar.GetPrefsKey("R")));
    }

    [Fact]
    public void PurchasesLookupsAndTheBestCarFollowTheirRules()
    {
        using var run = new GameRun(null, CarFixtures.Start, CarFixtures.Balance());
        CarManager cars = CarManager.Create();
        Assert.False(cars.PlayerHasAnyCars());
        // With no car owned, the current tier falls back to 1.
        Assert.Equal(1, cars.CurrentPlayerCarTier);

        cars.BuyCar("2", skipDelivery: true, colorId: 1, setAsUsedIfSkipped: true);
        string before = cars.GetPlayerCar("2")!.GetSaveString();
        // Buying an owned car again must change nothing, so the new colour 4 is ignored and the
        // save text stays the same.
        cars.BuyCar("2", skipDelivery: true, colorId: 4, setAsUsedIfSkipped: true);
        Assert.Equal(before, cars.GetPlayerCar("2")!.GetSaveString());
        Assert.Equal("1;2;0;1;0,0.0.0,1,0.0.0,2,0.0.0,3,0.0.0,4,0.0.0,5,0.0.0,6,0.0.0;0;1;;0;;stock;0:0", before);

        // The flag has to be cleared before the purchase, because a car that cannot be upgraded is
        // handed over with every kind at level 5.
        GameData.instance!.cars!.First(c => c.id == "5").upgradable = false;
        cars.BuyCar("5", skipDelivery: false, colorId: 0, setAsUsedIfSkipped: true);
        PlayerCar arriving = cars.GetPlayerCar("5")!;
        Assert.Equal("5555555", arriving.GetUsedUpgrades().ToShortString());
        Assert.True(arriving.IsBeingDelivered);
        // setAsUsedIfSkipped has no effect when the delivery is not skipped, so car 2 stays
        // current.
        Assert.Equal("2", cars.CurrentPlayerCarId);
        Assert.Equal("2.5", SaveManager.Instance.GetString(CarManager.PrefsKey));

        // The car on its way is the better one but cannot be chosen until it arrives.
        Assert.Equal("2", cars.GetBestPlayerCarForTiers([1]));
        cars.SelectBestPlayerCarForTiers([1]);
        Assert.Equal("5", cars.CurrentPlayerCarId);
        Assert.Null(cars.GetBestPlayerCarForTiers([3]));
        // A tier listed twice counts its cars twice: the two tier 1 cars give 4 here.
        Assert.Equal(2, cars.GetPlayerCarCountForTiers([1, 1, 2]) / 2);
        // Passing false leaves out the car still on its way, so only car 2 remains.
        Assert.Single(cars.GetPlayerCarsByTier(1, includeDelivered: false));

        Assert.Empty(cars.GetCars(CarFilterType.Manufacturer, "x", false));
        // An unknown car id yields a list holding one null, whereas an unknown manufacturer yields
        // an empty list, so callers have to check the items too.
        Assert.Null(Assert.Single(cars.GetCars(CarFilterType.Car, "no-such-car", false)));
        Assert.DoesNotContain(cars.GetCars(CarFilterType.Tier, "1", true), c => c!.id is "2" or "5");
        Assert.Equal(cars.GetCarCountForTier(1, false) - 2, cars.GetCarCountForTier(1, true));

        int paints = GameData.instance.carColors.Length;
        Assert.Same(GameData.instance.carColors[paints - 1], cars.GetColor(paints - 1));
        // An index equal to the array's length is the first one out of range, and it gives white
        // instead of throwing.
        Assert.Equal(ColorRGBA.White, cars.GetColor(paints).bodyColor);
        Assert.Equal(ColorRGBA.White, cars.GetDecalColor(GameData.instance.carDecalColors.Length));
        int offered = CarManager.FindCar("2")!.colorIds.Length;
        Assert.Equal(ColorRGBA.White, cars.GetColor("2", offered).specColor);
        Assert.Equal(DecalData.NoneId, cars.GetDecal("no-such-decal").id);
    }

    [Fact]
    public void LooksAndPartSetsFollowTheirOwnershipRules()
    {
        using var run = new GameRun(null, CarFixtures.Start, CarFixtures.Balance());
        CarManager cars = CarManager.Create();
        cars.BuyCar("3", skipDelivery: true, colorId: 0, setAsUsedIfSkipped: true);
        PlayerCar car = cars.CurrentPlayerCar!;
        Assert.True(car.NeedsCustomization());
        // Choosing a decal that is not owned is ignored, and the car keeps having none.
        car.SetCurrentDecal("not-owned");
        Assert.Equal(DecalData.NoneId, car.GetCurrentDecalId());
        car.UnlockDecal("4");
        car.UnlockDecal("4");
        Assert.Equal(["4"], car.GetOwnedDecals());
        car.UnlockPartGroup("track");
        car.UnlockPartGroup("track");
        // Unlike decals, part groups are added again on a repeated unlock, so the list's length is
        // not the number of distinct groups.
        Assert.Equal(["track", "track"], car.ownedPartGroups);
        Assert.True(car.IsPartGroupOwned("stock"));
        Assert.False(car.IsPartGroupOwned("street"));
    }

    [Fact]
    public void TheGarageShowsTheStatsTheRaceUses()
    {
        using var run = new GameRun(null, CarFixtures.Start, CarFixtures.Balance());
        CarManager cars = CarManager.Create();
        cars.BuyCar("R", skipDelivery: true, colorId: 0, setAsUsedIfSkipped: true);
        PlayerCar car = cars.CurrentPlayerCar!;
        car.SetOwnedUpgradeStage(UpgradeType.Engine, 1, true);
        CarData data = cars.GetCar("R")!;
        // Car R's stock engine level carries 7 power of its own. The expected value leaves it out,
        // so a garage or race path that counted it would be 7 too high.
        int expected = data.stats.power + data.GetUpgrade(UpgradeType.Engine, 1).statChange.power;
        Assert.Equal(expected, car.GetCurrentStats().power);
        Assert.Equal(expected, car.GetParams().GetEngineParams().stats.power);
    }

    [Fact]
    public void AnUpgradeIsAffordableOnlyWhenTheWalletCoversItsPrice()
    {
        using var run = new GameRun(null, CarFixtures.Start, CarFixtures.Balance());
        run.Boot();
        CarManager cars = CarManager.Create();
        cars.BuyCar("30", skipDelivery: true, colorId: 0, setAsUsedIfSkipped: true);
        PlayerCar car = cars.CurrentPlayerCar!;
        int cheapest = Enum.GetValues<UpgradeType>().Min(k => car.Data.GetUpgrade(k, 1).price.Cash);
        // Guards the setup: if the balance data made an upgrade cheaper than the starting cash,
        // the next check would prove nothing.
        Assert.True(cheapest > PlayerData.Cash);
        Assert.False(car.CanAffordAnyUpgrade());
        // Tops the wallet up to exactly the cheapest price, showing that an equal amount is
        // enough.
        PlayerData.AddCurrency(CurrencyType.Cash, cheapest - PlayerData.Cash);
        Assert.True(car.CanAffordAnyUpgrade());
        car.SetAllUpgrades(5);
        // At level 5 no kind has a next level to buy, so the answer is false whatever the wallet
        // holds.
        Assert.False(car.CanAffordAnyUpgrade());
    }

    /// <summary>
    /// Upgrade entries start with the kind's index, so 5,3.3.0 sets tires to 3. In the third row
    /// level 9 is cut to 5, a level that is no number counts as 0, and kind 77 is dropped. A text
    /// without a usable car id takes the id passed to the constructor.
    /// </summary>
    [Theory]
    [InlineData("", "05", "05", true, "0000000")]
    [InlineData("1;7;1;3;0,2.2.0,1,1.1.0,5,3.3.0;0;1;;0;;;", "", "7", true, "2100030")]
    [InlineData("1;7;0;3;0,9.9.0,1,x.1.0,77,1.1.0;0", "", "7", false, "5000000")]
    [InlineData("garbage", "08", "08", false, "0000000")]
    [InlineData("1;;0;q;;zz;;;w;;;12:x", "08", "08", false, "0000000")]
    public void ASaveTextIsReadByPositionAndADamagedOneNeverFails(string text, string id, string carId, bool owned, string levels)
    {
        using var run = new GameRun(null, CarFixtures.Start, CarFixtures.Balance());
        var car = new PlayerCar(text, id);
        Assert.Equal((carId, owned, levels), (car.carId, car.owned, car.GetUsedUpgrades().ToShortString()));
        Assert.False(car.IsBeingDelivered);
        // However short or damaged the text was, saving writes all twelve fields again.
        Assert.Equal(12, car.GetSaveString().Split(';').Length);
        if (text == "") Assert.Equal(DecalData.NoneId, car.currentDecalId);
    }
}
