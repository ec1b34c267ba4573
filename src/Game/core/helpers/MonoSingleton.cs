namespace Dragstrip.Game.Core;

/// <summary>
/// A lazily created single component of <typeparamref name="T"/> on an object named "." + the type's
/// name. After the instance's object has been destroyed (in practice at exit) nothing re-creates it
/// and <see cref="Instance"/> gives null.
/// </summary>
public abstract class MonoSingleton<T> : Behaviour where T : MonoSingleton<T>, new()
{
    protected static bool applicationIsQuitting;
    protected static T? instance;

    // Each closed type has statics of its own, so each joins the process reset on first use.
    static MonoSingleton() => ProcessState.RecordClosedType(typeof(MonoSingleton<T>));

    [ProcessReset]
    static void ResetForProcess()
    {
        applicationIsQuitting = false;
        instance = null;
    }

    /// <summary>The instance, created on first use; null once the application is quitting.</summary>
    public static T Instance
    {
        get
        {
            if (!HasInstance() && !applicationIsQuitting) Create();
            return (instance.IsAlive() ? instance : null)!;
        }
    }

    public static bool HasInstance() => instance.IsAlive();

    public static void Create()
    {
        if (HasInstance()) return;
        ConnectInstanceIfExists();
        if (HasInstance()) return;
        var go = new GameObject(GetObjectName());
        instance = go.AddComponent<T>();
        instance.Init();
        // Never saved, kept across scene loads, never freed as unused.
        go.Flags |= ObjectFlags.DontSave;
        DontDestroyOnLoad(go);
    }

    /// <summary>Adopts the component of an active object named like the instance's object, if any.</summary>
    public static void ConnectInstanceIfExists()
    {
        var go = GameObject.Find(GetObjectName());
        if (go != null) instance = go.GetComponent<T>();
    }

    public static void SetParent(Transform parent)
    {
        if (HasInstance()) instance!.Transform.SetParent(parent);
    }

    public static string GetName() => typeof(T).Name;

    public static string GetObjectName() => "." + GetName();

    public static string GetTag() => $"[{GetName()}] ";

    /// <summary>Run once by <see cref="Create"/> right after the component was added.</summary>
    public virtual void Init() { }

    protected sealed override void OnDestroy() => OnDestroyInternal();

    protected virtual void OnDestroyInternal() => applicationIsQuitting = true;
}
