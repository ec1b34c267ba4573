namespace Dragstrip.Engine.Scenes;

/// <summary>
/// The process-wide set of scene objects and the lifecycle machinery. One world exists at a time;
/// creating a host resets it (tests run one at a time for this reason).
/// </summary>
internal static class World
{
    private static readonly List<GameObject> objects = new();
    private static readonly List<Behaviour> behaviours = new();
    private static readonly List<Behaviour> pendingStart = new();
    private static readonly List<Behaviour> pendingAwake = new();
    private static readonly List<EngineObject> destroyQueue = new();
    private static readonly List<(EngineObject obj, double at)> delayedDestroy = new();
    private static readonly List<Exception> faults = new();
    private static long order;
    private static int suspendDepth;
    private static int templateDepth;

    internal static bool BuildingTemplate => templateDepth > 0;

    /// <summary>
    /// Rises whenever the set of live components may have changed: one added or destroyed, a behaviour
    /// enabled or disabled, an object activated, deactivated or moved under an inactive parent. Never
    /// goes back, not even on reset, so a cache stamped with it cannot outlive the world it was built in.
    /// </summary>
    internal static long Version { get; private set; }

    internal static void Touch() => Version++;

    /// <summary>What <see cref="GameObject.FindObjectsOfType{T}"/> finds, found again only when
    /// <see cref="Version"/> has moved. The array is shared: callers must not change it.</summary>
    internal static T[] Live<T>() where T : class
    {
        if (LiveCache<T>.Version != Version)
        {
            LiveCache<T>.Items = GameObject.FindObjectsOfType<T>();
            LiveCache<T>.Version = Version;
        }
        return LiveCache<T>.Items;
    }

    private static class LiveCache<T> where T : class
    {
        internal static long Version = -1;
        internal static T[] Items = [];
    }

    internal static long NextOrder() => ++order;

    internal static void Reset()
    {
        Touch();
        foreach (var go in objects.ToArray())
            if (!go.destroyed && go.Transform.Parent == null) DestroyNow(go, runHooks: false);
        objects.Clear();
        behaviours.Clear();
        pendingStart.Clear();
        pendingAwake.Clear();
        destroyQueue.Clear();
        delayedDestroy.Clear();
        faults.Clear();
        suspendDepth = 0;
        templateDepth = 0;
        Scheduler.Reset();
    }

    // ---- faults ----

    internal static void Guard(Action action) => Guard(static a => a(), action);

    /// <summary>As <see cref="Guard(Action)"/>, with the argument passed in so that per-frame callers need no closure.</summary>
    internal static void Guard<T>(Action<T> action, T arg)
    {
        try { action(arg); }
        catch (System.Reflection.TargetInvocationException ex) when (ex.InnerException != null)
        {
            Log.Exception(ex.InnerException);
            RecordFault(ex.InnerException);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
            RecordFault(ex);
        }
    }

    internal static void RecordFault(Exception ex)
    {
        lock (faults) faults.Add(ex);
    }

    /// <summary>Exceptions caught from game code since the last call.</summary>
    internal static List<Exception> TakeFaults()
    {
        lock (faults)
        {
            var list = faults.ToList();
            faults.Clear();
            return list;
        }
    }

    // ---- registration ----

    internal static void Register(GameObject go)
    {
        objects.Add(go);
        Touch();
    }

