using System.Globalization;
using Dragstrip.Platform.Publisher;

namespace Dragstrip.Game.Store;

/// <summary>
/// The only road to the publisher's plugin: native calls by name with the plugin's codes, the status
/// answers, the state queries and the plugin's four messages, which arrive on this object. A payment
/// grants only the store's pending order it was sent for (<see cref="PublisherPayments"/>), and a rewarded
/// advertisement's reward runs once, for the request that asked for it.
/// </summary>
public partial class NexoCallSDK : Singleton<NexoCallSDK>
{
    public delegate void GetStateFunc(Data1 data);

    /// <summary>What a paid or rewarded button says when the plugin cannot take a payment or play an advertisement now.</summary>
    public const string NoPaymentId = "no_payment";
    public const string NoVideoId = "no_video";
    public delegate void GetStateAdsFunc(AdsState data);

    public bool isADsOpen = true;
    public Action? InitAndroidAction;
    public bool opened;
    public int stateBanner = -1;
    public float updateTime;
    public float closedUpdateTime;
    public float lastInterval;
    public float updateInterval;
    public bool fiftyState;
    public Data1? dataMessage;
    public AdsState? adsMessage;
    public float fiftyTime;
    public float waiteTime = 50f;
    public bool isBoardAds;
    public string? companyName;
    public Action? DoubleAwardAdsAction, SmartieAdsAction, AngelloAdsAction, ExquisiteGSAdsAction, SLGUltraAdsAction, VenomAdsAction,
        FuleNotEnoughAdsAction, PackageAdsAction, FreeCionsAdsAction;
    public Action? LoadingAction;
    public float adsTime;

    /// <summary>The plugin's handle, made on the first native call.</summary>
    public static IPublisherPlugin? NxePlugin;
    public static readonly Dictionary<string, GetStateFunc> listEvent = new();
    public static readonly Dictionary<string, GetStateAdsFunc> listEventAds = new();

    /// <summary>The request each reward slot waits for, by code: a reward runs only for the request it was given with.</summary>
    readonly Dictionary<string, string> rewardRequests = new();
    long nextRequest;
    float loadingDeadline = -1f;

    [ProcessReset]
    static void ResetForProcess()
    {
        NxePlugin = null;
        listEvent.Clear();
        listEventAds.Clear();
        KeyboardHooks = false;
        runStarted = false;
    }

    // ---- native calls ----

    /// <summary>The argument rule: two elements give both arguments, one the first, anything else neither.</summary>
    public static (string A1, string A2) Arguments(object[]? obj) => obj switch
    {
        { Length: 2 } => (Text(obj[0]), Text(obj[1])),
        { Length: 1 } => (Text(obj[0]), PublisherPlugin.NoArgument),
        _ => (PublisherPlugin.NoArgument, PublisherPlugin.NoArgument),
    };

    static string Text(object? o) => Convert.ToString(o, CultureInfo.InvariantCulture) ?? "";

    static string? CallNative(string method, params string[] args)
    {
        try
        {
            NxePlugin ??= PublisherPlugin.Open();
            return NxePlugin.CallStatic(method, args);
        }
        catch (Exception e)
        {
            // A native call that fails is dropped; the callers read its missing answer as "1".
            Log.Debug("[Publisher] " + method + " failed: " + e.Message);
            throw new NativeCallFailed();
        }
    }

    sealed class NativeCallFailed : Exception;

    public static void NxeCallSDK(string funcName, object[]? obj)
    {
        var (a1, a2) = Arguments(obj);
        try
        {
            CallNative(PublisherPlugin.Act, funcName, a1, a2);
        }
        catch (NativeCallFailed)
        {
        }
    }

    public static string[] NxeCallSDKReturnString(string funcName, object[]? obj)
    {
        var (a1, a2) = Arguments(obj);
        try
        {
            string? answer = CallNative(PublisherPlugin.Status, funcName, a1, a2);
            return answer == null ? ["1"] : answer.Split(',');
        }
        catch (NativeCallFailed)
        {
            return ["1"];
        }
    }

