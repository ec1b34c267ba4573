namespace Dragstrip.Game.Career;

/// <summary>The tutorial's side track that teaches the upgrade screen.</summary>
public enum UpgradeTutorialStep
{
    NotStarted = 0,
    /// <summary>Held by older saves; read as <see cref="NotStarted"/>.</summary>
    NotStartedCompat = 1,
    Started = 10,
    Explained = 20,
    Changed = 25,
    Upgraded = 30,
    Finished = 40,
}
