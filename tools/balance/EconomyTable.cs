/*
 * Turns the hand-set numbers of the balance design into the game's data objects: looks, levels,
 * credits, shop and versus play. The Build methods don't call one another; each makes new objects
 * from the tables here, its arguments and small helpers. Two reach further: BuildCredits also adds
 * text ids to the collection it is given, and BuildReplayGroups records simulated races with the
 * cars passed in. The versus search, bet and replay methods share Bands, whose position matters:
 * band i scales the bets by i + 1 and takes its opponents' cars from tier i + 1.
 */
using Dragstrip.Game;

namespace Dragstrip.Tools;

/// <summary>Looks, levels, names, mechanic, shop and versus tables of the balance design.</summary>
public static class EconomyTable
{
    /// <summary>Global decals; id "1" is the plain look.</summary>
    public static readonly (string Id, string Name)[] Decals =
    [
        ("1", "None"), ("2", "stripes"), ("3", "flames"), ("4", "checker"), ("5", "lightning"),
        ("6", "stars"), ("7", "tribal"), ("8", "number_plate"), ("9", "splatter"), ("10", "circuit"),
    ];

    /// <summary>
    /// The entry whose id equals DecalData.NoneId keeps its bare name and gets no texture or icon.
    /// For the others the asset names are derived from the table: id "3" becomes name and texture
    /// "decal_flames" with icon "decal_flames_icon". Renaming an entry in Decals therefore also
    /// changes the texture and icon it asks for.
    /// </summary>
    public static DecalData[] BuildDecals() =>
    [
        .. Decals.Select(d => d.Id == DecalData.NoneId
            ? new DecalData { id = d.Id, name = d.Name }
            : new DecalData { id = d.Id, name = "decal_" + d.Name, textureName = "decal_" + d.Name, iconName = "decal_" + d.Name + "_icon" }),
    ];

    /// <summary>Paints: body colour and highlight; the position is the paint id.</summary>
    public static CarColorPreset[] BuildPaints() =>
    [
        Paint(0.92f, 0.92f, 0.90f), Paint(0.78f, 0.08f, 0.08f), Paint(0.95f, 0.45f, 0.05f), Paint(0.98f, 0.80f, 0.10f),
        Paint(0.55f, 0.10f, 0.45f), Paint(0.10f, 0.30f, 0.75f), Paint(0.05f, 0.60f, 0.70f), Paint(0.15f, 0.55f, 0.20f),
        Paint(0.60f, 0.62f, 0.65f), Paint(0.85f, 0.35f, 0.55f), Paint(0.08f, 0.08f, 0.09f), Paint(0.20f, 0.22f, 0.30f),
    ];

    /// <summary>
    /// The highlight is the body colour with 0.3 added to each channel and capped at 1, so bright
    /// channels lose some of the lift: (0.78, 0.08, 0.08) gives (1, 0.38, 0.38). Alpha is 1 for
    /// both.
    /// </summary>
    private static CarColorPreset Paint(float r, float g, float b) =>
        new(new ColorRGBA(r, g, b, 1f), new ColorRGBA(Math.Min(1f, r + 0.3f), Math.Min(1f, g + 0.3f), Math.Min(1f, b + 0.3f), 1f));

    public static ColorRGBA[] BuildDecalColors() =>
    [
        ColorRGBA.White, new(0.05f, 0.05f, 0.05f, 1f), new(0.85f, 0.10f, 0.10f, 1f), new(0.98f, 0.75f, 0.05f, 1f),
        new(0.10f, 0.45f, 0.90f, 1f), new(0.20f, 0.80f, 0.30f, 1f), new(0.70f, 0.20f, 0.85f, 1f), new(0.75f, 0.75f, 0.78f, 1f),
    ];

    /// <summary>
    /// Fifty levels. Experience to the next level grows by a tenth per level from 300; every fifth
    /// level pays more premium currency. Reaching a level refills the tank.
    /// </summary>
    public static PlayerLevelData[] BuildLevels()
    {
        var levels = new PlayerLevelData[50];
        double xp = 300;
        for (int i = 0; i < levels.Length; i++)
        {
            // Experience is rounded to the nearest 50: 300, then 330 becomes 350, 363 becomes 350
            // and 399.3 becomes 400, so neighbouring levels can ask for the same amount. The
            // premium pay is a flat 15 at indexes 4, 9, 14 and so on; elsewhere it is 3 plus one
            // for each ten levels passed, from 3 at the start to 7 in the last ten.
            levels[i] = new PlayerLevelData((int)Math.Round(xp / 50) * 50, i % 5 == 4 ? 15 : 3 + i / 10, true);
            // The growth runs on the unrounded value, so rounding errors don't build up over the
            // fifty steps; the last entry comes out at 32,000.
            xp *= 1.1;
        }
        return levels;
    }

