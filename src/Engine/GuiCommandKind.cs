/*
 * Tells five kinds of GUI command apart; an unset value reads as Box, numbered 0.
 */
namespace Dragstrip.Engine;

public enum GuiCommandKind
{
    Box,
    Label,
    Button,
    TextField,
    Slider,
}
