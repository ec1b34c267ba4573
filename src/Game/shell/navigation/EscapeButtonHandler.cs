namespace Dragstrip.Game.Shell;

/// <summary>The back-key stack: only the most recently registered handler is called.</summary>
public static class EscapeButtonHandler
{
    public static readonly List<IEscapeBackable> backStack = new();
    static EventExtensions.EventDelegate? pressedHandler;

    public static void Init()
    {
        EscapeButtonListener.Create();
        if (pressedHandler != null)
            EscapeButtonListener.EscapeEvent -= pressedHandler;
        pressedHandler ??= EscapePressed;
        EscapeButtonListener.EscapeEvent += pressedHandler;
    }

    /// <summary>No duplicate check: an item registered twice is held twice.</summary>
    public static void Register(IEscapeBackable item) => backStack.Add(item);

    /// <summary>Removes the earliest registration of <paramref name="item"/>, if any.</summary>
    public static void Deregister(IEscapeBackable item) => backStack.Remove(item);

    public static void EscapePressed()
    {
        // A payment dialog or an advertisement over the game takes the back key itself.
        if (Dragstrip.Platform.PlatformOverlay.HoldsInput) return;
        if (backStack.Count > 0)
            backStack[^1].EscapeButtonAction();
    }

    public static void Clear() => backStack.Clear();

    [ProcessReset]
    static void ResetForProcess()
    {
        Clear();
        pressedHandler = null;
    }

    /// <summary>The handler the back key reaches now, if any.</summary>
    public static IEscapeBackable? Top => backStack.Count > 0 ? backStack[^1] : null;
}
