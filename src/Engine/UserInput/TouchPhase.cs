/*
 * Names the stage of contact that a Touch reports for one frame.
 */
namespace Dragstrip.Engine.UserInput;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}
