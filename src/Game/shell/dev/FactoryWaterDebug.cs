namespace Dragstrip.Game.Shell;

/// <summary>An overlay button of the factory race scene, shown while the developer overlay is on, that turns its water on and off.</summary>
public class FactoryWaterDebug : Behaviour
{
    public GameObject? water;

    protected override void OnGUI()
    {
        if (!Global.debugGUIEnabled) return;
        bool on = water != null && water.ActiveSelf;
        if (GUIGrid.Button(0, 5, "WATER:\n" + (on ? "ON" : "OFF")) && water != null) water.SetActive(!on);
    }
}
