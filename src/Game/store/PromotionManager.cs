using System.Globalization;
using System.Text;

namespace Dragstrip.Game.Store;

/// <summary>
/// The dealer's discounts and the offers that follow the career: one normal promotion per tier (a
/// cash car at a tier-dependent discount, redrawn each local day and when bought), the special
/// promotion (a premium car 25 % cheaper with a cash bonus when bought while shown), the boss car of
/// the tier beaten last, the one free fuel refill and the starter-pack offer. Everything that outlives
/// the run is kept in the save bundle under "Promos". Times are read from the game clock.
/// </summary>
public partial class PromotionManager : Behaviour, ICarPromotions
{
    public const int SaveVersion = 1;
    public const string PrefsKey = "Promos";
    public const char SaveSeparator1 = '.';
    public const char SaveSeparator2 = ';';
    public const char SaveSeperator3 = '|';
    public const int TierCount = 5;
    public const float SpecialPromoDiscount = 0.25f;
    /// <summary>Wins in a session between two showings of the special promotion.</summary>
    public const int WinsBetweenSpecialPromos = 7;
    /// <summary>A day: the normal promotions never run longer.</summary>
    public const int NormalPromotionSeconds = 24 * 60 * 60;

    public static PromotionManager? instance;

    [ProcessReset]
    static void ResetForProcess() => instance = null;

    public bool IsViewingSpecialPromo { get; set; }
    public bool NotifiedAboutNormalPromotions { get; set; }
    public bool FreeFuelRefillUsed { get; private set; }
    /// <summary>The normal promotion car of tiers 1 to 5 (empty where a tier has none), for looking at; the game never reads it.</summary>
    public List<string> debugPreview = new();
    public List<string> specialPromotions = new();
    public int winsAtLastSpecialPromotion;
    /// <summary>Per tier, the cars chosen as its promotion, in choice order; the last is the current one.</summary>
    public Dictionary<int, List<string>> usedNormalPromotions = new();
    public DateTime normalPromotionStartDate;
    public int? pendingBossCarTier;
    public int starterPackPromptCounter = -1;
    public string currentStarterPackId = "";
    public string newStarterPackId = "";
    public DateTime currentStarterPackEnd;
    public bool firstBossRaced;
    public bool packWasRefreshed;

    public static PromotionManager Instance => ManagerInstance.Get(ref instance, Create);

    public static PromotionManager Create() => ManagerInstance.Create(ref instance, m => m.Init());

    public string GetTag() => "[PromotionManager] ";

    static DateTime Now => DateTimeStore.Now;

    public void Init()
    {
        usedNormalPromotions.Clear();
        for (int tier = 1; tier <= TierCount; tier++) usedNormalPromotions[tier] = new List<string>();
        Load();
        StoreManager.ItemPurchasedEvent -= SomePurchaseCompleted;
        StoreManager.ItemPurchasedEvent += SomePurchaseCompleted;
    }

    protected override void OnDestroy()
    {
        StoreManager.ItemPurchasedEvent -= SomePurchaseCompleted;
        if (instance == this) instance = null;
    }

    // ---- the saved state ----

    public void Load() => Apply(SaveManager.Instance.GetString(PrefsKey));

