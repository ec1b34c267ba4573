namespace Dragstrip.Game.Career;

/// <summary>Tutorial tuning; not part of the balance file, so these values are the ones in use.</summary>
public class TutorialData
{
    public int maxPerfectRetries = 1;
    public int maxStreetRaceRetries = 1;
    /// <summary>Seconds.</summary>
    public float changedTooFastDuration = 4f;
}
