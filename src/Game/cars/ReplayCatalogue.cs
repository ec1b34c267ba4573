namespace Dragstrip.Game.Cars;

/// <summary>What a replay needs of the catalogue: its car must be one the game knows, and its engine is
/// built from the catalogue entry.</summary>
public static class ReplayCatalogue
{
    /// <summary>A well-formed car (levels, looks) that the catalogue has: what a car from outside must be to be raced.</summary>
    public static bool IsInCatalogue(this CarDescriptor descriptor) =>
        descriptor.IsWellFormed() && CarManager.FindCar(descriptor.id) != null;

    /// <summary>Fit to be re-run: well formed and a car of the catalogue. Replays from outside that fail are treated as absent.</summary>
    public static bool IsUsable(this SimCarReplay replay) =>
        replay.IsWellFormed() && replay.carDescriptor!.IsInCatalogue();

    /// <summary>A solo race over the replay's distance with its car driven by its inputs, ready to tick.</summary>
    public static SimRace CreateSoloRace(this SimCarReplay replay)
    {
        CarParams car = CarParams.FromDescriptor(replay.carDescriptor ?? throw new InvalidOperationException("the replay has no car"));
        return replay.CreateSoloRace(car.GetEngineParams());
    }

    /// <summary>The simulator set up for the replay's car and distance, with no scaling toward a rating.</summary>
    public static void Setup(this GameSimulator simulator, SimCarReplay replay) =>
        simulator.Setup(CarParams.FromDescriptor(replay.carDescriptor ?? new CarDescriptor()), replay.raceDistance, -1);
}
