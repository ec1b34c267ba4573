using Dragstrip.Game;

namespace Dragstrip.Tools;

/// <summary>
/// The career map as a design table: per tier a scale (rewards, fuel) and the rules that turn it
/// into the seven race groups. Opponents are catalogue cars at given levels with a share of their
/// stock power; a race's target time is its opponent's simulated time, so the difficulty verdict
/// follows the opponents when the cars are retuned.
/// </summary>
public static class CareerTable
{
    /// <summary>Per tier: cash of a first win and fuel per race.</summary>
    public sealed record TierScale(int WinCash, int Fuel);

    public static readonly TierScale[] Tiers = [new(1_100, 1), new(1_700, 1), new(3_800, 2), new(7_000, 2), new(14_000, 3)];

    public static readonly string[] BossNames =
    [
        "Harbor Jax", "Crane Odile", "Rust Vey", "Dockmaster Brann",
        "Lowline Ria", "Static Mako", "Gridlock Fenn", "Boulevard Kade",
        "Archway Lune", "Cable Dorr", "Tollgate Sy", "Spanner Quell",
        "Lantern Hu", "Jade Tamsin", "Paper Ox", "Red Gate Mei",
        "Neon Cassius", "High Roller Vale", "Last Call Oona", "Jackpot Rourke",
    ];

    private static readonly string[] TierBossPics =
        [GameConstants.CharTier1Boss, GameConstants.CharTier2Boss, GameConstants.CharTier3Boss, GameConstants.CharTier4Boss, GameConstants.CharTier5Boss];

    /// <summary>Map layout per group kind, the same on every tier page.</summary>
    private static readonly Position2D Influence = new(220, -60), Zone = new(-220, 190), Boss = new(0, 20),
        Daily = new(-230, -70), Modified = new(240, 180), Limited = new(120, -210), Master = new(-60, -220),
        Mechanic = new(-200, 100), Versus = new(330, 40);