    /// <summary>
    /// BuildReplayGroups picks from this list by position, band * 2 + car, which with five bands of
    /// up to two cars reaches only indexes 0 to 9. Reordering the first ten names renames the
    /// built-in opponents.
    /// </summary>
    public static readonly string[] Names =
    [
        "Rook", "Vance", "Mira", "Dax", "Tamsin", "Jorah", "Kael", "Lio", "Nessa", "Orrin",
        "Pax", "Quin", "Rhea", "Sable", "Teo", "Ulla", "Vesna", "Wren", "Xan", "Yara",
        "Zeb", "Ansel", "Brin", "Cato", "Dree", "Elko", "Faye", "Gunnar", "Hale", "Ivo",
        "Juno", "Kit", "Lark", "Moss", "Nico", "Odette", "Pell", "Rafe", "Sumi", "Tovah",
        "Ugo", "Vito", "Wilder", "Ximena", "Yosef", "Zora", "Arlo", "Bexley", "Cree", "Dario",
        "Ember", "Flint", "Greer", "Hollis", "Indra", "Jett",
    ];

    /// <summary>
    /// These are names in their own right, not spellings of the entries in Names or JpNames at the
    /// same position. There are twelve here against 56 in Names, so an index made for Names can run
    /// past the end.
    /// </summary>
    public static readonly string[] KoNames =
    [
        "민준", "서연", "도윤", "하은", "지호", "수아", "태오", "유나", "현우", "채원", "시온", "다인",
    ];

    public static readonly string[] JpNames =
    [
        "ハルト", "ユイ", "ソウタ", "ミオ", "レン", "アオイ", "カイト", "サキ", "リク", "ヒナ", "ジン", "ナオ",
    ];

    /// <summary>
    /// The help multiplier is a whole percentage: 105 stands for 1.05 times.
    /// </summary>
    public static MechanicData BuildMechanic() => new()
    {
        boosts = [new MechanicHelpData(5, 1), new MechanicHelpData(12, 3), new MechanicHelpData(20, 6)],
        fullRefillCost = 6,
        helpPowerMultiplierPercent = 105,
        fuelPerVidAd = 1,
    };

    /// <summary>
    /// Within each row the three thresholds descend, and from one row to the next none of them
    /// rises.
    /// </summary>
    public static DifficultyThresholdGroup[] BuildDifficulty() =>
    [
        new(1, 1200, 600, 250), new(2, 1100, 550, 250), new(3, 1000, 500, 250), new(4, 900, 450, 200), new(5, 800, 400, 200),
    ];

    public static StartingCurrencyData BuildStartingCurrency() => new() { cashAmount = 12_000, premiumAmount = 15, versusAmount = 0 };

    /// <summary>The credits rows as the credits sheet holds them: a heading (cell "1" = "x") or a plain line.
    /// Headings and phrases name text ids ("[t:id]") so they show in every language; names stay as written.</summary>
    private static readonly (string Text, bool Heading)[] CreditRows =
    [
        ("Dragstrip", true), ("[t:credits_made_by]", false), ("Sodium Lamp Studio", false),
        ("[t:credits_role_direction]", true), ("Juno Halverstrand", false),
        ("[t:credits_role_design]", true), ("Pell Ashcombe", false),
        ("[t:credits_role_code]", true), ("Rika Moraleda", false), ("Dov Tannenhill", false),
        ("[t:credits_role_art]", true), ("Sunniva Brack", false), ("Ilse Marrowgate", false),
        ("[t:credits_role_sound]", true), ("Oskar Fenwright", false),
        ("[t:credits_role_text]", true), ("Marisol Kettering", false),
        ("[t:credits_role_testing]", true), ("Tamsin Orlebar", false), ("Kip Varnum", false),
        ("[t:credits_opensource]", true), ("Raylib-cs 7.0.2 \u2014 zlib License", false), ("raylib 5.5 \u2014 zlib/libpng License", false),
        (".NET 10 \u2014 MIT License", false),
        ("[t:credits_fonts]", true), ("Noto Sans, Noto Sans CJK", false), ("Noto Sans Arabic, Noto Sans Thai", false),
        ("SIL Open Font License 1.1", false), ("DejaVu Sans \u2014 Bitstream Vera Fonts License", false),
        ("[t:credits_tests]", true), ("xUnit.net 2.9.3 \u2014 Apache License 2.0", false),
        ("[t:credits_thanks]", true), ("[t:credits_thanks_text]", false),
    ];

