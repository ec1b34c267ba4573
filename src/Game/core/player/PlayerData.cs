using System.Globalization;
using EventExtensions;

namespace Dragstrip.Game.Core;

/// <summary>
/// The player's wallet, fuel tank, level and identity. Every change goes through an operation
/// that saves the whole state to the bundle and announces it; the fuel count lives in its own
/// preference, written and flushed on every change.
/// </summary>
public static class PlayerData
{
    public const string PrefsKey = "player";
    public const string LevelPrefsKey = "playerlevel";
    public const string NamePrefsKey = "playername";
    public const string PlayfabCustomIdPrefsKey = "pf_id";
    public const int Version = 2;

    private const string FuelPrefsKey = "NEW_LOCAL_FUEL_VAL";
    private const char SaveSeparator = '.';
    private const int TankSize = 10;
    private const int ExtendedTankSize = 15;
    private const int RequiredSaveParts = 9;

    public static event EventDelegate? ChangedEvent;

    public static event EventDelegate? FuelTankExtendedEvent;

    public static event EventDelegate? UnlimitedFuelBoughtEvent;

    /// <summary>
    /// Raised whenever the fuel count is written, also by spends that do not refresh the
    /// screens, so that the refill timer starts as soon as a race takes fuel.
    /// </summary>
    public static event EventDelegate? FuelChangedEvent;

    public static bool PremiumMode { get; set; }

    public static int Cash { get; set; }

    public static int PremiumCurrency { get; set; }

    public static int VersusCurrency { get; set; }

    public static int Level { get; set; }

    public static int Xp { get; set; }

    public static bool FuelTankExtension { get; set; }

    public static bool UnlimitedFuel { get; set; }

    public static int MechanicRaces { get; private set; }

    public static string Name { get; set; } = "";

    public static string? PlayfabCustomId { get; set; }

    public static bool ReceivedRewardForFacebook { get; set; }

    public static int MaxFuel => FuelTankExtension ? ExtendedTankSize : TankSize;

    public static int Fuel
    {
        get => UnlimitedFuel ? MaxFuel : Prefs.GetInt(FuelPrefsKey, MaxFuel);
        set
        {
            Prefs.SetInt(FuelPrefsKey, Math.Clamp(value, 0, MaxFuel));
            Prefs.Save();
            FuelChangedEvent.Fire();
        }
    }

    public static float LevelProgress => Math.Clamp((float)Xp / NextLevelXP(), 0f, 0.99f);

    // ---- currency ----

    public static int GetCurrencyAmount(CurrencyType type) => type switch
    {
        CurrencyType.Cash => Cash,
        CurrencyType.Premium => PremiumCurrency,
        CurrencyType.Versus => VersusCurrency,
        _ => 0,
    };

    public static void SetCurrencyAmount(CurrencyType type, int amount)
    {
        switch (type)
        {
            case CurrencyType.Cash:
                Cash = amount;
                break;
            case CurrencyType.Premium:
                PremiumCurrency = amount;
                break;
            case CurrencyType.Versus:
                VersusCurrency = amount;
                break;
        }
    }

    public static void ChangeCurrencyAmount(CurrencyType type, int amountDelta)
    {
        if (amountDelta != 0)
        {
            SetCurrencyAmount(type, AddToBalance(GetCurrencyAmount(type), amountDelta));
        }
    }

    public static bool CanSpendCurrency(CurrencyType type, int amount) => GetCurrencyAmount(type) >= amount;

    public static bool TrySpendingCurrency(CurrencyType type, int amount)
    {
        if (!CanSpendCurrency(type, amount))
        {
            return false;
        }

        SetCurrencyAmount(type, GetCurrencyAmount(type) - amount);
        SaveAndAnnounce();
        return true;
    }

    /// <summary>Adds to a balance; a negative amount subtracts, but no balance goes below 0 or wraps.</summary>
    public static void AddCurrency(CurrencyType type, int amount)
    {
        ChangeCurrencyAmount(type, amount);
        SaveAndAnnounce();
    }

    public static bool CanSpendResources(Price price) =>
        Cash >= price.Cash && PremiumCurrency >= price.PremiumCurrency && VersusCurrency >= price.VersusCurrency;

    public static bool TrySpendingResources(Price price)
    {
        if (!CanSpendResources(price))
        {
            return false;
        }

        PremiumCurrency -= price.PremiumCurrency;
        Cash -= price.Cash;
        VersusCurrency -= price.VersusCurrency;
        SaveAndAnnounce();
        return true;
    }

    /// <summary>Adds a reward's currencies and experience; a level it makes pending is awarded separately.</summary>
    public static void AddReward(Reward reward, bool refresh)
    {
        Cash = AddToBalance(Cash, reward.Cash);
        PremiumCurrency = AddToBalance(PremiumCurrency, reward.PremiumCurrency);
        VersusCurrency = AddToBalance(VersusCurrency, reward.VersusCurrency);
        Xp = AddToBalance(Xp, reward.Xp);
        Save();
        if (refresh)
        {
            ChangedEvent.Fire();
        }
    }

