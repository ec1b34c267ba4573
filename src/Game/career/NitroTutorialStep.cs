namespace Dragstrip.Game.Career;

/// <summary>The tutorial's side track that teaches the nitro.</summary>
public enum NitroTutorialStep
{
    NotStarted = 0,
    Started = 10,
    Asked = 20,
    Bought = 30,
    Finished = 40,
}
