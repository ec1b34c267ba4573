/*
 * Turns sheet rows into sorted cars, colour presets and decals. Each sheet has a parameterless
 * reader, which takes its rows from Sheet, and an overload that parses the rows it is given inside
 * Transact, writing to the instance Transact hands it. LoadCarBases creates the cars; the readers
 * for upgrades, engines, gears, car decals, car colours and part groups then look cars up and
 * write onto them, so they throw when there is no car list and skip rows of unknown cars. Gears
 * adjust profiles that engines built, and car colours count the presets, so each must follow its
 * source.
 */
using Qor.GoogleDriveAccess;
using static Dragstrip.Game.Data.DataLoaderUtils;
using DriveType = Dragstrip.Game.Cars.DriveType;

namespace Dragstrip.Game.Data;

// The car catalogue from its nine sheets: paints, cars, upgrades, engines, gear windows, decals, and
// which decals, paints and part groups each car offers.
public partial class GameData
{
    public const string ColorsSheet = "colors";
    public const string CarsSheet = "cars";
    public const string UpgradesSheet = "upgrades";
    public const string EngineSheet = "engine";
    public const string GearsSheet = "gears";
    public const string DecalsSheet = "decals";
    public const string CarDecalsSheet = "cardecals";
    public const string CarColorsSheet = "carcolors";
    public const string PartGroupsSheet = "partgroups";

    /// <summary>Cash, premium and versus currency from the columns prefix_cash, prefix_gold and prefix_versus; a missing column is 0.</summary>
    public static Price GetPrice(TSVData.Row row, string prefix) =>
        new(GetInt(row, prefix + "_cash"), GetInt(row, prefix + "_gold"), GetInt(row, prefix + "_versus"));

    /// <summary>
    /// Matches the exact text, case included. "4WD" is the sheet's word for AWD, and null, empty or
    /// unknown text gives FWD.
    /// </summary>
    public static DriveType ParseDriveType(string? rawDrive) => rawDrive switch
    {
        "RWD" => DriveType.RWD,
        "4WD" => DriveType.AWD,
        _ => DriveType.FWD,
    };

    /// <summary>
    /// The texts must match exactly, such as "GEAR BOX" with its space. Null and unlisted text give
    /// Engine, so a row with such a type goes to the engine group.
    /// </summary>
    public static UpgradeType ParseUpgradeType(string? upgradeName) => upgradeName switch
    {
        "TURBO" => UpgradeType.Turbo,
        "INTAKE" => UpgradeType.Intake,
        "NITROUS" => UpgradeType.Nitro,
        "BODY" => UpgradeType.Body,
        "TIRES" => UpgradeType.Tires,
        "GEAR BOX" => UpgradeType.Gearbox,
        _ => UpgradeType.Engine,
    };

    /// <summary>
    /// LoadCarUpgrades uses this number as an index into upgradeGroupsRaw, so the numeric values of
    /// UpgradeType must agree with the order of that array.
    /// </summary>
    public static int ParseUpgradeTypeToInt(string? upgradeName) => (int)ParseUpgradeType(upgradeName);

    /// <summary>
    /// Gives null both when there is no car list and when no id matches. If two cars share an id,
    /// the first in catalogue order is found.
    /// </summary>
    private CarData? FindSheetCar(string id) => cars == null ? null : Array.Find(cars, c => c != null && c.id == id);

    /// <summary>
    /// Some readers call this only for its exception: without it, FindSheetCar would return null
    /// for each row and the sheet would be skipped silently. An empty car array passes.
    /// </summary>
    private CarData[] SheetCars(string sheet) =>
        cars ?? throw new SheetDataException(sheet, "there are no cars: read the cars sheet first");

