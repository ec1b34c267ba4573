/*
 * Selects the curve in Easing.Evaluate, where a member without an arm runs linearly.
 */
namespace Dragstrip.Engine.Motion;

public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InSine,
    OutSine,
    InOutSine,
    InCirc,
    OutCirc,
}
