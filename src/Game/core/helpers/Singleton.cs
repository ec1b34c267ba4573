namespace Dragstrip.Game.Core;

/// <summary>
/// A lock-guarded single component, found in the loaded scenes or created on an object named after the
/// type and kept across scene loads. Once its instance is destroyed, <see cref="Instance"/> gives null.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>, new()
{
    private static T? _instance;
    private static readonly object _lock = new();
    protected static bool applicationIsQuitting;

    // Each closed type has statics of its own, so each joins the process reset on first use.
    static Singleton() => ProcessState.RecordClosedType(typeof(Singleton<T>));

    [ProcessReset]
    static void ResetForProcess()
    {
        lock (_lock)
        {
            _instance = null;
            applicationIsQuitting = false;
        }
    }

    public static T Instance
    {
        get
        {
            if (applicationIsQuitting) return null!;
            lock (_lock)
            {
                // A plain reference test: a held instance is kept even if found otherwise.
                if (_instance is null)
                {
                    _instance = GameObject.FindObjectOfType<T>();
                    if (GameObject.FindObjectsOfType<T>().Length > 1) return _instance!;
                    if (!_instance.IsAlive())
                    {
                        var go = new GameObject(GameTypeNames.FullName(typeof(T)));
                        _instance = go.AddComponent<T>();
                        DontDestroyOnLoad(go);
                    }
                }
                return _instance!;
            }
        }
    }

    /// <summary>Run when the component is destroyed; from then on nothing re-creates the instance.</summary>
    protected override void OnDestroy() => applicationIsQuitting = true;
}
