namespace Dragstrip.Engine.Scenes;

/// <summary>
/// Scenes by name. Loading a scene destroys every object not kept across loads (their OnDisable and
/// OnDestroy run), then runs the scene's builder; everything it creates is awoken after it returns, and
/// Start comes before the first Update, so all of a scene's objects exist before any Start.
/// A load asked for during a frame happens at the end of that frame, after deferred destruction.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<string, (Action build, int index)> builders = new();
    private static readonly List<AsyncOperation> asyncLoads = new();
    private static string? pendingLoad;

    /// <summary>Frames an asynchronous load takes before its scene is put in place (at least 1).</summary>
    public static int AsyncLoadFrames { get; set; } = 3;

    public static Scene ActiveScene { get; private set; } = new("", -1);

    public static string ActiveSceneName => ActiveScene.Name;

    /// <summary>The pseudo scene of objects kept across loads.</summary>
    public static Scene KeptScene { get; private set; } = new("DontDestroyOnLoad", -1);

    /// <summary>Raised after a scene has been built and its objects awoken, before any of their Start.</summary>
    public static event Action<Scene, LoadSceneMode>? SceneLoaded;

    public static Scene GetActiveScene() => ActiveScene;

    internal static void Reset()
    {
        builders.Clear();
        asyncLoads.Clear();
        pendingLoad = null;
        SceneLoaded = null;
        AsyncLoadFrames = 3;
        ActiveScene = new Scene("", -1);
        KeptScene = new Scene("DontDestroyOnLoad", -1);
    }

    /// <summary>Registers (or replaces) the builder of a scene.</summary>
    public static void Register(string name, Action build)
    {
        var index = builders.TryGetValue(name, out var old) ? old.index : builders.Count;
        builders[name] = (build, index);
    }

    public static bool IsRegistered(string name) => builders.ContainsKey(name);

    public static IReadOnlyCollection<string> RegisteredScenes => builders.Keys;

    /// <summary>Loads a scene: at the end of the current frame inside a frame, at once outside one.
    /// An unknown name is logged and changes nothing.</summary>
    public static void LoadScene(string name)
    {
        if (!Check(name)) return;
        if (Host.InFrame) pendingLoad = name;
        else LoadNow(name);
    }

    /// <summary>Starts a load spread over <see cref="AsyncLoadFrames"/> frames. An unknown name gives an
    /// operation that is done at once and loads nothing.</summary>
    public static AsyncOperation LoadSceneAsync(string name)
    {
        var op = new AsyncOperation(name);
        if (!Check(name))
        {
            op.Finish();
            return op;
        }
        asyncLoads.Add(op);
        return op;
    }

    /// <summary>Loads the active scene again.</summary>
    public static void ReloadActiveScene() => LoadScene(ActiveScene.Name);

    private static bool Check(string name)
    {
        if (builders.ContainsKey(name)) return true;
        Log.Error($"Scene \"{name}\" is not registered");
        return false;
    }

    /// <summary>Per frame, before updates: asynchronous loads make progress.</summary>
    internal static void AdvanceAsyncLoads()
    {
        var step = 0.9f / Math.Max(1, AsyncLoadFrames);
        foreach (var op in asyncLoads)
            op.Progress = Math.Min(0.9f, op.Progress + step);
    }

    /// <summary>End of frame: put in place what is due.</summary>
    internal static void ProcessLoads()
    {
        if (pendingLoad != null)
        {
            var name = pendingLoad;
            pendingLoad = null;
            LoadNow(name);
        }
        for (var i = 0; i < asyncLoads.Count; i++)
        {
            var op = asyncLoads[i];
            if (op.Progress < 0.9f - 1e-4f || !op.AllowSceneActivation) continue;
            asyncLoads.RemoveAt(i);
            LoadNow(op.SceneName);
            op.Finish();
            break; // one scene per frame
        }
    }

    private static void LoadNow(string name)
    {
        var (build, index) = builders[name];
        foreach (var root in World.Roots().ToArray())
            if (!root.KeepAcrossLoads) World.DestroyNow(root);
        ActiveScene = new Scene(name, index);
        World.Building(() => World.Guard(build));
        var handler = SceneLoaded;
        var scene = ActiveScene;
        if (handler != null) World.Guard(() => handler(scene, LoadSceneMode.Single));
    }
}
