/*
 * Reads the economy sheets row by row and puts the results into the balance data. A loader without
 * arguments fetches its sheet by name and hands it to the overload taking a TSVData, which does
 * the work. That overload runs inside Transact, so its lambda must write to d, the working
 * instance, and not to this. Tables are mostly collected in local lists and assigned whole at the
 * end, while the mechanic values are updated one by one. The shop readers need an existing
 * shopData, and starter packs go after the shop sheet because they adjust the IAPs it creates.
 */
using Qor.GoogleDriveAccess;
using static Dragstrip.Game.Data.DataLoaderUtils;

namespace Dragstrip.Game.Data;

// Shop, mechanic, levels, names, difficulty, credits and starting money from their sheets.
public partial class GameData
{
    public const string ShopSheet = "shop_iap";
    public const string MechanicSheet = "shop_fuel";
    public const string SpecialSheet = "special_iap";
    public const string StarterPacksSheet = "starter_packs";
    public const string LevelsSheet = "levels";
    public const string NamesSheet = "names";
    public const string DifficultySheet = "diff";
    public const string CreditsSheet = "credits";
    public const string StartingValuesSheet = "starting_values";

    /// <summary>"C:500 G:20 V:3": the sum of its parts; a part that is not a capital C, G or V, a colon and an amount adds nothing.</summary>
    public static Reward GetShopCurrencyReward(string? stringVal)
    {
        if (string.IsNullOrEmpty(stringVal)) return default;
        Reward sum = default;
        // A double space yields an empty part, which has no colon and so adds nothing; "C:500
        // G:20" still gives 500 cash and 20 premium.
        foreach (string part in stringVal.Split(' ')) sum += GetShopCurrencyRewardPart(part);
        return sum;
    }

    public static Reward GetShopCurrencyRewardPart(string partStringVal)
    {
        string[] pieces = partStringVal.Split(':');
        // Exactly one colon is required: "C" splits into one piece and "C:5:1" into three, and
        // both count as nothing instead of raising an error.
        if (pieces.Length != 2) return default;
        return pieces[0] switch
        {
            "C" => Reward.WithCurrency(CurrencyType.Cash, ToInt(pieces[1])),
            "G" => Reward.WithCurrency(CurrencyType.Premium, ToInt(pieces[1])),
            "V" => Reward.WithCurrency(CurrencyType.Versus, ToInt(pieces[1])),
            _ => default,
        };
    }

    /// <summary>"&gt;=500" gives GreaterEqual 500, "7" Equal 7, an empty text Ignored 0.</summary>
    public static void ParseBoolCondition(string? conditionString, out BoolOpType type, out int val)
    {
        // A blank cell must leave here with both out values set; Ignored with 0 is also what
        // LoadShopSpecialData relies on to recognise a default variant.
        if (string.IsNullOrEmpty(conditionString))
        {
            type = BoolOpType.Ignored;
            val = 0;
            return;
        }
        string op = GetBoolOpStringFrom(conditionString);
        // The operator is cut out of the text to leave the number: ">=500" with ">=" becomes
        // "500". The length test is needed because string.Replace throws on an empty search text,
        // which is what a plain "7" would pass.
        string rest = op.Length > 0 ? conditionString.Replace(op, "", StringComparison.Ordinal) : conditionString;
        type = ToBoolOp(op, BoolOpType.Equal);
        val = ToInt(rest);
    }

    /// <summary>
    /// The shop readers fill in parts of a shop that already exists and never create one, so a
    /// missing shop ends the load with an error naming the sheet being read.
    /// </summary>
    private ShopData SheetShop(string sheet) => shopData ?? throw new SheetDataException(sheet, "the balance data has no shop");

    /// <summary>
    /// The nested loaders join this call's copy, so the four sheets are taken together or not at
    /// all. An error still names the inner sheet, since Read passes a SheetDataException on
    /// unchanged.
    /// </summary>
    public void LoadAllShopData() => Transact(ShopSheet, d =>
    {
        d.LoadShopData();
        d.LoadMechanicData();
        d.LoadShopSpecialData();
        d.LoadStarterPacks();
    });

    public void LoadShopData() => LoadShopData(Sheet(ShopSheet));

