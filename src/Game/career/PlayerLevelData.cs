namespace Dragstrip.Game.Career;

/// <summary>One row of the level table; the row at index n describes level n.</summary>
public class PlayerLevelData
{
    /// <summary>Experience needed to leave this level.</summary>
    public int xpToNextLevel;
    /// <summary>Premium currency granted at the level-up.</summary>
    public int reward;
    public bool refillFuel;

    public PlayerLevelData()
    {
    }

    public PlayerLevelData(int xpToNextLevel, int reward, bool refillFuel)
    {
        this.xpToNextLevel = xpToNextLevel;
        this.reward = reward;
        this.refillFuel = refillFuel;
    }
}
