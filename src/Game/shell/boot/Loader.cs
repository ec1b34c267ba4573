using System.Collections;
using System.Globalization;

namespace Dragstrip.Game.Shell;

/// <summary>
/// The boot: blocks menu input, shows six loading lines and a progress bar, creates the managers one
/// frame apart, loads "Menu" in the background, waits for the two remote switches and only then
/// lifts the save suppression and the input block and removes itself with its loading screen.
/// </summary>
public sealed class Loader : Behaviour, IEscapeBackable
{
    public const string MenuSceneName = "Menu";

    public static Loader? instance;
    public static bool loadManualStarted;

    public TextMesh? waitLabel;
    public ProgressBar? bar;
    public bool changedTextOnLoad;
    public bool loadEnd;
    public GameObject? koreanLogo, japaneseLogo;
    public VersusKillswitchFetcher? versusKillswitchFetcher;
    public XmasKillswitchFetcher? xmasKillswitchFetcher;

    /// <summary>Shown in place of the loading lines when the boot cannot go on.</summary>
    public BootErrorDisplay? errorDisplay;

    public List<string> strings = new(LoadingLines);
    public readonly SystemLanguage[] noLoadingStringLanguages =
    [
        SystemLanguage.ChineseSimplified, SystemLanguage.ChineseTraditional, SystemLanguage.Chinese,
        SystemLanguage.Japanese, SystemLanguage.Korean, SystemLanguage.Thai, SystemLanguage.Russian, SystemLanguage.Arabic,
    ];
    public List<string> usedStrings = new();

    /// <summary>The boot stopped on a fault it cannot recover from; the error screen shows it.</summary>
    public Exception? bootFault;

    public static readonly string[] LoadingLines =
    [
        "Adding little tweaks...", "Adjusting aerodynamics...", "Adjusting compression ratio...", "Blending colours...",
        "Checking for imperfections...", "Cleaning air vents...", "Cooling down turbochargers...", "Decreasing intake temperatures...",
        "Derusting metal plates...", "Drawing finish line...", "Refilling engine fluids...", "Filling oil...",
        "Getting crackers for celebration party...", "Importing boats...", "Loading the game...", "Polishing seat upholstery...",
        "Preparing a fireworks display...", "Refilling nitrous tank...", "Replacing filters...", "Replacing superchargers...",
        "Saving whales...", "Setting weight distribution...", "Shaving cats...", "Testing fuel efficiency...",
        "Testing the bass...", "Tuning engines...", "Watering horses...",
    ];

    public string GetTag() => "[Loader] ";

    protected override void Awake()
    {
        instance = this;
        Screen.SleepTimeout = Screen.NeverSleep;
        DontDestroyOnLoad(GameObject);
        MenuControl.InputSuppressedByLoader = true;
    }

    protected override void OnDestroy()
    {
        // It never registers with the back-key stack; leaving it is harmless.
        EscapeButtonHandler.Deregister(this);
        if (instance == this) instance = null;
    }

    /// <summary>The back key has no effect during the boot.</summary>
    public void EscapeButtonAction() { }

    /// <summary>No advertisement is shown during the boot.</summary>
    public void AdClosed() { }

    protected override void Start() => StartCoroutine(Run());

    IEnumerator Run()
    {
        MenuControl.InputSuppressedByLoader = true;
        for (int i = 0; i < 6; i++) usedStrings.Add(strings.PopRandom()!);

        var lang = Application.SystemLanguage;
        koreanLogo?.SetActive(lang == SystemLanguage.Korean);
        japaneseLogo?.SetActive(lang == SystemLanguage.Japanese);
        waitLabel?.GameObject.SetActive(Array.IndexOf(noLoadingStringLanguages, lang) < 0);

        versusKillswitchFetcher = CreationHelper.SpawnScriptInstance<VersusKillswitchFetcher>(Transform);
        if (versusKillswitchFetcher.CanDownload()) versusKillswitchFetcher.DownloadKillswitch();
        xmasKillswitchFetcher = CreationHelper.SpawnScriptInstance<XmasKillswitchFetcher>(Transform);
        xmasKillswitchFetcher.DownloadKillswitch();

        yield return StartCoroutine(Load());
        if (bootFault != null) yield break;
        yield return StartCoroutine(WaitForAutodestroy());
        yield return null;
    }

    IEnumerator Load()
    {
        SetBar(0.1f);
        ShowLine(0);
        yield return null;

        if (!Guarded(Global.Init)) yield break;
        SaveManager.Instance.SuppressSaves = true;
        SetBar(0.2f);
        ShowLine(1);
        yield return null;

        if (!Guarded(Global.LateInit)) yield break;
        SetBar(0.4f);
        ShowLine(2);
        yield return null;

        Guarded(ReportToAnalytics);
        if (GameSessionInfo.IsFirst()) Guarded(() => FirstSessionAnalyticsTimer.Create(PersistentAnchor.Get()));
        yield return null;
        PrepareFirstCarModel();
        yield return null;
        LoadManualStart();
    }

    /// <summary>
    /// Builds the model of the first car the menu shows (the player's own, else the dealer's first), under the
    /// loading screen: the first build of any car also compiles the whole model builder, some 150 ms that would
    /// otherwise stall the first look at a car in the menu. Later builds take a fraction of that.
    /// </summary>
    static void PrepareFirstCarModel()
    {
        try
        {
            var cars = CarManager.Instance;
            CarData? car = cars.GetCar(cars.CurrentPlayerCarId) ?? cars.GetCars(CarFilterType.Tier, "1", false).FirstOrDefault(c => c != null);
            if (car?.modelId is { Length: > 0 } modelId) Resources.Load<GameObject>(CarModel.PrefabFolder + modelId);
        }
        catch (Exception e)
        {
            // Only a head start: the menu builds the model again when it needs it.
            Log.Exception(e);
        }
    }