    /// <summary>Applies a saved "Promos" text; what cannot be read is left as it is.</summary>
    public void Apply(string? text)
    {
        Dictionary<string, string> map = Helper.ParseStringToDictionary(text, SaveSeperator3);
        if (map.Count == 0)
        {
            ChooseNormalPromotions();
            ChooseSpecialPromotions();
            return;
        }

        string[] tiers = map.GetValueOrDefault("main", "").Split(SaveSeparator2);
        for (int tier = 1; tier <= TierCount && tier <= tiers.Length; tier++)
            if (tiers[tier - 1].Length > 0) usedNormalPromotions[tier] = [.. tiers[tier - 1].Split(SaveSeparator1)];

        bool normalDue = true;
        if (map.TryGetValue("date", out string? date) && date.Length > 0 && date != "0" && TryParseTicks(date, out DateTime start))
        {
            normalPromotionStartDate = start;
            // A start that lies ahead by more than a day comes from a clock that was set back: those promotions end now.
            normalDue = SecondsUntilDayEnd < 0 || SecondsUntilDayEnd > NormalPromotionSeconds;
        }

        bool specialDue = true;
        if (map.TryGetValue("special", out string? special) && special.Length > 0)
        {
            specialPromotions = [.. special.Split(SaveSeparator1)];
            specialDue = false;
        }

        if (map.TryGetValue("boss", out string? boss) && boss.Length > 0 && TryParseInt(boss, out int bossTier))
            pendingBossCarTier = bossTier;

        if (map.TryGetValue("starterpacks", out string? packs) && packs.Length > 0)
            ApplyStarterPacks(packs.Split(SaveSeparator1));

        FreeFuelRefillUsed = map.TryGetValue("freefuel", out string? free) && free == "1";

        if (normalDue) ChooseNormalPromotions();
        DebugRefresh();
        if (specialDue) ChooseSpecialPromotions();
        if (EndImplausibleStarterPack()) Save();
    }

    void ApplyStarterPacks(string[] fields)
    {
        if (fields.Length > 0 && TryParseInt(fields[0], out int counter)) starterPackPromptCounter = counter;
        if (fields.Length > 1) currentStarterPackId = fields[1];
        if (fields.Length > 2) newStarterPackId = fields[2];
        if (fields.Length > 3)
        {
            if (fields[3] == "0") currentStarterPackEnd = Now;
            else if (TryParseTicks(fields[3], out DateTime end)) currentStarterPackEnd = end;
        }
        if (fields.Length > 4) firstBossRaced = fields[4] == "1";
    }

    /// <summary>
    /// A pack whose end lies further ahead than the pack's whole offer time was saved under a clock that has
    /// since been set back: its time is over now, rather than counting down for ever.
    /// </summary>
    bool EndImplausibleStarterPack()
    {
        if (!HasStarterPackActive()) return false;
        int length = GameData.instance?.shopData?.GetStarterPack(currentStarterPackId)?.time ?? 0;
        if (SecondsUntilCurrentPackEnd <= Math.Max(0, length)) return false;
        Log.Info(GetTag() + "the starter pack's end lay beyond its offer time; the offer's time is over");
        currentStarterPackEnd = Now;
        return true;
    }

    public void Save() => SaveManager.Instance.SetString(PrefsKey, SaveText());

    /// <summary>The whole state as it is kept under "Promos".</summary>
    public string SaveText()
    {
        var main = new StringBuilder();
        for (int tier = 1; tier <= TierCount; tier++)
        {
            if (tier > 1) main.Append(SaveSeparator2);
            main.AppendJoin(SaveSeparator1, usedNormalPromotions.GetValueOrDefault(tier) ?? []);
        }
        string packs = string.Join(SaveSeparator1,
            Int(starterPackPromptCounter),
            currentStarterPackId,
            newStarterPackId,
            HasStarterPackActive() ? currentStarterPackEnd.Ticks.ToString(CultureInfo.InvariantCulture) : "0",
            firstBossRaced ? "1" : "0");
        var values = new Dictionary<string, string>
        {
            ["version"] = Int(SaveVersion),
            ["main"] = main.ToString(),
            ["date"] = SecondsUntilDayEnd > 0 ? normalPromotionStartDate.Ticks.ToString(CultureInfo.InvariantCulture) : "0",
            ["special"] = string.Join(SaveSeparator1, specialPromotions),
            ["boss"] = pendingBossCarTier is int b ? Int(b) : "",
            ["freefuel"] = FreeFuelRefillUsed ? "1" : "0",
            ["starterpacks"] = packs,
        };
        return Helper.DictionaryToString(values, SaveSeperator3);
    }

