using System.Globalization;
using System.Text;

namespace Dragstrip.Game.Cars;

/// <summary>
/// Owns everything car-related that outlives a screen: the catalogue index, the owned cars and the
/// current car, purchases, the fitting of upgrade levels when their deliveries end, and the
/// snapshot of the current car's fitted levels around a rating-capped race.
/// </summary>
public class CarManager : Behaviour
{
    public const string PrefsKey = "PlayerCars";
    public const string CurrentCarPrefsKey = "CurrentPlayerCar";
    /// <summary>The fitted levels kept across a rating-capped race, as "car id:seven digits".</summary>
    public const string PreRaceUpgradesPrefsKey = "PreRaceUpgrades";
    public const char SaveSeparator = '.';

    private const float SuppressedRetrySeconds = 10f;

    public static CarManager? instance;

    [ProcessReset]
    static void ResetForProcess() => instance = null;

    public Dictionary<string, CarData> cars = new();
    public Dictionary<string, PlayerCar> playerCars = new();
    /// <summary>Owned-car ids of the save that were not loaded; written back with the list so they are not lost.</summary>
    public List<string> skippedCarIds = new();
    public Dictionary<string, DecalData> decals = new();
    public List<CarColorPreset> colors = new();
    public List<ColorRGBA> decalColors = new();
    public bool suppressAutomaticFitting;
    public List<PlayerCar.DeliveryGroup> pendingDeliveries = new(10);
    public UpgradeVals? preRacePlayerUpgrades;
    /// <summary>The order in which levels are raised under a rating and lowered under a cap.</summary>
    public static readonly UpgradeType[] AutoUpgradeOrder =
    [
        UpgradeType.Engine, UpgradeType.Turbo, UpgradeType.Gearbox, UpgradeType.Tires,
        UpgradeType.Nitro, UpgradeType.Intake, UpgradeType.Body,
    ];
    public readonly UpgradeType[] autoUpgradeOrder = AutoUpgradeOrder;
    public string? firstBoughtCar;
    public string? currentPlayerCarId;
    // The car the snapshot was taken of; it is restored onto that car even if the current one changed.
    private string? preRaceCarId;

    public static CarManager Instance => ManagerInstance.Get(ref instance, Create);

    public static CarManager Create() => ManagerInstance.Create(ref instance, m => m.Init());

    /// <summary>A catalogue record through the live manager, or straight from the balance data when none runs (tools).</summary>
    public static CarData? FindCar(string? id)
    {
        if (id == null) return null;
        // A sheet reader rebuilding the catalogue looks its own new cars up, not the ones in play.
        if (instance.IsAlive() && GameData.instance?.IsReadingSheets != true) return instance.GetCar(id);
        CarData[]? all = GameData.instance?.cars;
        return all == null ? null : Array.Find(all, c => c != null && c.id == id);
    }

    public string GetTag() => "[CarManager] ";

    public void Init()
    {
        SetupData();
        LoadPlayerCars();
        LoadCurrentPlayerCar();
        RestoreInterruptedRace();
        // Deliveries bought in an earlier run that end in this one are fitted when they arrive, not
        // only after the next purchase or resume.
        RefreshPendingDeliveries();
    }

    /// <summary>The reload of all saved state.</summary>
    public void Load()
    {
        LoadCurrentPlayerCar();
        LoadPlayerCars();
        RestoreInterruptedRace();
        RefreshPendingDeliveries();
    }

    public void SetupData()
    {
        cars = new Dictionary<string, CarData>();
        decals = new Dictionary<string, DecalData>();
        GameData data = GameData.instance ?? throw new InvalidOperationException("the balance data is not loaded");
        foreach (var car in data.cars ?? [])
            if (car?.id != null) cars.TryAdd(car.id, car);
        foreach (var decal in data.decals)
            if (decal?.id != null) decals.TryAdd(decal.id, decal);
        colors = new List<CarColorPreset>(data.carColors);
        decalColors = new List<ColorRGBA>(data.carDecalColors);
    }

