using System.Globalization;
using Dragstrip.Platform.Social;
using Qor.ProjectPluginParameters;

namespace Dragstrip.Game.Social;

/// <summary>
/// The game's social layer: the login to the social network, gifts of fuel and power boosts from friends (received,
/// to return, asked for), the daily task of sending three gifts, the key-collection promotion and the shares. It talks
/// to <see cref="SocialNetwork.Current"/> and <see cref="SocialExchange.Current"/>; on the desktop these are stand-ins
/// that are offline unless a developer setting gives them a player and friends. What the network serves is outside
/// input (see <see cref="SocialEntries"/>): a gift counts only from one of the player's friends, once per request,
/// and a few a day at most; a key only from a friend asked for one, one per friend.
/// </summary>
public partial class SocialMedia : Behaviour
{
    public enum RequestType
    {
        Send = 0,
        AskFor = 1,
    }

    public enum RewardType
    {
        Fuel = 0,
        PowerBoost = 1,
        RewardKeyCode = 2,
    }

    public const string logTag = "[SocialMedia] ";
    public const string CanAddDonorKey = "CAN_ADD_DONOR";
    public const string FuelIdsKey = "FUEL_IDS", PbIdsKey = "PB_IDS", FuelAskIdsKey = "FUEL_ASK_IDS", PbAskIdsKey = "PB_ASK_IDS";
    public const string FuelCntKey = "FUEL_CNT", PbCntKey = "PB_CNT";
    public const string DonorsKey = "Donors", RequestersKey = "Requesters";
    public const string LastDailyEpochKey = "LAST_DAILY_EPOCH", DailySendersKey = "DAILY_SENDERS", DailyStateKey = "DAILY_STATE";
    public const string ExcludedSendKey = "EXCLUDED_SEND_IDS", ExcludedAskKey = "EXCLUDED_ASK_IDS";
    public const string ExcludedSendKcKey = "EXCLUDED_SEND_KC_IDS", ExcludedAskKcKey = "EXCLUDED_ASK_KC_IDS";
    /// <summary>Requests already taken (so a served request counts once), newest last.</summary>
    public const string TakenIdsKey = "SOC_TAKEN_IDS";
    /// <summary>The day ("yyyyMMdd") and number of gifts taken on it.</summary>
    public const string GiftsDayKey = "SOC_GIFTS_DAY", GiftsTodayKey = "SOC_GIFTS_TODAY";
    /// <summary>Friends a key was taken from; one key per friend.</summary>
    public const string KeySendersKey = "SOC_KC_FROM";
    /// <summary>1 once the player asked friends for keys.</summary>
    public const string AskedForKeysKey = "SOC_KC_ASKED";
    public const int MaxGiftsPerDay = 10;
    public const int MaxTakenIdsKept = 500;

    public static event Action<string>? itemWasSend;
    public static SocialMedia? instance;
    /// <summary>No consumer secret ships in the game: both are settings, empty on the desktop, and nothing reads them.</summary>
    public static string twitterConsumerKey = "", twitterConsumerSecret = "";
    public static Share? currentShare;
    public static bool isSharing;
    public static bool isSocialPromoActive = true;
    public static bool checkAskPopups;
    public static int responsesPassed;
    public static bool dailyNotifCenterNotifOnce;
    public static bool dailyFreeCarNotifOnce;
    public static string shareLink = "";
    public static string pictureUrl = "";

    public List<string> fuelRequestIds = new(), powerBoostsRequestIds = new(), fuelAskIds = new(), powerBoostsAskIds = new();
    public List<string> fbDonorsIds = new(), fbRequesterIds = new(), receivedKeys = new();
    public List<string>? addedDonors, addedRequesters;
    public int playerBoxSlot, donorsCnt, requestersCnt, donorFuelCnt, donorPbCnt;
    public bool isClaimingKeyCode;
    public RequestType lastRequestType;
    public RewardType lastRewardType;
    public bool lastUserOwned;
    public string lastRecipent = "", lastExcludedRecipents = "";
    public Action? afterSignAction;
    public int prevFuelCnt, prevPowerBoostCnt;
    public RequestType currReqType;
    public RewardType currRewardType;
    public int dailyReward = 1000;
    public int dailyCompletedSends;
    public bool isFbLoggingIn, isRefreshingFBUserInfo, isFBUserInfoCurrent;
    public string? fbId, fbName;
    /// <summary>The player's friends on the network, by id, from the last look.</summary>
    public readonly Dictionary<string, string> friendNames = new();
    /// <summary>A look at the waiting requests is under way.</summary>
    public bool isFetching;

