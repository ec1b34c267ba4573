using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;

namespace Dragstrip.Smoke;

/// <summary>
/// Real X input into the game's window, as a player gives it: pointer moves, the left button, the wheel, keys
/// and typed characters, sent through the X test extension on a connection of its own. The actions wait in a
/// queue that advances with the game's frames: each is sent once the game's input state shows the one before
/// (the pointer where it was moved, the button or key held or let go, the wheel turned, the character typed),
/// so a slow frame makes a walk slower and never merges a press with its release. Nothing waits on the clock.
/// </summary>
/// <remarks>
/// The queue is advanced from the engine's frame (after LateUpdate), so it runs under any frame loop a test
/// drives; a new host (a restart of the game) is picked up with the first action queued under it.
/// </remarks>
public sealed unsafe partial class WindowInput : IDisposable
{
    /// <summary>Frames a click holds the button down, as a person's click lasts several frames.</summary>
    public const int ClickFrames = 4;

    /// <summary>Frames an action may go unseen before it counts as lost (no window, a game that stopped reading input).</summary>
    public const int PatienceFrames = 600;

    readonly string displayName, title;
    readonly Queue<Act> queue = new();
    readonly List<string> errors = new();
    readonly HashSet<uint> heldButtons = new(), heldKeys = new();
    nint display;
    nuint window;
    Host? host;
    Act? waiting;
    int waitedFrames;
    byte spareKeycode;

    /// <param name="displayName">The X display the window is on.</param>
    /// <param name="title">The window's title, which finds it there.</param>
    public WindowInput(string displayName, string title)
    {
        this.displayName = displayName;
        this.title = title;
    }

    /// <summary>One input action: what it does, for messages; what it sends; whether the game has seen it,
    /// told how many frames have run since it was sent.</summary>
    sealed record Act(string What, Action? Send, Func<int, bool> Seen);

    /// <summary>No action is queued or waiting for the game to see it.</summary>
    public bool Idle => waiting == null && queue.Count == 0;

    Act Next => waiting ?? queue.Peek();

    /// <summary>Actions the game did not see, or the X server refused.</summary>
    public IReadOnlyList<string> Errors => errors;

    /// <summary>Fails the test if an action went unseen or was refused, or the game stopped before seeing them all.</summary>
    public void AssertDone()
    {
        Assert.True(errors.Count == 0, "the window's input failed: " + string.Join("; ", errors));
        if (!Idle) Assert.Fail("the game stopped before it saw " + Next.What);
    }

    // ---- the pointer (window pixels from the top left) ----

    public WindowInput MoveTo(Vector2 at)
    {
        var (x, y) = Pixel(at);
        bool reported = true;
        return Queue($"the pointer moved to ({x}, {y})", () =>
        {
            // The window hears of the pointer only while it is inside, or while a button pressed there grabs it.
            reported = (x >= 0 && y >= 0 && x < Screen.Width && y < Screen.Height) || heldButtons.Contains(LeftButton);
            Motion(x, y);
        }, frames => reported ? Vector2.Distance(Input.MousePosition, new Vector2(x, Screen.Height - y)) < 0.5f : frames >= 2);
    }

    public WindowInput Press() =>
        Queue("the left button pressed", () => Button(LeftButton, true), _ => Input.GetMouseButton(0));

    public WindowInput Release() =>
        Queue("the left button let go", () => Button(LeftButton, false), _ => !Input.GetMouseButton(0));

    /// <summary>Nothing sent for that many frames (a hand held still).</summary>
    public WindowInput Hold(int frames) => Queue($"{frames} frames held", null, waited => waited >= frames);

    /// <summary>A click: the pointer moved there, the button pressed, held a few frames and let go.</summary>
    public WindowInput Click(Vector2 at, int holdFrames = ClickFrames) => MoveTo(at).Press().Hold(holdFrames).Release();

    /// <summary>A click as a touchpad's tap gives one: the button pressed and let go at once, so that both reach the
    /// window between two of its frames.</summary>
    public WindowInput QuickClick(Vector2 at) =>
        MoveTo(at).Queue("a click pressed and let go at once", () =>
        {
            Button(LeftButton, true);
            Button(LeftButton, false);
        }, _ => Input.GetMouseButtonDown(0) || Input.GetMouseButtonUp(0));

