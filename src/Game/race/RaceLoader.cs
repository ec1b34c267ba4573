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

    public const float BarWidth = 560f, BarHeight = 10f;

    /// <summary>
    /// A loading screen's cover on <paramref name="root"/>: its own camera over the race's HUD and the menu until the
    /// race scene is ready, a backdrop the size of the screen with the tier's picture (returned, for the loader to set),
    /// and a dark band of <paramref name="bandHeight"/> along the bottom edged in <paramref name="edge"/>.
    /// </summary>
    protected static SpriteRenderer BuildCover(GameObject root, float bandHeight, Color edge)
    {
        Camera camera = RaceOverlayArt.Camera(root, 95f);
        camera.ClearFlags = CameraClearFlags.SolidColor;
        float h = RaceOverlayArt.CoverHeight;
        RaceOverlayArt.Box(root, "Backdrop", Vector2.Zero, new Vector2(RaceOverlayArt.CoverWidth, h), UiStyle.Night1, 0);
        SpriteRenderer background = RaceOverlayArt.Sprite(root, "TierBackdrop", MenuArt.TierLoaderPrefix + 1, Vector2.Zero, Vector2.One, Color.White, 1);
        RaceOverlayArt.Box(root, "Band", new Vector2(0, -h / 2f + bandHeight / 2f), new Vector2(RaceOverlayArt.CoverWidth, bandHeight), new Color(0.04f, 0.05f, 0.08f, 0.82f), 2);
        RaceOverlayArt.Box(root, "BandEdge", new Vector2(0, -h / 2f + bandHeight), new Vector2(RaceOverlayArt.CoverWidth, 4f), edge, 3);
        return background;
    }

    /// <summary>The loading bar centred at height <paramref name="y"/>, filling from the left in <paramref name="fill"/>, empty.</summary>
    protected static ProgressBar BuildBar(GameObject root, float y, Color fill)
    {
        RaceOverlayArt.Box(root, "BarTrack", new Vector2(0, y), new Vector2(BarWidth, BarHeight), UiStyle.Night0, 3);
        var bar = RaceOverlayArt.Child(root, "BarFill", RaceOverlayArt.OverlayLayer, new Vector2(-BarWidth / 2f, y));
        RaceOverlayArt.Box(bar, "Fill", new Vector2(0.5f, 0f), new Vector2(1f, BarHeight), fill, 4);
        bar.Transform.LocalScale = new Vector3(BarWidth, 1f, 1f);
        var progress = bar.AddComponent<ProgressBar>();
        progress.mainBar = bar.Transform;
        progress.Init();
        progress.Set(0f);
        return progress;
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
