namespace Dragstrip.Game.Cars;

/// <summary>Holds an owned car for inspection in the object tree; it has no behaviour.</summary>
public class PlayerCarViewer : Behaviour
{
    public PlayerCar? playerCar;
}