    [ProcessReset]
    static void ResetForProcess()
    {
        itemWasSend = null;
        instance = null;
        twitterConsumerKey = twitterConsumerSecret = "";
        currentShare = null;
        isSharing = false;
        isSocialPromoActive = true;
        checkAskPopups = false;
        responsesPassed = 0;
        dailyNotifCenterNotifOnce = dailyFreeCarNotifOnce = false;
        shareLink = pictureUrl = "";
    }

    public static ISocialNetwork Network => SocialNetwork.Current;
    public static ISocialExchange Exchange => SocialExchange.Current;

    /// <summary>Whether the social network can be reached at all (the desktop's stand-in only with its developer setting).</summary>
    public static bool IsOnline => Network.IsAvailable;

    public static void Init()
    {
        var parameters = ParameterManager.Instance;
        twitterConsumerKey = parameters.GetOrEmpty("social_twitter_key");
        twitterConsumerSecret = parameters.GetOrEmpty("social_twitter_key_secret");
        var me = CreationHelper.SpawnScriptInstance<SocialMedia>(PersistentAnchor.Get());
        me.GameObject.Name = "SocialMedia";
        instance = me;
        SocialMediaDeleter.Init();
        SocialMediaRewardChecker.Init(me.Transform);
        me.fuelRequestIds = new();
        me.powerBoostsRequestIds = new();
        me.fuelAskIds = new();
        me.powerBoostsAskIds = new();
        me.fbDonorsIds = new();
        me.fbRequesterIds = new();
        me.receivedKeys = new();
        Prefs.SetInt(CanAddDonorKey, 0);
        Prefs.Save();
        SocialMediaDeleter.CheckRequestsToDelete();
        SocialMediaRewardChecker.instance?.CheckRewards();
        me.CheckFreeCar();
        me.InitFreeCarIndicator();
    }

    // ---- login ----

    public static void LoginToFb(Action? afterSignInAction)
    {
        var me = instance;
        if (me == null) return;
        me.isFbLoggingIn = true;
        me.afterSignAction = afterSignInAction;
        Network.Login((status, message) =>
        {
            if (status == SocialStatus.Success) me.FBLoginSuccess();
            else me.FbLoginFailed(message);
        });
    }

    public void LoginWithPublishActions() { }

    public void CheckPermissions(Action? completeHandler) { }

    public void RefreshFBUserInfo(Action? completionEvent)
    {
        isRefreshingFBUserInfo = true;
        isFBUserInfoCurrent = false;
        if (!Network.IsLoggedIn) return;
        fbId = Network.UserId;
        fbName = SocialEntries.CleanName(Network.UserName);
        isRefreshingFBUserInfo = false;
        isFBUserInfoCurrent = true;
        completionEvent?.Invoke();
    }

    public void FBLoginSuccess()
    {
        isRefreshingFBUserInfo = true;
        isFBUserInfoCurrent = false;
        isFbLoggingIn = false;
        // The stand-in knows the player at once, so the refresh ends here.
        RefreshFBUserInfo(null);
        LoginSuccess();
        if (!PlayerData.ReceivedRewardForFacebook)
        {
            PlayerData.AddCurrency(CurrencyType.Premium, GameData.instance?.facebookLoginReward ?? 0);
            PlayerData.SetReceivedFacebookReward(true);
        }
    }

    public void LoginSuccess()
    {
        var action = afterSignAction;
        afterSignAction = null;
        if (currentShare != null) isSharing = true;
        else action?.Invoke();
    }

    public void FbLoginFailed(string error)
    {
        isFbLoggingIn = false;
        LoginFailed(error);
    }

    public void LoginFailed(string error)
    {
        Log.Info(logTag + "login failed: " + error);
        currentShare = null;
        afterSignAction = null;
    }

    /// <summary>Runs <paramref name="action"/> now when logged in, else after a login.</summary>
    public void WhenLoggedIn(Action action)
    {
        if (Network.IsLoggedIn) action();
        else LoginToFb(action);
    }

    // ---- counts ----

    public string GetFuelCount() => prevFuelCnt.ToString(CultureInfo.InvariantCulture);
    public string GetPowerBoostsCount() => prevPowerBoostCnt.ToString(CultureInfo.InvariantCulture);
    public int GetFuelCountInt() => prevFuelCnt;
    public int GetPowerBoostsCountInt() => prevPowerBoostCnt;
    public int GetDonorsCount() => donorsCnt;
    public int GetRequestersCount() => requestersCnt;

    public void UseFuel(bool delFromServ) => prevFuelCnt = UseGift(fuelRequestIds, FuelIdsKey, prevFuelCnt, FuelCntKey, delFromServ);

