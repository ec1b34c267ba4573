using EventExtensions;

namespace Dragstrip.Game.Core;

/// <summary>
/// Turns the engine's pause, focus and quit reports into five static events. Pause and focus are
/// ignored while the boot scene is active; quit never is.
/// </summary>
public class AppStateEventDispatcher : Behaviour
{
    public static event EventDelegate? WillPause;
    public static event EventDelegate? WillResume;
    public static event EventDelegate? WillLoseFocus;
    public static event EventDelegate? WillRegainFocus;
    public static event EventDelegate? WillQuit;

    public static AppStateEventDispatcher? instance;

    /// <summary>The scene the game boots in; pause and focus reports mean nothing while it runs.</summary>
    public const string BootSceneName = "Loader";

    /// <summary>Whether pause and focus reports are ignored now: while the boot scene is active.</summary>
    public static bool PauseEventSuppressed() => SceneManager.ActiveSceneName == BootSceneName;

    [ProcessReset]
    static void ResetForProcess()
    {
        WillPause = WillResume = WillLoseFocus = WillRegainFocus = WillQuit = null;
        instance = null;
    }

    public static void Create()
    {
        if (instance.IsAlive())
            return;
        instance = CreationHelper.SpawnScriptInstance<AppStateEventDispatcher>(PersistentAnchor.Get());
    }

    public static string GetTag() => "[AppStateDispatcher] ";

    protected override void OnApplicationPause(bool paused)
    {
        if (PauseEventSuppressed())
            return;
        if (paused)
            WillPause?.Invoke();
        else
            WillResume?.Invoke();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (PauseEventSuppressed())
            return;
        if (focused)
            WillRegainFocus?.Invoke();
        else
            WillLoseFocus?.Invoke();
    }

    protected override void OnApplicationQuit() => WillQuit?.Invoke();

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }
}
