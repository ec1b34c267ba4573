/*
 * Forwards engine callbacks to static events, so subscribers need no reference to the component
 * that receives them. Create spawns that component under the persistent anchor, and until then
 * nothing raises the events. The pause and focus handlers first ask Global whether to stay silent,
 * then pick one event of a pair from the flag.
 */
using Dragstrip.Engine.Hosts;
using Dragstrip.Engine.Scenes;
using Dragstrip.Game.Core;
using EventExtensions;

namespace Dragstrip.Game.Shell;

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

    [ProcessReset]
    static void ResetForProcess()
    {
        // Static handlers would otherwise carry over into the next run in the same process.
        WillPause = WillResume = WillLoseFocus = WillRegainFocus = WillQuit = null;
        instance = null;
    }

    public static void Create()
    {
        // Repeated calls keep the living dispatcher; a second one would raise each event twice.
        if (instance.IsAlive())
            return;
        instance = CreationHelper.SpawnScriptInstance<AppStateEventDispatcher>(PersistentAnchor.Get());
    }

    public static string GetTag() => "[AppStateDispatcher] ";

    protected override void OnApplicationPause(bool paused)
    {
        if (Global.PauseEventSuppressed())
            return;
        if (paused)
            WillPause?.Invoke();
        else
            WillResume?.Invoke();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (Global.PauseEventSuppressed())
            return;
        if (focused)
            WillRegainFocus?.Invoke();
        else
            WillLoseFocus?.Invoke();
    }

    protected override void OnApplicationQuit() => WillQuit?.Invoke();

    protected override void OnDestroy()
    {
        // A dispatcher that is not the current one must leave the reference alone.
        if (instance == this)
            instance = null;
    }
}