    /// <summary>Rebuilds the whole catalogue from its sheets, in the order the readers depend on; one error and nothing changes.</summary>
    public void LoadAllCars() => Transact(CarsSheet, d =>
    {
        // With the old list gone, a reader moved ahead of LoadCarBases throws in SheetCars instead
        // of writing to cars that are about to be replaced.
        d.cars = null;
        d.LoadColors();
        d.LoadCarBases();
        d.LoadCarUpgrades();
        d.LoadCarEngines();
        // Must follow the engines: it changes gears inside existing profiles, and LoadCarEngines
        // replaces a profile whole, which would discard these values.
        d.LoadCarGears();
        d.LoadDecals();
        d.LoadDecalConnections();
        // Needs LoadColors to have run, because it fills up each listed car's colours from the
        // number of presets.
        d.LoadColorConnections();
        d.LoadPartGroups();
    });

    public void LoadColors() => LoadColors(Sheet(ColorsSheet));

    public void LoadColors(TSVData rawData) => Transact(ColorsSheet, d =>
    {
        var presets = new List<CarColorPreset>();
        var decalColors = new List<ColorRGBA>();
        foreach (var row in rawData)
        {
            // Two independent tables share these rows, so one row can add a preset, a decal
            // colour, both or neither. The ids are only tested for presence: a colour's number is
            // its position among the rows kept, and LoadColorConnections refers to presets by that
            // position.
            if (!IsNullOrEmpty(row["color_id"]))
                presets.Add(new CarColorPreset(ToRGBA(row["color_main"]), ToRGBA(row["color_spec"])));
            if (!IsNullOrEmpty(row["decal_color_id"]))
                decalColors.Add(ToRGBA(row["decal_color"]));
        }
        d.carColors = [.. presets];
        d.carDecalColors = [.. decalColors];
    });

    private static ColorRGBA ToRGBA(string hex)
    {
        var c = FormatHelper.HexToColor(hex);
        return new ColorRGBA(c.R, c.G, c.B, c.A);
    }

    public void LoadCarBases() => LoadCarBases(Sheet(CarsSheet));

    public void LoadCarBases(TSVData rawData) => Transact(CarsSheet, d =>
    {
        var pairs = new List<CarWithOrder>();
        foreach (var row in rawData)
        {
            if (IsNullOrEmpty(row["id"]) || IsNullOrEmpty(row["model_id"])) continue;
            // An empty dealer_hidden cell leaves the car not buyable, since only "0" counts, while
            // any upgrade_range other than "5;5" makes it upgradable. The last two stats, nitro
            // time and nitro power, start at 0 and come only from upgrades.
            var car = new CarData
            {
                id = row["id"],
                tier = ToInt(row["tier"]),
                displayName = row["display_name"],
                price = GetPrice(row, "price"),
                xpForBuying = ToInt(row["buy_reward_xp"]),
                ratingBase = ToInt(row["rating_min"]),
                ratingMax = ToInt(row["rating_max"]),
                deliveryTime = ToInt(row["delivery_time"]),
                deliverySkipCost = ToInt(row["delivery_skip_cost"]),
                stats = new StatGroup(ToInt(row["stat_power"]), ToInt(row["stat_weight"]), ToInt(row["stat_grip"]), ToInt(row["stat_gearbox"]), 0, 0),
                driveType = ParseDriveType(row["drive"]),
                buyable = row["dealer_hidden"] == "0",
                modelId = "Car_" + row["model_id"],
                upgradable = row["upgrade_range"] != "5;5",
            };
            car.Init();
            pairs.Add(new CarWithOrder { car = car, order = ToInt(row["tier_order"]) });
        }
        // OrderBy is a stable sort: cars equal in tier and order keep their sheet order.
        d.cars = [.. pairs.OrderBy(p => p.car!.tier).ThenBy(p => p.order).Select(p => p.car!)];
    });

    public void LoadCarUpgrades() => LoadCarUpgrades(Sheet(UpgradesSheet));