    /// <summary>The credits text joined as the credits sheet's reader joins it, noting the text ids it names.</summary>
    public static string BuildCredits(TextIds texts)
    {
        // Only rows that begin with the tag are collected, headings and plain lines alike. The
        // slice drops the three leading characters and the closing bracket, so "[t:credits_fonts]"
        // adds "credits_fonts". A tag must fill its whole row: one placed later in a line is not
        // noted, and text after the bracket would end up in the id.
        foreach (var (text, _) in CreditRows)
            if (text.StartsWith("[t:", StringComparison.Ordinal))
                texts.Add(text[3..^1]);
        // A heading row has two empty lines before it; the text itself starts with the first one.
        return string.Join("\n", CreditRows.Select(r => r.Heading ? "\n\n<size=+20><#E79500>" + r.Text + "</color></size>" : r.Text)).TrimStart('\n');
    }

    /// <summary>
    /// Cash less Bonus keeps the rate of the smallest pack, 20,000 for 0.99: cash_3 is 240,000 -
    /// 40,000 = 200,000 at 9.99, ten times as much. Change the two numbers together to hold that
    /// rate.
    /// </summary>
    private static readonly (string Id, int Cash, int Bonus, float Price)[] CashPacks =
        [("cash_1", 20_000, 0, 0.99f), ("cash_2", 110_000, 10_000, 4.99f), ("cash_3", 240_000, 40_000, 9.99f), ("cash_4", 520_000, 120_000, 19.99f), ("cash_5", 1_400_000, 400_000, 49.99f)];

    /// <summary>
    /// Built on the same pattern as the cash packs, with 20 as the base: gold_5 is 1400 - 400 =
    /// 1000 at 49.99. BuildShop looks for the id "gold_5" literally to set its extra, so renaming
    /// that pack here alone would drop it.
    /// </summary>
    private static readonly (string Id, int Premium, int Bonus, float Price)[] PremiumPacks =
        [("gold_1", 20, 0, 0.99f), ("gold_2", 110, 10, 4.99f), ("gold_3", 240, 40, 9.99f), ("gold_4", 520, 120, 19.99f), ("gold_5", 1400, 400, 49.99f)];

    /// <summary>
    /// There is no bonus column, so BuildShop leaves the free amount at its default. The better
    /// value of larger packs sits in the amount itself: 50 for 0.99, but 700 for 9.99.
    /// </summary>
    private static readonly (string Id, int Versus, float Price)[] VersusPacks =
        [("versus_1", 50, 0.99f), ("versus_2", 300, 4.99f), ("versus_3", 700, 9.99f)];

