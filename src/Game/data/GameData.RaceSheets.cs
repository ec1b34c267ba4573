/*
 * Builds the career's tiers and races from the race sheets, then sets where each race group stands
 * on the map. A typical loader skips rows without an id, fills the shared values with
 * SetStandardRaceVals, fits the opponent and puts the race into its tier's group with Place. The
 * shared values must come first, because the fit reads the race's distance and target time. Daily
 * races skip the fit and zone races fill existing race objects. Tiers are made on demand by
 * GetOrCreateTier, so LoadMapInfo, which only looks tiers up, must run after the race sheets.
 */
using Qor.GoogleDriveAccess;
using static Dragstrip.Game.Data.DataLoaderUtils;

namespace Dragstrip.Game.Data;

// The career races from one sheet per race kind and the map layout. Opponents are fitted to their
// race's target time with the offline simulator, so a designer sets times and ratings, not engines.
public partial class GameData
{
    public const string InfluenceSheet = "ladderraces";
    public const string DailySheet = "daily";
    public const string ModifiedSheet = "modraces";
    public const string MasterSheet = "master";
    public const string LimitedSheet = "limitedraces";
    public const string BossSheet = "boss";
    public const string ZoneSheet = "zone";
    public const string MapInfoSheet = "mapinfo";

    /// <summary>The members every race kind has; a column the sheet lacks gives its fallback.</summary>
    public static void SetStandardRaceVals<T>(T raceData, TSVData.Row row) where T : RaceData
    {
        raceData.allowedTiers = row.TryGetValue("car_tiers", out string tiers) ? tiers : null;
        // The fallback and the parser differ: a sheet without this column gives a quarter mile,
        // but a column holding any text other than the two quarter spellings gives a half mile.
        raceData.distance = row.TryGetValue("distance", out string distance) ? ParseRaceDistance(distance) : RaceDistance.Quarter;
        raceData.fuelCost = row.TryGetValue("fuel", out string fuel) ? ToInt(fuel, 1) : 1;
        raceData.winReward = GetReward(row, "win");
        raceData.loseReward = GetReward(row, "lose");
        raceData.idealShiftCashBonus = GetInt(row, "perf_shift_cash");
        raceData.idealStartCashBonus = GetInt(row, "perf_start_cash");
        // Times are kept in milliseconds: 12.5 in target_time becomes 12500. That column wins over
        // target_time_millis when a sheet has both. With neither the time is 0, which zone races
        // replace afterwards from their own columns.
        if (row.TryGetValue("target_time", out string seconds)) raceData.targetTime = Near(ToFloat(seconds) * 1000f);
        else if (row.TryGetValue("target_time_millis", out string millis)) raceData.targetTime = ToInt(millis);
        else raceData.targetTime = 0;
    }

    /// <summary>
    /// The prefix chooses the column set: "win" reads win_cash, win_gold, win_versus and win_xp.
    /// </summary>
    public static Reward GetReward(TSVData.Row row, string prefix) =>
        new(GetInt(row, prefix + "_cash"), GetInt(row, prefix + "_gold"), GetInt(row, prefix + "_versus"), GetInt(row, prefix + "_xp"));

    /// <summary>
    /// Both decimal separators are accepted because the text is compared and not parsed as a
    /// number.
    /// </summary>
    public static RaceDistance ParseRaceDistance(string? rawDistance) =>
        rawDistance is "0,25" or "0.25" ? RaceDistance.Quarter : RaceDistance.Half;

    /// <summary>
    /// Rookie is the fallback as well as the first rank, so "1", a blank and an unknown rank all
    /// lead to it.
    /// </summary>
    public static ZoneRaceData.Rank ParseZoneRank(string? rawRank) => rawRank switch
    {
        "2" => ZoneRaceData.Rank.Amateur,
        "3" => ZoneRaceData.Rank.Pro,
        _ => ZoneRaceData.Rank.Rookie,
    };