    // ---- fuel ----

    /// <summary>Also true above the maximum, which a tank that lost its extension can hold.</summary>
    public static bool IsFuelFull() => Fuel >= MaxFuel;

    public static bool CanSpendFuel(int amount) => Fuel >= amount;

    public static bool TrySpendingFuel(int amount, bool refresh)
    {
        if (!CanSpendFuel(amount))
        {
            return false;
        }

        if (!UnlimitedFuel)
        {
            Fuel -= amount;
        }

        Save();
        if (refresh)
        {
            ChangedEvent.Fire();
        }

        return true;
    }

    public static void AddFuel(int amount)
    {
        if (IsFuelFull())
        {
            return;
        }

        Fuel += amount;
        SaveAndAnnounce();
    }

    public static void RefillFuel()
    {
        Fuel = MaxFuel;
        SaveAndAnnounce();
    }

    /// <summary>The larger tank, bought in the shop: written at once, since it was paid for.</summary>
    public static void SetTankExtended()
    {
        FuelTankExtension = true;
        Fuel = MaxFuel;
        SaveNow();
        FuelTankExtendedEvent.Fire();
        ChangedEvent.Fire();
    }

    /// <summary>
    /// Unlimited fuel, bought in the shop or with a starter pack: the flag is set and the tank filled, so
    /// races stop costing fuel from now on. Written at once, since it was paid for.
    /// </summary>
    public static void SetUnlimitedFuel()
    {
        UnlimitedFuel = true;
        Fuel = MaxFuel;
        SaveNow();
        UnlimitedFuelBoughtEvent.Fire();
        ChangedEvent.Fire();
    }

    // ---- mechanic races ----

    public static void SetMechanicRaces(int races)
    {
        MechanicRaces = races;
        Save();
    }

    public static void SpendMechanicRace()
    {
        if (MechanicRaces > 0)
        {
            MechanicRaces--;
            Save();
        }
    }

    // ---- experience and level ----

    public static void AddExp(int amount)
    {
        Xp = AddToBalance(Xp, amount);
        SaveAndAnnounce();
    }

    public static int NextLevelXP()
    {
        int xp = LevelData(Level)?.xpToNextLevel ?? 0;
        return xp <= 0 ? 1 : xp;
    }

    public static bool IsLevelPending() => Xp >= NextLevelXP();

    /// <summary>
    /// Leaves the current level when enough experience is collected and returns its row of the
    /// level table (whose reward the level popup pays); none when no level is pending. The whole
    /// level-up is saved once at the end, so that no write can hold the lowered experience
    /// without the new level.
    /// </summary>
    public static PlayerLevelData? AwardLevel()
    {
        if (Xp < NextLevelXP())
        {
            return null;
        }

        Xp -= NextLevelXP();
        PlayerLevelData? row = LevelData(Level);
        if (row is { refillFuel: true })
        {
            Fuel = MaxFuel;
        }

        Level += 1;
        Save();
        ChangedEvent.Fire();
        return row;
    }

    // ---- identity and flags ----

    public static void SetName(string name)
    {
        Name = name;
        Save();
    }

    public static void SetPlayfabCustomId(string? id)
    {
        PlayfabCustomId = id;
        Save();
    }

    public static void SetReceivedFacebookReward(bool received)
    {
        ReceivedRewardForFacebook = received;
        Save();
    }

    /// <summary>Called by the shop after every granted purchase, so what was paid for is written at once.</summary>
    public static void SetPremium()
    {
        PremiumMode = true;
        SaveNow();
    }

    public static bool IsPremium() => PremiumMode;

    // ---- other ----

    public static void Refresh() => ChangedEvent.Fire();

    public static void DebugClear()
    {
        Cash = 0;
        PremiumCurrency = 0;
        VersusCurrency = 0;
        Fuel = 0;
        UnlimitedFuel = false;
        ChangedEvent.Fire();
        Save();
    }

    public static void DebugSet(int cash, int premium)
    {
        Cash = cash;
        PremiumCurrency = premium;
        ChangedEvent.Fire();
    }

    public static string GetTag() => "[PlayerData] ";

    public static string GetTag(string subtag) => "[PlayerData/" + subtag + "] ";

    // ---- saving and loading ----

    public static void Save()
    {
        SaveManager save = SaveManager.Instance;
        save.SetString(PrefsKey, GetSaveString());
        save.SetString(LevelPrefsKey, Level.ToString(CultureInfo.InvariantCulture));
        save.SetString(NamePrefsKey, Name);
        save.SetString(PlayfabCustomIdPrefsKey, PlayfabCustomId);
    }

    public static string GetSaveString()
    {
        int[] parts =
        [
            Version, Cash, PremiumCurrency, Level, Xp, PremiumMode.ToBit(), FuelTankExtension.ToBit(),
            Fuel, MechanicRaces, UnlimitedFuel.ToBit(), VersusCurrency, ReceivedRewardForFacebook.ToBit(),
        ];
        return Helper.IntArrayToString(parts, SaveSeparator);
    }