    /// <summary>A drag as a hand makes one: pressed, moved in steps (one a frame), held still a moment and let go,
    /// or still held at the end when <paramref name="letGo"/> is false (for a look at what it holds).</summary>
    public WindowInput Drag(Vector2 from, Vector2 to, int steps = 8, int stillFrames = 20, bool letGo = true)
    {
        MoveTo(from).Press().Hold(2);
        for (int i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        Hold(stillFrames);
        return letGo ? Release() : this;
    }

    /// <summary>Notches of the wheel: positive turned away from the player, negative towards; one notch a frame.</summary>
    public WindowInput Wheel(int notches)
    {
        uint button = notches > 0 ? WheelAway : WheelTowards;
        for (int i = 0; i < Math.Abs(notches); i++)
            Queue(notches > 0 ? "a notch of the wheel away" : "a notch of the wheel towards the player", () =>
            {
                Button(button, true);
                Button(button, false);
            }, _ => Math.Sign(Input.ScrollDelta) == Math.Sign(notches));
        return this;
    }

    // ---- the keyboard ----

    public WindowInput KeyDown(Key key)
    {
        string name = KeysymName(key);
        return Queue($"{key} pressed", () => KeyEvent(Keycode(name), true), _ => Input.GetKey(key));
    }

    public WindowInput KeyUp(Key key)
    {
        string name = KeysymName(key);
        return Queue($"{key} let go", () => KeyEvent(Keycode(name), false), _ => !Input.GetKey(key));
    }

    /// <summary>A key pressed and let go.</summary>
    public WindowInput Tap(Key key) => KeyDown(key).KeyUp(key);

    /// <summary>Types the text a character at a time, whatever the keyboard's layout: each goes out on a spare
    /// key lent that character, once the game has taken the one before.</summary>
    public WindowInput Type(string text)
    {
        foreach (Rune c in text.EnumerateRunes())
        {
            string typed = c.ToString();
            // Latin-1 characters are their own key symbols; the rest of Unicode lies above 0x1000000.
            nuint symbol = c.Value is >= 0x20 and < 0x7F or >= 0xA0 and <= 0xFF ? (nuint)c.Value : (nuint)(0x01000000 | c.Value);
            Queue($"'{typed}' typed", () =>
            {
                byte key = SpareKeycode();
                // Both levels carry it, so that no shift state picks another.
                var symbols = stackalloc nuint[] { symbol, symbol };
                XChangeKeyboardMapping(display, key, 2, symbols, 1);
                KeyEvent(key, true);
                KeyEvent(key, false);
            }, _ => Input.InputString.Contains(typed, StringComparison.Ordinal));
        }
        return this;
    }

    // ---- the queue, advanced each frame ----

    WindowInput Queue(string what, Action? send, Func<int, bool> seen)
    {
        if (Host.Current != host) Attach();
        queue.Enqueue(new Act(what, send, seen));
        return this;
    }

    // A new host is a new window and an engine whose frame hooks start empty.
    void Attach()
    {
        if (!Idle) Fail("the game closed before it saw " + Next.What);
        host = Host.Current ?? throw new InvalidOperationException("input is sent to a running game: open its window first");
        window = 0;
        ReleaseHeld();
        FrameHooks.AfterLateUpdate += Advance;
    }

    void Advance()
    {
        if (Host.Current != host) return;
        if (waiting != null)
        {
            if (!waiting.Seen(++waitedFrames))
            {
                if (waitedFrames >= PatienceFrames) Fail($"the game did not see {waiting.What} in {PatienceFrames} frames");
                return;
            }
            waiting = null;
        }
        if (!queue.TryDequeue(out var next)) return;
        if (next.Send != null)
        {
            string? refused = Sent(next.Send);
            if (refused != null)
            {
                Fail($"{next.What}: {refused}");
                return;
            }
        }
        waiting = next;
        waitedFrames = 0;
    }

    void Fail(string error)
    {
        errors.Add(error);
        queue.Clear();
        waiting = null;
    }

    // ---- X ----

    const uint LeftButton = 1, WheelAway = 4, WheelTowards = 5;

    static int refusedCode;

    [UnmanagedCallersOnly]
    static int OnXError(nint _, nint error)
    {
        // XErrorEvent: int type, Display*, XID resourceid, unsigned long serial, then the error code.
        refusedCode = Marshal.ReadByte(error, 32);
        return 0;
    }

    /// <summary>Runs the calls and waits until the server has handled them, so the game's next look at its
    /// input finds them; returns why the server refused them, or null. An X error would otherwise end the
    /// process, so a handler of our own stands in while the calls run.</summary>
    string? Sent(Action calls)
    {
        try
        {
            Connect();
        }
        catch (InvalidOperationException ex)
        {
            return ex.Message;
        }
        refusedCode = 0;
        nint previous = XSetErrorHandler((nint)(delegate* unmanaged<nint, nint, int>)&OnXError);
        string? failure = null;
        try
        {
            if (window == 0) failure = FindWindow();
            if (failure == null) calls();
            XSync(display, 0);
        }
        catch (InvalidOperationException ex)
        {
            failure = ex.Message;
        }
        finally
        {
            XSetErrorHandler(previous);
        }
        return failure ?? (refusedCode != 0 ? $"the X server refused it (error {refusedCode})" : null);
    }

    void Connect()
    {
        if (display != 0) return;
        display = XOpenDisplay(displayName);
        if (display == 0) throw new InvalidOperationException($"the X display {displayName} does not accept connections");
        if (!XTestQueryExtension(display, out _, out _, out _, out _))
            throw new InvalidOperationException($"the X display {displayName} has no test extension to send input through");
    }

    // The window with the title, given the keyboard's focus (keys go to the focused window).
    string? FindWindow()
    {
        window = FindWindow(XDefaultRootWindow(display));
        if (window == 0) return $"no window is named {title} on {displayName}";
        XGetInputFocus(display, out nuint focused, out _);
        if (focused != window) XSetInputFocus(display, window, RevertToParent, 0);
        return null;
    }

    nuint FindWindow(nuint parent)
    {
        if (XQueryTree(display, parent, out _, out _, out nint children, out uint count) == 0) return 0;
        try
        {
            for (int i = 0; i < count; i++)
            {
                nuint child = ((nuint*)children)[i];
                if (XFetchName(display, child, out nint name) != 0 && name != 0)
                {
                    bool match = Marshal.PtrToStringUTF8(name) == title;
                    XFree(name);
                    if (match) return child;
                }
                if (FindWindow(child) is not 0 and var found) return found;
            }
            return 0;
        }
        finally
        {
            if (children != 0) XFree(children);
        }
    }

    static (int X, int Y) Pixel(Vector2 at) => ((int)MathF.Round(at.X), (int)MathF.Round(at.Y));

    void Motion(int x, int y)
    {
        XTranslateCoordinates(display, window, XDefaultRootWindow(display), x, y, out int rootX, out int rootY, out _);
        XTestFakeMotionEvent(display, -1, rootX, rootY, 0);
    }

    void Button(uint button, bool down)
    {
        XTestFakeButtonEvent(display, button, down ? 1 : 0, 0);
        if (button == LeftButton && down) heldButtons.Add(button);
        else heldButtons.Remove(button);
    }

    void KeyEvent(byte keycode, bool down)
    {
        XTestFakeKeyEvent(display, keycode, down ? 1 : 0, 0);
        if (down) heldKeys.Add(keycode);
        else heldKeys.Remove(keycode);
    }

    byte Keycode(string name)
    {
        byte code = XKeysymToKeycode(display, XStringToKeysym(name));
        return code != 0 ? code : throw new InvalidOperationException($"the keyboard of {displayName} has no key {name}");
    }

    /// <summary>The X name of the key the game reads as <paramref name="key"/>.</summary>
    static string KeysymName(Key key) => key switch
    {
        >= Key.A and <= Key.Z => ((char)('a' + (key - Key.A))).ToString(),
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        >= Key.Keypad0 and <= Key.Keypad9 => "KP_" + (key - Key.Keypad0),
        >= Key.F1 and <= Key.F12 => "F" + (key - Key.F1 + 1),
        Key.Space => "space",
        Key.Enter => "Return",
        Key.Escape => "Escape",
        Key.Backspace => "BackSpace",
        Key.Tab => "Tab",
        Key.Delete => "Delete",
        Key.Insert => "Insert",
        Key.Home => "Home",
        Key.End => "End",
        Key.PageUp => "Prior",
        Key.PageDown => "Next",
        Key.Up => "Up",
        Key.Down => "Down",
        Key.Left => "Left",
        Key.Right => "Right",
        Key.LeftShift => "Shift_L",
        Key.RightShift => "Shift_R",
        Key.LeftControl => "Control_L",
        Key.RightControl => "Control_R",
        Key.LeftAlt => "Alt_L",
        Key.RightAlt => "Alt_R",
        Key.Minus => "minus",
        Key.Equals => "equal",
        Key.LeftBracket => "bracketleft",
        Key.RightBracket => "bracketright",
        Key.Backslash => "backslash",
        Key.Semicolon => "semicolon",
        Key.Apostrophe => "apostrophe",
        Key.Comma => "comma",
        Key.Period => "period",
        Key.Slash => "slash",
        Key.Grave => "grave",
        Key.KeypadEnter => "KP_Enter",
        Key.KeypadPlus => "KP_Add",
        Key.KeypadMinus => "KP_Subtract",
        Key.KeypadMultiply => "KP_Multiply",
        Key.KeypadDivide => "KP_Divide",
        Key.KeypadPeriod => "KP_Decimal",
        _ => throw new ArgumentOutOfRangeException(nameof(key), key, "no key"),
    };

    // A keycode the keyboard leaves without symbols, lent to the characters typed and given back at the end.
    byte SpareKeycode()
    {
        if (spareKeycode != 0) return spareKeycode;
        XDisplayKeycodes(display, out int min, out int max);
        nint map = XGetKeyboardMapping(display, (byte)min, max - min + 1, out int perKey);
        try
        {
            for (int code = max; code >= min; code--)
            {
                var symbols = new ReadOnlySpan<nuint>((nuint*)map + (code - min) * perKey, perKey);
                if (!symbols.ContainsAnyExcept((nuint)0)) return spareKeycode = (byte)code;
            }
        }
        finally
        {
            XFree(map);
        }
        throw new InvalidOperationException($"the keyboard of {displayName} has no spare key to type with");
    }

    // A walk cut short leaves nothing held down for what comes next on the display.
    void ReleaseHeld()
    {
        if (display == 0) return;
        nint previous = XSetErrorHandler((nint)(delegate* unmanaged<nint, nint, int>)&OnXError);
        try
        {
            foreach (uint button in heldButtons) XTestFakeButtonEvent(display, button, 0, 0);
            foreach (uint key in heldKeys) XTestFakeKeyEvent(display, key, 0, 0);
            XSync(display, 0);
        }
        finally
        {
            XSetErrorHandler(previous);
        }
        heldButtons.Clear();
        heldKeys.Clear();
    }

    /// <summary>Lets go of what is still held and gives the spare key back; call it before the display goes.</summary>
    public void Dispose()
    {
        if (display == 0) return;
        ReleaseHeld();
        if (spareKeycode != 0)
        {
            var none = stackalloc nuint[] { 0, 0 };
            XChangeKeyboardMapping(display, spareKeycode, 2, none, 1);
        }
        XCloseDisplay(display);
        display = 0;
    }

    const int RevertToParent = 2;

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial nint XSetErrorHandler(nint handler);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nint children, out uint count);

    [LibraryImport("libX11.so.6")]
    private static partial int XFetchName(nint display, nuint window, out nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetInputFocus(nint display, out nuint focus, out int revertTo);

    [LibraryImport("libX11.so.6")]
    private static partial int XSetInputFocus(nint display, nuint focus, int revertTo, nuint time);

    [LibraryImport("libX11.so.6")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XTranslateCoordinates(nint display, nuint from, nuint to, int x, int y, out int toX, out int toY, out nuint child);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XStringToKeysym(string name);

    [LibraryImport("libX11.so.6")]
    private static partial byte XKeysymToKeycode(nint display, nuint keysym);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayKeycodes(nint display, out int min, out int max);

    [LibraryImport("libX11.so.6")]
    private static partial nint XGetKeyboardMapping(nint display, byte first, int count, out int perKeycode);

    [LibraryImport("libX11.so.6")]
    private static partial int XChangeKeyboardMapping(nint display, int first, int perKeycode, nuint* keysyms, int count);

    [LibraryImport("libXtst.so.6")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XTestQueryExtension(nint display, out int eventBase, out int errorBase, out int major, out int minor);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeKeyEvent(nint display, uint keycode, int isPress, nuint delay);
}