    public static RaceTier BuildTier(int tier, IReadOnlyDictionary<string, CarData> cars, TextIds texts)
    {
        var scale = Tiers[tier - 1];
        string[] own = [.. CarTable.Rows.Where(r => r.Tier == tier && r.Buyable).Select(r => r.Id)];
        string upTo = string.Join(";", Enumerable.Range(1, tier));
        var raceTier = new RaceTier
        {
            Tier = tier,
            mechanicPosition = Mechanic,
            mechanicScale = 1f,
            versusPosition = Versus,
            versusScale = 1f,
        };

        // Rivals: six rungs, each a tier car at rising levels.
        raceTier.influenceRaceGroup.races =
        [
            .. Enumerable.Range(0, 6).Select(step =>
            {
                int nameIndex = (tier - 1) * 6 + step;
                var race = Fill(new InfluenceRaceData { step = step }, tier, RaceDistance.Quarter, Win(scale, 1 + step * 0.2), upTo, scale.Fuel);
                race.opponent = Opp(cars, own[step % own.Length], Even(Math.Min(step, 4)), step, "", 76 + 4 * step);
                race.defaultName = EconomyTable.Names[nameIndex % EconomyTable.Names.Length];
                race.koName = EconomyTable.KoNames[nameIndex % EconomyTable.KoNames.Length];
                race.jpName = EconomyTable.JpNames[nameIndex % EconomyTable.JpNames.Length];
                race.opponent.name = race.defaultName;
                return race;
            }),
        ];
        Place(raceTier.influenceRaceGroup, $"map_{tier}_influence", Influence, cars);

        // Street races: a pool of three cars per rank; the pro rank runs half a mile.
        raceTier.zoneRaceGroup.races =
        [
            .. Enum.GetValues<ZoneRaceData.Rank>().Select(rank =>
            {
                int r = (int)rank;
                var distance = rank == ZoneRaceData.Rank.Pro ? RaceDistance.Half : RaceDistance.Quarter;
                var race = Fill(new ZoneRaceData(rank), tier, distance, Win(scale, 0.6 + 0.4 * r), upTo, scale.Fuel);
                race.targetTimeModMinus = 300;
                race.targetTimeModPlus = 300;
                race.opponents = [.. Enumerable.Range(0, 3).Select(i => Opp(cars, own[(r * 2 + i) % own.Length], Even(r * 2), i + r, "", 85 + 5 * r))];
                // The single opponent is raced after a restart; it is the pool's first car.
                race.opponent = Opp(cars, own[(r * 2) % own.Length], Even(r * 2), r, "", 85 + 5 * r);
                race.targetTime = race.opponents.Sum(o => TargetTime(cars, o, distance)) / race.opponents.Length;
                return race;
            }),
        ];
        Place(raceTier.zoneRaceGroup, $"map_{tier}_zone", Zone, cars);

        // Bosses: races 2, 2, 2 and 3 of four bosses, each a level stronger; the last boss drives the tier's boss car.
        int[] counts = [2, 2, 2, 3];
        var bossRaces = new List<BossRaceData>();
        for (int boss = 0; boss < 4; boss++)
        {
            string pic = boss == 3 ? TierBossPics[tier - 1] : $"boss_{tier}_{boss + 1}";
            for (int k = 0; k < counts[boss]; k++)
            {
                bool final = boss == 3 && k == counts[boss] - 1;
                var distance = final ? RaceDistance.Half : RaceDistance.Quarter;
                string id = $"boss_{tier}_{boss + 1}";
                var race = Fill(new BossRaceData(), tier, distance, Win(scale, 1.5 + boss * 0.5 + (final ? 2 : 0), premium: final ? 10 * tier : 0), tier.ToString(), scale.Fuel);
                race.nameId = texts.Add($"race_{id}_{k + 1}");
                race.picIdOverride = pic;
                race.entryTextId = texts.Add($"{id}_entry_{k + 1}");
                race.winTextId = texts.Add($"{id}_win_{k + 1}");
                race.loseTextId = texts.Add($"{id}_lose_{k + 1}");
                string carId = boss == 3 ? BossCarId(tier) : own[(own.Length - 1 - boss) % own.Length];
                // The final race puts the boss car at full levels, so its engine is held back further:
                // the tier's best dealer car, fully upgraded, must still be able to take it.
                int enginePercent = final ? FinalBossEnginePercent[tier - 1] : 84 + 4 * boss;
                race.opponent = Opp(cars, carId, Even(Math.Min(5, boss + k)), boss, BossNames[(tier - 1) * 4 + boss], enginePercent);
                bossRaces.Add(race);
            }
        }
        raceTier.bossRaceGroup.races = [.. bossRaces];
        raceTier.bossRaceGroup.bossPicIds = [.. Enumerable.Range(0, 4).Select(b => b == 3 ? TierBossPics[tier - 1] : $"boss_{tier}_{b + 1}")];
        Place(raceTier.bossRaceGroup, $"map_{tier}_boss", Boss, cars);

        // The daily chain is one for the whole game and lives in the first tier.
        raceTier.dailyRaceGroup.races = tier == 1 ? BuildDailyChain(cars, texts) : [];
        Place(raceTier.dailyRaceGroup, $"map_{tier}_daily", Daily, cars);

        // Rating-capped ladder: the cap rises a step per rung from a little above the tier's stock ratings.
        int capBase = cars[own[0]].ratingBase + 60;
        raceTier.modifiedGroup.races =
        [
            .. Enumerable.Range(0, 4).Select(step =>
            {
                var race = Fill(new ModifiedRaceData { step = step, maxRating = capBase + 20 * step }, tier, RaceDistance.Quarter, Win(scale, 1.2 + 0.3 * step), tier.ToString(), scale.Fuel);
                // The rival keeps to the cap too: the highest even level whose rating fits under it.
                var rival = cars[own[(step + 2) % own.Length]];
                int level = Enumerable.Range(0, 6).Last(l => l == 0 || rival.GetUpgradedRating(Even(l)) <= race.maxRating);
                race.opponent = Opp(cars, rival.id!, Even(level), step, "", 95);
                return race;
            }),
        ];
        Place(raceTier.modifiedGroup, $"map_{tier}_modified", Modified, cars);

        // Brand ladder: one car of the tier against itself at rising levels.
        string brandCar = own[^1];
        raceTier.limitedRaceGroup.races =
        [
            .. Enumerable.Range(0, 4).Select(step =>
            {
                var race = Fill(new LimitedRaceData { step = step, requiredCarId = brandCar }, tier, RaceDistance.Quarter, Win(scale, 1.4 + 0.3 * step), "", scale.Fuel);
                race.opponent = Opp(cars, brandCar, Even(1 + step), step, "", 92 + 2 * step);
                race.maxRating = cars[brandCar].ratingMax;
                return race;
            }),
        ];
        Place(raceTier.limitedRaceGroup, $"map_{tier}_limited", Limited, cars);

        // Master ladder: after the last tier, the tier's four best cars fully upgraded, half a mile.
        raceTier.masterRaceGroup.races =
        [
            .. Enumerable.Range(0, 4).Select(step =>
            {
                var race = Fill(new MasterRaceData { step = step }, tier, RaceDistance.Half, Win(scale, 3 + step, premium: 5 * tier), tier.ToString(), scale.Fuel + 1);
                race.opponent = Opp(cars, own[own.Length - 4 + step], UpgradeVals.GetMax(), step, "", 100);
                return race;
            }),
        ];
        Place(raceTier.masterRaceGroup, $"map_{tier}_master", Master, cars);
        return raceTier;
    }

