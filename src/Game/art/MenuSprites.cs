/*
 * Serves the menu's pictures, prefab objects, currency colours and text tags through static
 * lookups. Some read slots on the one live catalogue object, reached through Instance; others
 * build a path from an id or number and ask Resources directly. Instance calls Create when no
 * catalogue is alive, which registers the data's pictures, then the template if it is missing, and
 * spawns a copy. Because of that, a lookup that touches Instance after CleanUp brings the
 * catalogue back. Sprite lookups by path fall back to the catalogue's error picture, while object
 * lookups give null when nothing is found.
 */
using System.Globalization;
using System.Numerics;

namespace Dragstrip.Game.Art;

/// <summary>
/// The catalogue of the menu's pictures: fixed slots carried by its template ("MenuSprites") and
/// lookups of the pictures registered by path, by tier, upgrade, currency, character, decal and shop id.
/// It lives under the persistent anchor and is dropped on the way into a race.
/// </summary>
public class MenuSprites : Behaviour
{
    public const string TemplatePath = "MenuSprites";

    public readonly struct CurrencyTextTag(string name, CurrencyType currency, int variant)
    {
        public readonly CurrencyType currency = currency;
        public readonly int variant = variant;
        public readonly string name = name;
    }

    /// <summary>
    /// The values match the order in which the template fills currencySprites: cash 0, premium 1,
    /// versus 2.
    /// </summary>
    public enum CurrencySpriteType
    {
        CashColor = 0,
        PremiumColor = 1,
        VersusColor = 2,
    }

    public static MenuSprites? instance;

    /// <summary>
    /// Only drops the reference and destroys nothing; the next read of Instance then creates a new
    /// catalogue.
    /// </summary>
    [ProcessReset]
    static void ResetForProcess() => instance = null;

    /// <summary>
    /// A slot stays null when its picture could not be loaded, so lookups that return a slot as it
    /// stands can give null.
    /// </summary>
    public Sprite? cashIcon;
    public Sprite? premiumCurrencyIcon;
    public Sprite? errorSprite;
    public Sprite? arrowUp;
    public Sprite? arrowDown;
    public Sprite?[] upgradeIcons = [];
    public Sprite? distanceQuarter;
    public Sprite? distanceHalf;
    public Sprite?[] difficultySprites = [];
    public Sprite?[] currencySprites = [];
    public Sprite? checkSprite;
    public Sprite? crossSprite;
    public Sprite? iconUnlock;
    public Sprite?[] tierLoaderBackgrounds = [];
    public Sprite?[] tierIcons = [];
    public Sprite?[] dailyCharacters = [];
    public Sprite? policeBadge;
    /// <summary>
    /// Tags and colours come from these initialisers; the template's factory fills only the picture
    /// slots.
    /// </summary>
    public CurrencyTextTag[] currencyTextTags = BuildTags();
    public Color currencyCashColor = UiStyle.CurrencyCashText;
    public Color currencyPremiumColor = UiStyle.CurrencyPremiumText;
    public Color currencyVersusColor = UiStyle.CurrencyVersusText;

    /// <summary>
    /// One tag for each pairing of three currencies with variants 0 to 2, nine in all;
    /// GetCurrencyTextTag searches them by that pair.
    /// </summary>
    static CurrencyTextTag[] BuildTags() =>
    [
        new("[vers]", CurrencyType.Versus, 0), new("[gold]", CurrencyType.Premium, 0), new("[cash]", CurrencyType.Cash, 0),
        new("[vswh]", CurrencyType.Versus, 1), new("[gowh]", CurrencyType.Premium, 1), new("[cawh]", CurrencyType.Cash, 1),
        new("[vsbl]", CurrencyType.Versus, 2), new("[gobl]", CurrencyType.Premium, 2), new("[cabl]", CurrencyType.Cash, 2),
    ];

    public static MenuSprites Instance
    {
        get
        {
            // Tests for life and not just for null, so a reference to an already destroyed
            // catalogue also leads to a new one.
            if (!instance.IsAlive()) Create();
            return instance!;
        }
    }

    public static void Create()
    {
        // Removes a catalogue that is still alive first, so calling Create again replaces it and
        // does not leave two under the anchor.
        CleanUp();
        // The balance data's pictures join the resources once the data is there.
        MenuArt.RegisterData(GameData.instance);
        // The template outlives the catalogue: after a CleanUp the next Create finds it registered
        // and only spawns.
        if (!Resources.Exists(TemplatePath)) RegisterTemplate();
        instance = CreationHelper.SpawnLocal<MenuSprites>(TemplatePath, PersistentAnchor.Get(), Vector3.Zero);
    }

    public static void CleanUp()
    {
        if (instance.IsAlive()) Destroy(instance.GameObject);
        // Cleared at once, so the next read of Instance builds a new catalogue and cannot return
        // the one being destroyed.
        instance = null;
    }

