namespace Dragstrip.Game.Garage;

/// <summary>The row of the seven kind buttons; the shown kind's button is the one switched off.</summary>
public class UpgradeButtonGroup : Behaviour
{
    public UpgradePane? control;
    public UpgradeButton[] buttons = [];

    public void TiresAction() => ButtonPressed(UpgradeType.Tires);
    public void NitroAction() => ButtonPressed(UpgradeType.Nitro);
    public void IntakeAction() => ButtonPressed(UpgradeType.Intake);
    public void EngineAction() => ButtonPressed(UpgradeType.Engine);
    public void GearboxAction() => ButtonPressed(UpgradeType.Gearbox);
    public void TurboAction() => ButtonPressed(UpgradeType.Turbo);
    public void BodyAction() => ButtonPressed(UpgradeType.Body);

    /// <summary>Shows the kind at its default stage; the kind buttons raise no tutorial event.</summary>
    public void ButtonPressed(UpgradeType kind) => control?.SetUpgrade(kind);

    public void SetUpgradeActive(UpgradeType kind)
    {
        foreach (var button in buttons)
        {
            button.Set(true, button.upgradeType != kind);
            button.selectedMark?.SetActive(button.upgradeType == kind);
        }
    }

    /// <summary>The action name of a kind's button.</summary>
    public static string ActionOf(UpgradeType kind) => kind + "Action";
}
