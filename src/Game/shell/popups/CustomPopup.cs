namespace Dragstrip.Game;

/// <summary>A popup whose whole content lives in its template.</summary>
public class CustomPopup : Popup
{
}