    public void LoadShopData(TSVData rawData) => Transact(ShopSheet, d =>
    {
        ShopData shop = d.SheetShop(ShopSheet);
        var iaps = new List<IAPData>();
        // The first pass makes an IAP of each row whatever its type; the second picks out the rows
        // that are also shown as currency items or boss cars.
        foreach (var row in rawData)
        {
            // An item is consumable unless the cell is exactly "1", so a blank counts as
            // consumable. The three currency kinds share one IAP type here and are told apart only
            // in the second pass.
            iaps.Add(new IAPData
            {
                id = row["shop_item_id"],
                sku = row["iap_sku"],
                consumable = row["iap_nonconsumable"] != "1",
                type = row["shop_item_type"] switch
                {
                    "CASH" or "GOLD" or "VERSUS COINS" => ShopItemType.Currency,
                    "FUEL" => ShopItemType.Fuel,
                    "BOSS CAR" => ShopItemType.BossCar,
                    "SPECIAL IAP" => ShopItemType.SpecialCurrency,
                    "STARTER PACK" => ShopItemType.StarterPack,
                    _ => ShopItemType.Other,
                },
                referencePrice = ToFloat(row["ref_price"]),
            });
        }
        var items = new List<ShopData.Item>();
        var bossItems = new List<ShopData.BossCarShopItem>();
        foreach (var row in rawData)
        {
            // Null marks a row that sells no plain currency; it then becomes a boss car item or,
            // for fuel, special offers and starter packs, stays an IAP only.
            CurrencyType? currency = row["shop_item_type"] switch
            {
                "CASH" => CurrencyType.Cash,
                "GOLD" => CurrencyType.Premium,
                "VERSUS COINS" => CurrencyType.Versus,
                _ => null,
            };
            if (currency is { } type)
            {
                items.Add(new ShopData.Item
                {
                    type = type,
                    id = row["shop_item_id"],
                    titleId = row["title_id"],
                    amount = GetShopCurrencyReward(row["item_amount"]),
                    freeAmount = GetShopCurrencyReward(row["free_amount"]),
                    order = ToInt(row["order"]),
                });
            }
            else if (row["shop_item_type"] == "BOSS CAR")
            {
                // Boss cars reuse the order column as their tier, and "car_" is removed from the
                // extra column to leave the bare car id.
                bossItems.Add(new ShopData.BossCarShopItem
                {
                    id = row["shop_item_id"],
                    carId = row["extra"].Replace("car_", "", StringComparison.Ordinal),
                    tier = ToInt(row["order"]),
                });
            }
        }
        // Nothing in the shop changes until both passes are done. OrderBy is stable, so items with
        // the same order keep their sequence in the sheet.
        shop.iaps = [.. iaps];
        shop.items = [.. items.OrderBy(i => i.order)];
        shop.bossItems = [.. bossItems.OrderBy(b => b.tier)];
    });

    public void LoadMechanicData() => LoadMechanicData(Sheet(MechanicSheet));

    public void LoadMechanicData(TSVData rawData) => Transact(MechanicSheet, d =>
    {
        // An existing object is kept, so a setting whose row is absent from the sheet keeps its
        // earlier value.
        d.mechanic ??= new MechanicData();
        foreach (var row in rawData)
        {
            switch (row["shop_item_type"])
            {
                case "mech_tune":
                    // The sheet counts boosts from 1 and the array from 0: order 1 fills index 0.
                    // Order 0 gives -1 and is skipped; the break leaves the switch, and the loop
                    // goes on with the next row.
                    int index = ToInt(row["order"]) - 1;
                    if (index < 0) break;
                    // The array goes through a local because AddArrayElement takes it by ref and
                    // can hand back another one, which must then be stored again.
                    MechanicHelpData[]? boosts = d.mechanic.boosts;
                    AddArrayElement(ref boosts, new MechanicHelpData(ToInt(row["price"]), ToInt(row["item_amount"])), index);
                    d.mechanic.boosts = boosts!;
                    break;
                // Both refill times are read from the price column, in seconds, and are kept on
                // the game data itself and not on the mechanic.
                case "fuel_refill_seconds": d.fuelRefillSeconds = ToInt(row["price"]); break;
                case "fuel_refill_seconds_fast": d.fuelRefillFastSeconds = ToInt(row["price"]); break;
                case "fuel_refill": d.mechanic.fullRefillCost = ToInt(row["price"]); break;
                case "fuel_per_vidad": d.mechanic.fuelPerVidAd = ToInt(row["item_amount"]); break;
                // The boost's power is authored with the packs it belongs to; without the row it stays the built-in percentage.
                case "mech_power_percent": d.mechanic.helpPowerMultiplierPercent = ToInt(row["item_amount"], new MechanicData().helpPowerMultiplierPercent); break;
            }
        }
    });

