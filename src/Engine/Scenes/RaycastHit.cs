/*
 * Carries one ray-cast hit by value.
 */
using System.Numerics;

namespace Dragstrip.Engine.Scenes;

public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    /// <summary>
    /// Throws on a miss's default hit, whose Collider is null.
    /// </summary>
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
}
