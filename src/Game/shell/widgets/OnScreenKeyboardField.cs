using System.Globalization;
using System.Numerics;
using System.Text;

namespace Dragstrip.Game.Shell;

/// <summary>
/// A text field typed on the device's keyboard (on a desktop, the real keyboard: any script, Backspace,
/// Enter to finish, Escape to cancel). While its keyboard is open the field is enabled and copies the
/// keyboard's text every frame, cut to <see cref="maxLength"/>; the display shows it shortened to
/// <see cref="displayMaxLength"/>. The text keeps whatever was typed when the keyboard closes.
/// </summary>
public class OnScreenKeyboardField : Behaviour
{
    public const float CaretBlinkSeconds = 0.5f;
    const float CaretGap = 6f;

    public string text = "";
    public int maxLength;
    public int displayMaxLength;
    public ScreenKeyboard? tsk;
    public Action? onDoneCallback;
    public TextMesh? display;
    /// <summary>The bar shown after the text while typing.</summary>
    public SpriteRenderer? caret;
    /// <summary>A text that stands for "nothing typed yet": while the field holds it (or nothing) and no keyboard
    /// is open, it shows whole in <see cref="placeholderDisplay"/>, fitted to the box, instead of shortened.</summary>
    public string placeholder = "";
    public TextMesh? placeholderDisplay;
    float blink;

    protected override void Start()
    {
        Enabled = tsk is { Active: true };
        if (!Enabled)
            ShowCaret(false);
    }

    public void SetText(string text)
    {
        this.text = text ?? "";
        Show();
    }

    public void ToggleKeyboard(bool active)
    {
        if (active)
        {
            ScreenKeyboard.HideInput = true;
            tsk = ScreenKeyboard.IsSupported ? ScreenKeyboard.Open(text) : null;
            Enabled = tsk != null;
            blink = 0f;
            TrimInputAndDisplay();
            return;
        }
        if (tsk is { Active: true })
            tsk.Close();
        Enabled = false;
        tsk = null;
        ShowCaret(false);
        Show();
    }

    public void TrimInputAndDisplay()
    {
        if (tsk != null)
        {
            // Nothing that is not text gets in, whatever the keyboard delivers: no line breaks, tabs or
            // other control characters, no half of a character.
            string typed = WithoutControls(tsk.Text);
            if (maxLength > 0 && typed.Length > maxLength)
                typed = Cut(typed, maxLength);
            if (typed != tsk.Text)
                tsk.Text = typed;
            text = tsk.Text;
        }
        Show();
    }

    protected override void Update()
    {
        if (tsk == null)
        {
            ToggleKeyboard(false);
            return;
        }
        TrimInputAndDisplay();
        if (tsk.Done)
        {
            ToggleKeyboard(false);
            onDoneCallback?.Invoke();
            return;
        }
        if (!tsk.Active || tsk.WasCanceled)
        {
            ToggleKeyboard(false);
            return;
        }
        blink += Time.UnscaledDeltaTime;
        PlaceCaret();
    }

    public void InputDone() => onDoneCallback?.Invoke();

    public void AddDoneCallback(Action callback) => onDoneCallback += callback;

    public void RemoveDoneCallback(Action callback) => onDoneCallback -= callback;

    void Show()
    {
        bool hint = placeholderDisplay != null && tsk == null && (text.Length == 0 || (placeholder.Length > 0 && text == placeholder));
        if (placeholderDisplay != null)
        {
            placeholderDisplay.Font = StringManager.CurrentFont ?? placeholderDisplay.Font;
            placeholderDisplay.Text = hint ? placeholder : "";
        }
        if (display == null)
            return;
        display.Font = StringManager.CurrentFont ?? display.Font;
        string shown = hint ? "" : displayMaxLength > 0 && text.Length > displayMaxLength
            ? Cut(text, Math.Max(0, displayMaxLength - 3)) + "..."
            : text;
        display.Text = shown;
        display.Font?.RequestCharacters(shown);
    }

    void ShowCaret(bool on)
    {
        if (caret != null)
            caret.Enabled = on;
    }

    // After the last letter typed: on the right of a left-to-right text, on the left of a right-to-left one.
    void PlaceCaret()
    {
        if (caret == null || display == null)
            return;
        ShowCaret((int)(blink / CaretBlinkSeconds) % 2 == 0);
        float half = display.Text.Length == 0 ? 0f : display.Size.X * display.Transform.LocalScale.X / 2f;
        var codes = new List<int>(text.Length);
        for (int i = 0; i < text.Length; i++)
            codes.Add(char.IsSurrogatePair(text, i) ? char.ConvertToUtf32(text, i++) : text[i]);
        float side = BidiText.IsRightToLeft(codes.ToArray()) ? -1f : 1f;
        var at = display.Transform.LocalPosition;
        caret.Transform.LocalPosition = new Vector3(at.X + side * (half + CaretGap), at.Y, at.Z - 1f);
    }

    /// <summary>The first <paramref name="length"/> UTF-16 units of <paramref name="s"/>, one less where the
    /// cut would split a character of two units.</summary>
    public static string Cut(string s, int length)
    {
        if (s.Length <= length)
            return s;
        if (length <= 0)
            return "";
        return char.IsHighSurrogate(s[length - 1]) ? s[..(length - 1)] : s[..length];
    }

    /// <summary><paramref name="s"/> without control characters, line and paragraph separators and unpaired surrogates.</summary>
    public static string WithoutControls(string s)
    {
        StringBuilder? b = null;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            bool pair = char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]);
            bool keep = pair || (!char.IsSurrogate(c) && CharUnicodeInfo.GetUnicodeCategory(c)
                is not (UnicodeCategory.Control or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator));
            if (!keep)
            {
                b ??= new StringBuilder(s, 0, i, s.Length);
                continue;
            }
            if (b != null)
            {
                b.Append(c);
                if (pair)
                    b.Append(s[i + 1]);
            }
            if (pair)
                i++;
        }
        return b?.ToString() ?? s;
    }
}
