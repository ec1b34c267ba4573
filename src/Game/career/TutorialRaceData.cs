namespace Dragstrip.Game.Career;

/// <summary>The race record of the tutorial's two scripted races.</summary>
public class TutorialRaceData : RaceData
{
    public override RaceVariant Variant => RaceVariant.Tutorial;
}
