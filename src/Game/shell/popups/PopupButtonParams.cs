namespace Dragstrip.Game.Shell;

/// <summary>One button of a popup: its colour, its action, whether it closes the popup, its label id.</summary>
public class PopupButtonParams
{
    public PopupButton.Variant variant;
    public Action? action;
    public bool closeOnPress;
    public string labelId;

    public PopupButtonParams(PopupButton.Variant variant, Action? action, bool closeOnPress, string labelId)
    {
        this.variant = variant;
        this.action = action;
        this.closeOnPress = closeOnPress;
        this.labelId = labelId;
    }
}