    public void LoadPlayerCars()
    {
        playerCars = new Dictionary<string, PlayerCar>();
        skippedCarIds = new List<string>();
        string? text = SaveManager.Instance.GetString(PrefsKey);
        if (!string.IsNullOrEmpty(text))
        {
            foreach (string id in text.Split(SaveSeparator))
            {
                if (playerCars.ContainsKey(id) || skippedCarIds.Contains(id)) continue;
                // A car the catalogue lacks cannot be shown or raced; it stays in the save for a
                // catalogue that has it again.
                if (!cars.ContainsKey(id))
                {
                    SkipCar(id, $"the owned-car list names car \"{id}\"");
                    continue;
                }
                var car = PlayerCar.Load(id);
                if (!cars.ContainsKey(car.carId))
                {
                    SkipCar(id, $"\"{PlayerCar.GetPrefsKey(id)}\" names car \"{car.carId}\"");
                    continue;
                }
                if (playerCars.Count == 0) firstBoughtCar = id;
                playerCars[id] = car;
            }
        }
        foreach (var car in playerCars.Values) car.FitNewUpgrades();
    }

    private void SkipCar(string id, string what)
    {
        skippedCarIds.Add(id);
        Log.Warning(GetTag() + what + ", which the catalogue does not have; it is skipped and kept in the save");
    }

    public void LoadCurrentPlayerCar() => currentPlayerCarId = SaveManager.Instance.GetString(CurrentCarPrefsKey);

    public void SavePlayerCars()
    {
        var sb = new StringBuilder();
        foreach (var car in playerCars.Values)
        {
            sb.Append(car.carId).Append(SaveSeparator);
            car.Save(false);
        }
        foreach (string id in skippedCarIds)
            if (!playerCars.ContainsKey(id)) sb.Append(id).Append(SaveSeparator);
        if (sb.Length > 0) sb.Length--;
        SaveManager.Instance.SetString(PrefsKey, sb.ToString());
    }

    public void SaveCurrentPlayerCar() => SaveManager.Instance.SetString(CurrentCarPrefsKey, currentPlayerCarId);

    // ---- current car ----

    public string? CurrentPlayerCarId
    {
        get => currentPlayerCarId;
        set
        {
            currentPlayerCarId = value;
            SaveCurrentPlayerCar();
        }
    }

    public PlayerCar? CurrentPlayerCar
    {
        get => GetPlayerCar(currentPlayerCarId);
        set
        {
            currentPlayerCarId = value?.carId;
            SaveCurrentPlayerCar();
        }
    }

    public CarData? CurrentPlayerCarData => CurrentPlayerCar?.Data;

    public int CurrentPlayerCarTier => CurrentPlayerCarData?.tier ?? 1;

    public bool PlayerHasAnyCars() => !string.IsNullOrEmpty(currentPlayerCarId);

    // ---- catalogue and owned cars ----

    public CarData? GetCar(string? id) => id != null && cars.TryGetValue(id, out var car) ? car : null;

    public CarData? GetCarByModel(string? modelId)
    {
        foreach (var car in cars.Values)
            if (car.modelId == modelId) return car;
        return null;
    }

    public CarData?[] GetCars(CarFilterType filter, string value, bool excludeOwned) => filter switch
    {
        CarFilterType.Tier => [.. GetCarsByTier(value, excludeOwned)],
        CarFilterType.Car => new[] { GetCar(value) },
        _ => [],
    };

    public CarData[] GetCarsByTier(string tierId, bool excludeOwned)
    {
        int tier = int.TryParse(tierId, NumberStyles.Integer, CultureInfo.InvariantCulture, out int t) ? t : int.MinValue;
        return GetCars(car => car.tier == tier, excludeOwned);
    }

