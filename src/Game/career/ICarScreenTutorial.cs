namespace Dragstrip.Game.Career;

/// <summary>
/// What the dealer and the customisation screen ask of the tutorial and tell it: whether it is over,
/// whether it waits for the first car, the step of the customisation side track, and the events the
/// screens raise. Until the tutorial runs, <see cref="None"/> answers that it is finished, so no hint
/// or pointer shows and every promotion applies.
/// </summary>
public interface ICarScreenTutorial
{
    bool IsDone { get; }

    /// <summary>The tutorial waits for the player to buy a first car at the dealer.</summary>
    bool ShouldBuyCar { get; }

    CustomizeTutorialStep CustomizeStep { get; }

    void TutorialEventCompleted(TutorialEvent tutorialEvent);

    public static readonly ICarScreenTutorial None = new Finished();

    private sealed class Finished : ICarScreenTutorial
    {
        public bool IsDone => true;

        public bool ShouldBuyCar => false;

        public CustomizeTutorialStep CustomizeStep => CustomizeTutorialStep.Finished;

        public void TutorialEventCompleted(TutorialEvent tutorialEvent) { }
    }
}