    /// <summary>The opponent's car of a row: id, and paint, decal and decal colour where given.</summary>
    public static CarParams GetCarParamsFromRow(TSVData.Row row)
    {
        var p = new CarParams();
        // Without a car_id column the paint and decal columns are not looked at either. Below, an
        // empty cell leaves the value a new CarParams starts with.
        if (!row.TryGetValue("car_id", out string id)) return p;
        p.id = id;
        if (row.TryGetValue("car_color_id", out string color) && color.Length > 0) p.colorId = ToInt(color);
        if (row.TryGetValue("car_decal_id", out string decal) && decal.Length > 0) p.decalId = decal;
        if (row.TryGetValue("car_decal_color_id", out string decalColor) && decalColor.Length > 0) p.decalColorId = ToInt(decalColor);
        return p;
    }

    /// <summary>The tier at a zero-based index, growing the tier list and making the tier when needed.</summary>
    public RaceTier GetOrCreateTier(int tier)
    {
        // A tier of 0 in a sheet arrives here as -1. Inside a reader this exception comes out as a
        // SheetDataException naming the sheet.
        if (tier < 0) throw new ArgumentOutOfRangeException(nameof(tier), tier, "a tier is counted from 1");
        // Growing may leave gaps: asking for index 3 of a two-element array makes it four long
        // with index 2 still null. Code that indexes raceTiers directly therefore has to test for
        // null, as LoadMapInfo does.
        if (tier >= raceTiers.Length)
        {
            RaceTier[] grown = raceTiers;
            Array.Resize(ref grown, tier + 1);
            raceTiers = grown;
        }
        return raceTiers[tier] ??= new RaceTier { Tier = tier + 1 };
    }

    // The opponent of a row, its levels the highest under its rating and its engine fitted to the race's time.
    private Opponent FitOpponent(TSVData.Row row, RaceData race, int? desiredEngine)
    {
        CarParams carParams = GetCarParamsFromRow(row);
        var opponent = new Opponent
        {
            name = row["opponent_name"],
            rating = ToInt(row["car_target_rating"]),
            baseEngineMultPercent = ToInt(row["car_base_engine_mult"]),
        };
        FitCar(carParams, opponent, race, desiredEngine);
        return opponent;
    }

    /// <summary>
    /// Completes the opponent in place. The upgrades must be set before the engine is fitted, since
    /// the simulation runs on a clone of these parameters, and the fitted percentage replaces the
    /// one the opponent came with. Each call also adds a line to both debug logs.
    /// </summary>
    private void FitCar(CarParams carParams, Opponent opponent, RaceData race, int? desiredEngine)
    {
        // An unknown car stops the whole sheet; the reader turns this exception into one that
        // names the sheet.
        CarData car = CarManager.FindCar(carParams.id) ?? throw new InvalidOperationException($"opponent car \"{carParams.id}\" is not in the catalogue");
        carParams.SetUpgrades(CarManager.UpgradesUnderRating(car, opponent.rating, desiredEngine));
        // Fitted over the race's own distance: a half-mile target met over a quarter mile would make the rival far too weak.
        opponent.baseEngineMultPercent = GetEngineMult(carParams, race.distance, opponent.rating, race.targetTime);
        opponent.carParams = carParams;
    }

    /// <summary>
    /// Takes a zero-based index and adds 1 again for the message, so the designer sees the number
    /// from the sheet: order 0 arrives as -1 and is reported as "order 0 is below 1".
    /// </summary>
    private static void Place<T>(RaceGroup<T> group, T race, int index, string sheet, string what) where T : RaceData, new()
    {
        if (index < 0) throw new SheetDataException(sheet, $"{what} {index + 1} is below 1");
        // AddArrayElement works by ref on this local, so the group only gets the new array through
        // the assignment after it.
        T[]? races = group.races;
        AddArrayElement(ref races, race, index);
        group.races = races!;
    }

    /// <summary>
    /// The sheet counts tiers from 1. A tier not seen before is created, so the race sheets can be
    /// read in any order among themselves.
    /// </summary>
    private RaceTier SheetTier(TSVData.Row row) => GetOrCreateTier(ToInt(row["tier"]) - 1);