    public CarData[] GetCars(Predicate<CarData> predicate, bool excludeOwned)
    {
        var result = new List<CarData>();
        foreach (var car in cars.Values)
            if (car.buyable && predicate(car) && !(excludeOwned && IsCarOwned(car.id))) result.Add(car);
        return [.. result];
    }

    public int GetCarCountForTier(int tier, bool excludeOwned) => GetCars(car => car.tier == tier, excludeOwned).Length;

    public bool IsCarOwned(string? id) => id != null && playerCars.ContainsKey(id);

    public PlayerCar? GetPlayerCar(string? id) =>
        !string.IsNullOrEmpty(id) && playerCars.TryGetValue(id, out var car) ? car : null;

    public PlayerCar[] GetPlayerCars() => [.. playerCars.Values];

    public int GetPlayerCarCount() => playerCars.Count;

    public int GetPlayerCarCountForTier(int tier) => playerCars.Values.Count(c => c.Data.tier == tier);

    public int GetPlayerCarCountForTiers(int[] tiers) => playerCars.Values.Sum(c => tiers.Count(t => t == c.Data.tier));

    public PlayerCar[] GetPlayerCarsByTier(int tier, bool includeDelivered) =>
        [.. playerCars.Values.Where(c => c.Data.tier == tier && (includeDelivered || !c.IsBeingDelivered))];

    public string? GetBestPlayerCarForTiers(int[] tiers) => BestPlayerCar(tiers, skipDelivering: true)?.carId;

    public void SelectBestPlayerCarForTiers(int[] tiers)
    {
        PlayerCar? best = BestPlayerCar(tiers, skipDelivering: false);
        if (best != null) CurrentPlayerCar = best;
    }

    private PlayerCar? BestPlayerCar(int[] tiers, bool skipDelivering)
    {
        PlayerCar? choice = null;
        int best = 0;
        foreach (var car in playerCars.Values)
        {
            if (Array.IndexOf(tiers, car.Data.tier) < 0 || (skipDelivering && car.IsBeingDelivered)) continue;
            int rating = car.GetRating();
            if (rating <= best) continue;
            choice = car;
            best = rating;
        }
        return choice;
    }

    public bool AnyNewCars() => playerCars.Values.Any(c => c.isNew);

    // ---- looks ----

    public DecalData GetDecal(string? id) =>
        id != null && decals.TryGetValue(id, out var decal) ? decal : decals[DecalData.NoneId];

    public CarDecalData? GetCarDecal(string carId, string decalId) => Catalogue(carId).GetCarDecal(decalId);

    public CarPartGroupData? GetPartGroup(string carId, string partId) =>
        Array.Find(Catalogue(carId).partGroups, p => p.id == partId);

    public CarPartGroupData? GetPartGroupForModel(string modelId, string partId)
    {
        CarData car = GetCarByModel(modelId) ?? throw new KeyNotFoundException($"no car of model \"{modelId}\"");
        return GetPartGroup(car.id!, partId);
    }

    private CarData Catalogue(string carId) => GetCar(carId) ?? throw new KeyNotFoundException($"car \"{carId}\" is not in the catalogue");

    /// <summary>The paint of an id; white for ids outside the list (a negative one included, which only outside data carries).</summary>
    public CarColorPreset GetColor(int id) => id >= 0 && id < colors.Count ? colors[id] : WhitePreset();

    public CarColorPreset GetColor(string carId, int colorIndex)
    {
        int[] ids = Catalogue(carId).colorIds;
        return colorIndex >= 0 && colorIndex < ids.Length ? GetColor(ids[colorIndex]) : WhitePreset();
    }

    public ColorRGBA GetDecalColor(int id) => id >= 0 && id < decalColors.Count ? decalColors[id] : ColorRGBA.White;

    private static CarColorPreset WhitePreset() => new(ColorRGBA.White, ColorRGBA.White);

    // ---- purchases and deliveries ----

