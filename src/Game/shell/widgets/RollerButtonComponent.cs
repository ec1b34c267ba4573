using System.Numerics;

namespace Dragstrip.Game.Shell;

/// <summary>A hook a strip's element may carry for its roller's touches; it does nothing with them.</summary>
public class RollerButtonComponent : Behaviour
{
    public Roller? roller;
    public bool isInputValid;

    public virtual void Pressed() { }

    public virtual void Dragged(Vector2 touchDelta) { }

    public virtual void Released() { }
}
