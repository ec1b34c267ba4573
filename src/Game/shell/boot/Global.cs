namespace Dragstrip.Game.Shell;

/// <summary>
/// Process-wide start-up: the two routines that create every manager in a fixed order, at most once
/// per process whichever scene calls them first, and the reload of all saved state.
/// </summary>
public static partial class Global
{
    public const string LoaderSceneName = AppStateEventDispatcher.BootSceneName;

    public static bool initialized;
    public static bool lateInitialized;
    public static bool debugGUIEnabled;

    static readonly List<string> creationOrder = new();

    /// <summary>The managers created by <see cref="Init"/> and <see cref="LateInit"/> in this process, in order.</summary>
    public static IReadOnlyList<string> CreationOrder => creationOrder;

    /// <summary>Pause and focus reports are ignored while the boot scene is active.</summary>
    public static bool PauseEventSuppressed() => AppStateEventDispatcher.PauseEventSuppressed();

    /// <summary>The fault that stopped this process's start-up (shown on the boot's error screen), or none.</summary>
    public static Exception? startFault;

    public static void Init()
    {
        if (initialized) return;
        // Every language falls back to English, so without it the install is broken.
        StringManager.RequireEnglish();
        Step("AppStateEventDispatcher", AppStateEventDispatcher.Create);
        Step("GameServices", GameServices.Init);
        Step("DistributedPrefs", DistributedPrefs.Init);
        Step("SaveManager", SaveManager.Create);
        Step("GameData", GameData.Init);
        Step("CarManager", () => CarManager.Create());
        Step("RaceManager", () => RaceManager.Create());
        Step("PlayerData", PlayerData.Load);
        Step("Options", Options.Load);
        Step("ProfileData", ProfileData.Load);
        Step("StoreManager", StoreManager.Create);
        Step("PublisherPlugin", PublisherSandbox.Install);
        Step("EscapeButtonHandler", EscapeButtonHandler.Init);
        Step("PopupManager", PopupManager.Init);
        Step("SocialMedia", SocialMedia.Init);
        Step("TapjoyManager", TapjoyManager.Init);
        Step("Notifications", Notifications.Create);
        Step("GraphicalNotifications", GraphicalNotifications.Init);
        Step("Analytics", Analytics.Init);
        Step("MultiplayerController", MultiplayerController.Init);
        Step("CarDeliveriesReport", () => CarManager.Instance.ReportCarDeliveriesToAnalytics());
        initialized = true;
    }

    public static void LateInit()
    {
        if (lateInitialized) return;
        Step("FreeFuelTimer", () => FreeFuelTimer.Create());
        Step("TutorialManager", () => TutorialManager.Create());
        Step("TutorialPaneScripts", () => TutorialPaneScripts.Create());
        Step("AchievementManager", () => AchievementManager.Create());
        Step("PromotionManager", () => PromotionManager.Create());
        Step("GameSessionInfo", GameSessionInfo.Init);
        Step("FallbackAudioListener", FallbackAudioListener.Create);
        Step("Rater", () => Rater.Instance.Init());
        Step("DateTimeStore", DateTimeStore.Init);
        lateInitialized = true;
    }

    /// <summary>Reads every manager's state again from the save bundle (first from the store when
    /// <paramref name="loadFromManager"/> is set).</summary>
    public static void ForceReload(bool loadFromManager)
    {
        if (loadFromManager) SaveManager.Instance.Load();
        CarManager.Instance.Load();
        if (PromotionManager.instance.IsAlive()) PromotionManager.instance!.Load();
        RaceManager.Instance.Load();
        PlayerData.Load();
        ProfileData.Load();
        StoreManager.Load();
        AchievementManager.Instance.Load();
        if (TutorialManager.instance.IsAlive())
        {
            TutorialManager.instance.Load();
            TutorialManager.instance.RefreshTut();
        }
    }

    /// <summary>
    /// The start-up of a scene started on its own, without the boot scene. A fault that the boot would
    /// show on its error screen is reported as the boot reports it (its message on the console, the
    /// details in the log) and recorded; false then, and the scene's controller does not go on.
    /// </summary>
    public static bool InitForScene(string tag)
    {
        if (startFault != null) return false;
        try
        {
            Init();
            return true;
        }
        catch (Exception e) when (IsStartFault(e))
        {
            ReportStartFault(tag, e);
            return false;
        }
    }

    /// <summary>Faults of the installed files that stop the start-up with a message of their own, as opposed to faults of the code.</summary>
    public static bool IsStartFault(Exception e) => e is BalanceDataException or TranslationFileException;

    /// <summary>Records the fault that stopped the start-up: its message to the console, the rest to the log.</summary>
    public static void ReportStartFault(string tag, Exception e)
    {
        startFault = e;
        Log.Error(tag + "the game cannot start: " + BootErrorDisplay.Describe(e).Replace('\n', ' '));
        Log.Debug(e.ToString());
    }

    static void Step(string name, Action create)
    {
        creationOrder.Add(name);
        create();
    }

    /// <summary>Forgets that the start-up ran, as a new process would; for tests that start the game again.</summary>
    [ProcessReset]
    internal static void ResetForNewProcess()
    {
        initialized = false;
        lateInitialized = false;
        startFault = null;
        debugGUIEnabled = false;
        creationOrder.Clear();
    }
}
