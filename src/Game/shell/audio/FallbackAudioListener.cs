/*
 * Tracks the enabled scene listeners in a static list and turns its own listener on only while
 * that list is empty. Scene listeners report through ListenerStateChanged, which fills the list
 * even when no fallback exists; Start then reads the list as it stands.
 */
namespace Dragstrip.Game.Shell;

/// <summary>Keeps exactly one audio listener on: its own, whenever no scene camera reports one.</summary>
public class FallbackAudioListener : Behaviour
{
    public static readonly List<SceneAudioListener> listeners = new();
    public static FallbackAudioListener? instance;

    [ProcessReset]
    static void ResetForProcess()
    {
        listeners.Clear();
        instance = null;
    }
    public AudioListener? fallbackListener;

    public static void Create()
    {
        if (instance.IsAlive())
            return;
        instance = CreationHelper.SpawnScriptInstance<FallbackAudioListener>(PersistentAnchor.Get());
    }

    protected override void Start()
    {
        fallbackListener = GameObject.AddComponent<AudioListener>();
        RefreshListener();
    }

    public void RefreshListener()
    {
        // A destroyed listener that never reported being disabled would otherwise keep the
        // fallback off.
        listeners.RemoveAll(l => !l.IsAlive());
        if (fallbackListener != null)
            fallbackListener.Enabled = listeners.Count == 0;
    }

    public static void ListenerStateChanged(SceneAudioListener listener, bool isEnabled)
    {
        // The Contains check keeps a repeated enable from leaving an entry behind after a single
        // disable.
        if (!isEnabled)
            listeners.Remove(listener);
        else if (!listeners.Contains(listener))
            listeners.Add(listener);
        if (instance.IsAlive())
            instance.RefreshListener();
    }
}
