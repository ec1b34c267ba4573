namespace Dragstrip.Engine.Rendering;

/// <summary>One element of the immediate-mode overlay for the backend to draw over every camera, in list
/// order. <see cref="Rect"/> is in screen pixels from the TOP-left corner, y down. <see cref="Pressed"/>
/// marks a held button or slider, <see cref="Focused"/> the text field taking keys, and
/// <see cref="Value"/> a slider's position (0..1).</summary>
public readonly record struct GuiCommand(GuiCommandKind Kind, Rect Rect, string Text, Color Color, int FontSize,
    bool Pressed, bool Focused, float Value);