    public void LoadCarUpgrades(TSVData rawData) => Transact(UpgradesSheet, d =>
    {
        CarData[] all = d.SheetCars(UpgradesSheet);
        foreach (var (key, rows) in GetGroupedRows(rawData, r => r["car_id"]))
        {
            // Rows without a car id, or with one that is not in the catalogue, are dropped without
            // an error.
            if (key.Length == 0 || d.FindSheetCar(key) is not { } car) continue;
            foreach (var row in rows)
            {
                UpgradeGroup group = car.upgradeGroupsRaw[ParseUpgradeTypeToInt(row["type"])];
                var upgrade = new Upgrade
                {
                    level = ToInt(row["level"]),
                    description = row["desc_id"],
                    price = GetPrice(row, "price"),
                    deliveryDelay = ToInt(row["delivery_time"]),
                    deliverySkipCost = ToInt(row["delivery_skip_cost"]),
                    statChange = new StatGroup(ToInt(row["stat_power"]), ToInt(row["stat_weight"]), ToInt(row["stat_grip"]),
                        ToInt(row["stat_gearbox"]), ToInt(row["stat_nitro_time"]), ToInt(row["stat_nitro_power"])),
                    rankModifier = ToInt(row["rating"]),
                    xp = ToInt(row["buy_reward_xp"]),
                };
                // The level is the array index. Level 3 in an empty group grows the array to four
                // slots and leaves 0 to 2 null; a repeated level replaces the earlier row, and a
                // negative one is ignored. Growing makes a new array, so the local must be written
                // back to the group.
                Upgrade[]? upgrades = group.upgrades;
                AddArrayElement(ref upgrades, upgrade, upgrade.level);
                group.upgrades = upgrades!;
            }
        }
        // Every group has a level-0 entry, the stock part.
        foreach (var car in all)
        {
            foreach (var group in car.upgradeGroupsRaw)
            {
                // Runs for cars without any upgrade rows too. The empty array needs a slot before
                // index 0 can be used, and a level-0 row read from the sheet is kept. Gaps at
                // higher levels stay null.
                if (group.upgrades.Length == 0) group.upgrades = new Upgrade[1];
                group.upgrades[0] ??= new Upgrade();
            }
            // Init first ran in LoadCarBases, before these upgrades were in place, so it runs
            // again once every group of the car is complete.
            car.Init();
        }
    });

    public void LoadCarEngines() => LoadCarEngines(Sheet(EngineSheet));

    public void LoadCarEngines(TSVData rawData) => Transact(EngineSheet, d =>
    {
        d.SheetCars(EngineSheet);
        foreach (var (key, rows) in GetGroupedRows(rawData, r => r["car_id"]))
        {
            if (d.FindSheetCar(key) is not { } car) continue;
            foreach (var row in rows)
            {
                if (IsNullOrEmpty(row["id"])) continue;
                // Engine levels count from 1 and slots from 0. An unreadable level becomes 0,
                // hence slot -1, and stops the load with an error rather than being skipped.
                int slot = ToInt(row["engine_level"]) - 1;
                if (slot < 0 || slot >= car.engineProfiles.Length)
                    throw new SheetDataException(EngineSheet, $"car \"{key}\": engine level {row["engine_level"]} has no profile slot (1 to {car.engineProfiles.Length})");
                car.engineProfiles[slot] = new EngineProfile
                {
                    upgradeLevel = row["engine_level"] == "1" ? 0 : 4,
                    gearData = [.. GearsFromRow(row)],
                };
            }
        }
    });

