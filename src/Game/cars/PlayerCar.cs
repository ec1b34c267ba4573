using System.Globalization;
using System.Text;

namespace Dragstrip.Game.Cars;

/// <summary>
/// A car the player owns: per upgrade kind the level bought, the level fitted and a delivery; the
/// car's own delivery; paint, decals and part sets; best times. Saved as one text under "PC_" + id.
/// </summary>
public class PlayerCar
{
    /// <summary>One running upgrade delivery, as the car manager lists them.</summary>
    public class DeliveryGroup
    {
        public string id;
        public UpgradeType type;
        /// <summary>Seconds left when listed.</summary>
        public int time;

        public DeliveryGroup(string id, UpgradeType type, int time)
        {
            this.id = id;
            this.type = type;
            this.time = time;
        }

        public string GetNotifId() => "upgnotif " + id + " " + type;

        public override string ToString() => $"[DeliveryGroup: id={id}, type={type}, time={time}]";
    }

    public const char SaveSeparator = ';';
    public const char UpgradeSaveSeparator = ',';
    public const string BasePrefsKey = "PC_";
    public const int SaveVersion = 1;
    /// <summary>The fields every saved car has; the plate text after them is optional (older saves lack it).</summary>
    private const int FieldCount = 12;
    /// <summary>The longest plate text a car carries.</summary>
    public const int PlateTextMaxLength = 8;

    public string carId = "01";
    /// <summary>Saved and loaded; nothing else reads it.</summary>
    public bool owned;
    public int currentDecalColorId;
    public int currentColorId;
    public Dictionary<UpgradeType, CarUpgradeStatus> upgradeStatuses = new();
    public DateTime deliveryDate = DateTime.MinValue;
    public BestTimePair bestTime = new();
    public bool hasChanges;
    public List<string> ownedDecals = new();
    public string? currentDecalId;
    public List<string> ownedPartGroups = new();
    public string? currentPartGroupId;
    public CarData? data;
    /// <summary>The text bought for the licence plate; empty for the stock plate. Saved with the car.</summary>
    public string? customPlateText;
    /// <summary>The car's delivery ended while the game was not running.</summary>
    public bool isNew;
    public int decalPromptCounter = 1;
    public int? simdQuarterTime;
    private bool simdQuarterBoosted;
    public bool deliveryWasActive;
    public bool reportToAnalytics;

    public PlayerCar()
    {
        SetupUpgrades();
    }

    public PlayerCar(string? savedCarData)
        : this(savedCarData, "")
    {
    }

    public PlayerCar(string? savedCarData, string id)
        : this()
    {
        LoadFromString(savedCarData, id);
    }

    public void Init() => SetupUpgrades();

    private void SetupUpgrades()
    {
        upgradeStatuses = new Dictionary<UpgradeType, CarUpgradeStatus>();
        for (var kind = UpgradeType.Engine; kind <= UpgradeType.Gearbox; kind++) upgradeStatuses[kind] = new CarUpgradeStatus();
    }

    public static PlayerCar Load(string id) => new(SaveManager.Instance.GetString(GetPrefsKey(id)), id);

    public static string GetPrefsKey(string id) => BasePrefsKey + id;

    public string GetPrefsKey() => GetPrefsKey(carId);

    public CarData Data => data ??= CarManager.FindCar(carId)
        ?? throw new InvalidOperationException($"car \"{carId}\" is not in the catalogue");

    // ---- persistence ----

