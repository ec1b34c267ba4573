using System.Diagnostics.CodeAnalysis;

namespace Dragstrip.Engine.Scenes;

/// <summary>
/// Base of everything the engine owns by identity: scene objects, components and assets.
/// A destroyed object stays a valid C# reference but tests as absent through <see cref="IsAlive"/>;
/// game code checks liveness with <c>obj.IsAlive()</c> rather than comparing with null.
/// </summary>
public abstract class EngineObject
{
    private string name = "";

    public virtual string Name
    {
        get => name;
        set => name = value ?? "";
    }

    /// <summary>Flags that keep an object out of saving, scene unloading and resource freeing.</summary>
    public ObjectFlags Flags { get; set; }

    internal bool destroyed;
    internal bool destroyPending;

    /// <summary>Whether the object still exists (not yet destroyed).</summary>
    public bool Alive => !destroyed;

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Whether <paramref name="obj"/> refers to an object that has not been destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] EngineObject? obj) => obj is not null && !obj.destroyed;

    /// <summary>
    /// Destroys a scene object, a component or an asset at the end of the current frame, after every
    /// component's LateUpdate. Until then the object is still alive; its destroy hooks run then.
    /// </summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (!IsAlive(obj)) return;
        World.QueueDestroy(obj, delay);
    }

    /// <summary>Destroys at once (tools and tests); hooks run before this returns.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!IsAlive(obj)) return;
        World.DestroyNow(obj);
    }

    /// <summary>Keeps a scene object (its root, in fact) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        var go = obj switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => null,
        };
        if (!IsAlive(go)) return;
        go.Transform.Root.GameObject.KeepAcrossLoads = true;
    }

    /// <summary>Copies a scene object or template (with its children and components) into the scene.</summary>
    public static T Instantiate<T>(T original) where T : EngineObject => Instantiate(original, null, true);

    /// <summary>Copies <paramref name="original"/> and makes the copy a child of <paramref name="parent"/>.</summary>
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject
        => Cloner.Instantiate(original, parent, worldPositionStays, null, null);

    /// <summary>Copies <paramref name="original"/> at the root with the given world position and rotation.</summary>
    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation,
        Transform? parent = null) where T : EngineObject
        => Cloner.Instantiate(original, parent, true, position, rotation);

    internal EngineObject CloneMemberwise()
    {
        var copy = (EngineObject)MemberwiseClone();
        copy.destroyed = false;
        copy.destroyPending = false;
        return copy;
    }

    /// <summary>Called once when the object is destroyed, after its destroy hooks; assets free data here.</summary>
    internal virtual void OnDestroyedInternal() { }
}