    /// <summary>The gears of one engine row: the launch gear, the same first gear again, then the later gears.</summary>
    public static List<EngineProfile.GearData> GearsFromRow(TSVData.Row row)
    {
        var list = new List<EngineProfile.GearData>();
        for (int n = 1; n <= 7; n++)
        {
            int i = n - 1;
            string cell = row["gear_" + n + "_max_speed"];
            if (IsNullOrEmpty(cell)) continue;
            // The cell counts in hundreds and a "+" adds five to it: "12" gives 1200 and "12+"
            // gives 1700. The sign is removed first so that ToInt can read the digits.
            int maxSpeed = (ToInt(cell.Replace("+", "", StringComparison.Ordinal)) + (cell.Contains('+') ? 5 : 0)) * 100;
            // The entry before the previous one from the third column on, because of the doubled first gear.
            int minSpeed = list.Count == 0 ? 0 : list[Math.Clamp(i - 1, 0, list.Count - 1)].maxSpeed / 2;
            // With top speeds 600, 1000, 1400 and 1800, the second and third gears both start at
            // 300 (half of 600) and the fourth at 500 (half of 1000). The second gear, 300 to
            // 1000, then gets early 510, good 824, perfect 825 and over 874.
            var gear = new EngineProfile.GearData
            {
                gear = i,
                minSpeed = minSpeed,
                maxSpeed = maxSpeed,
                overSpeed = Near(Lerp(minSpeed, maxSpeed, 0.82f)),
                perfectSpeed = Near(Lerp(minSpeed, maxSpeed, 0.75f)),
                goodSpeed = Near(Lerp(minSpeed, maxSpeed, 0.749f)),
                earlySpeed = Near(Lerp(minSpeed, maxSpeed, 0.3f)),
                minRPM = 1000,
                maxRPM = 8000,
            };
            list.Add(gear);
            // A separate entry, so the gears sheet can set index 0 and index 1 differently. It
            // also puts the gear of column n at index n, provided no column before it is empty. If
            // the first column is empty, nothing is doubled.
            if (i == 0) list.Add(new EngineProfile.GearData(gear));
        }
        return list;
    }

    /// <summary>a + (b - a)·t with t clamped to 0..1, in single precision as the sheets were tuned.</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * (float.IsNaN(t) ? 0f : Math.Clamp(t, 0f, 1f));

    /// <summary>The nearest integer, halves to the even one.</summary>
    public static int Near(float x) => (int)MathF.Round(x, MidpointRounding.ToEven);

    public void LoadCarGears() => LoadCarGears(Sheet(GearsSheet));

    public void LoadCarGears(TSVData rawData) => Transact(GearsSheet, d =>
    {
        d.SheetCars(GearsSheet);
        foreach (var (key, rows) in GetGroupedRows(rawData, r => r["car_id"]))
        {
            if (key.Length == 0 || d.FindSheetCar(key) is not { } car) continue;
            foreach (var row in rows)
            {
                // Counts entries of gearData, so 0 is the launch gear and 1 the first gear; an
                // unreadable cell also means 0.
                int index = ToInt(row["gear_index"]);
                if (index < 0) throw new SheetDataException(GearsSheet, $"car \"{key}\": gear index {index} is below 0");
                int minimum = ToInt(row["min_rpm"]), early = ToInt(row["early_rpm"]), perfect = ToInt(row["perfect_rpm"]);
                int over = ToInt(row["over_rpm"]), maximum = ToInt(row["max_rpm"]);
                // Without a good mark of its own the good window is one rpm wide, just below the perfect one.
                int good = row.TryGetValue("good_rpm", out string goodCell) && !IsNullOrEmpty(goodCell) ? ToInt(goodCell) : perfect - 1;
                foreach (var profile in car.engineProfiles)
                {
                    // One row applies to each engine profile of the car. A profile with fewer
                    // gears is passed over, so an index that is too high is no error, unlike a
                    // negative one.
                    if (profile.gearData.Length <= index) continue;
                    var g = profile.gearData[index];
                    g.minRPM = minimum;
                    g.maxRPM = maximum;
                    // The mark's share of max_rpm, counted from 0 and not from min_rpm, is laid
                    // over the gear's speed range: 7000 of 8000 is 0.875, which on 300 to 1000
                    // gives 912.5, rounded to 912. The cast prevents integer division. If max_rpm
                    // is 0, Lerp's clamp and NaN check still give one end of the range.
                    g.overSpeed = Near(Lerp(g.minSpeed, g.maxSpeed, (float)over / maximum));
                    g.perfectSpeed = Near(Lerp(g.minSpeed, g.maxSpeed, (float)perfect / maximum));
                    g.goodSpeed = Near(Lerp(g.minSpeed, g.maxSpeed, (float)good / maximum));
                    g.earlySpeed = Near(Lerp(g.minSpeed, g.maxSpeed, (float)early / maximum));
                }
            }
        }
    });