    /// <summary>Adds an owned car; paying is the caller's.</summary>
    public void BuyCar(string id, bool skipDelivery, int colorId, bool setAsUsedIfSkipped)
    {
        if (IsCarOwned(id)) return;
        if (playerCars.Count == 0) firstBoughtCar = id;
        var car = new PlayerCar { carId = id };
        car.Save(true);
        playerCars[id] = car;
        car.currentColorId = colorId;
        car.SetCurrentDecalToDefault();
        car.SetCurrentPartGroupToDefault();
        if (!skipDelivery) car.StartDelivery();
        else if (setAsUsedIfSkipped) CurrentPlayerCar = car;
        if (!car.Data.upgradable) car.SetAllUpgrades(5);
        car.SetCurrentDecalToDefault();
        SavePlayerCars();
        AchievementManager.Instance.CarBought();
        GameServices.TryReportCollectedCars(playerCars.Count);
        if (PromotionManager.instance.IsAlive()) PromotionManager.instance!.RefreshPack();
    }

    public void RefreshPendingDeliveries()
    {
        // A delivery that has ended but is not fitted yet (its fitting call is due within the second, or fitting is
        // held back) no longer counts seconds, so the rebuilt list would leave it out and it would never be fitted.
        pendingDeliveries.RemoveAll(entry => GetPlayerCar(entry.id) is not { } car || car.IsUpgradeBeingDelivered(entry.type, 0)
            || car.GetUsedUpgradeStage(entry.type) >= car.GetMaxOwnedStage(entry.type, true));
        foreach (var entry in pendingDeliveries) entry.time = 0;
        foreach (var car in playerCars.Values) car.AddPendingDeliveriesTo(pendingDeliveries);
        RefreshPendingDeliveryTime(false);
    }

    public void RefreshPendingDeliveryTime(bool refreshTimes)
    {
        this.CancelInvoke(FitPendingUpgrades);
        if (pendingDeliveries.Count == 0) return;
        int earliest = int.MaxValue;
        foreach (var entry in pendingDeliveries)
        {
            if (refreshTimes) entry.time = GetPlayerCar(entry.id)?.UpgradeDeliverySeconds(entry.type, 0) ?? 0;
            earliest = Math.Min(earliest, entry.time);
        }
        if (earliest == int.MaxValue) return;
        this.Invoke(FitPendingUpgrades, earliest + 1f);
    }

    /// <summary>Fits every level whose delivery has ended; run by the timed call and on resume.</summary>
    public void FitPendingUpgrades()
    {
        if (suppressAutomaticFitting)
        {
            this.Reinvoke(FitPendingUpgrades, SuppressedRetrySeconds);
            return;
        }
        pendingDeliveries.RemoveAll(entry =>
        {
            PlayerCar? car = GetPlayerCar(entry.id);
            if (car == null) return true;
            if (car.IsUpgradeBeingDelivered(entry.type, 0)) return false;
            car.SetUsedUpgradeStageToOwned(entry.type);
            KeepDeliveryInPreRaceRecord(car, entry.type);
            return true;
        });
        if (pendingDeliveries.Count > 0) RefreshPendingDeliveryTime(true);
    }

    /// <summary>Clears the report flags of delivered cars; no report leaves the device in this edition.</summary>
    public void ReportCarDeliveriesToAnalytics()
    {
        foreach (var car in playerCars.Values)
        {
            if (!car.reportToAnalytics && !(car.deliveryWasActive && car.IsBeingDelivered)) continue;
            car.reportToAnalytics = false;
            car.deliveryWasActive = false;
            car.Save(true);
        }
    }

