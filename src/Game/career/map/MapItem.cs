namespace Dragstrip.Game.Career;

/// <summary>
/// An entry on a tier's page of the career map: a race group, the mechanic or the versus mode. Its
/// button hands taps to the page; greying and clickability are kept here and drawn by the kinds.
/// </summary>
public class MapItem : Behaviour
{
    public enum Type
    {
        RaceInfluence = 0,
        RaceBoss = 1,
        RaceZone = 2,
        RaceModified = 3,
        RaceDaily = 4,
        RaceLimited = 5,
        RaceMaster = 6,
        Mechanic = 7,
        Versus = 8,
    }

    public MapTier? control;
    public Type type;
    public TMPStringLabel? nameDisplay;
    public bool buttonEnabled = true;
    public MenuButton? menuButton;
    public bool grayedOut;

    public virtual void SetClickable(bool clickable) => buttonEnabled = clickable;

    public virtual void SetGrayedOut(bool grayedOut) => this.grayedOut = grayedOut;

    public virtual void Refresh() { }

    public void SetControl(MapTier control) => this.control = control;

    /// <summary>Drags that start on the item move <paramref name="roller"/> instead of pressing it.</summary>
    public void SetRoller(Roller roller)
    {
        if (menuButton != null) menuButton.roller = roller;
    }

    public bool IsActive() => GameObject.ActiveSelf;

    public void SetActive(bool active) => GameObject.SetActive(active);

    public void ButtonAction()
    {
        if (buttonEnabled) control?.ItemPressed(this);
    }

    public virtual string GetTag() => "[" + GetType().Name + "] ";
}