    /// <summary>
    /// Reads the twelve fields by position. The game writes every field; a text damaged outside
    /// it keeps the initial value wherever a field is missing or not a number, so it never fails.
    /// Fields that could not be read are named in one log line with the car's save key.
    /// </summary>
    public void LoadFromString(string? savedCarData, string id)
    {
        if (string.IsNullOrEmpty(savedCarData))
        {
            if (string.IsNullOrEmpty(id)) return;
            carId = id;
            owned = true;
            currentDecalId = DecalData.NoneId;
            return;
        }

        string[] f = savedCarData.Split(SaveSeparator);
        string Field(int i) => i < f.Length ? f[i] : "";
        List<string>? unread = null;
        void Unread(string field) => (unread ??= new List<string>()).Add(field);
        if (f.Length > 1 && f[1].Length > 0) carId = f[1];
        else if (!string.IsNullOrEmpty(id)) carId = id;
        owned = Field(2) == "1";
        if (CarUpgradeStatus.TryInt(Field(3), out int color)) currentColorId = color;
        else Unread("paint");
        if (!LoadUpgradeStatuses(Field(4))) Unread("upgrades");
        if (f.Length > 5)
        {
            deliveryDate = CarUpgradeStatus.ReadDelivery(Field(5), out bool ended);
            if (ended)
            {
                isNew = true;
                reportToAnalytics = true;
            }
            if (!CarUpgradeStatus.IsDeliveryText(Field(5))) Unread("delivery");
        }
        if (f.Length > 6) currentDecalId = Field(6);
        ownedDecals = ReadList(Field(7));
        if (CarUpgradeStatus.TryInt(Field(8), out int decalColor)) currentDecalColorId = decalColor;
        else Unread("decal colour");
        ownedPartGroups = ReadList(Field(9));
        if (f.Length > 10) currentPartGroupId = Field(10);
        if (Field(11).Length > 0)
        {
            try
            {
                bestTime = new BestTimePair(Field(11));
            }
            catch (FormatException)
            {
                bestTime = new BestTimePair();
                Unread("best times");
            }
        }
        customPlateText = f.Length > FieldCount ? ReadPlateText(f[FieldCount]) : null;
        if (f.Length < FieldCount) Unread($"fields {f.Length} to {FieldCount - 1} (missing)");
        if (unread != null)
        {
            string key = GetPrefsKey(string.IsNullOrEmpty(id) ? carId : id);
            Log.Warning($"[PlayerCar] the saved \"{key}\" has unreadable {string.Join(", ", unread)}; they keep their starting values");
        }
    }

    private static List<string> ReadList(string field) =>
        field.Length == 0 ? new List<string>() : new List<string>(field.Split(UpgradeSaveSeparator));

    /// <summary>Pairs of kind number and status text; kinds that are not upgrade kinds are skipped. False when a part could not be read.</summary>
    public bool LoadUpgradeStatuses(string text)
    {
        if (string.IsNullOrEmpty(text)) return true;
        string[] parts = text.Split(UpgradeSaveSeparator);
        bool read = parts.Length % 2 == 0;
        for (int i = 0; i + 1 < parts.Length; i += 2)
        {
            if (!CarUpgradeStatus.TryInt(parts[i], out int kind))
            {
                read = false;
                continue;
            }
            if (upgradeStatuses.TryGetValue((UpgradeType)kind, out var status)) read &= status.Load(parts[i + 1]);
        }
        return read;
    }

    public void Save(bool force)
    {
        if (!hasChanges && !force) return;
        SaveManager.Instance.SetString(GetPrefsKey(), GetSaveString());
        hasChanges = false;
    }

    public string GetSaveString()
    {
        var sb = new StringBuilder();
        sb.Append(SaveVersion.ToString(CultureInfo.InvariantCulture)).Append(SaveSeparator);
        sb.Append(carId).Append(SaveSeparator);
        sb.Append(owned.ToBitString()).Append(SaveSeparator);
        sb.Append(currentColorId.ToString(CultureInfo.InvariantCulture)).Append(SaveSeparator);
        bool first = true;
        foreach (var (kind, status) in upgradeStatuses)
        {
            if (!first) sb.Append(UpgradeSaveSeparator);
            first = false;
            sb.Append(((int)kind).ToString(CultureInfo.InvariantCulture)).Append(UpgradeSaveSeparator);
            status.AppendTo(sb);
        }
        sb.Append(SaveSeparator);
        sb.Append(CarUpgradeStatus.DeliveryText(deliveryDate)).Append(SaveSeparator);
        sb.Append(currentDecalId).Append(SaveSeparator);
        sb.AppendJoin(UpgradeSaveSeparator, ownedDecals).Append(SaveSeparator);
        sb.Append(currentDecalColorId.ToString(CultureInfo.InvariantCulture)).Append(SaveSeparator);
        sb.AppendJoin(UpgradeSaveSeparator, ownedPartGroups).Append(SaveSeparator);
        sb.Append(currentPartGroupId).Append(SaveSeparator);
        sb.Append(bestTime.ToSaveString());
        if (!string.IsNullOrEmpty(customPlateText)) sb.Append(SaveSeparator).Append(Uri.EscapeDataString(customPlateText));
        return sb.ToString();
    }

