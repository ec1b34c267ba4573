/*
 * Selects how a backend draws a GuiCommand, such as Value placing a Slider's thumb.
 */
namespace Dragstrip.Engine.Rendering;

public enum GuiCommandKind
{
    Box,
    Label,
    Button,
    TextField,
    Slider,
}
