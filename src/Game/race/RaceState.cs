namespace Dragstrip.Game.Racing;

/// <summary>What a race record says about itself; the race flow does not read it.</summary>
public enum RaceState
{
    New = 0,
    Started = 1,
    PlayerWin = 2,
    PlayerLoss = 3,
    Forfeit = 4,
}
