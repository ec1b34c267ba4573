using System.Globalization;

namespace Dragstrip.Game.Store;

/// <summary>
/// The starter-pack offer: which pack may be offered now, when an offer starts, is replaced or ends,
/// and the reminder before it ends. Granting a bought pack is the store's.
/// </summary>
public partial class PromotionManager
{
    /// <summary>The packs that are ever offered; any other id of the catalogue is left out.</summary>
    public static readonly string[] OfferedPackIds = ["starterpack_5", "starterpack_7", "starterpack_8"];

    /// <summary>One car per tier 1 to 5 whose ownership lets a pack of that tier be offered to a player below it.</summary>
    public static readonly string[] TierCarIds = ["71", "72", "73", "74", "75"];

    /// <summary>Time before the offer's end at which its reminder comes, s.</summary>
    public const int ReminderLeadSeconds = 3600;
    public const string NotificationId = "starterpack";

    public static bool IsOfferedPack(string? id) => id != null && Array.IndexOf(OfferedPackIds, id) >= 0;

    public bool HasStarterPackActive() => currentStarterPackId.Length > 0;

    public bool HasNewStarterPackPending() => newStarterPackId.Length > 0;

    /// <summary>Whole seconds to the current pack's end; negative once it has passed. Setting it does not save.</summary>
    public int SecondsUntilCurrentPackEnd
    {
        get => (int)Math.Clamp((currentStarterPackEnd - Now).TotalSeconds, int.MinValue, int.MaxValue);
        set => currentStarterPackEnd = Now.AddSeconds(value);
    }

    /// <summary>The packs that may be offered now, in catalogue order.</summary>
    public List<StarterPackData> GetValidStarterPacks(StarterPackData[]? all)
    {
        var valid = new List<StarterPackData>();
        if (all == null) return valid;
        int tier = RaceManager.Instance.ClampedUnlockedTier;
        CarManager cars = CarManager.Instance;
        bool[] ownsTierCar = [.. TierCarIds.Select(cars.IsCarOwned)];
        foreach (var pack in all)
        {
            if (!IsOfferedPack(pack.id)) continue;
            bool spentEnough = StoreManager.totalPurchasedCost >= pack.needsCashSpentMoreThanAmount;
            if (spentEnough != pack.needsCashSpent) continue;
            bool owns = cars.GetPlayerCarCountForTier(pack.tier) > 0;
            if (owns != pack.needsCarFromCurrentTier) continue;
            if (pack.needsCarFromCurrentTier && cars.IsCarOwned(pack.carId)) continue;
            bool tierFits = pack.tier == tier
                || (pack.tier > tier && pack.tier <= ownsTierCar.Length && ownsTierCar[pack.tier - 1]);
            if (!tierFits) continue;
            if (pack.playerHasEndlessEnergy != PlayerData.UnlimitedFuel) continue;
            valid.Add(pack);
        }
        return valid;
    }

    /// <summary>
    /// Offers the first valid pack: as the current one with a fresh end when none runs (or
    /// <paramref name="bypassNew"/>), else as the replacement announced next. Without a valid pack nothing changes.
    /// </summary>
    public void GetNewStarterPack(bool refreshTime, bool bypassNew)
    {
        List<StarterPackData> valid = GetValidStarterPacks(GameData.instance?.shopData?.starterPacks);
        if (valid.Count == 0) return;
        starterPackPromptCounter = -1;
        Save();
        StarterPackData pack = valid[0];
        if (!HasStarterPackActive() || bypassNew)
        {
            currentStarterPackId = pack.id!;
            currentStarterPackEnd = Now.AddSeconds(pack.time);
            newStarterPackId = "";
            Save();
        }
        else if (pack.id != currentStarterPackId)
        {
            if (refreshTime) currentStarterPackEnd = Now.AddSeconds(pack.time);
            newStarterPackId = pack.id!;
            Save();
        }
    }

    public void RefreshPack()
    {
        if (HasStarterPackActive() && starterPackPromptCounter == -1) GetNewStarterPack(false, false);
    }

    public void MarkNewStarterPackShown()
    {
        currentStarterPackId = newStarterPackId;
        newStarterPackId = "";
        Save();
    }

    public void ClearStarterPack()
    {
        currentStarterPackId = "";
        newStarterPackId = "";
        currentStarterPackEnd = Now;
        Save();
    }

    /// <summary>The first boss race of the first tier, won or lost: a starter pack is offered two menu starts later.</summary>
    public void FirstBossRaced()
    {
        if (firstBossRaced) return;
        starterPackPromptCounter = 2;
        firstBossRaced = true;
        Save();
    }

    /// <summary>Once per menu start.</summary>
    public void DecrementStarterPackCounter()
    {
        if (starterPackPromptCounter <= 0) return;
        starterPackPromptCounter--;
        Save();
    }

    public void ResetStarterPackCounter()
    {
        starterPackPromptCounter = -1;
        Save();
    }

    public void MarkStarterPackPending(int screenCount) => starterPackPromptCounter = screenCount;

    public void MarkStarterPackStarted(string id, int secondsToGo)
    {
        currentStarterPackId = id;
        currentStarterPackEnd = Now.AddSeconds(secondsToGo);
        Save();
    }

    public void MarkRefreshedPackShown() => packWasRefreshed = true;

    public bool BestPackPredicate(StarterPackData pack)
    {
        var cars = CarManager.Instance;
        if ((StoreManager.totalPurchasedCost >= pack.needsCashSpentMoreThanAmount) != pack.needsCashSpent) return false;
        bool owns = cars.GetPlayerCarCountForTier(pack.tier) > 0;
        if (owns != pack.needsCarFromCurrentTier || (pack.needsCarFromCurrentTier && cars.IsCarOwned(pack.carId))) return false;
        return pack.tier == RaceManager.Instance.ClampedUnlockedTier && pack.playerHasEndlessEnergy == PlayerData.UnlimitedFuel;
    }

    /// <summary>The reminder an hour before the offer ends, and the widget's countdown to the end.</summary>
    public void SetNotifications()
    {
        if (!HasStarterPackActive()) return;
        StarterPackData? pack = GameData.instance?.shopData?.GetStarterPack(currentStarterPackId);
        int seconds = SecondsUntilCurrentPackEnd;
        if (pack == null || seconds - ReminderLeadSeconds <= 0) return;
        string title = StringManager.Get("notif_starter_pack_1",
            [StringManager.Get("starter_pack_label"), pack.discountPercent.ToString(CultureInfo.InvariantCulture)]);
        Notifications.Instance.CreateNotification(NotificationId, Now.AddSeconds(seconds - ReminderLeadSeconds), title, StringManager.Get("notif_starter_pack_2"));
        GraphicalNotifications.SetTimer(NotificationId, StringManager.Get("widget_deals_label"), StringManager.Get("widget_deals_full_label"), seconds);
    }
}
