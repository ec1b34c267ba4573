namespace Dragstrip.Game;

public static class FloatExtensions
{
    public static int ToFloorInt(this float value) => (int)MathF.Floor(value);
}
