namespace Dragstrip.Game.Shell;

/// <summary>The social rewards screen's column of player boxes; a vertical roller with nothing of its own.</summary>
public class PlayerBoxRoller : VerticalRoller
{
}