    /// <summary>The session's start: its number, the car, the tier and the lifetime totals; the first session only marks its start.</summary>
    public static void ReportToAnalytics()
    {
        if (!GameSessionInfo.IsFirst())
        {
            if (Analytics.Sink == null) return;
            int session = GameSessionInfo.sessionNumber;
            Analytics.ReportEvent("session_start_basic", new()
            {
                ["entry_hour"] = GetAnalyticsTime(DateTimeStore.Now),
                ["burned_fuel"] = ProfileData.TotalUsedFuel,
                ["equipped_car_id"] = "c" + CarManager.Instance.CurrentPlayerCarId,
                ["current_tier"] = "T" + RaceManager.Instance.UnlockedTier.ToString(CultureInfo.InvariantCulture),
                ["previous_session_number"] = session - 1,
                ["session_number"] = session,
            });
            Analytics.ReportEvent("session_start_adv", new()
            {
                ["spend_silver_upgrades"] = ProfileData.TotalUpgradeCash,
                ["spend_gold_upgrades"] = ProfileData.TotalUpgradePremium,
                ["spend_silver_cars"] = ProfileData.TotalCarCash,
                ["spend_gold_cars"] = ProfileData.TotalCarPremium,
                ["total_early"] = ProfileData.TotalEarlyShifts,
                ["total_perfect"] = ProfileData.TotalPerfectShifts,
                ["total_late"] = ProfileData.TotalLateShifts,
            });
            return;
        }
        Analytics.AddPendingEvent("1st_session_start", new() { ["loader"] = 1 });
    }

    /// <summary>The hour the session starts in, rounded up, as a span such as "14-15"; the small hours are grouped.</summary>
    public static string GetAnalyticsTime(DateTime now)
    {
        int hour = now.Minute > 0 ? now.AddHours(1).Hour : now.Hour;
        return hour switch
        {
            1 or 2 or 3 => "0-3",
            4 or 5 => "3-5",
            0 => "23-0",
            _ => (hour - 1).ToString(CultureInfo.InvariantCulture) + "-" + hour.ToString(CultureInfo.InvariantCulture),
        };
    }

    /// <summary>Runs a start-up step; a fault stops the boot on the error screen instead of hanging it.</summary>
    bool Guarded(Action step)
    {
        try
        {
            step();
            return true;
        }
        catch (Exception e)
        {
            bootFault = e;
            Global.ReportStartFault(GetTag(), e);
            errorDisplay?.Show(e);
            waitLabel?.GameObject.SetActive(false);
            bar?.SetActive(false);
            return false;
        }
    }

    public void LoadManualStart()
    {
        if (loadManualStarted) return;
        loadManualStarted = true;
        StartCoroutine(LoadManual());
    }

    IEnumerator LoadManual()
    {
        // Returns at once; the answer, if any, comes while the menu loads. The game plays on without the back end.
        try
        {
            PlayFabManager.Instance.LoginSilently();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        yield return StartCoroutine(LoadMenuScene());
        yield return StartCoroutine(WaitForInterstitialCache());
        yield return StartCoroutine(HandleVersusKillswitch());
        yield return StartCoroutine(HandleXmasKillswitch());
        loadEnd = true;
    }

    IEnumerator LoadMenuScene()
    {
        var load = SceneManager.LoadSceneAsync(MenuSceneName);
        while (!load.IsDone)
        {
            if (!changedTextOnLoad && load.Progress > 0.5f)
            {
                changedTextOnLoad = true;
                ShowLine(3);
            }
            SetBar(0.4f + 0.2f * load.Progress);
            yield return null;
        }
    }

    IEnumerator WaitForInterstitialCache()
    {
        ShowLine(4);
        yield return null;
        SetBar(1f);
        ShowLine(5);
    }

    IEnumerator HandleVersusKillswitch()
    {
        while (!versusKillswitchFetcher!.IsReady) yield return null;
        versusKillswitchFetcher.UpdateValueIfNecessary();
        VersusManager.Instance.modeEnabled = versusKillswitchFetcher.versusEnabled;
        if (MenuControl.instance.IsAlive()) MenuControl.instance!.RefreshTopBarVisibility();
    }

    IEnumerator HandleXmasKillswitch()
    {
        while (!xmasKillswitchFetcher!.IsReady) yield return null;
        if (GameData.instance != null) GameData.instance.xmasEnabled = xmasKillswitchFetcher.xmasEnabled;
        if (MenuControl.instance.IsAlive()) MenuControl.instance!.RefreshTopBarVisibility();
    }

    IEnumerator WaitForAutodestroy()
    {
        while (!loadEnd) yield return null;
        Autodestroy();
    }

    void Autodestroy()
    {
        SaveManager.Instance.SuppressSaves = false;
        MenuControl.InputSuppressedByLoader = false;
        Log.Info(GetTag() + "the menu takes input from frame " + Time.FrameCount);
        if (this.IsAlive()) Destroy(GameObject);
    }

    void SetBar(float value) => bar?.Set(value);

    void ShowLine(int index)
    {
        if (waitLabel != null) waitLabel.Text = usedStrings[index];
    }

    /// <summary>Forgets the boot of this process, as a new process would start.</summary>
    [ProcessReset]
    internal static void ResetForNewProcess()
    {
        instance = null;
        loadManualStarted = false;
    }
}
