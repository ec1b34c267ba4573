using System.Numerics;

namespace Dragstrip.Engine.UserInput;

/// <summary>
/// What a host reports of one frame's input. Screen positions are pixels with the origin at the
/// bottom-left corner and y up (a window backend flips its own top-left y). "Pressed" and "released"
/// mean "since the previous frame", so a click shorter than a frame still gives a down and an up.
/// </summary>
public sealed class InputFrame
{
    /// <summary>Pointer (mouse) position.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Left button held at the end of the frame.</summary>
    public bool PointerHeld { get; set; }

    /// <summary>Left button went down since the previous frame.</summary>
    public bool PointerPressed { get; set; }

    /// <summary>Left button went up since the previous frame.</summary>
    public bool PointerReleased { get; set; }

    /// <summary>Extra fingers of a touch screen (finger ids above 0), if the host has any.</summary>
    public List<Touch> ExtraTouches { get; } = new();

    public HashSet<Key> KeysHeld { get; } = new();
    public HashSet<Key> KeysPressed { get; } = new();
    public HashSet<Key> KeysReleased { get; } = new();

    /// <summary>Characters typed this frame, in order (for name entry); '\b' for backspace is not included.</summary>
    public string TypedText { get; set; } = "";

    /// <summary>Mouse wheel movement this frame (positive away from the user).</summary>
    public float ScrollDelta { get; set; }

    public void Clear()
    {
        PointerHeld = PointerPressed = PointerReleased = false;
        ExtraTouches.Clear();
        KeysHeld.Clear();
        KeysPressed.Clear();
        KeysReleased.Clear();
        TypedText = "";
        ScrollDelta = 0f;
    }
}
