namespace Dragstrip.Game.Shell;

/// <summary>Stops the engine's own pointer messages through this camera; touches go through the dispatchers only.</summary>
public class EventMaskDisabler : Behaviour
{
    protected override void Awake()
    {
        var cam = GetComponent<Camera>();
        if (cam != null)
            cam.EventMask = 0;
    }
}