    public void LoadInfluenceRaces() => LoadInfluenceRaces(Sheet(InfluenceSheet));

    public void LoadInfluenceRaces(TSVData rawData) => Transact(InfluenceSheet, d =>
    {
        // The logs describe one sheet at a time. Each fitting reader clears them first, so after
        // LoadAllFromSheets they hold the limited races, the last sheet to be fitted.
        d.ClearDebugSimData();
        foreach (var row in rawData)
        {
            if (IsNullOrEmpty(row["id"])) continue;
            int order = ToInt(row["order"]);
            // The step equals the race's index in its group: order 1 is step 0 and goes to index
            // 0.
            var race = new InfluenceRaceData { step = order - 1 };
            SetStandardRaceVals(race, row);
            race.defaultName = row["opponent_name"];
            race.jpName = row["opponent_name_jp"];
            race.koName = row["opponent_name_ko"];
            // ToNullInt lets the sheet leave the engine level open; the choice of upgrades is then
            // given null instead of a level.
            race.opponent = d.FitOpponent(row, race, ToNullInt(row["car_target_engine"]));
            Place(d.SheetTier(row).influenceRaceGroup, race, order - 1, InfluenceSheet, "order");
        }
    });

    public void LoadDailyRaces() => LoadDailyRaces(Sheet(DailySheet));

    public void LoadDailyRaces(TSVData rawData) => Transact(DailySheet, d =>
    {
        foreach (var row in rawData)
        {
            if (IsNullOrEmpty(row["id"])) continue;
            int day = ToInt(row["day"]);
            // The day stays as the sheet counts it, from 1, while the race's array index and the
            // picture index are one lower: day 1 goes to index 0.
            var race = new DailyRaceData
            {
                day = day,
                cooldownSeconds = ToInt(row["cooldown"]),
                mapTierOverride = 4,
                criminalPicIndex = ToInt(row["race_icon"]) - 1,
            };
            SetStandardRaceVals(race, row);
            race.carModelOverride = row["car_model_override"];
            race.carNameOverride = row["car_name_override"];
            CarParams carParams = GetCarParamsFromRow(row);
            // The daily rival gets the highest upgrades instead of fitted ones. This must precede
            // the opponent below, whose rating is read from these parameters; its engine
            // percentage comes straight from the sheet.
            carParams.SetUpgrades(UpgradeVals.GetMax());
            race.opponent = new Opponent
            {
                carParams = carParams,
                rating = carParams.Rating,
                name = row["opponent_name"],
                baseEngineMultPercent = ToInt(row["car_base_engine_mult"]),
            };
            // All daily races go into the first tier, ordered by day, which creates that tier if
            // no other sheet has done so.
            Place(d.GetOrCreateTier(0).dailyRaceGroup, race, day - 1, DailySheet, "day");
        }
    });

    public void LoadModifiedRaces() => LoadModifiedRaces(Sheet(ModifiedSheet));

    public void LoadModifiedRaces(TSVData rawData) => Transact(ModifiedSheet, d =>
    {
        d.ClearDebugSimData();
        foreach (var row in rawData)
        {
            if (IsNullOrEmpty(row["id"])) continue;
            int order = ToInt(row["order"]);
            var race = new ModifiedRaceData { step = order - 1 };
            SetStandardRaceVals(race, row);
            // Applies to the first race of each tier in this sheet; the other races keep the value
            // a new race starts with.
            if (order == 1) race.mapTierOverride = 6;
            // Unlike the other fitted sheets this one reads the engine with ToInt, so the fit is
            // always given a level.
            race.opponent = d.FitOpponent(row, race, ToInt(row["car_target_engine"]));
            race.maxRating = ToInt(row["car_max_rating"]);
            Place(d.SheetTier(row).modifiedGroup, race, order - 1, ModifiedSheet, "order");
        }
    });

    public void LoadMasterRaces() => LoadMasterRaces(Sheet(MasterSheet));

