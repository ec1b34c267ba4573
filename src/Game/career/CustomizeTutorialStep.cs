namespace Dragstrip.Game.Career;

/// <summary>The tutorial's side track that teaches the customisation screen.</summary>
public enum CustomizeTutorialStep
{
    NotStarted = 0,
    Started = 10,
    ChangedColor = 20,
    ChangedDecal = 30,
    Finished = 40,
}