    public void LoadShopSpecialData() => LoadShopSpecialData(Sheet(SpecialSheet));

    public void LoadShopSpecialData(TSVData rawData) => Transact(SpecialSheet, d =>
    {
        ShopData shop = d.SheetShop(SpecialSheet);
        var offers = new List<ShopSpecialItemData>();
        // Rows sharing the same tiers text become variants of one offer, and that text, split at
        // semicolons, is the offer's list of allowed tiers.
        foreach (var (tiers, rows) in GetGroupedRows(rawData, r => r["tiers"]))
        {
            var variants = new List<ShopSpecialItemData.Variant>();
            foreach (var row in rows)
            {
                ParseBoolCondition(row["soft_condition"], out BoolOpType cashOp, out int cashValue);
                ParseBoolCondition(row["hard_condition"], out BoolOpType premiumOp, out int premiumValue);
                // A variant is the default when both condition values are 0, whatever the
                // operators. Two blank conditions give 0 and 0, so it is one; ">=500" beside a
                // blank gives 500 and 0, so it is not.
                variants.Add(new ShopSpecialItemData.Variant
                {
                    id = row["id"],
                    reward = GetShopCurrencyReward(row["item_amount"]),
                    extra = row["extra"],
                    descriptionExtra = row["extra_description"],
                    cashOp = cashOp,
                    cashValue = cashValue,
                    premiumOp = premiumOp,
                    premiumValue = premiumValue,
                    isDefault = cashValue == 0 && premiumValue == 0,
                });
            }
            offers.Add(new ShopSpecialItemData { allowedTiers = ToIntArray(tiers, ';'), variants = [.. variants] });
        }
        shop.specialItems = [.. offers];
    });

    public void LoadStarterPacks() => LoadStarterPacks(Sheet(StarterPacksSheet));

    public void LoadStarterPacks(TSVData rawData) => Transact(StarterPacksSheet, d =>
    {
        ShopData shop = d.SheetShop(StarterPacksSheet);
        var packs = new List<StarterPackData>();
        foreach (var row in rawData)
        {
            if (IsNullOrEmpty(row["id"])) continue;
            // "n/a" in a picture column means the pack lacks that currency and leaves it null,
            // while "n/a" for the car gives an empty id. Hours become seconds: 24 is stored as
            // 86400.
            packs.Add(new StarterPackData
            {
                id = row["id"],
                tier = ToInt(row["player_tier"]),
                needsCarFromCurrentTier = ToInt(row["player_needs_tier_car"]) == 1,
                playerHasEndlessEnergy = ToInt(row["player_has_unlim_fuel"]) == 1,
                hasUnlimitedFuel = ToInt(row["contains_unlim_fuel"]) == 1,
                needsCashSpent = ToInt(row["needs_cash_spent"]) == 1,
                needsCashSpentMoreThanAmount = ToFloat(row["needs_cash_spent_amount"]),
                carId = row["car_id"].Contains("n/a", StringComparison.Ordinal) ? "" : row["car_id"].Trim(),
                currency1 = row["soft_pic_id"].Contains("n/a", StringComparison.Ordinal) ? null
                    : new StarterPackData.CurrencyPack { picId = row["soft_pic_id"], amount = ToInt(row["soft_amount"]), type = CurrencyType.Cash },
                currency2 = row["hard_pic_id"].Contains("n/a", StringComparison.Ordinal) ? null
                    : new StarterPackData.CurrencyPack { picId = row["hard_pic_id"], amount = ToInt(row["hard_amount"]), type = CurrencyType.Premium },
                discountPercent = ToInt(row["discount_percent"]),
                referenceCost = ToFloat(row["reference_cost"]),
                time = ToInt(row["duration_hours"]) * 3600,
            });
        }
        shop.starterPacks = [.. packs];
        // The pack's reference cost replaces the price the shop sheet gave the IAP with the same
        // id. Loading the shop sheet again builds new IAPs, so this step has to be repeated after
        // it. Packs without a matching IAP are passed over.
        foreach (var pack in packs)
            if (shop.GetIAPData(pack.id!) is { } iap) iap.referencePrice = pack.referenceCost;
    });

