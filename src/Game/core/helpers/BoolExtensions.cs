namespace Dragstrip.Game.Core;

/// <summary>Booleans in save strings are written as 1 and 0.</summary>
public static class BoolExtensions
{
    public static int ToBit(this bool value) => value ? 1 : 0;

    public static string ToBitString(this bool value) => value ? "1" : "0";

    public static string ToYesNoString(this bool value) => value ? "YES" : "NO";
}