    public static void NxeCallSDKGameProgress(string funcName, string a1, string a2, string a3, string a4)
    {
        try
        {
            CallNative(PublisherPlugin.Progress, funcName, a1, a2, a3, a4);
        }
        catch (NativeCallFailed)
        {
        }
    }

    public static void SendQueryStateID(string id, GetStateFunc callback)
    {
        listEvent[id] = callback;
        try
        {
            CallNative(PublisherPlugin.QueryState, id, "", "");
        }
        catch (NativeCallFailed)
        {
        }
    }

    static string Status(string code) => NxeCallSDKReturnString(code, [])[0];

    // ---- inbound messages ----

    /// <summary>The result of an action: the code, then after '|' the request or order it answers.</summary>
    public void SDKCallNXE(string? s)
    {
        if (string.IsNullOrEmpty(s)) return;
        string[] parts = s.Split('|');
        string code = parts[0];
        string request = parts.Length > 1 ? parts[1] : "";
        if (ADsID.IsPurchaseCode(code))
        {
            PublisherPayments.instance?.Completed(code, request);
            return;
        }
        switch (code)
        {
            case "67" or "68" or "69" or "70" or "71" or "72" or "73" or "74" or "75":
                RunReward(code, request);
                break;
            case ADsID.Initialised or ADsID.InitFailed:
                KaiPing();
                InitAndroidAction?.Invoke();
                break;
            case "113":
                Time.TimeScale = 1f;
                RunLoading();
                break;
            case ADsID.BannerClosed:
                if (closedUpdateTime != 0f) updateInterval = closedUpdateTime;
                break;
            case ADsID.OpenBoard:
                if (isBoardAds) InformationBoard();
                break;
        }
    }

    public void ThreadGetState(string? message)
    {
        Data1 data;
        try
        {
            data = Json.Parse<Data1>(message ?? "");
        }
        catch (FormatException)
        {
            return;
        }
        dataMessage = data;
        if (data.id != null && listEvent.Remove(data.id, out var callback)) callback(data);
    }

    public void SendAdsFailyState(string? message)
    {
        try
        {
            adsMessage = Json.Parse<AdsState>(message ?? "");
        }
        catch (FormatException)
        {
        }
    }

    public void GetCompanyName(string? name) => companyName = name;

    // ---- payments ----

    static bool Buy(string itemId) => PublisherPayments.Buy(itemId) == PublisherPayments.Outcome.Started;

    // The purchase entries: each opens the store's order for its item, which the plugin is asked to pay.
    public bool BuySpecialPackage1() => Buy(ADsID.PurchaseItems[0]);
    public bool BuySpecialPackage2() => Buy(ADsID.PurchaseItems[1]);
    public bool BuySpecialPackage3() => Buy(ADsID.PurchaseItems[2]);
    public bool InfiniteFuel() => Buy(ADsID.PurchaseItems[3]);
    public bool ExpansionTank() => Buy(ADsID.PurchaseItems[4]);
    public bool BuyCash_45000() => Buy(ADsID.PurchaseItems[5]);
    public bool BuyCash_79500() => Buy(ADsID.PurchaseItems[6]);
    public bool BuyCash_168000() => Buy(ADsID.PurchaseItems[7]);
    public bool BuyCash_375000() => Buy(ADsID.PurchaseItems[8]);
    public bool BuyCash_1125000() => Buy(ADsID.PurchaseItems[9]);
    public bool BuyCash_3000000() => Buy(ADsID.PurchaseItems[10]);
    public bool BuyCions_90() => Buy(ADsID.PurchaseItems[11]);
    public bool BuyCions_170() => Buy(ADsID.PurchaseItems[12]);
    public bool BuyCions_360() => Buy(ADsID.PurchaseItems[13]);
    public bool BuyCions_800() => Buy(ADsID.PurchaseItems[14]);
    public bool BuyCions_3100() => Buy(ADsID.PurchaseItems[15]);
    public bool BuyCions_5650() => Buy(ADsID.PurchaseItems[16]);

