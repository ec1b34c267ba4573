namespace Qor.GoogleDriveAccess.Internal;

/// <summary>
/// The sheet library's own lazily created component singleton, on an object named "." followed by the
/// type's name; kept apart from the game's singleton so the library needs nothing of the game's.
/// </summary>
public abstract class MonoSingleton<T> : Behaviour where T : MonoSingleton<T>, new()
{
    protected static T? instance;
    protected static bool applicationIsQuitting;

    static MonoSingleton() => ProcessState.RecordClosedType(typeof(MonoSingleton<T>));

    [ProcessReset]
    static void ResetForProcess()
    {
        instance = null;
        applicationIsQuitting = false;
    }

    public static T Instance
    {
        get
        {
            if (!HasInstance() && !applicationIsQuitting) Create();
            return (instance.IsAlive() ? instance : null)!;
        }
    }

    public static bool HasInstance() => instance.IsAlive();

    public static string ObjectName => "." + typeof(T).Name;

    public static void Create()
    {
        if (HasInstance()) return;
        var existing = GameObject.Find(ObjectName);
        if (existing != null && existing.GetComponent<T>() is { } adopted)
        {
            instance = adopted;
            return;
        }
        var go = new GameObject(ObjectName);
        instance = go.AddComponent<T>();
        go.Flags |= ObjectFlags.DontSave;
        DontDestroyOnLoad(go);
        instance.Init();
    }

    public static void SetParent(Transform parent)
    {
        if (HasInstance()) instance!.Transform.SetParent(parent);
    }

    public virtual void Init() { }

    protected sealed override void OnDestroy() => OnDestroyInternal();

    protected virtual void OnDestroyInternal() => applicationIsQuitting = true;
}
