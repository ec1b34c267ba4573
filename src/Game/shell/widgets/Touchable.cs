namespace Dragstrip.Game.Shell;

/// <summary>A receiver of the single-touch dispatcher: the life of a touch that began on its object.</summary>
public class Touchable : Behaviour
{
    public virtual void OnTouchDown() { }

    public virtual void OnTouchDrag() { }

    public virtual void OnTouchUp() { }

    /// <summary>The mouse wheel turned over this object by <paramref name="notches"/> (positive away from
    /// the player); scrolling widgets move as a drag would.</summary>
    public virtual void OnScroll(float notches) { }
}
