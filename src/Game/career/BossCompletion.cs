namespace Dragstrip.Game.Career;

/// <summary>Progress against one boss of a tier.</summary>
public struct BossCompletion
{
    public int currentStep;
    public int totalSteps;
    /// <summary>The group's current race is its final race.</summary>
    public bool isLast;

    public BossCompletion(int currentStep, int totalSteps)
        : this(currentStep, totalSteps, false)
    {
    }

    public BossCompletion(int currentStep, int totalSteps, bool isLast)
    {
        this.currentStep = currentStep;
        this.totalSteps = totalSteps;
        this.isLast = isLast;
    }
}
