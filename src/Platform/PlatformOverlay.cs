using System.Numerics;

namespace Dragstrip.Platform;

/// <summary>
/// Whether a platform window (a payment dialog, an advertisement) lies over the game and holds the
/// pointer and the back key, as a phone's system dialog does, or a strip of one (a banner) takes a
/// click. The game's touch dispatchers and its back-key handler ask before they act.
/// </summary>
public static class PlatformOverlay
{
    static readonly List<Func<bool>> holders = new();
    static readonly List<Func<Vector2, bool>> pointerTakers = new();

    /// <summary>True while any registered overlay is open.</summary>
    public static bool HoldsInput
    {
        get
        {
            foreach (var holds in holders)
                if (holds()) return true;
            return false;
        }
    }

    /// <summary>True when a press at this screen point belongs to a platform window, not to the game.</summary>
    public static bool TakesPointer(Vector2 screenPosition)
    {
        if (HoldsInput) return true;
        foreach (var takes in pointerTakers)
            if (takes(screenPosition)) return true;
        return false;
    }

    public static void Register(Func<bool> holdsInput)
    {
        if (!holders.Contains(holdsInput)) holders.Add(holdsInput);
    }

    public static void RegisterPointer(Func<Vector2, bool> takesPointer)
    {
        if (!pointerTakers.Contains(takesPointer)) pointerTakers.Add(takesPointer);
    }

    public static void Unregister(Func<bool> holdsInput) => holders.Remove(holdsInput);

    public static void UnregisterPointer(Func<Vector2, bool> takesPointer) => pointerTakers.Remove(takesPointer);

    [ProcessReset]
    static void ResetForProcess()
    {
        holders.Clear();
        pointerTakers.Clear();
    }
}
