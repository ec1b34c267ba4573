namespace Dragstrip.Game.Garage;

/// <summary>Marks a body-kit object that brings nitro flame anchors of its own.</summary>
public sealed class CarModelPartGroup : Behaviour
{
    public GameObject[] nitroEffectSlots = [];
}
