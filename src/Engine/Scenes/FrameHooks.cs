namespace Dragstrip.Engine.Scenes;

/// <summary>Points in the frame where game systems can run outside any component.</summary>
public static class FrameHooks
{
    /// <summary>After input is read and posted main-thread work has run, before Start and Update:
    /// the place for touch dispatch by ray casts.</summary>
    public static event Action? EarlyUpdate;

    /// <summary>After LateUpdate, before tweens, audio and drawing.</summary>
    public static event Action? AfterLateUpdate;

    internal static void RaiseEarlyUpdate()
    {
        var h = EarlyUpdate;
        if (h != null) World.Guard(h);
    }

    internal static void RaiseAfterLateUpdate()
    {
        var h = AfterLateUpdate;
        if (h != null) World.Guard(h);
    }

    internal static void Reset()
    {
        EarlyUpdate = null;
        AfterLateUpdate = null;
    }
}
