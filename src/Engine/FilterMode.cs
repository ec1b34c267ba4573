/*
 * Offers two filter choices; an unset value is Point, numbered 0.
 */
namespace Dragstrip.Engine;

public enum FilterMode
{
    Point,
    Bilinear,
}