    internal static IEnumerable<GameObject> AllObjects()
    {
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!go.destroyed && !go.isTemplate) yield return go;
        }
    }

    internal static IEnumerable<GameObject> Roots()
    {
        foreach (var go in AllObjects())
            if (go.Transform.Parent == null) yield return go;
    }

    internal static void ComponentAdded(Component c)
    {
        Touch();
        var go = c.GameObject;
        if (go.isTemplate || c is not Behaviour b) return;
        behaviours.Add(b);
        if (suspendDepth > 0) pendingAwake.Add(b);
        else if (go.ActiveInHierarchy) Awaken(b);
    }

    /// <summary>Runs <paramref name="build"/> with Awake/OnEnable held back until it returns, so that
    /// everything it creates exists (and has its fields set) before any of it wakes.</summary>
    internal static void Building(Action build)
    {
        suspendDepth++;
        try { build(); }
        finally
        {
            suspendDepth--;
            if (suspendDepth == 0) FlushPendingAwake();
        }
    }

    /// <summary>Runs a template builder: what it creates stays dormant, outside every scene.</summary>
    internal static T BuildingTemplateObject<T>(Func<T> build)
    {
        templateDepth++;
        try { return build(); }
        finally { templateDepth--; }
    }

    private static void FlushPendingAwake()
    {
        while (pendingAwake.Count > 0)
        {
            var batch = pendingAwake.ToArray();
            pendingAwake.Clear();
            foreach (var b in batch)
                if (!b.destroyed && !b.awoken && b.GameObject.ActiveInHierarchy) Awaken(b);
        }
    }

    private static void Awaken(Behaviour b)
    {
        if (b.awoken) return;
        b.awoken = true;
        Guard(b.CallAwake);
        TurnOn(b);
    }

    private static void TurnOn(Behaviour b)
    {
        if (b.isOn || b.destroyed || b.destroyPending || !b.Enabled || !b.GameObject.ActiveInHierarchy) return;
        b.isOn = true;
        Guard(b.CallOnEnable);
        if (!b.started) pendingStart.Add(b);
    }

    private static void TurnOff(Behaviour b)
    {
        if (!b.isOn) return;
        b.isOn = false;
        Guard(b.CallOnDisable);
    }

    internal static void BehaviourEnabledChanged(Behaviour b)
    {
        if (!b.awoken) return;
        if (b.Enabled) TurnOn(b);
        else TurnOff(b);
    }

    internal static void HierarchyActiveChanged(GameObject root, bool nowActive)
    {
        Touch();
        // Only the part of the subtree whose own flags are all set changes state.
        var affected = new List<GameObject>();
        Collect(root, affected, isRoot: true);
        if (nowActive)
        {
            foreach (var go in affected)
                foreach (var c in go.components.ToArray())
                {
                    if (c is not Behaviour b || b.destroyed) continue;
                    if (!b.awoken)
                    {
                        if (suspendDepth == 0) Awaken(b);
                        else if (!pendingAwake.Contains(b)) pendingAwake.Add(b);
                    }
                    else TurnOn(b);
                }
        }
        else
        {
            foreach (var go in affected)
            {
                foreach (var c in go.components.ToArray())
                    if (c is Behaviour b) TurnOff(b);
                Scheduler.ObjectDeactivated(go);
            }
        }
    }

    private static void Collect(GameObject go, List<GameObject> into, bool isRoot)
    {
        if (!isRoot && !go.ActiveSelf) return;
        into.Add(go);
        foreach (var child in go.Transform.children.ToArray()) Collect(child.GameObject, into, false);
    }

    // ---- frame phases ----

    internal static void RunStarts()
    {
        for (var guard = 0; pendingStart.Count > 0 && guard < 64; guard++)
        {
            var batch = pendingStart.ToArray();
            pendingStart.Clear();
            foreach (var b in batch)
            {
                if (b.destroyed || b.started || !b.isOn) continue;
                b.started = true;
                Guard(b.CallStart);
            }
        }
    }

    internal static void RunUpdates() => RunPhase(static b => b.CallUpdate());

    internal static void RunLateUpdates() => RunPhase(static b => b.CallLateUpdate());

    internal static void RunGuiPass()
    {
        Gui.BeginPass();
        RunPhase(static b => b.CallOnGUI());
        Gui.EndPass();
    }

    /// <summary>One per-frame call on every started behaviour that is enabled and active; behaviours
    /// added during the phase wait for the next frame.</summary>
    private static void RunPhase(Action<Behaviour> call)
    {
        var count = behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = behaviours[i];
            if (b.destroyed || !b.isOn || !b.started) continue;
            try { call(b); }
            catch (Exception ex)
            {
                Log.Exception(ex);
                RecordFault(ex);
            }
        }
    }

    /// <summary>Pause, focus and quit reach every awoken behaviour on an active object, enabled or not.</summary>
    internal static void BroadcastApplicationEvent(Action<Behaviour> call)
    {
        foreach (var b in behaviours.ToArray())
            if (!b.destroyed && b.awoken && b.GameObject.ActiveInHierarchy) Guard(() => call(b));
    }

    internal static IEnumerable<Behaviour> LiveBehaviours()
    {
        foreach (var b in behaviours)
            if (!b.destroyed) yield return b;
    }

    // ---- destruction ----

    internal static void QueueDestroy(EngineObject obj, float delay)
    {
        if (delay > 0f)
        {
            delayedDestroy.Add((obj, Time.TimeAsDouble + delay));
            return;
        }
        if (obj.destroyPending) return;
        obj.destroyPending = true;
        destroyQueue.Add(obj);
    }

    /// <summary>End of frame: everything destroyed this frame goes, destroy hooks first.</summary>
    internal static void ProcessDestroyQueue()
    {
        for (var i = delayedDestroy.Count - 1; i >= 0; i--)
        {
            if (delayedDestroy[i].at > Time.TimeAsDouble + 1e-6) continue;
            QueueDestroy(delayedDestroy[i].obj, 0f);
            delayedDestroy.RemoveAt(i);
        }
        for (var guard = 0; destroyQueue.Count > 0 && guard < 64; guard++)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var obj in batch) DestroyNow(obj);
        }
        objects.RemoveAll(o => o.destroyed);
        behaviours.RemoveAll(b => b.destroyed);
    }

    internal static void DestroyNow(EngineObject obj, bool runHooks = true)
    {
        if (obj.destroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyObject(go, runHooks);
                break;
            case Transform t:
                Log.Warning($"A transform cannot be destroyed on its own; destroying {t.GameObject.Name}");
                DestroyObject(t.GameObject, runHooks);
                break;
            case Component c:
                DestroyComponent(c, runHooks);
                break;
            default:
                obj.destroyed = true;
                obj.OnDestroyedInternal();
                break;
        }
    }

    private static void DestroyObject(GameObject go, bool runHooks)
    {
        Touch();
        var subtree = go.Transform.SelfAndDescendants().ToList();
        if (runHooks)
        {
            foreach (var o in subtree)
                foreach (var c in o.components.ToArray())
                    if (c is Behaviour b) TurnOff(b);
            foreach (var o in subtree)
                foreach (var c in o.components.ToArray())
                    if (c is Behaviour { awoken: true } b) Guard(b.CallOnDestroy);
        }
        go.Transform.DetachFromParent();
        foreach (var o in subtree)
        {
            foreach (var c in o.components)
            {
                if (c is Behaviour b) Scheduler.OwnerDestroyed(b);
                c.destroyed = true;
                c.OnDestroyedInternal();
            }
            o.destroyed = true;
        }
    }

    private static void DestroyComponent(Component c, bool runHooks)
    {
        Touch();
        if (c is Behaviour b)
        {
            if (runHooks)
            {
                TurnOff(b);
                if (b.awoken) Guard(b.CallOnDestroy);
            }
            Scheduler.OwnerDestroyed(b);
        }
        c.destroyed = true;
        c.OnDestroyedInternal();
        c.GameObject.components.Remove(c);
    }
}
