using System.Globalization;

namespace Dragstrip.Game.Store;

/// <summary>The bridge's per-frame driver: the banner and interstitial clocks, the count toward advertising,
/// the splash, loading and notice-board advertisements, and the progress counters.</summary>
public partial class NexoCallSDK
{
    public const string FinishTimeKey = "FinishTime";
    public const int FinishTimeReached = 2;
    /// <summary>Play within one run before the banner, interstitial, loading advertisement and notice board may show.</summary>
    public const float AdvertisingAfterSeconds = 120f;
    /// <summary>The banner is asked for at most this often, also before the plugin's first answer sets its pace.</summary>
    public const float MinBannerQueryInterval = 5f;
    /// <summary>A loading advertisement that never reports its end lets the race load go on after this long (real time).</summary>
    public const float LoadingTimeoutSeconds = 6f;

    /// <summary>The developer setting that lets the keys Q to O feed the plugin's results, for trying the plugin's paths by hand.</summary>
    public static bool KeyboardHooks { get; set; }

    static readonly (Key Key, string Message)[] hooks =
    [
        (Key.Q, "113|0"), (Key.W, "61|0"), (Key.E, "53|0"), (Key.R, "54|0"), (Key.T, "55|0"),
        (Key.Y, "56|0"), (Key.U, "57|0"), (Key.I, "801|0"), (Key.O, "802|0"),
    ];

    static bool AdvertisingAllowed => Prefs.GetInt(FinishTimeKey, 0) == FinishTimeReached;

    protected override void Update()
    {
        // Every desktop player has these keys, and a name being typed must never reach them.
        if (KeyboardHooks && ScreenKeyboard.Current == null)
            foreach (var (key, message) in hooks)
                if (Input.GetKeyDown(key)) SDKCallNXE(message);
        if (stateBanner == 0 && AdvertisingAllowed) TimeManager();
        if (fiftyState && AdvertisingAllowed) StartFifty();
        TimeCount();
        if (LoadingAction != null && loadingDeadline >= 0f && Time.RealtimeSinceStartup >= loadingDeadline)
        {
            Log.Info("[Publisher] the loading advertisement did not end in time; the race loads");
            Time.TimeScale = 1f;
            RunLoading();
        }
    }

    public void TimeCount()
    {
        if (Prefs.GetInt(FinishTimeKey, 0) != 0) return;
        adsTime += Time.DeltaTime;
        if (adsTime < AdvertisingAfterSeconds) return;
        adsTime = 0f;
        Prefs.SetInt(FinishTimeKey, FinishTimeReached);
        Prefs.Save();
    }

    public void TimeManager()
    {
        float t = Time.RealtimeSinceStartup;
        if (t <= lastInterval + Math.Max(updateInterval, MinBannerQueryInterval)) return;
        lastInterval = t;
        OpenBanner();
    }

    public void OpenBanner()
    {
        if (isADsOpen && !opened) SendQueryStateID(ADsID.OpenBannerTop, Banner);
    }

    public void Banner(Data1 data)
    {
        if (data.state is "1" or "3") NxeCallSDK(ADsID.OpenBannerTop, []);
        if (!TryFloat(data.timeInterval, out float interval) || !TryFloat(data.act, out float closed)) return;
        updateTime = interval;
        closedUpdateTime = closed;
        updateInterval = updateTime;
    }

    public void StartFifty()
    {
        fiftyTime += Time.DeltaTime;
        if (fiftyTime < waiteTime) return;
        SendQueryStateID(ADsID.InsertAD_01, Fifty);
        fiftyTime = 0f;
    }

    public void Fifty(Data1 data)
    {
        if (data.state is not ("1" or "3")) return;
        if (!TryFloat(data.timeInterval, out float wait)) return;
        waiteTime = wait;
        NxeCallSDK(ADsID.InsertAD_01, []);
    }

    static bool TryFloat(string? text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>The splash advertisement, once the plugin reports its start.</summary>
    public void KaiPing()
    {
        if (Status(ADsID.KaiPing) is not ("1" or "3")) return;
        NxeCallSDK(ADsID.KaiPing, []);
        ReportProgress("ShowKaiPing");
    }

    /// <summary>
    /// The loading advertisement before a race; <paramref name="continuation"/> goes on with the load once,
    /// when the advertisement ends, when it does not end in time, or at once when none is shown.
    /// </summary>
    public void Loading(Action continuation)
    {
        LoadingAction = continuation;
        if (Status(ADsID.Loading) is "1" or "3" && AdvertisingAllowed)
        {
            loadingDeadline = Time.RealtimeSinceStartup + LoadingTimeoutSeconds;
            NxeCallSDK(ADsID.Loading, []);
            return;
        }
        RunLoading();
    }

    void RunLoading()
    {
        // One-shot: a repeated end of the advertisement must not load the race again.
        Action? continuation = LoadingAction;
        LoadingAction = null;
        loadingDeadline = -1f;
        continuation?.Invoke();
    }

    public void InformationBoard()
    {
        if (Status(ADsID.InformationBoard) is "1" or "3" && AdvertisingAllowed) NxeCallSDK(ADsID.InformationBoard, []);
    }

    static bool runStarted;

    /// <summary>Each start of the menu scene: its counters, and at the first one in a run the bridge comes into being.</summary>
    public static void MenuStarted()
    {
        ReportProgress("ShowMenu");
        if (runStarted) return;
        runStarted = true;
        Instance?.MenuFirstStart();
    }

    /// <summary>The menu's first start in a run: the clocks begin and the plugin is told the game is up.</summary>
    public void MenuFirstStart()
    {
        stateBanner = 0;
        lastInterval = Time.RealtimeSinceStartup;
        NxeCallSDK(ADsID.GetSth, []);
        NxeCallSDK(ADsID.Start, []);
        fiftyState = true;
    }

    /// <summary>
    /// A progress counter pair: the prefix with "Number" the first time on this installation, then the prefix
    /// with "Times" every time. A step number, when given, goes with both and into the once-flag's key.
    /// </summary>
    public static void ReportProgress(string prefix, string? step = null)
    {
        string first = prefix + "Number", every = prefix + "Times";
        string flag = first + (step ?? "");
        string a1 = step ?? "";
        if (Prefs.GetInt(flag, 0) == 0)
        {
            NxeCallSDKGameProgress(first, a1, "", "", "");
            Prefs.SetInt(flag, 1);
            Prefs.Save();
        }
        NxeCallSDKGameProgress(every, a1, "", "", "");
    }
}
