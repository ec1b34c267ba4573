namespace Dragstrip.Game.Garage;

/// <summary>The button of one upgrade kind in the upgrade screen's row.</summary>
public class UpgradeButton : ToggleMenuButton
{
    public UpgradeType upgradeType;
    /// <summary>The highlight of the kind on show, whose button is the one switched off.</summary>
    public GameObject? selectedMark;
}