    /// <summary>A widget countdown and a reminder for each running upgrade and car delivery.</summary>
    public void SetNotifications()
    {
        RefreshPendingDeliveries();
        DateTime now = DeviceClock.Now;
        foreach (var entry in pendingDeliveries)
        {
            string id = entry.GetNotifId();
            GraphicalNotifications.SetTimer(id, StringManager.Get("widget_upgrade_label"), StringManager.Get("widget_upgrade_full_label"), entry.time);
            Notifications.Instance.CreateNotification(id, now.AddSeconds(entry.time),
                StringManager.Get("notif_upg", [GetUpgradeName(entry.type)]), "");
        }
        foreach (var car in playerCars.Values)
        {
            if (!car.IsBeingDelivered) continue;
            string id = car.GetNotifId();
            string name = car.Data.displayName == null ? "" : StringManager.Get(car.Data.displayName);
            GraphicalNotifications.SetTimer(id, StringManager.Get("widget_car_label"), StringManager.Get("widget_car_full_label"), car.DeliverySeconds);
            Notifications.Instance.CreateNotification(id, now.AddSeconds(car.DeliverySeconds), StringManager.Get("notif_car", [name]), "");
        }
    }

    public static string GetUpgradeName(UpgradeType kind) => StringManager.Get(kind switch
    {
        UpgradeType.Turbo => "upgrade_name_turbo",
        UpgradeType.Intake => "upgrade_name_intake",
        UpgradeType.Nitro => "upgrade_name_nitro",
        UpgradeType.Body => "upgrade_name_body",
        UpgradeType.Tires => "upgrade_name_tires",
        UpgradeType.Gearbox => "upgrade_name_gearbox",
        _ => "upgrade_name_engine",
    });

    // ---- rating caps ----

    /// <summary>The highest levels, raised one kind at a time in the fixed order, whose rating stays at or under the target.</summary>
    public UpgradeVals GetUpgradesUnderRating(string carId, int targetRating, int? desiredEngine) =>
        UpgradesUnderRating(GetCar(carId), targetRating, desiredEngine);

    /// <summary>As <see cref="GetUpgradesUnderRating"/>, for a car of the catalogue in use (the sheet readers' fits).</summary>
    public static UpgradeVals UpgradesUnderRating(CarData? car, int targetRating, int? desiredEngine)
    {
        var result = new UpgradeVals();
        if (car == null) return result;
        if (targetRating >= car.ratingMax) return UpgradeVals.GetMax();
        int first = 0;
        if (desiredEngine.HasValue)
        {
            result.engine = desiredEngine.Value;
            first = 1;
        }
        for (int level = 1; level <= 5; level++)
        {
            for (int k = first; k < AutoUpgradeOrder.Length; k++)
            {
                UpgradeType kind = AutoUpgradeOrder[k];
                int kept = result[kind];
                result[kind] = level;
                if (car.GetUpgradedRating(result) > targetRating)
                {
                    result[kind] = kept;
                    return result;
                }
            }
        }
        return result;
    }

    /// <summary>Lowers the current car's fitted levels until its rating fits the cap; the bought levels stay.</summary>
    public void AutoAdjustCurrentPlayerCar(int underRating)
    {
        PlayerCar car = CurrentPlayerCar ?? throw new InvalidOperationException("there is no current car");
        CarParams p = car.GetParams();
        LowerUnderRating(p, underRating, autoUpgradeOrder);
        car.SetAllUpgrades(p.upgradeLevels);
    }

    /// <summary>Takes one level off a kind per step, the kinds in turn, for at most 100 steps, until the rating fits.</summary>
    public static void LowerUnderRating(CarParams p, int underRating, UpgradeType[] order)
    {
        for (int i = 0; i < 100; i++)
        {
            if (p.Rating <= underRating) return;
            UpgradeType kind = order[i % order.Length];
            if (p.upgradeLevels[kind] <= 0) continue;
            p.upgradeLevels[kind]--;
            p.Refresh();
            if (p.Rating <= underRating) return;
        }
    }