    public void LoadMasterRaces(TSVData rawData) => Transact(MasterSheet, d =>
    {
        d.ClearDebugSimData();
        foreach (var row in rawData)
        {
            if (IsNullOrEmpty(row["id"])) continue;
            int order = ToInt(row["order"]);
            var race = new MasterRaceData { step = order - 1, mapTierOverride = 6 };
            SetStandardRaceVals(race, row);
            race.opponent = d.FitOpponent(row, race, ToNullInt(row["car_target_engine"]));
            Place(d.SheetTier(row).masterRaceGroup, race, order - 1, MasterSheet, "order");
        }
    });

    public void LoadLimitedRaces() => LoadLimitedRaces(Sheet(LimitedSheet));

    public void LoadLimitedRaces(TSVData rawData) => Transact(LimitedSheet, d =>
    {
        d.ClearDebugSimData();
        foreach (var row in rawData)
        {
            // A blank spacer row would read as order 0 and stop the sheet half-way.
            if (IsNullOrEmpty(row["id"])) continue;
            int order = ToInt(row["order"]);
            var race = new LimitedRaceData { step = order - 1 };
            SetStandardRaceVals(race, row);
            race.opponent = d.FitOpponent(row, race, ToNullInt(row["car_target_engine"]));
            // The required car is the rival's own, so this can only be set after the fit, which
            // fills the opponent's carParams.
            race.requiredCarId = race.opponent.carParams!.id;
            Place(d.SheetTier(row).limitedRaceGroup, race, order - 1, LimitedSheet, "order");
        }
    });

    public void LoadBossRaces() => LoadBossRaces(Sheet(BossSheet));

    public void LoadBossRaces(TSVData rawData) => Transact(BossSheet, d =>
    {
        d.ClearDebugSimData();
        foreach (var row in rawData)
        {
            if (IsNullOrEmpty(row["id"])) continue;
            int tier = ToInt(row["tier"]);
            int order = ToInt(row["order"]);
            var race = new BossRaceData
            {
                entryTextId = row["text_start"],
                loseTextId = row["text_lose"],
                winTextId = row["text_win"],
                picIdOverride = row["boss_pic"],
            };
            SetStandardRaceVals(race, row);
            if (tier == 1 && order == 5) race.mapTierOverride = 6;
            CarParams carParams = GetCarParamsFromRow(row);
            // A boss without a decal in the sheet is given the explicit "none" decal. The
            // parameters are prepared here and passed to FitCar directly, because FitOpponent
            // would build its own from the row.
            if (string.IsNullOrEmpty(carParams.decalId)) carParams.decalId = DecalData.NoneId;
            var opponent = new Opponent
            {
                name = row["opponent_name"],
                rating = ToInt(row["car_target_rating"]),
                baseEngineMultPercent = ToInt(row["car_base_engine_mult"]),
            };
            d.FitCar(carParams, opponent, race, ToNullInt(row["car_target_engine"]));
            race.opponent = opponent;
            Place(d.GetOrCreateTier(tier - 1).bossRaceGroup, race, order - 1, BossSheet, "order");
        }
    });

    public void LoadZoneRaces() => LoadZoneRaces(Sheet(ZoneSheet));

