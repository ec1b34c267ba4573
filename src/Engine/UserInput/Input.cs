using System.Numerics;

namespace Dragstrip.Engine.UserInput;

/// <summary>
/// This frame's input, set by the host at the start of each frame. The left mouse button is touch 0:
/// Began on the frame it goes down, Moved or Stationary while held, Ended on the frame it goes up.
/// The back key is Escape.
/// </summary>
public static class Input
{
    private static readonly HashSet<Key> held = new();
    private static readonly HashSet<Key> down = new();
    private static readonly HashSet<Key> up = new();
    private static readonly List<Touch> touches = new();
    private static Vector2 lastPointer;
    private static bool pointerWasHeld;

    public static Vector2 MousePosition { get; private set; }

    public static float ScrollDelta { get; private set; }

    /// <summary>Characters typed this frame.</summary>
    public static string InputString { get; private set; } = "";

    /// <summary>Whether more than the first finger is reported.</summary>
    public static bool MultiTouchEnabled { get; set; } = true;

    public static int TouchCount => touches.Count;

    public static Touch GetTouch(int index) => touches[index];

    public static IReadOnlyList<Touch> Touches => touches;

    public static bool GetMouseButtonDown(int button) => button == 0 && touches.Count > 0 && touches[0].FingerId == 0 && touches[0].Phase == TouchPhase.Began;
    public static bool GetMouseButton(int button) => button == 0 && touches.Count > 0 && touches[0].FingerId == 0 && touches[0].Phase != TouchPhase.Ended && touches[0].Phase != TouchPhase.Canceled;
    public static bool GetMouseButtonUp(int button) => button == 0 && touches.Count > 0 && touches[0].FingerId == 0 && touches[0].Phase is TouchPhase.Ended or TouchPhase.Canceled;

    public static bool GetKey(Key key) => held.Contains(key);
    public static bool GetKeyDown(Key key) => down.Contains(key);
    public static bool GetKeyUp(Key key) => up.Contains(key);

    public static bool AnyKeyDown => down.Count > 0 || GetMouseButtonDown(0);

    /// <summary>The back key (Escape) went down this frame.</summary>
    public static bool BackPressed => down.Contains(Key.Escape);

    /// <summary>Takes a key press out of this frame (something handled it before the game saw it).</summary>
    internal static void ConsumeKeyDown(Key key) => down.Remove(key);

    internal static void Reset()
    {
        held.Clear();
        down.Clear();
        up.Clear();
        touches.Clear();
        MousePosition = lastPointer = Vector2.Zero;
        pointerWasHeld = false;
        releaseNextFrame = false;
        InputString = "";
        ScrollDelta = 0f;
        MultiTouchEnabled = true;
    }

    internal static void Apply(InputFrame f)
    {
        held.Clear();
        down.Clear();
        up.Clear();
        foreach (var k in f.KeysPressed) { down.Add(k); held.Add(k); }
        foreach (var k in f.KeysHeld) held.Add(k);
        foreach (var k in f.KeysReleased) up.Add(k);
        InputString = f.TypedText ?? "";
        ScrollDelta = f.ScrollDelta;

        touches.Clear();
        var pos = f.PointerPosition;
        var delta = pos - lastPointer;
        if (releaseNextFrame)
        {
            // The second half of a click that began and ended within one host frame.
            touches.Add(new Touch(0, pos, delta, TouchPhase.Ended));
            releaseNextFrame = false;
            pointerWasHeld = false;
        }
        else if (!pointerWasHeld && (f.PointerPressed || f.PointerHeld))
        {
            touches.Add(new Touch(0, pos, Vector2.Zero, TouchPhase.Began));
            pointerWasHeld = true;
            releaseNextFrame = !f.PointerHeld;
        }
        else if (pointerWasHeld && (!f.PointerHeld || f.PointerReleased))
        {
            touches.Add(new Touch(0, pos, delta, TouchPhase.Ended));
            pointerWasHeld = false;
        }
        else if (pointerWasHeld)
        {
            touches.Add(new Touch(0, pos, delta, delta.LengthSquared() > 0f ? TouchPhase.Moved : TouchPhase.Stationary));
        }
        if (MultiTouchEnabled) touches.AddRange(f.ExtraTouches);
        MousePosition = pos;
        lastPointer = pos;
    }

    private static bool releaseNextFrame;
}