    public void UsePowerBoost(bool delFromServ) => prevPowerBoostCnt = UseGift(powerBoostsRequestIds, PbIdsKey, prevPowerBoostCnt, PbCntKey, delFromServ);

    // Takes the oldest gift of a kind off its stored list (and off the network when asked) and answers the count left, stored.
    static int UseGift(List<string> requestIds, string idsKey, int count, string countKey, bool delFromServ)
    {
        if (requestIds.Count > 0)
        {
            if (delFromServ) SocialMediaDeleter.DeleteRequest(requestIds[0], false);
            requestIds.RemoveAt(0);
            Prefs.SetString(idsKey, SocialEntries.JoinList(requestIds));
        }
        count = Math.Max(count - 1, 0);
        Prefs.SetInt(countKey, count);
        return count;
    }

    public bool IsNewNotificationCenterNotif()
    {
        if (!IsOnline || dailyNotifCenterNotifOnce || !(TutorialManager.instance?.IsDone() ?? false)) return false;
        return prevFuelCnt != 0 || prevPowerBoostCnt != 0 || donorsCnt > 0 || requestersCnt > 0 || Prefs.GetInt(DailyStateKey, 0) == 0;
    }

    public void ReportEvent(string eventName, Dictionary<string, object?>? parameters) { }

    public void ReportPurchaseEvent(float value, string currencyCode, Dictionary<string, object?>? parameters) { }

    // ---- the daily task ----

    public static DateTime ToDateTimeFromEpoch(long seconds) => new DateTime(1970, 1, 1).AddSeconds(seconds);

    static long EpochNow() => (long)Math.Round((DeviceClock.Now - new DateTime(1970, 1, 1)).TotalSeconds, MidpointRounding.ToEven);

    public void DailySenderAdd()
    {
        int n = Prefs.GetInt(DailySendersKey, 0) + 1;
        dailyCompletedSends = n;
        if (n > 2)
        {
            DailyTaskCompleted(Prefs.GetInt(DailyStateKey, 0));
            n = 0;
            Prefs.SetInt(DailyStateKey, 1);
        }
        Prefs.SetInt(DailySendersKey, n);
        Prefs.Save();
    }

    public void DailyTaskCompleted(int prevState)
    {
        if (prevState == 0) PlayerData.AddCurrency(CurrencyType.Cash, dailyReward);
        SocialRewardsPane.instance?.DailyCompleted();
    }

    public int GetDailyCashAmount()
    {
        int tier = RaceManager.instance.IsAlive() ? RaceManager.instance!.ClampedUnlockedTier : 1;
        dailyReward = tier switch
        {
            1 => 4750,
            2 => 7500,
            3 => 10000,
            4 => 14500,
            > 4 => 27750,
            _ => dailyReward,
        };
        return dailyReward;
    }

    /// <summary>The daily reset: on the first check of a later calendar day the task starts again and today's served lists empty.</summary>
    public void InitDaily()
    {
        string stored = Prefs.GetString(LastDailyEpochKey, "");
        long now = EpochNow();
        if (stored.Length == 0)
        {
            stored = now.ToString(CultureInfo.InvariantCulture);
            Prefs.SetString(LastDailyEpochKey, stored);
            Prefs.Save();
        }
        long last = long.TryParse(stored, NumberStyles.Integer, CultureInfo.InvariantCulture, out long v) ? v : 0;
        DateTime lastDay = ToDateTimeFromEpoch(last).Date;
        if (Math.Abs((DeviceClock.Now.Date - lastDay).TotalDays) < 1.0) return;
        SocialRewardsPane.instance?.DailyReactivate();
        Prefs.SetInt(DailySendersKey, 0);
        Prefs.SetInt(DailyStateKey, 0);
        Prefs.SetString(ExcludedSendKey, "");
        Prefs.SetString(ExcludedAskKey, "");
        Prefs.SetString(LastDailyEpochKey, now.ToString(CultureInfo.InvariantCulture));
        Prefs.Save();
    }

    public static int SecondsUntilDayEnd
    {
        get
        {
            DateTime now = DeviceClock.Now;
            double seconds = (now.Date.AddDays(1) - now).TotalSeconds;
            return (int)Math.Floor(Math.Clamp(seconds, 0, int.MaxValue));
        }
    }

    // ---- the follow reward ----

    public void FollowOnTwitter()
    {
        if (!IsOnline)
        {
            PopupManager.CreateNoNetPopup(null);
            return;
        }
        if (Prefs.GetInt("TWFollowed", 0) != 0) return;
        Prefs.SetInt("TWFollowed", 1);
        Prefs.Save();
        PlayerData.AddFuel(10);
    }
}
