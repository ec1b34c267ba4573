namespace Dragstrip.Engine;

/// <summary>Base of tweens and sequences (filled in with the tween package).</summary>
public abstract class Tween
{
    public bool IsActive { get; protected set; } = true;
    public bool UnscaledTime { get; set; }

    internal abstract void Advance(float dt);
}
