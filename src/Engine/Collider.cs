namespace Dragstrip.Engine;

/// <summary>Base of shapes that ray casts can hit.</summary>
public abstract class Collider : Component
{
    public bool Enabled { get; set; } = true;
    public bool IsTrigger { get; set; }

    /// <summary>Distance along the ray to the first hit, or null.</summary>
    internal abstract RaycastHit? Intersect(Ray ray, float maxDistance);
}
