namespace Dragstrip.Engine.Scenes;

/// <summary>Behaviour or data attached to a <see cref="GameObject"/>. Engine data components (renderers,
/// colliders) derive from it directly; components with per-frame work derive from <see cref="Behaviour"/>.</summary>
public abstract class Component : EngineObject
{
    private GameObject? gameObject;
    internal readonly long creationOrder = World.NextOrder();

    internal void Attach(GameObject go) => gameObject = go;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("component is not attached");

    public Transform Transform => GameObject.Transform;

    /// <summary>A component shares its object's name.</summary>
    public override string Name
    {
        get => gameObject?.Name ?? "";
        set { if (gameObject != null) gameObject.Name = value; }
    }

    public string Tag => GameObject.Tag;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => GameObject.GetComponent(type);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public int SendMessage(string method, object? arg = null) => GameObject.SendMessage(method, arg);
    public int BroadcastMessage(string method, object? arg = null) => GameObject.BroadcastMessage(method, arg);

    /// <summary>After a memberwise copy for Instantiate: drop engine state that must not be shared.</summary>
    internal virtual void ResetAfterClone() { }

    /// <summary>After a copy's fields were remapped: let data components copy what they own.</summary>
    internal virtual void CopyFrom(Component source) { }
}