    static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);

    static bool TryParseInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    static bool TryParseTicks(string text, out DateTime date)
    {
        date = default;
        if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long ticks)) return false;
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) return false;
        date = new DateTime(ticks, DateTimeKind.Local);
        return true;
    }

    // ---- normal promotions ----

    /// <summary>Whole seconds until the first local midnight after the normal promotions were chosen; 0 or less once it has passed.</summary>
    public int SecondsUntilDayEnd => (int)Math.Clamp((normalPromotionStartDate.Date.AddDays(1) - Now).TotalSeconds, int.MinValue, int.MaxValue);

    public void ChooseNormalPromotions()
    {
        normalPromotionStartDate = Now;
        for (int tier = 1; tier <= TierCount; tier++) ChooseNormalPromotions(tier);
        DebugRefresh();
        Save();
    }

    /// <summary>Draws the tier's next promotion car: every candidate once before any comes again.</summary>
    public void ChooseNormalPromotions(int tier)
    {
        if (!usedNormalPromotions.TryGetValue(tier, out var used)) usedNormalPromotions[tier] = used = new List<string>();
        List<string> candidates = [.. CarManager.Instance.GetCars(c => c.tier == tier && c.price.Cash > 0, true).Select(c => c.id!)];
        if (candidates.Count == 0)
        {
            used.Clear();
            return;
        }
        List<string> left = candidates.Where(id => !used.Contains(id)).ToList();
        if (left.Count == 0)
        {
            used.Clear();
            left = candidates;
        }
        used.Add(left[RandomSource.Range(0, left.Count)]);
    }

    public void DebugRefresh()
    {
        debugPreview.Clear();
        for (int tier = 1; tier <= TierCount; tier++) debugPreview.Add(GetNormalPromoCar(tier) ?? "");
    }

    public string? GetNormalPromoCar(int tier) =>
        usedNormalPromotions.TryGetValue(tier, out var used) && used.Count > 0 ? used[^1] : null;

    /// <summary>The promotion the dealer advertises: the tier above the player's, else the nearest lower one with a car, never the player's own tier.</summary>
    public string? GetBestNormalPromoCar()
    {
        int unlocked = RaceManager.Instance.UnlockedTier;
        int t = Math.Min(unlocked + 1, TierCount);
        if (t < 1) return null;
        while (t >= 2 && (t == unlocked || GetNormalPromoCar(t) == null)) t--;
        return t == unlocked ? null : GetNormalPromoCar(t);
    }

    public float GetNormalPromoDiscount(int carTier, int playerTier)
    {
        if (playerTier > TierCount) return 0.75f;
        return (playerTier - carTier) switch
        {
            1 => 0.25f,
            2 => 0.33f,
            3 => 0.5f,
            4 => 0.75f,
            _ => 0.15f,
        };
    }

    // ---- the special promotion ----

    public void ChooseSpecialPromotions()
    {
        int premium = PlayerData.PremiumCurrency;
        CarData[] candidates = CarManager.Instance.GetCars(
            c => c.price.HasOnlyCurrency(CurrencyType.Premium) && c.price.PremiumCurrency > premium, true);
        // One random rank per car, drawn once, decides within a tier, so every order of a tier's cars is equally likely.
        var ranks = new Dictionary<CarData, int>();
        int[] shuffled = [.. Enumerable.Range(0, candidates.Length)];
        for (int i = shuffled.Length - 1; i > 0; i--)
        {
            int j = RandomSource.Range(0, i + 1);
            (shuffled[i], shuffled[j]) = (shuffled[j], shuffled[i]);
        }
        for (int i = 0; i < candidates.Length; i++) ranks[candidates[i]] = shuffled[i];
        int maxTier = RaceManager.Instance.ClampedUnlockedTier;
        var ordered = candidates.ToList();
        ordered.Sort((x, y) =>
        {
            int c = CompareCarsForSpecialPromos(x, y, maxTier);
            return c != 0 ? c : ranks[x].CompareTo(ranks[y]);
        });
        specialPromotions = [.. ordered.Select(c => c.id!)];
        Save();
    }

    public void RefreshSpecialPromotions() => ChooseSpecialPromotions();

    /// <summary>The cars of other tiers in tier order first, then those of the player's tier.</summary>
    public int CompareCarsForSpecialPromos(CarData? x, CarData? y, int maxPlayerTier)
    {
        if (x == null || y == null) return 0;
        bool xAtTier = x.tier == maxPlayerTier, yAtTier = y.tier == maxPlayerTier;
        if (xAtTier && !yAtTier) return 1;
        if (yAtTier && !xAtTier) return -1;
        return x.tier.CompareTo(y.tier);
    }

    public string? GetCurrentSpecialPromoCar()
    {
        if (specialPromotions.Count == 0) return null;
        int tier = RaceManager.Instance.ClampedUnlockedTier;
        if (tier == TierCount) return specialPromotions[0];
        return specialPromotions.FirstOrDefault(id => CarManager.Instance.GetCar(id) is { } car && car.tier >= tier);
    }

    public bool HasAnySpecialPromotion() => GetCurrentSpecialPromoCar() != null;

    public float GetCurrentSpecialPromoDiscount() => SpecialPromoDiscount;

    public int GetCurrentSpecialPromoBonus() => RaceManager.Instance.ClampedUnlockedTier switch
    {
        1 => 37500,
        2 => 75000,
        3 => 150000,
        4 => 225000,
        _ => 450000,
    };

    public void ShownPromoCar()
    {
        winsAtLastSpecialPromotion = GameSessionInfo.winCount;
        IsViewingSpecialPromo = true;
    }

    public bool IsEligibleForSpecialPromo() =>
        GameSessionInfo.winCount >= winsAtLastSpecialPromotion + WinsBetweenSpecialPromos
        && Device.IsConnected()
        && GetCurrentSpecialPromoCar() != null;

    public void RemoveSpecialPromotionCar(string? id)
    {
        specialPromotions.Remove(id ?? "");
        if (specialPromotions.Count == 0) ChooseSpecialPromotions();
        Save();
    }

    public void SpecialCarIgnored(CarData car)
    {
        if (car.id == GetCurrentSpecialPromoCar()) RemoveSpecialPromotionCar(car.id);
    }

    // ---- purchases, the boss car, the free refill ----

    public void CarBought(CarData car)
    {
        if (car.id == GetNormalPromoCar(car.tier))
        {
            ChooseNormalPromotions(car.tier);
            DebugRefresh();
        }
        if (car.id == GetCurrentSpecialPromoCar())
        {
            if (IsViewingSpecialPromo) PlayerData.AddCurrency(CurrencyType.Cash, GetCurrentSpecialPromoBonus());
            RemoveSpecialPromotionCar(car.id);
        }
        else if (specialPromotions.Contains(car.id ?? ""))
        {
            RemoveSpecialPromotionCar(car.id);
        }
        DebugRefresh();
        Save();
    }

    /// <summary>
    /// Tier <paramref name="tier"/> has become the highest unlocked one, so tier − 1 has had its bosses beaten:
    /// its boss car is offered (the catalogue's boss cars are listed by the tier whose bosses were beaten).
    /// </summary>
    public void MarkTierFinished(int tier)
    {
        int beaten = tier - 1;
        if (GameData.instance?.shopData?.GetBossCar(beaten) != null) pendingBossCarTier = beaten;
        if (HasStarterPackActive()) GetNewStarterPack(refreshTime: true, bypassNew: true);
        starterPackPromptCounter = 2;
        ChooseSpecialPromotions();
        Save();
    }

    public int? PendingBossCarTier => pendingBossCarTier;

    public void MarkBossCarShown()
    {
        pendingBossCarTier = null;
        Save();
    }

    public void MarkFreeFuelUsed()
    {
        FreeFuelRefillUsed = true;
        Save();
    }

    /// <summary>The handler of every store grant.</summary>
    public void SomePurchaseCompleted(string id, int value)
    {
        // A bought pack is bought once, whichever screen its payment ended on.
        if (id.Length > 0 && id == currentStarterPackId) ClearStarterPack();
        RefreshPack();
    }

    // ---- pause and quit ----

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && !Global.PauseEventSuppressed()) SetNotifications();
    }

    protected override void OnApplicationQuit() => SetNotifications();
}
