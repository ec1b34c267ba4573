namespace Dragstrip.Simulation;

/// <summary>Race lengths: a quarter mile (402.34 m) or a half mile (804.68 m).</summary>
public enum RaceDistance
{
    Quarter = 0,
    Half = 1,
}
