using System.Numerics;
using Dragstrip.Engine;

namespace Dragstrip.Game;

/// <summary>
/// A camera that follows a car from behind and above, looking down the road ahead of it. It eases
/// towards its place so that launches and shifts read as motion, and widens its view with speed.
/// </summary>
public sealed class RaceChaseCamera : Behaviour
{
    public Transform? target;
    /// <summary>Where the camera sits relative to the target, in metres (x towards the road's middle).</summary>
    public Vector3 offset = new(1.7f, 2.5f, -10.6f);
    /// <summary>The point it looks at, ahead of the target.</summary>
    public Vector3 lookAhead = new(0.9f, 0.6f, 12f);
    public float follow = 6f;
    public float baseFov = 58f;
    public float fovPerSpeed = 0.06f;

    Vector3 lastTarget;
    bool placed;
    float speed;

    public Camera? Camera => GetComponent<Camera>();

    /// <summary>A new camera object following <paramref name="target"/>, tagged as the main camera.</summary>
    public static RaceChaseCamera Create(Transform target)
    {
        var go = new GameObject("ChaseCamera") { Tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        cam.NearClipPlane = 0.3f;
        cam.FarClipPlane = 1200f;
        cam.FieldOfView = 58f;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = RenderSettings.FogColor;
        var chase = go.AddComponent<RaceChaseCamera>();
        chase.target = target;
        chase.Snap();
        return chase;
    }

    /// <summary>Jumps to the resting place behind the target.</summary>
    public void Snap()
    {
        if (target == null) return;
        float side = target.Position.X < 0 ? 1 : -1;
        var o = offset with { X = offset.X * side };
        Transform.Position = target.Position + o;
        Transform.LookAt(target.Position + lookAhead with { X = lookAhead.X * side });
        lastTarget = target.Position;
        placed = true;
    }

    protected override void LateUpdate()
    {
        if (target == null) return;
        if (!placed) Snap();
        float dt = Time.DeltaTime;
        var pos = target.Position;
        if (dt > 0) speed += ((pos.Z - lastTarget.Z) / dt - speed) * Math.Clamp(dt * 3f, 0, 1);
        lastTarget = pos;
        float side = pos.X < 0 ? 1 : -1;
        // Lagging a little behind at speed gives the launch its pull.
        var want = pos + offset with { X = offset.X * side, Z = offset.Z - Math.Clamp(speed * 0.025f, 0, 2.2f) };
        var p = Transform.Position;
        float k = 1 - MathF.Exp(-follow * dt);
        p = new Vector3(p.X + (want.X - p.X) * k, p.Y + (want.Y - p.Y) * k, want.Z + (p.Z - want.Z) * (1 - Math.Min(1, k * 2.5f)));
        Transform.Position = p;
        Transform.LookAt(pos + lookAhead with { X = lookAhead.X * side });
        if (Camera is { } cam) cam.FieldOfView = baseFov + Math.Clamp(speed, 0, 120) * fovPerSpeed * 10f / 3.6f * 0.36f;
    }
}
