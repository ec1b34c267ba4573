using System.Numerics;

namespace Dragstrip.Engine.Rendering;

/// <summary>
/// The immediate-mode overlay of developer tools. Behaviours call these from <c>OnGUI</c>, once per
/// frame in the GUI pass; each call both records an element to draw (<see cref="RenderFrame.GuiCommands"/>)
/// and answers from this frame's input. Rectangles are screen pixels from the top-left corner, y down.
/// Controls are told apart by the order of the calls within the pass.
/// </summary>
public static class Gui
{
    private static readonly List<GuiCommand> commands = new();
    private static int nextId;
    private static int activeId;   // the control the held pointer began on
    private static int focusId;    // the text field taking keys

    public static Color Color { get; set; } = Color.White;
    public static int FontSize { get; set; } = 14;

    internal static IReadOnlyList<GuiCommand> Commands => commands;

    internal static void Reset()
    {
        commands.Clear();
        nextId = 0;
        activeId = 0;
        focusId = 0;
        Color = Color.White;
        FontSize = 14;
    }

    internal static void BeginPass()
    {
        commands.Clear();
        nextId = 0;
        if (Began) focusId = 0;
    }

    internal static void EndPass()
    {
        if (Ended) activeId = 0;
    }

    public static void Box(Rect rect, string text) => Add(GuiCommandKind.Box, rect, text);

    public static void Label(Rect rect, string text) => Add(GuiCommandKind.Label, rect, text);

    /// <summary>True on the frame a press that began on the button is released over it.</summary>
    public static bool Button(Rect rect, string text)
    {
        var id = Track(rect);
        var clicked = Ended && activeId == id && rect.Contains(Pointer);
        Add(GuiCommandKind.Button, rect, text, pressed: activeId == id && Held);
        return clicked;
    }

    /// <summary>True on every frame the button is held with the pointer over it.</summary>
    public static bool RepeatButton(Rect rect, string text)
    {
        var id = Track(rect);
        var held = activeId == id && (Held || Ended) && rect.Contains(Pointer);
        Add(GuiCommandKind.Button, rect, text, pressed: held);
        return held;
    }

    /// <summary>An editable line: a click gives it the keys; typed characters are added and Backspace
    /// removes the last one. Returns the edited text.</summary>
    public static string TextField(Rect rect, string text)
    {
        var id = Track(rect);
        if (Began && rect.Contains(Pointer)) focusId = id;
        if (focusId == id)
        {
            if (Input.GetKeyDown(Key.Backspace) && text.Length > 0) text = text[..^1];
            foreach (var c in Input.InputString)
                if (!char.IsControl(c)) text += c;
        }
        Add(GuiCommandKind.TextField, rect, text, focused: focusId == id);
        return text;
    }

    /// <summary>A horizontal slider: while held, the value follows the pointer across the rectangle.</summary>
    public static float HorizontalSlider(Rect rect, float value, float min, float max)
    {
        var id = Track(rect);
        if (activeId == id && (Held || Ended) && rect.Width > 0)
            value = min + (max - min) * MathUtil.Clamp01((Pointer.X - rect.X) / rect.Width);
        var t = max == min ? 0f : MathUtil.Clamp01((value - min) / (max - min));
        Add(GuiCommandKind.Slider, rect, "", pressed: activeId == id && Held, value: t);
        return value;
    }

    private static int Track(Rect rect)
    {
        var id = ++nextId;
        if (Began && rect.Contains(Pointer)) activeId = id;
        return id;
    }

    private static void Add(GuiCommandKind kind, Rect rect, string text, bool pressed = false, bool focused = false, float value = 0f) =>
        commands.Add(new GuiCommand(kind, rect, text ?? "", Color, FontSize, pressed, focused, value));

    private static Vector2 Pointer => new(Input.MousePosition.X, Screen.Height - Input.MousePosition.Y);
    private static bool Began => Input.GetMouseButtonDown(0);
    private static bool Held => Input.GetMouseButton(0);
    private static bool Ended => Input.GetMouseButtonUp(0);
}