    public void LoadZoneRaces(TSVData rawData) => Transact(ZoneSheet, d =>
    {
        d.ClearDebugSimData();
        // An index is used instead of foreach because one race can span several rows, which the
        // inner loop consumes.
        for (int i = 0; i < rawData.Count; i++)
        {
            TSVData.Row first = rawData[i];
            if (IsNullOrEmpty(first["id"])) continue;
            RaceTier tier = d.SheetTier(first);
            // The race for this rank is taken from the tier's group and filled in, so unlike in
            // the other readers there is no order column and no call to Place.
            ZoneRaceData race = tier.zoneRaceGroup.GetRace(ParseZoneRank(first["rank"]));
            SetStandardRaceVals(race, first);
            // Must follow SetStandardRaceVals, because the distance it read decides which of the
            // two time columns applies.
            race.targetTime = Near(ToFloat(race.distance == RaceDistance.Half ? first["target_time_half"] : first["target_time_quarter"]) * 1000f);
            // Rating and engine come from the race's first row and hold for all its cars; from the
            // rows after it only car_id, rank and tier are read, so their id may be blank.
            int rating = ToInt(first["car_target_rating"]);
            int? engine = ToNullInt(first["car_target_engine"]);
            var opponents = new List<Opponent>();
            int next = i;
            // The first row always gives an opponent, even with a blank rank, which then ends the
            // race at one car.
            do
            {
                var opponent = new Opponent { name = "", rating = rating };
                d.FitCar(new CarParams { id = rawData[next]["car_id"], decalId = CarParams.RandomDecalId }, opponent, race, engine);
                opponents.Add(opponent);
                next++;
            }
            // Further cars of the same race follow on rows of the same rank and tier; the tier is compared as
            // well, so that the first rank of a tier never joins the last race of the tier before it.
            while (next < rawData.Count && first["rank"].Length > 0 && rawData[next]["rank"] == first["rank"]
                && rawData[next]["tier"] == first["tier"]);
            race.opponents = [.. opponents];
            // Steps back to the last row used, since the for loop adds 1: with rows 4 to 6 in one
            // race, next ends at 7, i becomes 6 and the loop goes on at 7.
            i = next - 1;
        }
    });

    public void LoadMapInfo() => LoadMapInfo(Sheet(MapInfoSheet));

    public void LoadMapInfo(TSVData rawData) => Transact(MapInfoSheet, d =>
    {
        foreach (var row in rawData)
        {
            int index = ToInt(row["tier"]) - 1;
            // A tier can be missing by lying outside the array or by being a null gap inside it.
            // It is an error here and not created, as a tier made from the map alone would have no
            // races.
            if (index < 0 || index >= d.raceTiers.Length || d.raceTiers[index] == null)
                throw new SheetDataException(MapInfoSheet, $"tier {row["tier"]} does not exist; the race sheets make the tiers");
            RaceTier tier = d.raceTiers[index];
            string picture = row["pic_id"];
            var position = new Position2D(ToInt(row["map_x"]), ToInt(row["map_y"]));
            float scale = ToFloat(row["map_scale"]);
            // The names are matched exactly, "Restriction" standing for the modified races, and a
            // row with another name changes nothing.
            switch (row["map_item"])
            {
                case "Zone": PlaceGroup(tier.zoneRaceGroup, picture, position, scale); break;
                case "Influence": PlaceGroup(tier.influenceRaceGroup, picture, position, scale); break;
                case "Daily": PlaceGroup(tier.dailyRaceGroup, picture, position, scale); break;
                case "Restriction": PlaceGroup(tier.modifiedGroup, picture, position, scale); break;
                case "Limited": PlaceGroup(tier.limitedRaceGroup, picture, position, scale); break;
                case "Master": PlaceGroup(tier.masterRaceGroup, picture, position, scale); break;
                // The boss group passes its own scale back in, so the sheet's map_scale has no
                // effect on it.
                case "Boss": PlaceGroup(tier.bossRaceGroup, picture, position, tier.bossRaceGroup.mapScale); break;
                // Versus and the mechanic have no race group, so their position and scale are
                // stored on the tier itself.
                case "Versus":
                    tier.versusPosition = position;
                    tier.versusScale = scale;
                    break;
                case "Mechanic":
                    tier.mechanicUnlocked = true;
                    tier.mechanicPosition = position;
                    tier.mechanicScale = scale;
                    break;
            }
        }
    });

    private static void PlaceGroup<T>(RaceGroup<T> group, string picture, Position2D position, float scale) where T : RaceData, new()
    {
        // A map row is what unlocks a group; one without a row keeps the state it had.
        group.isUnlocked = true;
        group.mapPicId = picture;
        group.mapPosition = position;
        group.mapScale = scale;
    }
}