    /// <summary>Registers the catalogue's template, its slots filled from the registered pictures.</summary>
    public static void RegisterTemplate() => Resources.RegisterTemplate(TemplatePath, () =>
    {
        var go = new GameObject(TemplatePath);
        var c = go.AddComponent<MenuSprites>();
        c.errorSprite = Load(MenuArt.ErrorPath);
        c.cashIcon = Load(MenuArt.CashPath);
        c.premiumCurrencyIcon = Load(MenuArt.PremiumPath);
        c.arrowUp = Load(MenuArt.ArrowUpPath);
        c.arrowDown = Load(MenuArt.ArrowDownPath);
        // Icons are stored in the enum's value order and GetUpgradeIcon indexes by the numeric
        // value, so UpgradeType has to run from 0 without gaps. The part prefix loses its trailing
        // underscore here because no stage number follows it.
        c.upgradeIcons = Enum.GetValues<UpgradeType>().Select(t => Load(MenuArt.UpgradeIconPrefix + MenuArt.UpgradePartPrefix(t).TrimEnd('_'))).ToArray();
        c.distanceQuarter = Load(MenuArt.QuarterPath);
        c.distanceHalf = Load(MenuArt.HalfPath);
        // Four pictures, numbered 0 to 3; the range check in GetDifficultySprite relies on this
        // count.
        c.difficultySprites = Enumerable.Range(0, 4).Select(i => Load(MenuArt.DifficultyPrefix + i.ToString(CultureInfo.InvariantCulture))).ToArray();
        // GetCurrencySprite reads these by fixed index, so the order must stay cash, premium,
        // versus.
        c.currencySprites = [Load(MenuArt.CashPath), Load(MenuArt.PremiumPath), Load(MenuArt.VersusPath)];
        c.checkSprite = Load(MenuArt.CheckPath);
        c.crossSprite = Load(MenuArt.CrossPath);
        c.iconUnlock = Load(MenuArt.UnlockPath);
        // The loading screens' backdrops (over a megabyte each) are loaded when one is asked for.
        c.tierLoaderBackgrounds = new Sprite?[MenuArt.TierCount];
        // Tier paths count from 1 but the array from 0: tier 1 sits in slot 0, hence the minus one
        // in GetTierIcon.
        c.tierIcons = Enumerable.Range(1, MenuArt.TierCount).Select(t => Load(MenuArt.TierIconPrefix + t.ToString(CultureInfo.InvariantCulture))).ToArray();
        c.dailyCharacters = Enumerable.Range(0, MenuArt.DailyCharacterCount).Select(i => Load(MenuArt.DailyCharacterPrefix + i.ToString(CultureInfo.InvariantCulture))).ToArray();
        c.policeBadge = Load(MenuArt.PoliceBadgePath);
        return go;
    });

    static Sprite? Load(string path) => Resources.Load<Sprite>(path);

    /// <summary>
    /// Instance is touched only when the path yields null, so a picture that is found does not
    /// cause a catalogue to be created.
    /// </summary>
    public static Sprite? GetSprite(string path) => Resources.Load<Sprite>(path) ?? Instance.errorSprite;

    public static GameObject? GetGameObject(string path) => Resources.Load<GameObject>(path);

    public static Sprite? GetTierSprite(int tierNum) => GetSprite(MenuArt.TierPrefix + tierNum.ToString(CultureInfo.InvariantCulture));

    public static Sprite? GetTierSprite(string id) => GetSprite(MenuArt.TierPrefix + id);

    // Out-of-range tiers show the error picture rather than stopping the screen.
    public static Sprite? GetTierIcon(int tierNum) => Slot(Instance.tierIcons, tierNum - 1);

    public static Sprite? GetTierLoaderSprite(int tier)
    {
        var slots = Instance.tierLoaderBackgrounds;
        if (tier < 1 || tier > slots.Length) return Instance.errorSprite;
        // Loaded on first request and kept in the slot for the catalogue's life. A failed load
        // leaves the slot null, so null is returned and the next call tries again.
        return slots[tier - 1] ??= Load(MenuArt.TierLoaderPrefix + tier.ToString(CultureInfo.InvariantCulture));
    }

    public static Sprite? GetUpgradeIcon(UpgradeType type) => Slot(Instance.upgradeIcons, (int)type);

    /// <summary>
    /// The error picture covers only an index outside the array, such as -1 from tier 0; an empty
    /// slot inside it is returned as null.
    /// </summary>
    static Sprite? Slot(Sprite?[] slots, int index) => index >= 0 && index < slots.Length ? slots[index] : Instance.errorSprite;

    public static Sprite? GetManufacturerSprite(string id) => GetSprite(MenuArt.ManufacturerPrefix + id);

