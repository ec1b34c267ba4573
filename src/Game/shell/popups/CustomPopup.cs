namespace Dragstrip.Game.Shell;

/// <summary>A popup whose whole content lives in its template.</summary>
public class CustomPopup : Popup
{
}
