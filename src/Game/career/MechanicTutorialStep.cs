namespace Dragstrip.Game.Career;

/// <summary>The tutorial's side track that teaches the mechanic screen.</summary>
public enum MechanicTutorialStep
{
    NotStarted = 0,
    Started = 10,
    Explained = 20,
    Finished = 40,
}