    /// <summary>
    /// Gathers the display entries and, beside them, one purchase entry under the same id for each
    /// thing sold. The list of boss cars must not be empty, since the first starter pack reads its
    /// first row. It should hold one car per tier, because the boss item ids are made from the tier
    /// and a second car would repeat one.
    /// </summary>
    public static ShopData BuildShop(IReadOnlyList<CarTable.Row> bossCars)
    {
        var shop = new ShopData();
        var items = new List<ShopData.Item>();
        var iaps = new List<IAPData>();
        int order = 0;
        foreach (var p in CashPacks)
        {
            items.Add(new ShopData.Item { id = p.Id, type = CurrencyType.Cash, order = order++, titleId = "shop_" + p.Id, amount = Reward.WithCash(p.Cash), freeAmount = Reward.WithCash(p.Bonus), extra = "" });
            iaps.Add(Iap(p.Id, ShopItemType.Currency, true, p.Price));
        }
        // The order starts again at 0 for each currency, so it ranks a pack among those of its own
        // type and is not unique across shop.items.
        order = 0;
        foreach (var p in PremiumPacks)
        {
            items.Add(new ShopData.Item { id = p.Id, type = CurrencyType.Premium, order = order++, titleId = "shop_" + p.Id, amount = Reward.WithPremium(p.Premium), freeAmount = Reward.WithPremium(p.Bonus), extra = p.Id == "gold_5" ? "refill" : "" });
            iaps.Add(Iap(p.Id, ShopItemType.Currency, true, p.Price));
        }
        order = 0;
        foreach (var p in VersusPacks)
        {
            items.Add(new ShopData.Item { id = p.Id, type = CurrencyType.Versus, order = order++, titleId = "shop_" + p.Id, amount = Reward.WithCurrency(CurrencyType.Versus, p.Versus), freeAmount = default, extra = "" });
            iaps.Add(Iap(p.Id, ShopItemType.Currency, true, p.Price));
        }
        shop.items = [.. items];
        // The two fuel purchases are not consumable and have no entry in shop.items; they exist
        // only as purchase entries.
        iaps.Add(Iap(ShopData.UnlimitedFuelId, ShopItemType.Fuel, false, 9.99f));
        iaps.Add(Iap(ShopData.FuelExtensionId, ShopItemType.Fuel, false, 2.99f));

        shop.specialItems =
        [
            new ShopSpecialItemData
            {
                // The first variant is the default and carries no condition. The second is tied to
                // premium below 10 and the third to cash below 5,000.
                allowedTiers = [1, 2, 3, 4, 5],
                variants =
                [
                    new() { id = "special_1", reward = new Reward(50_000, 25, 0, 0), isDefault = true, descriptionExtra = "10", extra = "" },
                    new() { id = "special_2", reward = new Reward(0, 60, 0, 0), premiumOp = BoolOpType.Lesser, premiumValue = 10, descriptionExtra = "15", extra = "refill" },
                    new() { id = "special_3", reward = new Reward(150_000, 0, 0, 0), cashOp = BoolOpType.Lesser, cashValue = 5_000, descriptionExtra = "15", extra = "" },
                ],
            },
        ];
        // These ids are typed by hand and must match the variants above; a new variant needs its
        // own line here, or it has no purchase entry.
        iaps.Add(Iap("special_1", ShopItemType.SpecialCurrency, true, 1.99f));
        iaps.Add(Iap("special_2", ShopItemType.SpecialCurrency, true, 1.99f));
        iaps.Add(Iap("special_3", ShopItemType.SpecialCurrency, true, 1.99f));

        shop.bossItems = [.. bossCars.Select(c => new ShopData.BossCarShopItem { id = "bosscar_" + c.Tier, tier = c.Tier, carId = c.Id })];
        // The id must be built exactly as in bossItems, as it is what the two entries have in
        // common. The price rises by 2 per tier: 2.99 for tier 1, 6.99 for tier 3.
        foreach (var c in bossCars) iaps.Add(Iap("bosscar_" + c.Tier, ShopItemType.BossCar, false, 2.99f + 2 * (c.Tier - 1)));

        // Cash grows with the square of the tier, premium and price in even steps: tier 3 holds
        // 25,000 * 9 = 225,000 cash and 90 premium at 14.99. Only tier 1 includes a car and
        // unlimited fuel, and its car is the first row of bossCars whatever tier that row has, so
        // the order of that list matters.
        shop.starterPacks =
        [
            .. Enumerable.Range(1, 5).Select(tier => new StarterPackData
            {
                id = "starterpack_" + tier,
                tier = tier,
                needsCarFromCurrentTier = tier > 1,
                playerHasEndlessEnergy = false,
                needsCashSpent = false,
                needsCashSpentMoreThanAmount = 0,
                carId = tier == 1 ? bossCars[0].Id : "",
                currency1 = new StarterPackData.CurrencyPack { picId = "pack_cash", type = CurrencyType.Cash, amount = 25_000 * tier * tier },
                currency2 = new StarterPackData.CurrencyPack { picId = "pack_gold", type = CurrencyType.Premium, amount = 30 * tier },
                hasUnlimitedFuel = tier == 1,
                discountPercent = 60,
                referenceCost = 4.99f + 5 * (tier - 1),
                time = 48 * 3600,
            }),
        ];
        // Whether a pack can be bought again is asked of the pack itself, so this runs after the
        // packs are filled in. It also has to come before the list is copied into shop.iaps, since
        // entries added later would be missing there.
        foreach (var p in shop.starterPacks) iaps.Add(Iap(p.id!, ShopItemType.StarterPack, p.IsConsumable, p.referenceCost));
        shop.iaps = [.. iaps];
        return shop;
    }

    /// <summary>
    /// The sku is derived from the id ("gold_2" gives "dragstrip.gold_2"), so renaming a pack also
    /// changes the product it is sold as.
    /// </summary>
    private static IAPData Iap(string id, ShopItemType type, bool consumable, float price) =>
        new() { id = id, sku = "dragstrip." + id, consumable = consumable, type = type, referencePrice = price };