    public static void Load()
    {
        string? text = SaveManager.Instance.GetString(PrefsKey);
        if (string.IsNullOrEmpty(text))
        {
            Reset();
            return;
        }

        Load(text);
    }

    /// <summary>
    /// Reads the "player" text. A text that is not a list of at least nine integers is damaged:
    /// it is kept aside and the player starts from the starting values (with whatever leading
    /// positions a cut-off text still holds), so that the next save cannot write the zeros of an
    /// unloaded state over it. The fuel keeps its own preference either way, and the level the
    /// separate "playerlevel" text still holds.
    /// </summary>
    public static void Load(string loadedString)
    {
        int[]? parts = TryParseParts(loadedString);
        if (parts == null || parts.Length < RequiredSaveParts)
        {
            UnreadableSave.KeepAside(PrefsKey, loadedString, GetTag());
            ResetValues();
            Level = SavedLevel();
            if (parts != null)
            {
                AssignParts(parts);
            }

            LoadIdentity();
            return;
        }

        AssignParts(parts);
        LoadIdentity();
        UpdateSaveFromVersion(parts[0]);
    }

    /// <summary>Starting values for every player value; the tank is filled.</summary>
    public static void Reset()
    {
        ResetValues();
        Fuel = MaxFuel;
    }

    /// <summary>Version 1 texts carry no versus currency, so such a player is given the starting amount.</summary>
    public static void UpdateSaveFromVersion(int version)
    {
        if (version <= 1)
        {
            VersusCurrency = AddToBalance(VersusCurrency, StartingCurrency().versusAmount);
        }
    }

    /// <summary>Back to the state of a fresh process, for a restart within one process.</summary>
    internal static void ClearState()
    {
        PremiumMode = false;
        Cash = PremiumCurrency = VersusCurrency = Level = Xp = MechanicRaces = 0;
        FuelTankExtension = UnlimitedFuel = ReceivedRewardForFacebook = false;
        Name = "";
        PlayfabCustomId = null;
    }

    /// <summary>As <see cref="ClearState"/>, and without the subscribers of the scenes that are gone.</summary>
    [ProcessReset]
    static void ResetForProcess()
    {
        ClearState();
        ChangedEvent = FuelTankExtendedEvent = UnlimitedFuelBoughtEvent = FuelChangedEvent = null;
    }

    private static void ResetValues()
    {
        StartingCurrencyData start = StartingCurrency();
        PremiumMode = false;
        Cash = start.cashAmount;
        PremiumCurrency = start.premiumAmount;
        VersusCurrency = start.versusAmount;
        Level = 1;
        Xp = 0;
        FuelTankExtension = false;
        UnlimitedFuel = false;
        MechanicRaces = 0;
        Name = "";
        PlayfabCustomId = null;
        ReceivedRewardForFacebook = false;
    }

    // Position 7 is the fuel, which its own preference holds; positions from 9 on came with later versions.
    private static void AssignParts(int[] parts)
    {
        Action<int>[] setters =
        [
            _ => { },
            v => Cash = v,
            v => PremiumCurrency = v,
            v => Level = v,
            v => Xp = v,
            v => PremiumMode = v == 1,
            v => FuelTankExtension = v == 1,
            _ => { },
            v => MechanicRaces = v,
            v => UnlimitedFuel = v == 1,
            v => VersusCurrency = v,
            v => ReceivedRewardForFacebook = v == 1,
        ];
        for (int i = 1; i < Math.Min(parts.Length, setters.Length); i++)
        {
            setters[i](parts[i]);
        }
    }

    // The level as "playerlevel" has it, or the first one.
    private static int SavedLevel() =>
        int.TryParse(SaveManager.Instance.GetString(LevelPrefsKey), NumberStyles.None, CultureInfo.InvariantCulture, out int level) && level >= 1
            ? level : 1;

    private static void LoadIdentity()
    {
        SaveManager save = SaveManager.Instance;
        Name = save.GetString(NamePrefsKey) ?? "";
        PlayfabCustomId = save.GetString(PlayfabCustomIdPrefsKey);
    }

    private static int[]? TryParseParts(string text)
    {
        string[] items = text.Split(SaveSeparator);
        var parts = new int[items.Length];
        for (int i = 0; i < items.Length; i++)
        {
            if (!int.TryParse(items[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out parts[i]))
            {
                return null;
            }
        }

        return parts;
    }

    private static void SaveAndAnnounce()
    {
        Save();
        ChangedEvent.Fire();
    }

    private static void SaveNow()
    {
        Save();
        SaveManager.Instance.ForceSave();
    }

    // Balances saturate rather than wrap, and never go below 0.
    private static int AddToBalance(int balance, int delta) =>
        (int)Math.Clamp((long)balance + delta, 0, int.MaxValue);

    private static PlayerLevelData? LevelData(int level) => GameData.instance?.GetLevelData(level);

    private static StartingCurrencyData StartingCurrency() =>
        GameData.instance?.startingCurrency ?? new StartingCurrencyData();
}
