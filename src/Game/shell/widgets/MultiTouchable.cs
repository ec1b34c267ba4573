using System.Numerics;

namespace Dragstrip.Game.Shell;

/// <summary>A receiver of the multi-touch dispatcher; each finger reports its own screen position.</summary>
public class MultiTouchable : Behaviour
{
    public virtual void OnTouchDown(Vector2 position) { }

    public virtual void OnTouchDrag(Vector2 position) { }

    public virtual void OnTouchUp(Vector2 position) { }

    /// <summary>The touch is taken away without a real end.</summary>
    public virtual void OnForceTouchUp() => OnTouchUp(Vector2.Zero);
}