    public void LoadDecals() => LoadDecals(Sheet(DecalsSheet));

    public void LoadDecals(TSVData rawData) => Transact(DecalsSheet, d =>
    {
        var list = new List<DecalData>();
        foreach (var row in rawData)
        {
            // A row without an id adds no decal. Cars are not needed here, and
            // LoadDecalConnections does not check its decal ids against this list.
            if (IsNullOrEmpty(row["id"])) continue;
            list.Add(new DecalData { id = row["id"], name = row["display_name"], textureName = row["texture_name"], iconName = row["icon_name"] });
        }
        d.decals = [.. list];
    });

    public void LoadDecalConnections() => LoadDecalConnections(Sheet(CarDecalsSheet));

    public void LoadDecalConnections(TSVData rawData) => Transact(CarDecalsSheet, d =>
    {
        d.SheetCars(CarDecalsSheet);
        foreach (var (key, rows) in GetGroupedRows(rawData, r => r["car_id"]))
        {
            if (d.FindSheetCar(key) is not { } car) continue;
            foreach (var row in rows)
            {
                var decal = new CarDecalData { decalId = row["decal_id"], price = GetPrice(row, "price"), cashBonus = ToInt(row["bonus_cash"]) };
                CarDecalData[]? decals = car.decals;
                // Order counts from 1, and a missing, zero or unreadable order also means the
                // first slot. Order 3 in an empty array leaves two null slots before it, and a
                // later row with the same order replaces the earlier one.
                AddArrayElement(ref decals, decal, Math.Max(ToInt(row["order"]) - 1, 0));
                car.decals = decals!;
            }
        }
    });

    public void LoadColorConnections() => LoadColorConnections(Sheet(CarColorsSheet));

    public void LoadColorConnections(TSVData rawData) => Transact(CarColorsSheet, d =>
    {
        d.SheetCars(CarColorsSheet);
        var lists = new OrderedDictionary<string, List<int>>();
        foreach (var row in rawData)
        {
            string id = row["car_id"];
            if (IsNullOrEmpty(id)) continue;
            if (!lists.TryGetValue(id, out var list))
            {
                list = [];
                lists.Add(id, list);
            }
            list.Add(ToInt(row["default_color_id"]));
        }
        foreach (var (id, list) in lists)
        {
            // The sheet's colours keep their row order at the front and the remaining presets
            // follow by index: with five presets and rows 3 and 1, the car gets 3, 1, 0, 2, 4.
            // Cars that the sheet does not name keep their colorIds.
            for (int i = 0; i < d.carColors.Length; i++)
                if (!list.Contains(i)) list.Add(i);
            if (d.FindSheetCar(id) is { } car) car.colorIds = [.. list];
        }
    });

    public void LoadPartGroups() => LoadPartGroups(Sheet(PartGroupsSheet));

    public void LoadPartGroups(TSVData rawData) => Transact(PartGroupsSheet, d =>
    {
        CarData[] all = d.SheetCars(PartGroupsSheet);
        foreach (var (model, rows) in GetGroupedRows(rawData, r => r["model_id"]))
        {
            // Matched by model, not by car id, so the cell must carry the "Car_" prefix that
            // LoadCarBases adds. When several cars share a model, only the first in catalogue
            // order gets the groups.
            CarData? car = Array.Find(all, c => c.modelId == model);
            if (car == null) continue;
            var list = new List<CarPartGroupData>();
            foreach (var row in rows)
            {
                if (IsNullOrEmpty(row["id"])) continue;
                list.Add(new CarPartGroupData
                {
                    id = row["id"],
                    path = row["prefab_name"],
                    price = GetPrice(row, "price"),
                    winReward = Reward.WithCash(ToInt(row["bonus_cash"])),
                    displayName = row["display_name"],
                });
            }
            // Replaces the car's whole list, which becomes empty if none of its rows has an id.
            car.partGroups = [.. list];
        }
    });
}