    /// <summary>
    /// Keeps the current car's fitted levels, also in the save bundle, so an interrupted race cannot leave them
    /// lowered. Levels already kept for the same car and not yet fitted back stay: they are the player's own, and
    /// the car may since have been lowered for the race.
    /// </summary>
    public void RecordPreRaceUpgrades()
    {
        PlayerCar car = CurrentPlayerCar ?? throw new InvalidOperationException("there is no current car");
        if (preRacePlayerUpgrades != null && preRaceCarId == car.carId) return;
        preRacePlayerUpgrades = car.GetUsedUpgrades();
        preRaceCarId = car.carId;
        SaveManager.Instance.SetString(PreRaceUpgradesPrefsKey, car.carId + ":" + preRacePlayerUpgrades.Value.ToShortString());
    }

    /// <summary>A delivery fitted while levels are kept for a race is kept too, so fitting the levels back does not take it off.</summary>
    private void KeepDeliveryInPreRaceRecord(PlayerCar car, UpgradeType kind)
    {
        if (preRacePlayerUpgrades is not { } vals || preRaceCarId != car.carId) return;
        vals[kind] = car.GetUsedUpgradeStage(kind);
        preRacePlayerUpgrades = vals;
        SaveManager.Instance.SetString(PreRaceUpgradesPrefsKey, car.carId + ":" + vals.ToShortString());
    }

    public void ClearPreRaceUpgrades()
    {
        preRacePlayerUpgrades = null;
        preRaceCarId = null;
        SaveManager.Instance.SetString(PreRaceUpgradesPrefsKey, null);
    }

    public void RestorePreRaceUpgrades()
    {
        UpgradeVals vals = preRacePlayerUpgrades ?? throw new InvalidOperationException("no levels were recorded before the race");
        PlayerCar? car = GetPlayerCar(preRaceCarId) ?? CurrentPlayerCar;
        car?.SetAllUpgrades(vals);
        ClearPreRaceUpgrades();
    }

    // A snapshot still in the bundle means the game stopped before the race's levels were restored.
    private void RestoreInterruptedRace()
    {
        string? text = SaveManager.Instance.GetString(PreRaceUpgradesPrefsKey);
        if (string.IsNullOrEmpty(text)) return;
        int colon = text.LastIndexOf(':');
        string id = colon > 0 ? text[..colon] : "";
        if (colon > 0 && TryReadLevels(text[(colon + 1)..], out UpgradeVals vals) && GetPlayerCar(id) is { } car)
        {
            // The snapshot can only hold levels the car had fitted, so a higher one is damage: never fit what was not bought.
            bool lowered = false;
            foreach (var kind in Enum.GetValues<UpgradeType>())
            {
                int owned = car.GetMaxOwnedStage(kind, withDelivered: false);
                if (vals[kind] <= owned) continue;
                vals[kind] = owned;
                lowered = true;
            }
            if (lowered) Log.Warning(GetTag() + $"the saved \"{PreRaceUpgradesPrefsKey}\" \"{text}\" fits levels car \"{id}\" has not bought; they are lowered to its bought levels");
            preRacePlayerUpgrades = vals;
            preRaceCarId = id;
            RestorePreRaceUpgrades();
        }
        else
        {
            ClearPreRaceUpgrades();
        }
    }

    /// <summary>Reads the seven-digit form of a level vector; every digit must be a level 0..5.</summary>
    public static bool TryReadLevels(string text, out UpgradeVals vals)
    {
        vals = default;
        if (text.Length != 7) return false;
        for (int i = 0; i < 7; i++)
        {
            int level = text[i] - '0';
            if (level < 0 || level > 5) return false;
            vals[(UpgradeType)i] = level;
        }
        return true;
    }

    public void DebugSetPlayerCar() => CurrentPlayerCar = playerCars.Values.First();

    protected override void OnApplicationPause(bool paused)
    {
        if (AppStateEventDispatcher.PauseEventSuppressed()) return;
        if (paused)
        {
            SetNotifications();
            return;
        }
        FitPendingUpgrades();
        RefreshPendingDeliveries();
        ReportCarDeliveriesToAnalytics();
    }

    protected override void OnApplicationQuit() => SetNotifications();
}