    public string GetNotifId() => "carnotif" + carId;

    // ---- upgrades ----

    public int GetUsedUpgradeStage(UpgradeType kind) => upgradeStatuses[kind].UsedLevel;

    public int GetMaxAvailableUpgradeStage(UpgradeType kind)
    {
        var status = upgradeStatuses[kind];
        return status.DeliverySeconds != 0 ? status.unlockedLevel : Math.Clamp(status.unlockedLevel + 1, 0, 5);
    }

    public int GetMaxOwnedStage(UpgradeType kind, bool withDelivered)
    {
        var status = upgradeStatuses[kind];
        if (withDelivered || !status.IsBeingDelivered) return status.unlockedLevel;
        return Math.Clamp(status.unlockedLevel - 1, 0, 5);
    }

    /// <summary>
    /// Whether <paramref name="level"/> of <paramref name="kind"/> can be bought now: only the level
    /// right after the bought one, on an upgradable car, and not while that kind is on its way.
    /// </summary>
    public UpgradePurchaseCheck CheckUpgradePurchase(UpgradeType kind, int level)
    {
        var status = upgradeStatuses[kind];
        if (!Data.upgradable) return UpgradePurchaseCheck.NotUpgradable;
        if (level <= status.unlockedLevel) return UpgradePurchaseCheck.AlreadyOwned;
        if (level > CarUpgradeStatus.MaxLevel || level > status.unlockedLevel + 1) return UpgradePurchaseCheck.NotReachable;
        if (status.IsBeingDelivered) return UpgradePurchaseCheck.DeliveryRunning;
        return UpgradePurchaseCheck.Allowed;
    }

    /// <summary>Buys a level: fitted at once without a delivery, else fitted when its delivery ends. Paying is the caller's.</summary>
    public void SetOwnedUpgradeStage(UpgradeType kind, int newLevel, bool forceNoDelivery)
    {
        var status = upgradeStatuses[kind];
        status.UnlockedLevel = newLevel;
        Upgrade u = Data.GetUpgrade(kind, newLevel);
        if (forceNoDelivery || u.deliveryDelay <= 0)
        {
            status.UsedLevel = newLevel;
            simdQuarterTime = null;
        }
        else
        {
            status.SetDelivery(u.deliveryDelay);
        }
        if (newLevel == 5) AchievementManager.Instance.MaxLevelUpgradeBought(kind);
        hasChanges = true;
        Save(false);
    }

    public void SetUsedUpgradeStage(UpgradeType kind, int newLevel)
    {
        upgradeStatuses[kind].UsedLevel = newLevel;
        LevelsChanged();
    }

    public void SetUsedUpgradeStageToOwned(UpgradeType kind)
    {
        var status = upgradeStatuses[kind];
        status.UsedLevel = status.unlockedLevel;
        LevelsChanged();
    }

    public void SetAllUpgrades(int level)
    {
        foreach (var status in upgradeStatuses.Values)
        {
            status.UnlockedLevel = level;
            status.UsedLevel = level;
        }
        LevelsChanged();
    }

    /// <summary>Fitted levels from the vector; the bought levels stay.</summary>
    public void SetAllUpgrades(UpgradeVals vals)
    {
        foreach (var (kind, status) in upgradeStatuses) status.UsedLevel = vals[kind];
        LevelsChanged();
    }

    private void LevelsChanged()
    {
        simdQuarterTime = null;
        hasChanges = true;
        Save(false);
    }

    public UpgradeVals GetUsedUpgrades()
    {
        var vals = new UpgradeVals();
        foreach (var (kind, status) in upgradeStatuses) vals[kind] = status.UsedLevel;
        return vals;
    }

    public bool IsUpgradeBeingDelivered(UpgradeType kind, int level) => upgradeStatuses[kind].DeliverySeconds > 0;