    public static Sprite? GetUpgradeSprite(UpgradeType upgrade, int stage) =>
        GetSprite(MenuArt.UpgradePrefix + MenuArt.UpgradePartPrefix(upgrade) + stage.ToString(CultureInfo.InvariantCulture));

    public static GameObject? GetUpgradeGameObject(UpgradeType upgrade, int stage)
    {
        string name = MenuArt.UpgradePartPrefix(upgrade) + stage.ToString(CultureInfo.InvariantCulture);
        return Named(GetGameObject(MenuArt.UpgradePrefabPrefix + name), name);
    }

    static GameObject? Named(GameObject? template, string name)
    {
        // Renames the very object Resources returned, not a copy made here; null passes straight
        // through.
        if (template != null) template.Name = name;
        return template;
    }

    public static Sprite? GetDecalIcon(string iconName)
    {
        if (string.IsNullOrEmpty(iconName)) return Instance.errorSprite;
        // The name must match exactly, case included; a name that is not on the sheet gives null,
        // not the error picture.
        return Array.Find(Resources.LoadAll<Sprite>(MenuArt.DecalSheetPath), s => s.Name == iconName);
    }

    /// <summary>
    /// Any distance other than Quarter gets the half-mile slot.
    /// </summary>
    public static Sprite? GetDistanceSprite(RaceDistance distance) => distance == RaceDistance.Quarter ? Instance.distanceQuarter : Instance.distanceHalf;

    /// <summary>
    /// A value outside 0 to 3 shows the picture of difficulty 0 instead of failing on the index.
    /// </summary>
    public static Sprite? GetDifficultySprite(RaceDifficulty difficulty) =>
        Instance.difficultySprites[(int)difficulty is >= 0 and <= 3 ? (int)difficulty : 0];

    /// <summary>
    /// An unknown currency throws here, whereas GetCurrencyColor answers red for one.
    /// </summary>
    public static Sprite? GetCurrencySprite(CurrencyType type) => type switch
    {
        CurrencyType.Cash => Instance.currencySprites[0],
        CurrencyType.Premium => Instance.currencySprites[1],
        CurrencyType.Versus => Instance.currencySprites[2],
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "not a currency"),
    };

    public static Sprite? GetCurrencySprite(CurrencySpriteType type) => type switch
    {
        CurrencySpriteType.CashColor => Instance.currencySprites[0],
        CurrencySpriteType.PremiumColor => Instance.currencySprites[1],
        CurrencySpriteType.VersusColor => Instance.currencySprites[2],
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "not a currency picture"),
    };

    public static Color GetCurrencyColor(CurrencyType type) => type switch
    {
        CurrencyType.Cash => Instance.currencyCashColor,
        CurrencyType.Premium => Instance.currencyPremiumColor,
        CurrencyType.Versus => Instance.currencyVersusColor,
        _ => Color.Red,
    };

    /// <summary>
    /// An empty id means no picture and gives null, while an id with no registered picture gives
    /// the error picture.
    /// </summary>
    public static Sprite? GetMapSprite(string id) => string.IsNullOrEmpty(id) ? null : GetSprite(MenuArt.MapPrefix + id + MenuArt.MapSuffix(id));

    public static GameObject? GetMapGameObject(string id)
    {
        string name = id + MenuArt.MapSuffix(id);
        return Named(GetGameObject(MenuArt.MapPrefabPrefix + name), name);
    }

    public static Sprite? GetBigCharacterSprite(string id) => string.IsNullOrEmpty(id) ? Instance.errorSprite : GetSprite(MenuArt.MapPrefix + id + "_big");

    public static GameObject? GetBigCharacterGameObject(string id) =>
        string.IsNullOrEmpty(id) ? null : GetGameObject(MenuArt.MapPrefabPrefix + id + "_big");

    public static Sprite? GetCharacterNameSprite(string id)
    {
        if (string.IsNullOrEmpty(id)) return Instance.errorSprite;
        // Takes the first sprite whose name begins with the id, so an id must not also be the
        // start of another boss's sprite name.
        return Array.Find(Resources.LoadAll<Sprite>(MenuArt.BossNameSheetPath), s => s.Name.StartsWith(id, StringComparison.Ordinal)) ?? Instance.errorSprite;
    }

    public static Sprite? GetIAPSprite(string id) => GetSprite(MenuArt.ShopPrefix + MenuArt.ShopPictureId(id));

    public static GameObject? GetIAPGameObject(string id) => GetGameObject(MenuArt.ShopPrefabPrefix + MenuArt.ShopPictureId(id));

    /// <summary>
    /// Returns the first tag matching both values: Premium with variant 1 gives "[gowh]", while
    /// variant 3 matches nothing and gives an empty string.
    /// </summary>
    public static string GetCurrencyTextTag(CurrencyType currency, int variant)
    {
        foreach (var tag in Instance.currencyTextTags)
            if (tag.currency == currency && tag.variant == variant) return tag.name;
        return "";
    }
}
