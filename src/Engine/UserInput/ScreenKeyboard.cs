namespace Dragstrip.Engine.UserInput;

/// <summary>
/// The desktop stand-in for a phone's touch keyboard: while open, characters typed on the real keyboard
/// go into <see cref="Text"/> (Backspace removes the last), Enter finishes it and Escape cancels it.
/// The Escape that cancels it is taken from the frame's input, as a phone's back key first closes its
/// keyboard. One keyboard is open at a time; it is updated right after input is read each frame.
/// </summary>
public sealed class ScreenKeyboard
{
    private static ScreenKeyboard? open;

    private ScreenKeyboard(string text) => Text = text ?? "";

    /// <summary>Whether typing is possible (always on a desktop).</summary>
    public static bool IsSupported => true;

    /// <summary>Whether the keyboard hides its own input line; recorded only.</summary>
    public static bool HideInput { get; set; }

    /// <summary>The keyboard now open, if any.</summary>
    public static ScreenKeyboard? Current => open is { Active: true } ? open : null;

    /// <summary>Opens a keyboard holding <paramref name="text"/>, closing any other.</summary>
    public static ScreenKeyboard Open(string text)
    {
        open?.Close();
        return open = new ScreenKeyboard(text);
    }

    public string Text { get; set; }
    public ScreenKeyboardStatus Status { get; private set; } = ScreenKeyboardStatus.Visible;
    public bool Active => Status == ScreenKeyboardStatus.Visible;
    public bool Done => Status == ScreenKeyboardStatus.Done;
    public bool WasCanceled => Status == ScreenKeyboardStatus.Canceled;

    public void Close()
    {
        if (Active) Status = ScreenKeyboardStatus.LostFocus;
        if (open == this) open = null;
    }

    internal static void Reset()
    {
        open = null;
        HideInput = false;
    }

    internal static void Update()
    {
        var k = Current;
        if (k == null) return;
        if (Input.GetKeyDown(Key.Escape))
        {
            Input.ConsumeKeyDown(Key.Escape);
            k.Status = ScreenKeyboardStatus.Canceled;
            open = null;
            return;
        }
        // A character outside the first plane is two UTF-16 units; Backspace takes both.
        if (Input.GetKeyDown(Key.Backspace) && k.Text.Length > 0)
            k.Text = k.Text[..(k.Text.Length >= 2 && char.IsSurrogatePair(k.Text[^2], k.Text[^1]) ? ^2 : ^1)];
        foreach (var c in Input.InputString)
            if (!char.IsControl(c)) k.Text += c;
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter))
        {
            k.Status = ScreenKeyboardStatus.Done;
            open = null;
        }
    }
}
