/*
 * Grades opponents from easiest to hardest for the GameUtils difficulty helpers.
 */
namespace Dragstrip.Simulation;

public enum RaceDifficulty
{
    Easy = 0,
    Challenging = 1,
    Difficult = 2,
    Impossible = 3,
}
