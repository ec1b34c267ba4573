using Dragstrip.Engine;

namespace Dragstrip.Game;

/// <summary>A receiver of the single-touch dispatcher: the life of a touch that began on its object.</summary>
public class Touchable : Behaviour
{
    public virtual void OnTouchDown() { }

    public virtual void OnTouchDrag() { }

    public virtual void OnTouchUp() { }
}