    public int UpgradeDeliverySeconds(UpgradeType kind, int level) => upgradeStatuses[kind].DeliverySeconds;

    /// <summary>Ends the delivery at once; the car manager's next fitting pass fits the level.</summary>
    public void SkipUpgradeDelivery(UpgradeType kind)
    {
        upgradeStatuses[kind].DeliverySeconds = 0;
        hasChanges = true;
        Save(false);
    }

    public bool IsUpgradedToMax()
    {
        foreach (var status in upgradeStatuses.Values)
            if (status.unlockedLevel != 5) return false;
        return true;
    }

    /// <summary>Some kind below level 5 and not on its way has a next level the player can pay for.</summary>
    public bool CanAffordAnyUpgrade()
    {
        foreach (var (kind, status) in upgradeStatuses)
        {
            if (status.unlockedLevel >= 5 || status.IsBeingDelivered) continue;
            Price price = Data.GetUpgrade(kind, status.unlockedLevel + 1).price;
            // Both parts must be covered (a part of 0 always is); either one alone would count
            // every cash-only level as affordable through its empty premium part.
            if (price.Cash <= PlayerData.GetCurrencyAmount(CurrencyType.Cash) &&
                price.PremiumCurrency <= PlayerData.GetCurrencyAmount(CurrencyType.Premium))
            {
                return true;
            }
        }
        return false;
    }

    public bool HasAnyNewUpgrades()
    {
        foreach (var status in upgradeStatuses.Values)
            if (status.isNew) return true;
        return false;
    }

    public UpgradeType? GetNewUpgrade()
    {
        UpgradeType? last = null;
        foreach (var (kind, status) in upgradeStatuses)
            if (status.isNew) last = kind;
        return last;
    }

    public void FitNewUpgrades()
    {
        foreach (var status in upgradeStatuses.Values)
        {
            if (!status.isNew) continue;
            status.UsedLevel = status.unlockedLevel;
            hasChanges = true;
        }
        simdQuarterTime = null;
        Save(false);
    }

    public void AddPendingDeliveriesTo(List<DeliveryGroup> list)
    {
        foreach (var (kind, status) in upgradeStatuses)
        {
            int seconds = status.DeliverySeconds;
            if (seconds > 0) list.Add(new DeliveryGroup(carId, kind, seconds));
        }
    }

    public int GetRating() => Data.GetUpgradedRating(GetUsedUpgrades());

    public int GetRating(UpgradeType kind, int overrideLevel)
    {
        UpgradeVals vals = GetUsedUpgrades();
        vals[kind] = overrideLevel;
        return Data.GetUpgradedRating(vals);
    }

    /// <summary>The stats the race uses at the fitted levels (the catalogue's rule, so garage and race agree).</summary>
    public StatGroup GetCurrentStats() => Data.GetUpgradedStats(GetUsedUpgrades());

    public CarParams GetParams()
    {
        var p = new CarParams
        {
            colorId = currentColorId,
            id = carId,
            decalId = currentDecalId,
            decalColorId = currentDecalColorId,
            partGroupId = currentPartGroupId,
            isBoosted = PlayerData.MechanicRaces > 0,
        };
        p.SetUpgrades(GetUsedUpgrades());
        return p;
    }

    /// <summary>The simulated quarter-mile time at the fitted levels, kept until they change or the mechanic's boost starts or ends.</summary>
    public int GetSimdQuarterTime()
    {
        bool boosted = PlayerData.MechanicRaces > 0;
        if (simdQuarterTime == null || simdQuarterBoosted != boosted)
        {
            simdQuarterTime = GetParams().GetSimTime(false);
            simdQuarterBoosted = boosted;
        }
        return simdQuarterTime.Value;
    }

    public void ResetSimdQuarterTime() => simdQuarterTime = null;

    public int[][]? GetCurrentGearThresholds() =>
        Data.GetUpgrade(UpgradeType.Gearbox, GetUsedUpgradeStage(UpgradeType.Gearbox)) is GearboxUpgrade g ? g.GetThresholds() : null;

    public EngineProfile? GetCurrentEngineProfile() => Data.GetEngineProfile(GetUsedUpgradeStage(UpgradeType.Engine));

