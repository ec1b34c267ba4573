namespace Dragstrip.Engine.Scenes;

/// <summary>
/// A node of the scene hierarchy carrying components. Every object has a <see cref="Transform"/>,
/// which holds its place in the hierarchy. Objects created while a scene or a template is being built
/// get their Awake/OnEnable calls when the builder returns, so builders can set fields first.
/// </summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = new();
    private bool activeSelf = true;
    internal bool isTemplate;
    internal bool keepAcrossLoads;
    internal readonly long creationOrder;

    public GameObject(string name = "GameObject")
    {
        Name = name;
        creationOrder = World.NextOrder();
        isTemplate = World.BuildingTemplate;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        World.Register(this);
    }

    public GameObject(string name, params Type[] componentTypes) : this(name)
    {
        foreach (var t in componentTypes) AddComponent(t);
    }

    public Transform Transform { get; }

    /// <summary>Layer 0..31, tested against camera culling masks and ray-cast masks.</summary>
    public int Layer { get; set; }

    /// <summary>A free tag; "MainCamera" marks the camera that <see cref="Camera.Main"/> returns.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor active (templates never are).</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (isTemplate || destroyed) return false;
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.GameObject.activeSelf) return false;
            return true;
        }
    }

    /// <summary>Whether the object's root survives scene loads.</summary>
    public bool KeepAcrossLoads
    {
        get => Transform.Root.GameObject.keepAcrossLoads;
        internal set => keepAcrossLoads = value;
    }

    /// <summary>The scene the object lives in: the kept-objects pseudo scene or the active scene.</summary>
    public Scene Scene => KeepAcrossLoads ? SceneManager.KeptScene : SceneManager.ActiveScene;

    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        var wasActive = ActiveInHierarchy;
        activeSelf = value;
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive) World.HierarchyActiveChanged(this, isActive);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponentCore(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type} cannot be added as a component", nameof(type));
        return AddComponentCore((Component)Activator.CreateInstance(type)!);
    }

    internal void SetActiveSilently(bool value)
    {
        activeSelf = value;
        World.Touch();
    }

    internal void AddClonedComponent(Component c) => AddComponentCore(c);

    private Component AddComponentCore(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"AddComponent on destroyed object {Name}");
        c.Attach(this);
        components.Add(c);
        World.ComponentAdded(c);
        return c;
    }

    /// <summary>The first component of type <typeparamref name="T"/>, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (!c.destroyed && c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (!c.destroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (!c.destroyed && c is T t) list.Add(t);
        return list.ToArray();
    }

    /// <summary>Depth-first, this object first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in Transform.SelfAndDescendants())
        {
            if (!includeInactive && !go.ActiveInHierarchy && !isTemplate) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var go in Transform.SelfAndDescendants())
        {
            if (!includeInactive && !go.ActiveInHierarchy && !isTemplate) continue;
            foreach (var c in go.components)
                if (!c.destroyed && c is T t) list.Add(t);
        }
        return list.ToArray();
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// Calls the method named <paramref name="method"/> on every component of this object that has one
    /// (a public or private instance method taking no argument, or one argument when <paramref name="arg"/>
    /// is given). No receiver is required; returns how many were called.
    /// </summary>
    public int SendMessage(string method, object? arg = null)
    {
        var n = 0;
        foreach (var c in components.ToArray())
        {
            if (c.destroyed) continue;
            var m = MethodLookup.FindMessageTarget(c.GetType(), method, arg);
            if (m == null) continue;
            n++;
            World.Guard(() => m.Invoke(c, m.GetParameters().Length == 0 ? null : new[] { arg }));
        }
        return n;
    }

    /// <summary>SendMessage to this object and every active descendant.</summary>
    public int BroadcastMessage(string method, object? arg = null)
    {
        var n = 0;
        foreach (var go in Transform.SelfAndDescendants().ToList())
            if (go.ActiveInHierarchy) n += go.SendMessage(method, arg);
        return n;
    }

    /// <summary>The first active object with this name, or at this path ("A/B/C" from a root).</summary>
    public static GameObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var parts = nameOrPath.Trim('/').Split('/');
            foreach (var root in World.Roots())
            {
                if (root.Name != parts[0] || !root.ActiveInHierarchy) continue;
                var t = parts.Length == 1 ? root.Transform : root.Transform.Find(string.Join('/', parts.Skip(1)));
                if (t != null && t.GameObject.ActiveInHierarchy) return t.GameObject;
            }
            return null;
        }
        foreach (var go in World.AllObjects())
            if (go.Name == nameOrPath && go.ActiveInHierarchy) return go;
        return null;
    }

    /// <summary>The first component of the type in the loaded scenes (active objects and enabled behaviours unless asked).</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in World.AllObjects())
        {
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            foreach (var c in go.components)
                if (!c.destroyed && c is T t && (includeInactive || c is not Behaviour b || b.Enabled)) return t;
        }
        return null;
    }

    /// <summary>Every such component in the loaded scenes, in object creation order.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var go in World.AllObjects())
        {
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            foreach (var c in go.components)
                if (!c.destroyed && c is T t && (includeInactive || c is not Behaviour b || b.Enabled)) list.Add(t);
        }
        return list.ToArray();
    }
}
