/*
 * Exercises the loaders that turn spreadsheet rows into GameData: cars, engines, gears, races,
 * shop, mechanic, versus tables, replays and simulated times. The tests build tiny sheets in
 * memory with Rows, which takes a header and then the rows, hand them to a Load method and read
 * the outcome back from the same GameData. The constructor loads the balance data and publishes it
 * as GameData.instance, because static helpers such as CarManager.FindCar take no data argument;
 * Dispose clears it again. Sheets that name cars "1" to "4" without loading a car sheet first rely
 * on the cars of that balance data.
 */
using Dragstrip.Tools;
using Qor.GoogleDriveAccess;
using static Dragstrip.Tests.DataLoaderUtilsTests;
using DriveType = Dragstrip.Game.Cars.DriveType;

namespace Dragstrip.Tests;

/// <summary>The sheet readers over small sheets, on a copy of the shipped balance data (whose cars the opponents are fitted on).</summary>
public sealed class SheetReaderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so a test may clear or overwrite
    /// this freely without the next one seeing it.
    /// </summary>
    private readonly GameData data;

    /// <summary>
    /// Loading has to come before the publishing, and both before a test body runs: the race
    /// readers fit opponents on catalogue cars, and the assertions look cars up through static
    /// calls.
    /// </summary>
    public SheetReaderTests()
    {
        data = BalanceFile.Load(BalanceGenVerb.FindRoot([]));
        GameData.instance = data;
    }

    /// <summary>
    /// The instance is static and outlives the test object, so it is dropped here to keep this
    /// balance data from leaking into later tests.
    /// </summary>
    public void Dispose() => GameData.instance = null;

    /// <summary>
    /// Cells are matched to these names by position, so CarRow has to list its 18 values in the
    /// same order; a column added here needs a cell there.
    /// </summary>
    private static readonly string[] CarHeader =
        ["id", "model_id", "tier", "tier_order", "display_name", "price_cash", "buy_reward_xp", "rating_min", "rating_max", "delivery_time",
         "delivery_skip_cost", "stat_power", "stat_weight", "stat_grip", "stat_gearbox", "drive", "dealer_hidden", "upgrade_range"];

    /// <summary>
    /// The id doubles as the model id, and the defaults describe an ordinary car, so a test spells
    /// out only the cells it is about. The upgrade range stays last because the missing-column test
    /// cuts off the final cell.
    /// </summary>
    private static string[] CarRow(string id, string tier, string order, string dealerHidden = "0", string range = "0;5", string drive = "RWD") =>
        [id, id, tier, order, "car_name_" + id, "1000", "5", "100", "200", "60", "2", "300", "3000", "3000", "500", drive, dealerHidden, range];

    /// <summary>
    /// The rows arrive as a, b, c and leave as c (tier 1, order 1), b (tier 1, order 2), a (tier
    /// 2). The fourth row has a tier and an order but no id, and is left out.
    /// </summary>
    [Fact]
    public void CarsAreSortedByTierThenOrderAndReadTheirFlags()
    {
        data.LoadCarBases(Rows(CarHeader,
            CarRow("a", "2", "1"), CarRow("b", "1", "2", dealerHidden: "", range: "5;4", drive: "4WD"), CarRow("c", "1", "1", range: "5;5"),
            ["", "x", "1", "1", "", "", "", "", "", "", "", "", "", "", "", "", "", ""]));

        Assert.Equal(["c", "b", "a"], data.cars!.Select(c => c.id));
        CarData b = data.cars![1];
        // The dealer_hidden cell of b is empty rather than "0", and that makes the car not
        // buyable.
        Assert.False(b.buyable);
        // The range "5;4" still counts as upgradable, while "5;5" on car c does not.
        Assert.True(b.upgradable);
        Assert.False(data.cars[0].upgradable);
        // The sheet's "4WD" maps to the AWD value.
        Assert.Equal(DriveType.AWD, b.driveType);
        // The reader puts "Car_" in front of the model_id cell.
        Assert.Equal("Car_b", b.modelId);
        // The car sheet has four stat columns; the two nitro stats have none and stay 0.
        Assert.Equal(new StatGroup(300, 3000, 3000, 500, 0, 0), b.stats);
        Assert.Equal(new Price(1000, 0, 0), b.price);
    }

    /// <summary>
    /// The level is used as the array index: levels 1 and 3 give length 4, with the stock entry at
    /// 0 and null at 2. Code that walks the raw array must therefore expect null. The row for the
    /// car "missing" is passed over without an error.
    /// </summary>
    [Fact]
    public void UpgradesLeaveEmptySlotsBetweenTheLevelsTheSheetGives()
    {
        string[] header = ["car_id", "type", "level", "desc_id", "price_cash", "price_gold", "delivery_time", "delivery_skip_cost",
            "stat_power", "stat_weight", "stat_grip", "stat_gearbox", "stat_nitro_time", "stat_nitro_power", "rating", "buy_reward_xp"];
        // Upgrades attach to cars already in the catalogue, so the car sheet has to be read first.
        data.LoadCarBases(Rows(CarHeader, CarRow("a", "1", "1")));
        data.LoadCarUpgrades(Rows(header,
            ["a", "ENGINE", "1", "up_1", "100", "2", "60", "1", "5", "0", "0", "0", "0", "0", "9", "10"],
            ["a", "ENGINE", "3", "up_3", "300", "", "", "", "7", "", "", "", "", "", "", ""],
            ["a", "NITROUS", "1", "n_1", "50", "", "", "", "", "", "", "", "2", "40", "3", "1"],
            ["missing", "ENGINE", "1", "x", "1", "", "", "", "", "", "", "", "", "", "", ""]));

        Upgrade?[] engine = data.cars![0].upgradeGroupsRaw[(int)UpgradeType.Engine].upgrades;
        Assert.Equal(4, engine.Length);
        Assert.Equal("upgrade_stock", engine[0]!.description);
        Assert.Null(engine[2]);
        Assert.Equal(new Price(100, 2, 0), engine[1]!.price);
        Assert.Equal(9, engine[1]!.rankModifier);
        // Of the level 3 row only the power and cash cells are filled; the blank number cells do
        // not stop the reader.
        Assert.Equal(7, engine[3]!.statChange.power);
        // The sheet's "NITROUS" lands in the Nitro group, and its last two stat columns fill the
        // nitro time and power of the change.
        Assert.Equal(new StatGroup(0, 0, 0, 0, 2, 40), data.cars[0].upgradeGroupsRaw[(int)UpgradeType.Nitro].upgrades[1].statChange);
        // A group without rows in the sheet still holds its stock entry, so index 0 can be read.
        Assert.Single(data.cars[0].upgradeGroupsRaw[(int)UpgradeType.Tires].upgrades);
    }

    private static readonly string[] EngineHeader =
        ["car_id", "id", "engine_level", "gear_1_max_speed", "gear_2_max_speed", "gear_3_max_speed", "gear_4_max_speed", "gear_5_max_speed", "gear_6_max_speed", "gear_7_max_speed"];

    /// <summary>
    /// Sheet speeds are scaled by 100, and a trailing plus adds half a step of ten: "60+" gives 60
    /// * 100 + 500 = 6500. The first gear is stored twice, at index 0 and 1, so gearData[n] is gear
    /// n and three filled cells give four entries. Blank cells end the list.
    /// </summary>
    [Fact]
    public void AnEngineRowOf40And60PlusAnd80GivesTheGearsOfThePlusRuleAndTheDoubledFirstGear()
    {
        data.LoadCarEngines(Rows(EngineHeader, ["1", "e1", "1", "40", "60+", "80", "", "", "", ""], ["1", "e2", "2", "50", "70", "", "", "", "", ""]));

        CarData car = data.cars!.First(c => c.id == "1");
        EngineProfile.GearData[] gears = car.engineProfiles[0].gearData;
        // The sheet's engine level is not the stored one: level 1 becomes upgrade level 0, and
        // level 2 becomes upgrade level 4.
        Assert.Equal(0, car.engineProfiles[0].upgradeLevel);
        Assert.Equal([4000, 4000, 6500, 8000], gears.Select(g => g.maxSpeed));
        Assert.Equal([0, 0, 2000, 2000], gears.Select(g => g.minSpeed));
        // 3280 is 82 percent of the gear's top speed of 4000.
        Assert.Equal(3280, gears[0].overSpeed);
        Assert.Equal([1000, 8000], new[] { gears[3].minRPM, gears[3].maxRPM });
        Assert.Equal(4, car.engineProfiles[1].upgradeLevel);
        Assert.Equal([5000, 5000, 7000], car.engineProfiles[1].gearData.Select(g => g.maxSpeed));
    }

    /// <summary>
    /// A mark's speed is minSpeed + span * rpm / max_rpm. With 2000 to 6000 the span is 4000, so
    /// 7000 of 8000 rpm gives 2000 + 3500 = 5500, 2000 rpm gives 3000 and 7500 rpm gives 5750.
    /// </summary>
    [Fact]
    public void GearWindowsAreSharesOfTheGearsSpeedSpan()
    {
        CarData car = data.cars!.First(c => c.id == "1");
        // The speeds are set by hand before the load because the reader derives its marks from the
        // gear's current span; set afterwards, they would leave the marks stale.
        car.engineProfiles[0].gearData[2].minSpeed = 2000;
        car.engineProfiles[0].gearData[2].maxSpeed = 6000;
        data.LoadCarGears(Rows(["car_id", "gear_index", "min_rpm", "early_rpm", "perfect_rpm", "over_rpm", "max_rpm"], ["1", "2", "1500", "2000", "7000", "7500", "8000"]));

        // The car is looked up again rather than reused, so the test reads what the catalogue
        // holds after the load.
        EngineProfile.GearData g = data.cars!.First(c => c.id == "1").engineProfiles[0].gearData[2];
        Assert.Equal((1500, 8000), (g.minRPM, g.maxRPM));
        Assert.Equal(5500, g.perfectSpeed);
        // This sheet has no good_rpm column, and the good mark ends at the perfect speed. One rpm
        // less, 6999, gives 5499.5, which rounds to the even number 5500 as well.
        Assert.Equal(5500, g.goodSpeed);
        Assert.Equal(3000, g.earlySpeed);
        Assert.Equal(5750, g.overSpeed);
    }

    /// <summary>
    /// The good mark uses the same share rule: 6000 of 8000 rpm over the span of 4000 gives 2000 +
    /// 3000 = 5000, which is 500 below the perfect speed.
    /// </summary>
    [Fact]
    public void AGoodMarkOfItsOwnOpensAGoodWindowBelowThePerfectOne()
    {
        CarData car = data.cars!.First(c => c.id == "1");
        car.engineProfiles[0].gearData[2].minSpeed = 2000;
        car.engineProfiles[0].gearData[2].maxSpeed = 6000;
        string[] header = ["car_id", "gear_index", "min_rpm", "early_rpm", "good_rpm", "perfect_rpm", "over_rpm", "max_rpm"];
        data.LoadCarGears(Rows(header, ["1", "2", "1500", "2000", "6000", "7000", "7500", "8000"], ["1", "3", "1500", "2000", "", "7000", "7500", "8000"]));

        EngineProfile.GearData[] gears = data.cars!.First(c => c.id == "1").engineProfiles[0].gearData;
        Assert.Equal((5000, 5500), (gears[2].goodSpeed, gears[2].perfectSpeed));
        // An empty cell keeps the window one rpm wide.
        EngineProfile.GearData third = gears[3];
        // 6999 is one below the perfect_rpm cell of 7000. Gear 3 keeps its balance speeds, so the
        // expected value is computed here, with the midpoint rounding to even that the reader has
        // to match.
        Assert.Equal((int)MathF.Round(third.minSpeed + (third.maxSpeed - third.minSpeed) * (6999f / 8000f), MidpointRounding.ToEven), third.goodSpeed);
    }

    /// <summary>
    /// Car "1" is given 3 and then 1, and that order is kept; the remaining indices 0, 2 and 4
    /// follow in ascending order. The row with paint 4 names no car, so 4 gets no early place.
    /// </summary>
    [Fact]
    public void ACarsPaintsStartWithItsSheetPaintsThenEveryOther()
    {
        // The palette is cut to five presets first, since the filled-up list runs over the whole
        // palette and would otherwise depend on the balance data.
        data.carColors = [.. Enumerable.Range(0, 5).Select(_ => new CarColorPreset())];
        data.LoadColorConnections(Rows(["car_id", "default_color_id"], ["1", "3"], ["", "4"], ["1", "1"]));

        Assert.Equal([3, 1, 0, 2, 4], data.cars!.First(c => c.id == "1").colorIds);
    }

    /// <summary>
    /// Columns are checked before anything is stored. The reference check shows that the array was
    /// not swapped, and the XML comparison shows that nothing inside the data was edited in place
    /// either.
    /// </summary>
    [Fact]
    public void ASheetWithoutANeededColumnNamesBothAndChangesNothing()
    {
        CarData[] before = data.cars!;
        string xml = GameDataXml.Write(data);
        string[] header = [.. CarHeader.Where(h => h != "stat_grip")];

        // The row loses its last cell so that its width matches the shortened header; the missing
        // column is then the only thing wrong with the sheet.
        var e = Assert.Throws<SheetDataException>(() => data.LoadCarBases(Rows(header, CarRow("a", "1", "1")[..^1])));

        Assert.Contains("sheet \"cars\"", e.Message);
        Assert.Contains("\"stat_grip\"", e.Message);
        Assert.Same(before, data.cars);
        Assert.Equal(xml, GameDataXml.Write(data));
    }

    [Fact]
    public void AFailingReaderOfTheWholeCatalogueLeavesTheLoadedOneInPlace()
    {
        CarData[] before = data.cars!;
        // Clearing first proves that a failed read does not leave a half-built car list behind:
        // cars is still null afterwards. The kept array is put back below for the second half of
        // the test.
        data.ClearCars();
        Assert.Throws<SheetDataException>(() => data.LoadCarUpgrades(Rows(["car_id", "type", "level"], ["1", "ENGINE", "1"])));
        Assert.Null(data.cars);

        data.cars = before;
        // An engine level with no profile slot stops the engine sheet half-way: the first car's new profile is dropped too.
        EngineProfile first = data.cars.First(c => c.id == "1").engineProfiles[0];
        // Car "1" has a valid row that is read first, then car "2" asks for engine level 3. Levels
        // 1 and 2 have slots, 3 has none, so the reader throws with one good profile already made.
        var e = Assert.Throws<SheetDataException>(() => data.LoadCarEngines(Rows(EngineHeader,
            ["1", "e1", "1", "40", "60", "", "", "", "", ""], ["2", "e2", "3", "40", "60", "", "", "", "", ""])));
        Assert.Contains("sheet \"engine\"", e.Message);
        Assert.Same(first, data.cars.First(c => c.id == "1").engineProfiles[0]);
    }

    private static readonly string[] RaceHeader =
        ["id", "tier", "order", "distance", "fuel", "car_tiers", "win_cash", "lose_cash", "perf_start_cash", "perf_shift_cash", "target_time_millis",
         "opponent_name", "opponent_name_jp", "opponent_name_ko", "car_id", "car_target_rating", "car_target_engine", "car_base_engine_mult"];

    /// <summary>
    /// The 18 cells follow RaceHeader by position. Numbers use a decimal comma ("0,25" is the
    /// quarter distance), and the id joins tier and order, so tier 3, order 2 is "r32".
    /// </summary>
    private static string[] InfluenceRow(string tier, string order, string car = "1", string target = "15000") =>
        ["r" + tier + order, tier, order, "0,25", "2", "1", "500", "50", "10", "5", target, "Rook", "jp", "ko", car, "150", "", "90"];

    /// <summary>
    /// Tier and order are one-based in the sheet and index the arrays minus one. Only tier 3 is
    /// given, so the list grows to three entries and the tier between stays null. The rows come as
    /// order 2, then 1, yet order 1 sits at index 0 with step 0.
    /// </summary>
    [Fact]
    public void InfluenceRowsMakeTheirTierAndPlaceAndFitTheOpponentToTheTarget()
    {
        // Without clearing, the tiers of the balance data would still be there and the null check
        // below could not hold.
        data.ClearRaces();
        data.LoadInfluenceRaces(Rows(RaceHeader, InfluenceRow("3", "2", target: "15500"), InfluenceRow("3", "1"), ["", "1", "1", "", "", "", "", "", "", "", "", "", "", "", "", "", "", ""]));

        Assert.Equal(3, data.raceTiers.Length);
        Assert.Null(data.raceTiers[1]);
        RaceTier tier = data.raceTiers[2];
        Assert.Equal(3, tier.Tier);
        InfluenceRaceData first = tier.influenceRaceGroup.races[0];
        Assert.Equal((0, 1), (first.step, tier.influenceRaceGroup.races[1].step));
        Assert.Equal(("Rook", "jp", "ko", "Rook"), (first.defaultName, first.jpName, first.koName, first.opponent!.name));
        Assert.Equal((2, 10, 5, 15000), (first.fuelCost, first.idealStartCashBonus, first.idealShiftCashBonus, first.targetTime));

        CarParams car = first.opponent.carParams!;
        // The opponent's upgrades are those the car manager picks for the car_target_rating of
        // 150, not cells of the sheet.
        Assert.Equal(CarManager.UpgradesUnderRating(CarManager.FindCar("1"), 150, null).ToShortString(), car.upgradeLevels.ToShortString());
        var simulator = new GameSimulator();
        // The race is run again with the stored engine percentage to check the fit by its effect.
        // The simulated time has to come within 200 ms of the 15000 ms target.
        simulator.Setup(car.Clone(), RaceDistance.Quarter, 150);
        int fitted = simulator.SimulateCompletionTime(first.opponent.baseEngineMultPercent, null);
        Assert.InRange(fitted, 14800, 15200);
        // The fit logs one line per race; the row with the blank id adds none, so two lines
        // remain.
        Assert.Equal(2, data.DebugSimMultVals.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    /// <summary>
    /// A missing column and an empty cell differ: without a distance column the race is Quarter,
    /// with an empty distance cell it is Half. Fuel is 1 when its column is absent or its cell is
    /// no number. A target_time in seconds wins over target_time_millis, so "12,5" gives 12500 and
    /// the 99999 is ignored; with neither column the target is 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { "id", "tier", "order", "car_id", "opponent_name", "car_target_rating", "car_target_engine", "car_base_engine_mult" },
        new[] { "m", "1", "1", "1", "", "100", "", "100" }, RaceDistance.Quarter, 1, 0)]
    [InlineData(new[] { "id", "tier", "order", "distance", "target_time", "target_time_millis", "car_id", "opponent_name", "car_target_rating", "car_target_engine", "car_base_engine_mult" },
        new[] { "m", "1", "1", "", "12,5", "99999", "1", "", "100", "", "100" }, RaceDistance.Half, 1, 12500)]
    [InlineData(new[] { "id", "tier", "order", "fuel", "target_time_millis", "car_id", "opponent_name", "car_target_rating", "car_target_engine", "car_base_engine_mult" },
        new[] { "m", "1", "1", "x", "12345", "1", "", "100", "", "100" }, RaceDistance.Quarter, 1, 12345)]
    public void StandardColumnsTheSheetLacksTakeTheirFallbacks(string[] header, string[] row, RaceDistance distance, int fuel, int target)
    {
        data.LoadMasterRaces(Rows(header, row));

        MasterRaceData race = data.raceTiers[0].masterRaceGroup.races[0];
        Assert.Equal((distance, fuel, target, 0, 0), (race.distance, race.fuelCost, race.targetTime, race.idealStartCashBonus, race.idealShiftCashBonus));
        // The override does not come from a column: none of the three headers has one for it.
        Assert.Equal(6, race.mapTierOverride);
    }

    /// <summary>
    /// Both rows are order 5 and so index 4; only tier 1 gets the map override of 6, and the same
    /// place in tier 2 stays null.
    /// </summary>
    [Fact]
    public void OnlyTheFifthBossOfTheFirstTierMovesToTheCarrier()
    {
        string[] header = [.. RaceHeader, "boss_pic", "text_start", "text_win", "text_lose"];
        data.LoadBossRaces(Rows(header, [.. InfluenceRow("1", "5"), "boss_1_3", "s", "w", "l"], [.. InfluenceRow("2", "5"), "boss_2_3", "s", "w", "l"]));

        BossRaceData first = data.raceTiers[0].bossRaceGroup.races[4];
        Assert.Equal(6, first.mapTierOverride);
        Assert.Null(data.raceTiers[1].bossRaceGroup.races[4].mapTierOverride);
        Assert.Equal(("boss_1_3", "s", "w", "l", "1"), (first.picIdOverride, first.entryTextId, first.winTextId, first.loseTextId, first.opponent!.carParams!.decalId));
    }

    /// <summary>
    /// The two cases differ on purpose: a filled row with order 0 stops the load, since places
    /// count from 1, while a row of blank cells is taken as spacing and passed over.
    /// </summary>
    [Fact]
    public void LadderRowsOfOrderZeroAreErrorsAndBlankCarLadderRowsAreSkipped()
    {
        var e = Assert.Throws<SheetDataException>(() => data.LoadModifiedRaces(Rows([.. RaceHeader, "car_max_rating"], [.. InfluenceRow("1", "0"), "200"])));
        Assert.Contains("order 0 is below 1", e.Message);

        data.LoadLimitedRaces(Rows(RaceHeader, ["", "", "", "", "", "", "", "", "", "", "", "", "", "", "", "", "", ""], InfluenceRow("1", "1", car: "2")));
        // The car_id cell does double duty in this ladder: it is also the car the player is
        // required to have.
        Assert.Equal("2", data.raceTiers[0].limitedRaceGroup.races[0].requiredCarId);
    }

    private static readonly string[] ZoneHeader =
        ["id", "tier", "rank", "distance", "car_id", "car_target_rating", "car_target_engine", "target_time_quarter", "target_time_half"];

    /// <summary>
    /// Rank 1 is Rookie and rank 2 is Amateur. Rows z1 and z2 share tier and rank, so they form one
    /// pool; the 999 and the blank time of z2 are ignored in favour of 160 and 15,5 from z1.
    /// </summary>
    [Fact]
    public void StreetRowsOfOneRankAndTierFillOnePoolWithTheFirstRowsRatingAndTime()
    {
        data.LoadZoneRaces(Rows(ZoneHeader,
            ["z1", "1", "1", "0,25", "1", "160", "", "15,5", ""],
            ["z2", "1", "1", "0,25", "2", "999", "", "", ""],
            ["z3", "1", "2", "0,5", "3", "200", "1", "", "24"],
            ["z4", "2", "2", "0,25", "4", "300", "", "14", ""]));

        ZoneRaceGroup group = data.raceTiers[0].zoneRaceGroup;
        ZoneRaceData rookie = group.GetRace(ZoneRaceData.Rank.Rookie);
        Assert.Equal(["1", "2"], rookie.opponents.Select(o => o.carParams!.id));
        // Street opponents have no name column; they get an empty name and the random decal
        // marker.
        Assert.All(rookie.opponents, o => Assert.Equal((160, "", CarParams.RandomDecalId), (o.rating, o.name, o.carParams!.decalId)));
        Assert.Equal(15500, rookie.targetTime);
        ZoneRaceData amateur = group.GetRace(ZoneRaceData.Rank.Amateur);
        Assert.Equal(["3"], amateur.opponents.Select(o => o.carParams!.id));
        // The distance decides which time column counts: z3 runs "0,5", so its 24 seconds come
        // from target_time_half. Its car_target_engine cell of 1 sets the engine level.
        Assert.Equal((RaceDistance.Half, 24000, 1), (amateur.distance, amateur.targetTime, amateur.opponents[0].carParams!.upgradeLevels.engine));
        Assert.Equal(["4"], data.raceTiers[1].zoneRaceGroup.GetRace(ZoneRaceData.Rank.Amateur).opponents.Select(o => o.carParams!.id));
    }

    /// <summary>
    /// The daily sheet has no tier column, so the chain goes to the first tier, which the reader
    /// has to create here after ClearRaces. Day 2 is listed first in the sheet but ends at index 1.
    /// </summary>
    [Fact]
    public void DailyRowsFillTheFirstTiersChainByDay()
    {
        string[] header = ["id", "day", "cooldown", "race_icon", "target_time_millis", "opponent_name", "car_id", "car_base_engine_mult", "car_model_override", "car_name_override"];
        data.ClearRaces();
        data.LoadDailyRaces(Rows(header, ["d2", "2", "60", "2", "9000", "", "2", "100", "Police_1", "daily_car_2"], ["d1", "1", "30", "1", "9000", "", "1", "100", "Police_1", "daily_car_1"]));

        DailyRaceData[] chain = data.raceTiers[0].dailyRaceGroup.races;
        Assert.Equal([1, 2], chain.Select(r => r.day));
        // race_icon counts from 1 and the stored picture index from 0, so "2" becomes 1.
        Assert.Equal((4, 1, "daily_car_2"), (chain[1].mapTierOverride!.Value, chain[1].criminalPicIndex, chain[1].carNameOverride));
        // With no rating or engine column to go by, the opponent drives its car fully upgraded, at
        // the car's top rating.
        Assert.Equal(UpgradeVals.GetMax().ToShortString(), chain[1].opponent!.carParams!.upgradeLevels.ToShortString());
        Assert.Equal(CarManager.FindCar("2")!.ratingMax, chain[1].opponent!.rating);
    }

    /// <summary>
    /// A map_item the reader does not know is skipped without a trace, but a tier that does not
    /// exist is an error.
    /// </summary>
    [Fact]
    public void TheMapSheetPlacesGroupsAndKeepsTheBossScale()
    {
        string[] header = ["tier", "map_item", "pic_id", "map_x", "map_y", "map_scale"];
        RaceTier tier = data.raceTiers[0];
        float bossScale = tier.bossRaceGroup.mapScale;
        string xml = GameDataXml.Write(data);
        data.LoadMapInfo(Rows(header, ["1", "Somewhere", "map_1_x", "1", "2", "3"]));
        Assert.Equal(xml, GameDataXml.Write(data));

        data.LoadMapInfo(Rows(header, ["1", "Boss", "map_1_b", "10", "20", "2"], ["1", "Mechanic", "", "5", "6", "1,5"], ["1", "Restriction", "map_1_r", "7", "8", "0,5"]));
        // The tier is fetched again so that the checks look at the object now in the list, whether
        // the load edited the old one or replaced it.
        tier = data.raceTiers[0];
        // The boss row gives a scale of 2, yet the group keeps the one it had; only its picture
        // and position are taken.
        Assert.Equal(("map_1_b", 10f, bossScale), (tier.bossRaceGroup.mapPicId, tier.bossRaceGroup.mapPosition.x, tier.bossRaceGroup.mapScale));
        Assert.Equal((5f, 1.5f), (tier.mechanicPosition.x, tier.mechanicScale));
        // The sheet calls this group "Restriction"; it is the modified group in the data.
        Assert.Equal(("map_1_r", 0.5f), (tier.modifiedGroup.mapPicId, tier.modifiedGroup.mapScale));
        Assert.Throws<SheetDataException>(() => data.LoadMapInfo(Rows(header, ["9", "Boss", "p", "0", "0", "1"])));
    }

    /// <summary>
    /// Parts are split on spaces, and a repeated letter adds up: "C:1 C:2" is 3 cash, with the
    /// double space harmless. An unknown letter, a missing colon, a second colon and a lower-case
    /// letter each make a part count for nothing instead of raising an error.
    /// </summary>
    [Theory]
    [InlineData("C:100 G:5", 100, 5, 0)]
    [InlineData("G:5 C:100", 100, 5, 0)]
    [InlineData("C:1 C:2  V:3", 3, 0, 3)]
    [InlineData("X:7 C7 C:1:2 c:100", 0, 0, 0)]
    [InlineData("", 0, 0, 0)]
    public void ShopAmountsAddTheirCapitalLetteredParts(string text, int cash, int premium, int versus)
    {
        Reward r = GameData.GetShopCurrencyReward(text);
        Assert.Equal((cash, premium, versus, 0), (r.Cash, r.PremiumCurrency, r.VersusCurrency, r.Xp));
    }

    /// <summary>
    /// The four rows become purchases in sheet order, but only the currency rows become items,
    /// sorted by the order column, which puts c1 before v1. The fuel row gives a purchase alone.
    /// </summary>
    [Fact]
    public void ShopRowsGivePurchasesItemsAndBossCars()
    {
        string[] header = ["shop_item_id", "shop_item_type", "iap_sku", "iap_nonconsumable", "ref_price", "title_id", "item_amount", "free_amount", "order", "extra"];
        data.LoadShopData(Rows(header,
            ["v1", "VERSUS COINS", "sku.v1", "0", "0,99", "shop_v1", "V:50", "", "2", ""],
            ["c1", "CASH", "sku.c1", "0", "1.99", "shop_c1", "C:500", "C:50", "1", ""],
            ["fuel", "FUEL", "sku.f", "1", "9,99", "", "", "", "", ""],
            ["boss", "BOSS CAR", "sku.b", "1", "3", "", "", "", "2", "car_17"]));

        ShopData shop = data.shopData;
        Assert.Equal([ShopItemType.Currency, ShopItemType.Currency, ShopItemType.Fuel, ShopItemType.BossCar], shop.iaps.Select(i => i.type));
        // The sheet states the opposite of the stored flag: iap_nonconsumable "0" means
        // consumable.
        Assert.Equal([true, true, false, false], shop.iaps.Select(i => i.consumable));
        Assert.Equal(0.99f, shop.iaps[0].referencePrice);
        Assert.Equal(["c1", "v1"], shop.items!.Select(i => i.id));
        Assert.Equal(CurrencyType.Versus, shop.items![1].type);
        Assert.Equal(50, shop.items[0].freeAmount.Cash);
        // The car id is the extra cell without its "car_" prefix, and for a boss car the order
        // column is read as the tier.
        Assert.Equal(("17", 2), (shop.bossItems![0].carId, shop.bossItems[0].tier));
    }

    /// <summary>
    /// Boost places count from 1, so orders 3 and 1 fill indices 2 and 0 and leave null between
    /// them; order 0 has no place and is dropped. The setting rows draw on different columns:
    /// refill seconds and refill cost use price, fuel per ad and power percentage use item_amount.
    /// </summary>
    [Fact]
    public void MechanicRowsFillBoostPlacesAndTheFuelSettings()
    {
        // Emptied first, so that the length of 3 comes from the highest order in the sheet and not
        // from the balance data.
        data.mechanic.boosts = [];
        data.LoadMechanicData(Rows(["shop_item_type", "order", "price", "item_amount"],
            ["mech_tune", "0", "1", "1"], ["mech_tune", "3", "20", "6"], ["mech_tune", "1", "5", "1"],
            ["fuel_refill_seconds", "", "400", ""], ["fuel_refill", "", "8", ""], ["fuel_per_vidad", "", "", "2"], ["other", "", "1", "1"],
            ["mech_power_percent", "", "", "140"]));

        MechanicHelpData?[] boosts = data.mechanic.boosts;
        Assert.Equal(3, boosts.Length);
        Assert.Null(boosts[1]);
        Assert.Equal((5, 20), (boosts[0]!.premiumCost, boosts[2]!.premiumCost));
        Assert.Equal((400, 8, 2), (data.fuelRefillSeconds, data.mechanic.fullRefillCost, data.mechanic.fuelPerVidAd));
        Assert.Equal(140, data.mechanic.helpPowerMultiplierPercent);

        // An empty percentage keeps the built-in boost rather than a boost that takes all power away.
        data.LoadMechanicData(Rows(["shop_item_type", "order", "price", "item_amount"], ["mech_power_percent", "", "", ""]));
        // The value falls back to 105 although the load before had set 140, so a blank cell resets
        // the setting instead of keeping the last one.
        Assert.Equal(105, data.mechanic.helpPowerMultiplierPercent);
    }

    /// <summary>
    /// Rows with the same tiers cell become variants of one offer: s1 and s2 share "1;2", while s3
    /// starts a second offer. A variant without conditions is the default one.
    /// </summary>
    [Fact]
    public void SpecialOffersReadTheirConditionsAndStarterPacksTheirNotApplicableCells()
    {
        data.LoadShopSpecialData(Rows(["tiers", "id", "item_amount", "extra", "extra_description", "soft_condition", "hard_condition"],
            ["1;2", "s1", "C:10", "", "", ">=500", ""], ["1;2", "s2", "G:5", "refill", "15", "", ""], ["3", "s3", "G:1", "", "", "<10", "==0"]));
        ShopSpecialItemData.Variant conditioned = data.shopData.specialItems[0].variants[0];
        // An empty condition is stored as Ignored with value 0, which is why the operator has to
        // be looked at before the value; "==0" below gives the same 0 but does count.
        Assert.Equal((BoolOpType.GreaterEqual, 500, BoolOpType.Ignored, 0, false), (conditioned.cashOp, conditioned.cashValue, conditioned.premiumOp, conditioned.premiumValue, conditioned.isDefault));
        Assert.True(data.shopData.specialItems[0].variants[1].isDefault);
        Assert.Equal([1, 2], data.shopData.specialItems[0].allowedTiers);
        Assert.Equal((BoolOpType.Equal, 0), (data.shopData.specialItems[1].variants[0].premiumOp, data.shopData.specialItems[1].variants[0].premiumValue));

        data.LoadStarterPacks(Rows(["id", "player_tier", "player_needs_tier_car", "player_has_unlim_fuel", "contains_unlim_fuel", "needs_cash_spent",
            "needs_cash_spent_amount", "car_id", "soft_pic_id", "soft_amount", "hard_pic_id", "hard_amount", "discount_percent", "reference_cost", "duration_hours"],
            ["starterpack_1", "1", "1", "0", "1", "0", "0", "n/a", "pack_cash", "500", "n/a", "0", "60", "4,99", "48"]));
        StarterPackData pack = data.shopData.starterPacks![0];
        // "n/a" becomes an empty car id, and together with an amount of 0 it means there is no
        // second currency. Hours are stored as seconds: 48 * 3600 = 172800.
        Assert.Equal(("", 48 * 3600, true, false), (pack.carId, pack.time, pack.needsCarFromCurrentTier, pack.HasCurrency2));
        // Loading the packs also registers a purchase under the pack's id, with the reference_cost
        // cell as its price.
        Assert.Equal(4.99f, data.shopData.GetIAPData("starterpack_1")!.referencePrice);
    }

    [Fact]
    public void TablesOfLevelsNamesDifficultyCreditsAndStartingMoney()
    {
        // Levels stay in sheet order and the level number is not used as an index: the row for 7
        // lands at index 1, ahead of 2. A blank level drops the row, and the unreadable gold "x"
        // counts as 0.
        data.LoadLevels(Rows(["level", "min_xp", "bonus_gold", "energy_refill"], ["0", "100", "3", "1"], ["", "5", "5", "1"], ["7", "200", "x", "0"], ["2", "300", "1", "1"]));
        Assert.Equal([100, 200, 300], data.levels.Select(l => l.xpToNextLevel));
        Assert.Equal([true, false, true], data.levels.Select(l => l.refillFuel));
        Assert.Equal(0, data.levels[1].reward);

        // The three name lists are filled on their own, so a blank cell shortens one list without
        // shifting or dropping the other names of its row.
        data.LoadNames(Rows(["name", "name_jp", "name_ko"], ["A", "", "K"], ["", "J", ""]));
        Assert.Equal(["A", "J", "K"], new[] { data.opponentNames.names!, data.opponentNames.jpNames!, data.opponentNames.koNames! }.Select(l => Assert.Single(l)));

        data.LoadDifficulties(Rows(["tier", "easy", "med", "hard"], ["2", "9", "8", "7"], ["1", "3", "2", "1"]));
        Assert.Equal([1, 2], data.difficultyThresholds.Select(d => d.tier));

        // A filled second cell turns the line into a large coloured heading with a blank line
        // before it; an empty one gives a plain line. A row without text in its first cell is
        // dropped.
        data.LoadCredits(Rows(["0", "1"], ["Team", "x"], ["", "x"], ["Someone", ""]));
        Assert.Equal("\n\n<size=+20><#E79500>Team</color></size>\nSomeone", data.creditsJoined);

        StartingCurrencyData before = data.startingCurrency!;
        // A sheet with a header but no rows keeps the current object, so an empty sheet cannot
        // wipe the starting money.
        data.LoadStartingCurrency(Rows(["soft_start_value", "hard_start_value", "versus_start_value"]));
        Assert.Same(before, data.startingCurrency);
        data.LoadStartingCurrency(Rows(["soft_start_value", "hard_start_value", "versus_start_value"], ["900", "9", "x"]));
        Assert.Equal((900, 9, 0), (data.startingCurrency!.cashAmount, data.startingCurrency.premiumAmount, data.startingCurrency.versusAmount));
    }

    [Fact]
    public void VersusTablesReadRangesArraysAndSkipRowsWithoutATier()
    {
        // The negative race "-2" is raised to 0, and the row without a tier is left out.
        data.LoadVersusRequirements(Rows(["tier", "boss_race"], ["1", "-2"], ["", "5"], ["2", "3"]));
        Assert.Equal([(1, 0), (2, 3)], data.versusRequirements!.Select(v => (v.tier, v.reqRace)));

        data.LoadVersusBetConditions(Rows(["overall_range", "min_bet_value", "max_bet_value", "ai_range1", "ai_range2", "overall_absolute_value", "ai_range3",
            "button_value_change", "ai_bet_pas", "ai_max_bet_fix"], ["0;99", "10", "200", "5", "1;2", "15", "3;4", "5", "3", "-1;1"]));
        VersusBetData bet = data.versusBetConditions![0];
        // The ai_range1 cell holds the single number 5 instead of a pair; it becomes the minimum
        // and the maximum stays 0.
        Assert.Equal((10, 200, 5, 0), (bet.betRange!.min, bet.betRange.max, bet.playerBetterBetRange!.min, bet.playerBetterBetRange.max));

        data.LoadVersusStreaks(Rows(["tier", "soft_rewards"], ["1", "100;200;400"], ["2", ""]));
        // An empty rewards cell gives an empty array, not null, so its length can be read.
        Assert.Equal([3, 0], data.versusStreaks!.Select(s => s.rewards!.Length));
    }

    /// <summary>
    /// Times in milliseconds become frames of 15.625 ms, 64 to the second: 625 gives frame 40,
    /// 1562.5 gives 100, the first shift at 3000 gives 192 and the nitro at 3125 gives 200. Rows
    /// with the same overall_stat range join one group, so a and c end up together although b
    /// stands between them.
    /// </summary>
    [Fact]
    public void ReplayRowsBecomeRecordedRacesGroupedByRating()
    {
        string[] header = ["overall_stat", "throttle_times", "gear1_time", "gear2_time", "gear3_time", "gear4_time", "gear5_time", "gear6_time", "gear7_time",
            "nitro_time", "car_id", "upgrades", "rating", "color_id", "decal_id", "decal_color_id", "part_group_id", "distance", "name", "total_time"];
        // In throttle_times the comma separates entries and the point marks decimals, unlike the
        // distance cell, where "0,25" is a single number.
        string[] Row(string range, string name) => [range, "0,625,1562.5", "3000", "4687.5", "7031.25", "", "", "", "", "3125", "1", "5012345", "150", "2", "1", "0", "", "0,25", name, "14000"];
        data.LoadVersusReplays(Rows(header, Row("100;200", "a"), Row("200;300", "b"), Row("100;200", "c")));

        VersusReplayGroup[] groups = data.versusReplayGroups!;
        Assert.Equal(2, groups.Length);
        Assert.Equal(["a", "c"], groups[0].replays!.Select(r => r.replay!.playerName));
        Assert.Equal((100, 200), (groups[0].ratingRange!.min, groups[0].ratingRange!.max));
        SimCarReplay replay = groups[0].replays![0].replay!;
        // The upgrades cell is read digit by digit, one level per upgrade: "5012345" gives 5, 0,
        // 1, 2, 3, 4, 5.
        Assert.Equal(new UpgradeVals(5, 0, 1, 2, 3, 4, 5).ToShortString(), replay.carDescriptor!.upgrades.ToShortString());
        Assert.Equal((0, RaceDistance.Quarter, 14000), (replay.version, replay.raceDistance, replay.time));
        Assert.Equal([0, 40, 100], replay.inputs!.Take(3).Select(f => f.frame));
        Assert.Contains(replay.inputs!, f => f.shift && f.frame == 192);
        // Once the nitro is on it stays on: later events, such as the shift at 4687.5 ms (frame
        // 300), must carry the flag too.
        Assert.All(replay.inputs!.Where(f => f.frame > 200), f => Assert.True(f.nitro));

        // The balance data's set-up makes the list; without one there is nothing to replace.
        data.mockReplayHolder = null;
        // Mock replays have no rating range, so the first column is cut from both header and row
        // to keep them aligned.
        Assert.Throws<SheetDataException>(() => data.LoadVersusMockReplays(Rows(header[1..], Row("", "m")[1..])));
        data.mockReplayHolder = new MockReplaysHolder();
        data.LoadVersusMockReplays(Rows(header[1..], Row("", "m")[1..]));
        Assert.Equal("m", Assert.Single(data.mockReplayHolder.replays).replay!.playerName);
        // Three digits are too few for the seven upgrades, and the parser throws instead of
        // filling up with zeros.
        Assert.Throws<FormatException>(() => GameData.GetUpgradeFromShortString("512"));
    }

    /// <summary>
    /// Columns are numbered, not named: 0 holds the row's name, 1 the car id and 4 to 10 the seven
    /// upgrade levels.
    /// </summary>
    [Fact]
    public void TheUpgradeMapLogsOneTimeLinePerRowWithAnEmptyLineForAnUnknownCar()
    {
        string[] header = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9", "10"];
        TSVData map = Rows(header, ["a", "1", "", "", "0", "0", "0", "0", "0", "0", "0"], ["b", "2", "", "", "5", "5", "5", "5", "5", "5", "5"],
            ["c", "nope", "", "", "1", "1", "1", "1", "1", "1", "1"], ["", "1", "", "", "0", "0", "0", "0", "0", "0", "0"]);

        data.SimulateFromData(map);
        string[] lines = data.DebugSimTimeVals.Split('\n');
        // Four rows each end their line with a newline, and splitting adds an empty piece after
        // the last one, hence five. The unknown car and the row without a name both leave their
        // line empty, which keeps line numbers in step with the sheet.
        Assert.Equal(5, lines.Length);
        var stock = new CarParams { id = "1" };
        // Seven zero levels have to give the same time as a car without upgrades set.
        Assert.Equal(stock.GetSimTime(true).ToString(), lines[0]);
        Assert.True(int.Parse(lines[1]) > 0);
        Assert.Equal(["", "", ""], lines[2..]);

        // The variant for one car starts a fresh log and writes lines only for matching rows, so
        // the skipped rows leave no empty lines here.
        data.SimulateFromDataForCar(map, "2");
        Assert.Equal([lines[1], ""], data.DebugSimTimeVals.Split('\n'));
    }
}