    public static VersusLeaderboardData[] BuildLeaderboards() =>
        [.. Enumerable.Range(1, 5).Select(t => new VersusLeaderboardData { id = "versus_tier_" + t, tier = t, displayPlayersTopCount = 10, displayPlayersAboveCount = 3, displayPlayersBelowCount = 3 })];

    /// <summary>
    /// Rewards follow the steps 1, 2, 3, 5, 8 in thousands, times the square of the tier: tier 1
    /// starts at 1,000 and ends at 8,000, tier 3 runs from 9,000 to 72,000.
    /// </summary>
    public static VersusStreakData[] BuildStreaks() =>
        [.. Enumerable.Range(1, 5).Select(t => new VersusStreakData { tier = t, rewards = [.. new[] { 1, 2, 3, 5, 8 }.Select(k => k * 1000 * t * t)] })];

    /// <summary>Versus shows in a tier once its first boss is beaten (the second boss race).</summary>
    public static VersusVisibilityData[] BuildVisibility() =>
        [.. Enumerable.Range(1, 5).Select(t => new VersusVisibilityData { tier = t, reqRace = 2 })];

    /// <summary>
    /// Each amount is a multiple of the tier, so the proportions stay the same throughout: in tier
    /// 3 a win gives 30, a loss 6, an ideal start 6 and an ideal shift 3.
    /// </summary>
    public static VersusRaceRewardData[] BuildVersusRewards() =>
        [.. Enumerable.Range(1, 5).Select(t => new VersusRaceRewardData { tier = t, versusForIdealStart = 2 * t, versusForIdealShift = t, versusForWin = 10 * t, versusForLoss = 2 * t })];

    /// <summary>Rating bands of the versus tables, one per tier's spread of ratings.</summary>
    private static readonly (int Min, int Max)[] Bands = [(0, 199), (200, 329), (330, 469), (470, 629), (630, 2000)];

    /// <summary>
    /// The bands differ only in their rating range; the draw settings are shared. The second draw's
    /// range contains the first's, so it reaches wider.
    /// </summary>
    public static VersusSearchData[] BuildSearch() =>
    [
        .. Bands.Select(b => new VersusSearchData
        {
            ratingRange = new IntRange(b.Min, b.Max),
            firstDrawRange = new IntRange(-20, 20),
            firstDrawCount = 3,
            secondDrawRange = new IntRange(-60, 60),
            secondDrawCount = 2,
            contentDrawCount = 2,
        }),
    ];

    /// <summary>
    /// Amounts scale with the band's position: the third band (330 to 469) bets 15 to 150 in steps
    /// of 15, with a change of up to 30 either way. The ranges for a better player, a better
    /// opponent and close ratings all lie inside betRange; keep them there when changing a factor.
    /// The closeness limit and the number of changes do not scale.
    /// </summary>
    public static VersusBetData[] BuildBets() =>
    [
        .. Bands.Select((b, i) => new VersusBetData
        {
            ratingRange = new IntRange(b.Min, b.Max),
            betRange = new IntRange(5 * (i + 1), 50 * (i + 1)),
            playerBetterBetRange = new IntRange(5 * (i + 1), 20 * (i + 1)),
            opponentBetterBetRange = new IntRange(15 * (i + 1), 50 * (i + 1)),
            ratingsCloseBetRange = new IntRange(10 * (i + 1), 35 * (i + 1)),
            ratingsCloseLimit = 15,
            buttonDelta = 5 * (i + 1),
            maxBetChangeCount = 3,
            allowedChange = new IntRange(-10 * (i + 1), 10 * (i + 1)),
        }),
    ];

    /// <summary>
    /// Built-in opponents for each band: two cars of the band's tier, raced by the rule-based driver
    /// at middle levels and recorded as replays.
    /// </summary>
    public static VersusReplayGroup[] BuildReplayGroups(IReadOnlyDictionary<string, CarData> cars) =>
    [
        .. Bands.Select((b, i) => new VersusReplayGroup
        {
            ratingRange = new IntRange(b.Min, b.Max),
            replays =
            [
                .. CarTable.Rows.Where(r => r.Tier == i + 1 && r.Buyable).Take(2).Select((r, k) => new VersusReplay
                {
                    replay = QuarterMileReport.Record(cars[r.Id], new UpgradeVals(2, 2, 2, 2, 2, 2, 2), Names[(i * 2 + k) % Names.Length]),
                    playfabId = "",
                    facebookId = "",
                }),
            ],
        }),
    ];
}
