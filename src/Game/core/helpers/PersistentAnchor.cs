namespace Dragstrip.Game.Core;

/// <summary>The one object that outlives every scene load; long-lived managers live under it.</summary>
public static class PersistentAnchor
{
    public const string ObjectName = "PersistentAnchor";

    private static bool created;
    private static Transform? anchor;

    [ProcessReset]
    static void ResetForProcess()
    {
        created = false;
        anchor = null;
    }

    /// <summary>The anchor's transform, created on first use.</summary>
    public static Transform Get()
    {
        Create();
        return anchor!;
    }

    /// <summary>Creates the anchor once. (Only a fresh engine, as each test host starts, can have lost it.)</summary>
    public static void Create()
    {
        if (created && anchor.IsAlive()) return;
        var go = new GameObject(ObjectName);
        EngineObject.DontDestroyOnLoad(go);
        anchor = go.Transform;
        created = true;
    }
}
