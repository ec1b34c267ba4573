using Dragstrip.Game;
using DriveType = Dragstrip.Game.DriveType;

namespace Dragstrip.Tools;

/// <summary>
/// The car catalogue as a design table. Each row gives a car's stock stats and its drive train
/// (rev limit, gear ratios, top speed); upgrades and engine profiles are derived from the row by
/// the per-tier formulas below, so tuning a car means editing its row or its tier's scale.
/// </summary>
public static class CarTable
{
    /// <summary>One car. Ratios run from first gear to top gear; top speed is at the rev limit in top gear.</summary>
    public sealed record Row(
        string Id, int Tier, string Make, string Model, bool Buyable,
        int Power, int Weight, int Grip, int ShiftMs, int NitroTime, int NitroPower,
        DriveType Drive, int Price, int Redline, double TopSpeedMph, double[] Ratios,
        int RatingBase, int[] ColorIds);

    private static readonly int[] Warm = [1, 2, 3, 4, 9];
    private static readonly int[] Cool = [0, 5, 6, 7, 8];
    private static readonly int[] Dark = [0, 10, 11, 7, 3];
    private static readonly int[] All = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11];

    private static readonly double[] Five = [3.40, 2.05, 1.42, 1.08, 0.86];
    private static readonly double[] FiveClose = [3.10, 2.00, 1.45, 1.13, 0.92];
    private static readonly double[] Six = [3.25, 2.15, 1.60, 1.26, 1.03, 0.86];
    private static readonly double[] SixClose = [3.00, 2.05, 1.55, 1.24, 1.04, 0.90];

    public static readonly Row[] Rows =
    [
        // id, tier, make, model, buyable, power, weight, grip, shift ms, nitro s, nitro power, drive, price, redline, top mph, ratios, rating, paints
        new("1", 1, "Arvell", "Pike", true, 232, 3300, 3000, 540, 2, 40, DriveType.FWD, 10_000, 6400, 118, Five, 100, Cool),
        new("2", 1, "Brisko", "Dart", true, 241, 3150, 3200, 530, 2, 42, DriveType.RWD, 12_500, 6600, 121, Five, 108, Warm),
        new("3", 1, "Ostrander", "Vale", true, 250, 3350, 3600, 520, 2, 45, DriveType.RWD, 15_000, 6200, 124, Five, 116, Dark),
        new("4", 1, "Tessel", "Rook", true, 258, 3050, 3400, 515, 2, 46, DriveType.FWD, 18_000, 6900, 126, FiveClose, 124, All),
        new("5", 1, "Halvard", "Fennec", true, 266, 3200, 3900, 505, 3, 48, DriveType.RWD, 21_500, 6500, 129, FiveClose, 132, Warm),
        new("6", 1, "Pellan", "Wisp", true, 275, 2950, 4100, 500, 3, 50, DriveType.AWD, 25_000, 7000, 131, FiveClose, 140, Cool),
        new("7", 2, "Corvane", "Stilt", true, 290, 3350, 3600, 560, 3, 60, DriveType.RWD, 36_000, 6600, 134, Five, 200, Dark),
        new("8", 2, "Delmar", "Sable", true, 298, 3300, 3800, 550, 3, 62, DriveType.RWD, 42_000, 6800, 137, FiveClose, 210, Warm),
        new("9", 2, "Esker", "Kite", true, 306, 3250, 4000, 540, 3, 65, DriveType.FWD, 48_000, 7200, 139, FiveClose, 220, Cool),
        new("10", 2, "Fenwick", "Lynx", true, 314, 3300, 4200, 530, 3, 66, DriveType.AWD, 55_000, 7000, 142, Six, 230, All),
        new("11", 2, "Galdra", "Saber", true, 322, 3250, 4400, 520, 3, 68, DriveType.RWD, 62_000, 7300, 144, Six, 240, Dark),
        new("12", 2, "Brisko", "Dart GT", true, 330, 3200, 4600, 515, 3, 70, DriveType.RWD, 70_000, 7500, 147, Six, 250, Warm),
        new("13", 3, "Istra", "Gale", true, 440, 3500, 4200, 560, 3, 72, DriveType.RWD, 105_000, 6900, 148, Six, 330, Cool),
        new("14", 3, "Kastel", "Tempest", true, 452, 3450, 4600, 545, 3, 73, DriveType.AWD, 122_000, 7100, 151, Six, 344, Dark),
        new("15", 3, "Lumen", "Heron", true, 464, 3400, 5000, 530, 3, 76, DriveType.RWD, 140_000, 7400, 154, SixClose, 358, All),
        new("16", 3, "Mordane", "Vesper", true, 476, 3500, 5300, 520, 3, 78, DriveType.RWD, 158_000, 7000, 157, SixClose, 372, Warm),
        new("17", 3, "Norrin", "Talon", true, 488, 3350, 5600, 505, 4, 80, DriveType.AWD, 178_000, 7600, 160, SixClose, 386, Cool),
        new("18", 3, "Galdra", "Saber R", true, 500, 3300, 5900, 495, 4, 83, DriveType.RWD, 200_000, 7800, 163, SixClose, 400, Dark),
        new("19", 4, "Quorra", "Nimbus", true, 595, 3850, 7000, 520, 4, 84, DriveType.RWD, 290_000, 7200, 162, Six, 470, Dark),
        new("20", 4, "Rhovan", "Strix", true, 608, 3800, 7400, 505, 4, 87, DriveType.AWD, 330_000, 7400, 165, Six, 486, All),
        new("21", 4, "Sarrow", "Corsair", true, 621, 3750, 7800, 495, 4, 89, DriveType.RWD, 370_000, 7600, 168, SixClose, 502, Warm),
        new("22", 4, "Ulmar", "Kestrel", true, 634, 3800, 8200, 480, 4, 92, DriveType.RWD, 410_000, 7300, 171, SixClose, 518, Cool),
        new("23", 4, "Varga", "Ember", true, 647, 3700, 8600, 470, 4, 94, DriveType.AWD, 455_000, 7800, 174, SixClose, 534, Dark),
        new("24", 4, "Kastel", "Tempest S", true, 660, 3650, 9000, 460, 4, 97, DriveType.AWD, 500_000, 8000, 177, SixClose, 550, Warm),
        new("25", 5, "Wendt", "Aurora", true, 955, 4000, 11_000, 470, 4, 80, DriveType.AWD, 720_000, 7600, 159, Six, 630, All),
        new("26", 5, "Xaver", "Mirage", true, 975, 3990, 11_400, 455, 4, 85, DriveType.RWD, 820_000, 7800, 163, Six, 650, Dark),
        new("27", 5, "Yarrow", "Specter", true, 995, 3980, 11_800, 440, 4, 90, DriveType.AWD, 930_000, 8000, 167, SixClose, 670, Cool),
        new("28", 5, "Zephar", "Halcyon", true, 1015, 3970, 12_200, 425, 5, 95, DriveType.RWD, 1_050_000, 8200, 171, SixClose, 690, Warm),
        new("29", 5, "Arvell", "Pike Apex", true, 1035, 3960, 12_600, 410, 5, 100, DriveType.AWD, 1_200_000, 8400, 175, SixClose, 710, All),
        new("30", 5, "Mordane", "Vesper Noir", true, 1060, 3950, 13_000, 400, 5, 105, DriveType.AWD, 1_400_000, 8600, 179, SixClose, 730, Dark),
        // Boss cars: won by beating a tier's bosses or bought in the shop, never at the dealer.
        new("31", 1, "Halvard", "Dockrunner", false, 286, 2900, 4300, 495, 3, 55, DriveType.RWD, 30_000, 7100, 133, FiveClose, 150, Dark),
        new("32", 2, "Galdra", "Nightline", false, 340, 3150, 4800, 505, 3, 75, DriveType.RWD, 80_000, 7600, 149, Six, 262, Dark),
        new("33", 3, "Norrin", "Span", false, 512, 3250, 6200, 485, 4, 86, DriveType.AWD, 230_000, 7900, 165, SixClose, 414, Dark),
        new("34", 4, "Varga", "Lantern", false, 675, 3600, 9400, 450, 4, 100, DriveType.AWD, 560_000, 8100, 180, SixClose, 566, Dark),
        new("35", 5, "Zephar", "Solstice", false, 1085, 3940, 13_500, 390, 5, 110, DriveType.AWD, 1_600_000, 8800, 183, SixClose, 750, Dark),
    ];

    /// <summary>Per tier: stat gains of level 5 over stock (power from engine, turbo and intake).</summary>
    private sealed record TierScale(double EngineGain, double TurboGain, double IntakeGain, int WeightCut, int GripGain,
        int ShiftCut, int NitroTimeGain, int NitroPowerGain, int RatingPerLevel);

    private static readonly TierScale[] Scales =
    [
        new(0.15, 0.10, 0.06, 450, 6000, 200, 2, 40, 6),
        new(0.14, 0.10, 0.05, 400, 6000, 200, 2, 50, 7),
        new(0.13, 0.09, 0.05, 350, 7000, 200, 2, 60, 8),
        new(0.11, 0.07, 0.04, 300, 10_000, 180, 2, 60, 9),
        new(0.08, 0.05, 0.03, 200, 20_000, 150, 2, 40, 11),
    ];

    // Share of the level-5 gain reached at each level (position 0 is stock).
    private static readonly double[] GainCurve = [0, 0.12, 0.28, 0.48, 0.72, 1.0];
    // Price of each level as a share of the car's price.
    private static readonly double[] PriceCurve = [0, 0.015, 0.025, 0.04, 0.06, 0.09];
    // Delivery seconds of each level; a tier waits (tier + 1) / 2 times as long.
    private static readonly int[] DeliveryCurve = [0, 0, 120, 600, 1800, 3600];
    private static readonly int[] SkipCostCurve = [0, 0, 1, 3, 6, 10];
    // Rating modifier of a level in tier rating steps; the kinds weigh differently.
    private static readonly int[] KindRatingWeight = [3, 2, 1, 2, 1, 2, 1];

    public static string NameId(Row row) => "car_name_" + row.Id;

    public static CarData Build(Row row)
    {
        var scale = Scales[row.Tier - 1];
        var car = new CarData
        {
            id = row.Id,
            stats = new StatGroup(row.Power, row.Weight, row.Grip, row.ShiftMs, row.NitroTime, row.NitroPower),
            displayName = NameId(row),
            modelId = "model_car_" + row.Id,
            iconId = "icon_car_" + row.Id,
            buyable = row.Buyable,
            tier = row.Tier,
            price = new Price(row.Price, 0, 0),
            xpForBuying = row.Price / 200,
            deliveryTime = 300 * row.Tier * row.Tier,
            deliverySkipCost = 4 * row.Tier,
            ratingBase = row.RatingBase,
            upgradable = true,
            driveType = row.Drive,
            colorIds = row.ColorIds,
        };
        car.upgradeGroupsRaw = [.. Enum.GetValues<UpgradeType>().Select(kind => BuildGroup(row, scale, kind))];
        car.ratingMax = row.RatingBase + car.upgradeGroupsRaw.Sum(g => g.upgrades[5].rankModifier);
        car.decals = BuildDecals(row);
        // Highest level first: a car takes the first profile in list order that its engine level reaches.
        car.engineProfiles = [Engine(row, 4, 600), Engine(row, 2, 300), Engine(row, 0, 0)];
        car.partGroups = BuildPartGroups(row);
        return car;
    }

    private static UpgradeGroup BuildGroup(Row row, TierScale scale, UpgradeType kind)
    {
        var group = new UpgradeGroup(kind);
        var levels = new Upgrade[6];
        StatGroup previous = default;
        for (int level = 0; level <= 5; level++)
        {
            StatGroup total = GainAt(row, scale, kind, GainCurve[level]);
            int tierWait = (row.Tier + 1) / 2;
            levels[level] = new Upgrade
            {
                level = level,
                price = new Price(RoundTo(row.Price * PriceCurve[level], 50), 0, 0),
                statChange = level == 0 ? default : Minus(total, previous),
                rankModifier = level * scale.RatingPerLevel * KindRatingWeight[(int)kind] / 2,
                description = UpgradeDescriptionId(kind, level),
                deliveryDelay = DeliveryCurve[level] * tierWait,
                deliverySkipCost = SkipCostCurve[level] * tierWait,
                xp = level * 10 * row.Tier,
            };
            previous = total;
        }
        group.upgrades = levels;
        return group;
    }

    public static string UpgradeDescriptionId(UpgradeType kind, int level) =>
        level == 0 ? "upgrade_stock" : $"upgrade_{kind.ToString().ToLowerInvariant()}_{level}";

    /// <summary>What a kind adds over stock at a share of its level-5 gain.</summary>
    private static StatGroup GainAt(Row row, TierScale s, UpgradeType kind, double share) => kind switch
    {
        UpgradeType.Engine => new StatGroup((int)Math.Round(row.Power * s.EngineGain * share), 0, 0, 0, 0, 0),
        UpgradeType.Turbo => new StatGroup((int)Math.Round(row.Power * s.TurboGain * share), 0, 0, 0, 0, 0),
        UpgradeType.Intake => new StatGroup((int)Math.Round(row.Power * s.IntakeGain * share), 0, 0, 0, 0, 0),
        UpgradeType.Nitro => new StatGroup(0, 0, 0, 0, (int)Math.Round(s.NitroTimeGain * share), (int)Math.Round(s.NitroPowerGain * share)),
        UpgradeType.Body => new StatGroup(0, -(int)Math.Round(s.WeightCut * share), 0, 0, 0, 0),
        UpgradeType.Tires => new StatGroup(0, 0, (int)Math.Round(s.GripGain * share), 0, 0, 0),
        _ => new StatGroup(0, 0, 0, -(int)Math.Round(s.ShiftCut * share), 0, 0),
    };

    private static StatGroup Minus(StatGroup a, StatGroup b) => a + b * -1;

    private static int RoundTo(double value, int step) => (int)Math.Round(value / step) * step;

    /// <summary>
    /// One engine level's gear table. Engine speed is proportional to road speed in every gear
    /// (speed = top speed x rpm / rev limit x top ratio / gear ratio), so each row's speed band
    /// maps exactly onto its rev band. A tuned engine revs higher, which stretches every gear.
    /// </summary>
    public static EngineProfile Engine(Row row, int upgradeLevel, int extraRevs)
    {
        int redline = row.Redline + extraRevs;
        double top = row.TopSpeedMph * redline / row.Redline;
        double[] r = row.Ratios;
        double Speed(int gear, double rpm) => top * rpm / redline * r[^1] / r[gear - 1];
        int Cents(double mph) => (int)Math.Round(mph * 100);

        var rows = new EngineProfile.GearData[r.Length + 1];
        // The launch gear is first gear with the launch window low in the rev range.
        rows[0] = GearRow(0, 1000, redline, g => Cents(Speed(1, g)), 0.36, 0.46, 0.56, 0.66);
        for (int gear = 1; gear <= r.Length; gear++)
        {
            int g = gear;
            // Below first gear the band starts at idle; later gears start a little under the
            // engine speed a shift at the rev limit drops to.
            int minRpm = gear == 1 ? 1000 : RoundTo(redline * r[gear - 1] / r[gear - 2] * 0.9, 10);
            rows[gear] = GearRow(gear, minRpm, redline, x => Cents(Speed(g, x)), 0.74, 0.82, 0.89, 0.96);
        }
        return new EngineProfile { upgradeLevel = upgradeLevel, gearData = rows };
    }

    private static EngineProfile.GearData GearRow(int gear, int minRpm, int redline, Func<double, int> speedAt,
        double early, double good, double perfect, double over) => new()
        {
            gear = gear,
            minSpeed = speedAt(minRpm),
            earlySpeed = speedAt(Math.Max(minRpm, redline * early)),
            goodSpeed = speedAt(Math.Max(minRpm, redline * good)),
            perfectSpeed = speedAt(redline * perfect),
            overSpeed = speedAt(redline * over),
            maxSpeed = speedAt(redline),
            minRPM = minRpm,
            maxRPM = redline,
        };

    private static CarDecalData[] BuildDecals(Row row)
    {
        // Every car offers the plain look first, then a tier's share of the global decals.
        var decals = new List<CarDecalData> { new() { decalId = DecalData.NoneId } };
        int count = 2 + row.Tier / 2;
        for (int i = 0; i < count; i++)
        {
            int decal = 2 + (int.Parse(row.Id) + i * 3) % (EconomyTable.Decals.Length - 1);
            if (decals.Exists(d => d.decalId == decal.ToString())) continue;
            decals.Add(new CarDecalData
            {
                decalId = decal.ToString(),
                price = i == count - 1 ? new Price(0, 5 * row.Tier, 0) : new Price(RoundTo(row.Price * 0.03, 50), 0, 0),
                cashBonus = 25 * row.Tier * (i + 1),
            });
        }
        return [.. decals];
    }

    private static CarPartGroupData[] BuildPartGroups(Row row) =>
    [
        new() { id = "stock", path = $"car_{row.Id}/stock", displayName = "part_group_stock", price = default, winReward = default },
        new()
        {
            id = "street", path = $"car_{row.Id}/street", displayName = "part_group_street",
            price = new Price(RoundTo(row.Price * 0.08, 50), 0, 0), winReward = Reward.WithCash(30 * row.Tier),
        },
        new()
        {
            id = "track", path = $"car_{row.Id}/track", displayName = "part_group_track",
            price = new Price(0, 10 + 5 * row.Tier, 0), winReward = new Reward(60 * row.Tier, 0, 0, 5 * row.Tier),
        },
    ];
}
