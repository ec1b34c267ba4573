using System.Collections;

namespace Dragstrip.Engine.Scenes;

/// <summary>
/// A component with per-frame work that can be switched on and off (<see cref="Enabled"/>).
/// Lifecycle: Awake once when its object is first active → OnEnable → Start before its first Update →
/// Update / LateUpdate every frame while enabled and active → OnDisable → OnDestroy (only if awoken).
/// Timed calls and routines are addressed on the behaviour; see <see cref="Invoke"/> and <see cref="StartCoroutine(string)"/>.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;
    internal bool awoken;
    internal bool isOn;
    internal bool started;

    /// <summary>Per-frame work runs only while enabled; timed calls and routines run regardless.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            World.Touch();
            if (destroyed || destroyPending) return;
            World.BehaviourEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && IsAlive(this) && GameObject.ActiveInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>The GUI pass, once per frame while enabled, for immediate-mode overlays (<see cref="Gui"/>).</summary>
    protected virtual void OnGUI() { }

    /// <summary>The application was paused (true) or resumed (false). Reaches every behaviour of an active
    /// object, enabled or not, as managers that switch their per-frame work off still save on pause.</summary>
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnGUI() => OnGUI();
    internal void CallPause(bool p) => OnApplicationPause(p);
    internal void CallFocus(bool f) => OnApplicationFocus(f);
    internal void CallQuit() => OnApplicationQuit();

    internal override void ResetAfterClone()
    {
        awoken = false;
        isOn = false;
        started = false;
    }

    // ---- Timed calls by method name ----

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this component's class
    /// after <paramref name="time"/> seconds of scaled game time, at the first frame after it falls due
    /// (a delay of 0 runs next frame). An unknown name does nothing.</summary>
    public void Invoke(string methodName, float time) => Scheduler.Schedule(this, methodName, time, -1f);

    /// <summary>As <see cref="Invoke"/>, then every <paramref name="repeatRate"/> seconds. A rate of 0 or
    /// less makes a single call (a repeat every frame or a hang would be the alternatives).</summary>
    public void InvokeRepeating(string methodName, float time, float repeatRate)
    {
        if (repeatRate <= 0f)
        {
            Log.Warning($"InvokeRepeating {GetType().Name}.{methodName}: repeat rate {repeatRate} <= 0, calling once");
            repeatRate = -1f;
        }
        Scheduler.Schedule(this, methodName, time, repeatRate);
    }

    /// <summary>Cancels every pending call of that name on this component, one-shot and repeating.</summary>
    public void CancelInvoke(string methodName) => Scheduler.Cancel(this, methodName);

    /// <summary>Cancels every pending call on this component.</summary>
    public void CancelInvoke() => Scheduler.Cancel(this, null);

    public bool IsInvoking(string methodName) => Scheduler.IsPending(this, methodName);

    public bool IsInvoking() => Scheduler.IsPending(this, null);

    // ---- Routines ----

    /// <summary>Starts the routine method (returning <see cref="IEnumerator"/>) of that name; it runs up to
    /// its first yield at once. Only routines started by name can be stopped by name.</summary>
    public Routine StartCoroutine(string methodName)
    {
        var m = MethodLookup.FindParameterless(GetType(), methodName);
        if (m == null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
        {
            Log.Warning($"StartCoroutine: {GetType().Name} has no routine method {methodName}");
            return Routine.Finished(this);
        }
        IEnumerator? e = null;
        World.Guard(() => e = (IEnumerator?)m.Invoke(this, null));
        return e == null ? Routine.Finished(this) : Scheduler.StartRoutine(this, e, methodName);
    }

    public Routine StartCoroutine(IEnumerator routine) => Scheduler.StartRoutine(this, routine, null);

    /// <summary>Stops the routines of that name that were started by name on this component.</summary>
    public void StopCoroutine(string methodName) => Scheduler.StopRoutines(this, methodName);

    public void StopCoroutine(Routine? routine) => routine?.Stop();

    public void StopCoroutine(IEnumerator routine) => Scheduler.StopRoutine(this, routine);

    public void StopAllCoroutines() => Scheduler.StopRoutines(this, null);
}
