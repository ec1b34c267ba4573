namespace Dragstrip.Game.Career;

/// <summary>
/// What the upgrade screen asks of the tutorial and tells it: the step of the upgrade side track and
/// the events the screen raises. Until the tutorial runs, <see cref="None"/> answers that the side
/// track is finished, so nothing is free and no pointer shows.
/// </summary>
public interface IUpgradeTutorial
{
    UpgradeTutorialStep UpgradeStep { get; }

    void TutorialEventCompleted(TutorialEvent tutorialEvent);

    public static readonly IUpgradeTutorial None = new Finished();

    private sealed class Finished : IUpgradeTutorial
    {
        public UpgradeTutorialStep UpgradeStep => UpgradeTutorialStep.Finished;

        public void TutorialEventCompleted(TutorialEvent tutorialEvent) { }
    }
}