    public void LoadLevels() => LoadLevels(Sheet(LevelsSheet));

    public void LoadLevels(TSVData rawData) => Transact(LevelsSheet, d =>
    {
        var levels = new List<PlayerLevelData>();
        foreach (var row in rawData)
        {
            if (IsNullOrEmpty(row["level"])) continue;
            // The level column only tells filled rows from blank ones. A level's place in the
            // array follows from the row order, so moving rows in the sheet renumbers the levels.
            levels.Add(new PlayerLevelData(ToInt(row["min_xp"]), ToInt(row["bonus_gold"]), row["energy_refill"] == "1"));
        }
        d.levels = [.. levels];
    });

    public void LoadNames() => LoadNames(Sheet(NamesSheet));

    public void LoadNames(TSVData rawData) => Transact(NamesSheet, d =>
    {
        var names = new List<string>();
        var jp = new List<string>();
        var ko = new List<string>();
        foreach (var row in rawData)
        {
            // Each language column is filtered on its own, so the lists can differ in length and
            // the same index need not mean the same row in all three.
            if (!IsNullOrEmpty(row["name"])) names.Add(row["name"]);
            if (!IsNullOrEmpty(row["name_jp"])) jp.Add(row["name_jp"]);
            if (!IsNullOrEmpty(row["name_ko"])) ko.Add(row["name_ko"]);
        }
        d.opponentNames.names = [.. names];
        d.opponentNames.jpNames = [.. jp];
        d.opponentNames.koNames = [.. ko];
    });

    public void LoadDifficulties() => LoadDifficulties(Sheet(DifficultySheet));

    public void LoadDifficulties(TSVData rawData) => Transact(DifficultySheet, d =>
    {
        // This query is lazy and converts the cells only when the next statement enumerates it,
        // still inside Transact, so a failing cell is reported under this sheet's name.
        var groups = rawData.Select(row => new DifficultyThresholdGroup(ToInt(row["tier"]), ToInt(row["easy"]), ToInt(row["med"]), ToInt(row["hard"])));
        d.difficultyThresholds = [.. groups.OrderBy(g => g.tier)];
    });

    public void LoadCredits() => LoadCredits(Sheet(CreditsSheet));

    public void LoadCredits(TSVData rawData) => Transact(CreditsSheet, d =>
    {
        var lines = new List<string>();
        foreach (var row in rawData)
        {
            string text = row["0"];
            if (IsNullOrEmpty(text)) continue;
            // An "x" in the second column marks a heading. Its two line breaks add to the one from
            // Join, so a heading after a normal line stands below two empty lines.
            lines.Add(row["1"] == "x" ? "\n\n<size=+20><#E79500>" + text + "</color></size>" : text);
        }
        d.creditsJoined = string.Join("\n", lines);
    });

    public void LoadStartingCurrency() => LoadStartingCurrency(Sheet(StartingValuesSheet));

    public void LoadStartingCurrency(TSVData rawData) => Transact(StartingValuesSheet, d =>
    {
        // An empty sheet is no error: the starting amounts stay as they were. Otherwise only the
        // first row counts, and it replaces all three amounts together.
        if (rawData.Count == 0) return;
        TSVData.Row row = rawData[0];
        d.startingCurrency = new StartingCurrencyData
        {
            cashAmount = ToInt(row["soft_start_value"]),
            premiumAmount = ToInt(row["hard_start_value"]),
            versusAmount = ToInt(row["versus_start_value"]),
        };
    });
}
