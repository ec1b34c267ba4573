/*
 * Rounds toward negative infinity, so -0.5 gives -1 where a plain cast gives 0.
 */
namespace Dragstrip.Game.Core;

public static class FloatExtensions
{
    public static int ToFloorInt(this float value) => (int)MathF.Floor(value);
}