    // ---- rewarded advertisements ----

    /// <summary>
    /// The rewarded-advertisement pattern: on status "1" the reward goes into the code's slot and the code
    /// is sent with a request of its own. False when no advertisement can be shown.
    /// </summary>
    public bool RewardedAd(string code, Action reward)
    {
        if (Status(code) != "1") return false;
        string request = (++nextRequest).ToString(CultureInfo.InvariantCulture);
        SetSlot(code, reward);
        rewardRequests[code] = request;
        NxeCallSDK(code, [request]);
        return true;
    }

    void RunReward(string code, string request)
    {
        // A slot is one-shot and emptied before its reward runs: a repeated or unasked result finds it empty.
        if (!rewardRequests.TryGetValue(code, out var waiting) || waiting != request) return;
        rewardRequests.Remove(code);
        Action? reward = GetSlot(code);
        SetSlot(code, null);
        reward?.Invoke();
    }

    Action? GetSlot(string code) => code switch
    {
        "67" => SmartieAdsAction,
        "68" => AngelloAdsAction,
        "69" => ExquisiteGSAdsAction,
        "70" => SLGUltraAdsAction,
        "71" => VenomAdsAction,
        "72" => FuleNotEnoughAdsAction,
        "73" => PackageAdsAction,
        "74" => FreeCionsAdsAction,
        "75" => DoubleAwardAdsAction,
        _ => null,
    };

    void SetSlot(string code, Action? reward)
    {
        switch (code)
        {
            case "67": SmartieAdsAction = reward; break;
            case "68": AngelloAdsAction = reward; break;
            case "69": ExquisiteGSAdsAction = reward; break;
            case "70": SLGUltraAdsAction = reward; break;
            case "71": VenomAdsAction = reward; break;
            case "72": FuleNotEnoughAdsAction = reward; break;
            case "73": PackageAdsAction = reward; break;
            case "74": FreeCionsAdsAction = reward; break;
            case "75": DoubleAwardAdsAction = reward; break;
        }
    }

    public bool SmartieAds(Action reward) => RewardedAd(ADsID.SmartieAds, reward);
    public bool AngelloAds(Action reward) => RewardedAd(ADsID.AngelloAds, reward);
    public bool ExquisiteGSAds(Action reward) => RewardedAd(ADsID.ExquisiteGSAds, reward);
    public bool SLGUltraAds(Action reward) => RewardedAd(ADsID.SLGUltraAds, reward);
    public bool VenomAds(Action reward) => RewardedAd(ADsID.VenomAds, reward);
    public bool FuleNotEnoughAds(Action reward) => RewardedAd(ADsID.FuleNotEnoughAds, reward);
    public bool PackageAds(Action reward) => RewardedAd(ADsID.PackageAds, reward);
    public bool FreeCionsAds(Action reward) => RewardedAd(ADsID.FreeCionsAds, reward);
    public bool DoubleAwardAds(Action reward) => RewardedAd(ADsID.DoubleAwardAds, reward);

    /// <summary>The dealer's advertisement for a car, by the car's id; false for a car without one.</summary>
    public bool CarAds(string carId, Action reward) => carId switch
    {
        "8" => SmartieAds(reward),
        "20" => AngelloAds(reward),
        "32" => ExquisiteGSAds(reward),
        "42" => SLGUltraAds(reward),
        "60" => VenomAds(reward),
        _ => false,
    };

    // ---- notices ----

    void Notice(string code)
    {
        if (Status(code) == "1") NxeCallSDK(code, []);
    }

    public void Pause() => Notice(ADsID.Paush);
    public void OpenShop() => Notice(ADsID.ShowShop);
    public void GameComplete() => Notice(ADsID.GameComplete);
}