    // Per tier: the final boss's share of its car's stock engine.
    private static readonly int[] FinalBossEnginePercent = [80, 84, 80, 80, 80];

    public static string BossCarId(int tier) => CarTable.Rows.First(r => r.Tier == tier && !r.Buyable).Id;

    private static DailyRaceData[] BuildDailyChain(IReadOnlyDictionary<string, CarData> cars, TextIds texts)
    {
        // A car to chase each day, rising through the tiers; the player drives a copy of it.
        string[] chain = ["2", "5", "8", "11", "15", "22", "28"];
        return
        [
            .. chain.Select((carId, i) =>
            {
                int day = i + 1;
                int tier = cars[carId].tier;
                var race = Fill(new DailyRaceData(), 1, RaceDistance.Quarter, new Reward(1_000 * day * day, day == 7 ? 25 : day % 2 == 0 ? 5 : 0, 0, 30 * day), "", 1);
                race.day = day;
                race.cooldownSeconds = 1800 + 600 * i;
                race.carNameOverride = texts.Add($"daily_car_{day}");
                race.criminalPicIndex = i;
                race.opponent = Opp(cars, carId, UpgradeVals.GetMax(), i, "", 100);
                race.mapTierOverride = tier;
                return race;
            }),
        ];
    }

    private static T Fill<T>(T race, int tier, RaceDistance distance, Reward win, string allowedTiers, int fuel) where T : RaceData
    {
        race.Tier = tier;
        race.distance = distance;
        race.winReward = win;
        race.loseReward = new Reward(win.Cash / 10, 0, 0, Math.Max(1, win.Xp / 4));
        race.allowedTiers = allowedTiers;
        race.fuelCost = fuel;
        race.customRewards = "";
        race.idealStartCashBonus = Tiers[tier - 1].WinCash / 10;
        race.idealShiftCashBonus = Tiers[tier - 1].WinCash / 20;
        return race;
    }

    private static Reward Win(TierScale scale, double factor, int premium = 0) =>
        new((int)Math.Round(scale.WinCash * factor / 50) * 50, premium, 0, (int)Math.Round(15 * factor * (1 + Array.IndexOf(Tiers, scale))));

    private static UpgradeVals Even(int level) => new(level, level, level, level, level, level, level);

    private static Opponent Opp(IReadOnlyDictionary<string, CarData> cars, string carId, UpgradeVals levels, int look, string name, int enginePercent)
    {
        var car = cars[carId];
        return new Opponent
        {
            rating = car.GetUpgradedRating(levels),
            carParams = new CarParams
            {
                id = carId,
                upgradeLevels = levels,
                colorId = car.colorIds[look % car.colorIds.Length],
                decalId = car.decals[look % car.decals.Length].decalId,
                decalColorId = look % 4,
            },
            baseEngineMultPercent = enginePercent,
            name = name,
        };
    }

    /// <summary>The opponent's simulated time with the rule-based driver over the race's distance.</summary>
    private static int TargetTime(IReadOnlyDictionary<string, CarData> cars, Opponent o, RaceDistance distance) =>
        QuarterMileReport.Time(cars[o.carParams!.id!], o.carParams.upgradeLevels, distance, o.baseEngineMultPercent);

    private static void Place<T>(RaceGroup<T> group, string pic, Position2D position, IReadOnlyDictionary<string, CarData> cars) where T : RaceData, new()
    {
        // Street races already hold the mean of their pool.
        foreach (var race in group.races)
            if (race is not ZoneRaceData && race.opponent != null) race.targetTime = TargetTime(cars, race.opponent, race.distance);
        group.mapPicId = pic;
        group.mapPosition = position;
        group.mapScale = 1f;
    }
}
