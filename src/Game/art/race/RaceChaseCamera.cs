using System.Numerics;
using Dragstrip.Engine;

namespace Dragstrip.Game;

/// <summary>
/// A camera that follows a car from behind and above, looking down the road ahead of it. It eases
/// towards its place so that launches and shifts read as motion, and widens its view with speed.
/// Given the other racer as <see cref="rival"/>, it frames the pair: it sits over the road's middle
/// between the lanes, and while the rival is close behind it drops back with it, so that both cars are
/// in view at the start and the rival stays in view whenever it is near, clear of the HUD's pads.
/// </summary>
public sealed class RaceChaseCamera : Behaviour
{
    public Transform? target;
    /// <summary>The other car, framed with the target while it is near; none for a car alone.</summary>
    public Transform? rival;
    /// <summary>Where the camera sits relative to the target, in metres (x towards the road's middle).</summary>
    public Vector3 offset = new(1.7f, 2.5f, -10.6f);
    /// <summary>The point it looks at, ahead of the target.</summary>
    public Vector3 lookAhead = new(0.9f, 0.6f, 12f);
    /// <summary>Where the camera sits and looks framing two cars: over the middle between them, from
    /// their rearmost, higher and further back than behind one car so the pair stays between the pads.</summary>
    public Vector3 pairOffset = new(0f, 3.6f, -13.5f);
    public Vector3 pairLookAhead = new(0f, 0.2f, 14f);
    /// <summary>The camera drops back with a rival up to this far behind; further back it holds that
    /// drop until <see cref="holdGap"/> (the rival slips out of view below), then returns to the target
    /// alone by <see cref="farGap"/>.</summary>
    public float nearGap = 14f;
    public float holdGap = 22f;
    public float farGap = 40f;
    public float follow = 6f;
    public float baseFov = 58f;
    public float fovPerSpeed = 0.06f;

    Vector3 lastTarget;
    bool placed;
    float speed;

    public Camera? Camera => GetComponent<Camera>();

    /// <summary>A new camera object following <paramref name="target"/> (framed with <paramref name="rival"/>
    /// when there is one), tagged as the main camera.</summary>
    public static RaceChaseCamera Create(Transform target, Transform? rival = null)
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
        chase.rival = rival;
        chase.Snap();
        return chase;
    }

    /// <summary>How far the camera has dropped back for the rival, in metres behind the target.</summary>
    public float RivalDrop(Vector3 targetPosition)
    {
        if (rival == null) return 0f;
        float gap = targetPosition.Z - rival.Position.Z;
        if (gap <= 0f) return 0f;
        float fade = gap <= holdGap ? 1f : gap >= farGap ? 0f : (farGap - gap) / (farGap - holdGap);
        return Math.Min(gap, nearGap) * fade;
    }

    // Where the camera rests and what it looks at, before easing.
    (Vector3 place, Vector3 look) Aim(Vector3 pos, float lag)
    {
        if (rival == null)
        {
            float side = pos.X < 0 ? 1 : -1;
            return (pos + offset with { X = offset.X * side, Z = offset.Z - lag }, pos + lookAhead with { X = lookAhead.X * side });
        }
        float middle = (pos.X + rival.Position.X) / 2f;
        float back = RivalDrop(pos);
        var anchor = new Vector3(middle, pos.Y, pos.Z - back);
        return (anchor + pairOffset with { Z = pairOffset.Z - lag }, anchor + pairLookAhead);
    }

    /// <summary>Jumps to the resting place behind the target.</summary>
    public void Snap()
    {
        if (target == null) return;
        var (place, look) = Aim(target.Position, 0f);
        Transform.Position = place;
        Transform.LookAt(look);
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
        // Lagging a little behind at speed gives the launch its pull.
        var (want, look) = Aim(pos, Math.Clamp(speed * 0.025f, 0, 2.2f));
        var p = Transform.Position;
        float k = 1 - MathF.Exp(-follow * dt);
        p = new Vector3(p.X + (want.X - p.X) * k, p.Y + (want.Y - p.Y) * k, want.Z + (p.Z - want.Z) * (1 - Math.Min(1, k * 2.5f)));
        Transform.Position = p;
        Transform.LookAt(look);
        if (Camera is { } cam) cam.FieldOfView = baseFov + Math.Clamp(speed, 0, 120) * fovPerSpeed * 10f / 3.6f * 0.36f;
    }
}
