namespace Dragstrip.Engine.Scenes;

/// <summary>Base of shapes that ray casts can hit.</summary>
public abstract class Collider : Component
{
    public bool Enabled { get; set; } = true;
    public bool IsTrigger { get; set; }

    /// <summary>Whether a world point lies inside the shape (trigger zones test cars this way).</summary>
    public abstract bool ContainsPoint(System.Numerics.Vector3 world);

    /// <summary>Distance along the ray to the first hit, or null.</summary>
    internal abstract RaycastHit? Intersect(Ray ray, float maxDistance, System.Numerics.Matrix4x4 localToWorld);
}
