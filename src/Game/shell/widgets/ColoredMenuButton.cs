namespace Dragstrip.Game.Shell;

/// <summary>A menu button of its own look; it behaves as the standard one.</summary>
public class ColoredMenuButton : MenuButton
{
}
