namespace Dragstrip.Game.Shell;

/// <summary>An element of a strip whose buttons drive the strip's roller.</summary>
public class ScrollListItem : Behaviour
{
    public RollerButton[] scrollListButtons = Array.Empty<RollerButton>();

    public void InitButtons(Roller roller)
    {
        foreach (var button in scrollListButtons)
            if (button != null)
                button.roller = roller;
    }
}
