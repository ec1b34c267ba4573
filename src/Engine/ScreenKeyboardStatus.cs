/*
 * Lists the states of an on-screen keyboard; an unset value equals Visible.
 */
namespace Dragstrip.Engine;

public enum ScreenKeyboardStatus
{
    Visible,
    Done,
    Canceled,
    LostFocus,
}