    // ---- the car's own delivery ----

    public int DeliverySeconds
    {
        get => CarUpgradeStatus.SecondsUntil(deliveryDate);
        set => deliveryDate = CarUpgradeStatus.DateAfter(value);
    }

    public bool IsBeingDelivered => DeliverySeconds > 0;

    /// <summary>Marks the change only; the purchase that starts it saves right after.</summary>
    public void StartDelivery()
    {
        DeliverySeconds = Data.deliveryTime;
        deliveryWasActive = true;
        hasChanges = true;
    }

    public void SkipDelivery()
    {
        DeliverySeconds = 0;
        deliveryWasActive = false;
        hasChanges = true;
        Save(false);
    }

    // ---- looks ----

    public void SetColorId(int id)
    {
        currentColorId = id;
        Save(true);
    }

    public void SetDecalColorId(int id)
    {
        currentDecalColorId = id;
        Save(true);
    }

    public CarColorPreset GetColor() => CarManager.Instance.GetColor(currentColorId);

    public string? GetCurrentDecalId() => currentDecalId;

    public string[] GetOwnedDecals() => [.. ownedDecals];

    public int GetOwnedDecalCount() => ownedDecals.Count;

    public CarDecalData GetDefaultDecal() => Data.decals[0];

    public bool IsDecalOwned(string? id) => (id != null && ownedDecals.Contains(id)) || id == GetDefaultDecal().decalId;

    public void UnlockDecal(string id)
    {
        if (ownedDecals.Contains(id)) return;
        ownedDecals.Add(id);
        Save(true);
    }

    public void SetCurrentDecal(string? id)
    {
        if (IsDecalOwned(id)) currentDecalId = id;
        Save(true);
    }

    public void SetCurrentDecalToDefault() => SetCurrentDecal(GetDefaultDecal().decalId);

    public bool NeedsCustomization() => ownedDecals.Count == 0 && Data.decals.Length > 1;

    public string? GetDefaultPartGroupId() => Data.GetDefaultPartGroupId();

    public string? GetCurrentPartGroupId() => currentPartGroupId;

    public bool IsPartGroupOwned(string? id) => (id != null && ownedPartGroups.Contains(id)) || id == GetDefaultPartGroupId();

    public void UnlockPartGroup(string id)
    {
        ownedPartGroups.Add(id);
        Save(true);
    }

    public void SetCurrentPartGroup(string? id)
    {
        currentPartGroupId = id;
        Save(true);
    }

    public void SetCurrentPartGroupToDefault()
    {
        if (!Data.HasPartGroups()) return;
        currentPartGroupId = GetDefaultPartGroupId();
        Save(true);
    }

    /// <summary>The plate text, cut to <see cref="PlateTextMaxLength"/> characters, saved at once: it was paid for.</summary>
    public void SetCustomPlateText(string? text)
    {
        customPlateText = TrimPlateText(text);
        Save(true);
    }

    /// <summary>A plate text as a car keeps it: no control characters, no blanks at the ends, at most eight characters.</summary>
    public static string? TrimPlateText(string? text)
    {
        if (text == null) return null;
        var sb = new StringBuilder(text.Length);
        foreach (char c in text)
            if (!char.IsControl(c)) sb.Append(c);
        string clean = sb.ToString().Trim();
        if (clean.Length > PlateTextMaxLength)
        {
            // A character outside the first plane is not cut in two.
            int cut = PlateTextMaxLength;
            if (char.IsHighSurrogate(clean[cut - 1])) cut--;
            clean = clean[..cut].TrimEnd();
        }
        return clean.Length == 0 ? null : clean;
    }

    // Written escaped, so no text can break the separators of the saved string.
    private static string? ReadPlateText(string field)
    {
        try
        {
            return TrimPlateText(Uri.UnescapeDataString(field));
        }
        catch (UriFormatException)
        {
            return null;
        }
    }

    public bool TrySettingBestTime(RaceDistance distance, int time)
    {
        bool best = bestTime.TrySetBest(distance, time);
        if (best) Save(true);
        return best;
    }

    public override string ToString() => $"[PlayerCar: carId={carId}, save={GetSaveString()}]";
}
