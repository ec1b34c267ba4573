using System.Collections;
using System.Numerics;

namespace Dragstrip.Game.Racing;

/// <summary>
/// The loading screen a race is entered through. It survives the scene changes, passes through
/// "IntersceneLoader" so the previous scene's resources can be freed, loads the race scene of the
/// race's map tier and goes away once that scene reports it is ready.
/// </summary>
public class RaceLoader : Behaviour
{
    public const string NormalPrefabPath = "Prefabs/RaceLoaders/RaceLoader";
    public const string BossPrefabPath = "Prefabs/RaceLoaders/BossRaceLoader";
    public const string VersusPrefabPath = "Prefabs/RaceLoaders/VersusRaceLoader";
    /// <summary>Seconds on the interscene after which the race scene's loading is asked for again.</summary>
    public const float IntersceneFallbackSeconds = 10f;
    public const float SpawnHeight = 2000f;

    public static event Action? LoaderHidden;
    /// <summary>The loading screen spawned last; a destroyed one counts as absent.</summary>
    public static RaceLoader? instance;

    [ProcessReset]
    static void ResetForProcess()
    {
        LoaderHidden = null;
        instance = null;
    }

    public bool isLoaded;
    public float timeOnInterscene;
    public bool startedLoading;
    public DebugLoaderWatchdog? watchdog;
    public string intersceneName = IntersceneLoader.SceneName;
    /// <summary>The scene the continuation loaded, for diagnostics and tests.</summary>
    public string? loadedRaceScene;
    /// <summary>The race scene to load in place of the race record's: a race scene started on its own.</summary>
    public string? raceSceneOverride;
    /// <summary>How far the loading has come, shown on the screen's bar.</summary>
    public ProgressBar? progressBar;
    AsyncOperation? raceLoad;
    float waitStart = -1f, waitLength;

    // Shares of the bar: the screen is up, the previous scene is gone, the race scene is built.
    const float SpawnedShare = 0.05f, IntersceneShare = 0.15f, SceneBuiltShare = 0.85f;

    /// <summary>0 to 1 through the loading: on the interscene, loading the race scene, then the wait in it.</summary>
    public float Progress { get; private set; }

    /// <summary>The live loading screen, if any.</summary>
    public static RaceLoader? Current => instance != null && IsAlive(instance) ? instance : null;

    /// <summary>Spawns the loading screen for <see cref="Race.current"/>.</summary>
    public static void LoadMap()
    {
        string path = Race.current?.RaceVariant switch
        {
            RaceVariant.Boss when Resources.Exists(BossPrefabPath) => BossPrefabPath,
            RaceVariant.Versus when Resources.Exists(VersusPrefabPath) => VersusPrefabPath,
            _ => NormalPrefabPath,
        };
        instance = CreationHelper.Spawn<RaceLoader>(path, Vector3.Zero);
        if (instance != null)
        {
            Vector3 p = instance.Transform.LocalPosition;
            instance.Transform.LocalPosition = new Vector3(p.X, SpawnHeight, p.Z);
        }
    }

    /// <summary>
    /// Enters a race scene started on its own (a debug race, from the command line) through the loading
    /// screen, as a race from the menu is entered: the screen shows from the first frame while the scene
    /// is built, instead of a blank window. Call it on a nearly empty scene (the interscene).
    /// </summary>
    public static void LoadSceneOnItsOwn(string scene)
    {
        LoadMap();
        if (instance != null) instance.raceSceneOverride = scene;
    }

    /// <summary>Spawns the loading screen after <paramref name="delay"/> seconds of scaled time.</summary>
    public static void LoadMap(float delay) => Tweening.Delay(delay, LoadMap);

    public static string GetTag() => "[RaceLoader] ";

    protected override void Awake() => SceneManager.SceneLoaded += SceneLoaded;

    protected override void Start()
    {
        watchdog = CreationHelper.SpawnScriptInstance<DebugLoaderWatchdog>(null);
        watchdog.GameObject.Name = "WD" + Time.TimeSinceStart.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Setup();
        DontDestroyOnLoad(GameObject);
        StartCoroutine(LoadingRoutine());
    }

    protected override void OnDestroy()
    {
        SceneManager.SceneLoaded -= SceneLoaded;
        if (watchdog != null && IsAlive(watchdog)) watchdog.Kill();
    }

    IEnumerator LoadingRoutine()
    {
        yield return null;
        SceneManager.LoadScene(intersceneName);
    }

    void SceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (SceneManager.ActiveSceneName != intersceneName) return;
        MenuSprites.CleanUp();
        // The unload collects the garbage itself.
        Resources.UnloadUnusedAssets();
        ContinueLoadAfterDelay();
    }

    protected override void Update()
    {
        if (SceneManager.ActiveSceneName == intersceneName)
        {
            timeOnInterscene += Time.DeltaTime;
            if (timeOnInterscene > IntersceneFallbackSeconds && !startedLoading) ContinueLoadAfterDelay();
        }
        ShowProgress();
    }

    void ShowProgress()
    {
        if (isLoaded) Progress = 1f;
        else if (waitStart >= 0f)
            Progress = SceneBuiltShare + (1f - SceneBuiltShare) * Math.Clamp((Time.UnscaledTime - waitStart) / Math.Max(waitLength, 1e-3f), 0f, 1f);
        else if (raceLoad != null)
            Progress = IntersceneShare + (SceneBuiltShare - IntersceneShare) * Math.Clamp(raceLoad.IsDone ? 1f : raceLoad.Progress / 0.9f, 0f, 1f);
        else
            Progress = SceneManager.ActiveSceneName == intersceneName ? IntersceneShare : SpawnedShare;
        progressBar?.Set(Progress);
    }

    /// <summary>Starts the race scene's loading once the publisher's loading advertisement, when it shows one, has ended.</summary>
    public void ContinueLoadAfterDelay()
    {
        // The fallback and the scene notification can both ask; the advertisement is asked for once.
        if (startedLoading || waitingForAdvertisement) return;
        if (NexoCallSDK.Instance is not { } bridge)
        {
            ContinueLoad();
            return;
        }
        waitingForAdvertisement = true;
        bridge.Loading(ContinueLoad);
    }

    bool waitingForAdvertisement;

    void ContinueLoad()
    {
        // The race scene loads once, whatever asks again.
        if (startedLoading) return;
        startedLoading = true;
        Race? race = Race.current;
        loadedRaceScene = raceSceneOverride
            ?? (race == null ? RaceScenes.FallbackScene : RaceScenes.SceneForTier(RaceScenes.MapTier(race.raceData)));
        raceLoad = SceneManager.LoadSceneAsync(loadedRaceScene);
    }

    public virtual void Setup()
    {
    }

    public virtual void GameLoaded() => isLoaded = true;

    /// <summary>Runs <see cref="GameLoaded"/> after <paramref name="delay"/> seconds; a second call restarts the wait.</summary>
    public virtual void GameLoadedAfterDelay(float delay)
    {
        CancelInvoke(nameof(GameLoaded));
        Invoke(nameof(GameLoaded), delay);
        waitStart = Time.UnscaledTime;
        waitLength = delay;
    }

    public virtual void Hide()
    {
        Destroy(GameObject);
        LoaderHidden?.Invoke();
    }

    public void HideAction() => Hide();
}
