/*
 * Names how a ScreenKeyboard stands: Visible while open, otherwise how it ended.
 */
namespace Dragstrip.Engine.UserInput;

public enum ScreenKeyboardStatus
{
    Visible,
    Done,
    Canceled,
    LostFocus,
}
