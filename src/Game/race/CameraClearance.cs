using System.Numerics;
using Dragstrip.Engine.Maths;
using Dragstrip.Engine.Scenes;

namespace Dragstrip.Game.Racing;

/// <summary>
/// Keeps a race camera clear of the solid things over the road. A camera about to pass over one (the
/// start lights between the lanes) rises over it, one about to pass under one (a gantry's banner) dips
/// beneath it, each on a smooth ramp that begins <see cref="reach"/> metres before it: no shot flies
/// through scenery, and none comes near enough for the camera's near plane to cut into a box and show
/// its inside. The component sits on an object of its own between the camera and the rest of its rig
/// and moves only that object, once every clip, kick and wobble of the frame has moved the rig.
/// </summary>
public sealed class CameraClearance : Behaviour
{
    /// <summary>Boxes to keep clear of, in world space.</summary>
    public Bounds[] obstacles = [];
    /// <summary>Metres kept between the camera and a box it passes over or under.</summary>
    public float clearance = 0.85f;
    /// <summary>Metres over which the camera eases into its clearance as it comes near a box.</summary>
    public float reach = 7f;

    protected override void OnEnable() => FrameHooks.AfterLateUpdate += Apply;

    protected override void OnDisable() => FrameHooks.AfterLateUpdate -= Apply;

    protected override void OnDestroy() => FrameHooks.AfterLateUpdate -= Apply;

    void Apply()
    {
        if (!IsAlive(this)) return;
        Transform t = Transform;
        t.LocalPosition = Vector3.Zero;
        Vector3 rest = t.Position;
        Vector3 clear = Cleared(rest, obstacles, clearance, reach);
        if (clear != rest) t.Position = clear;
    }

    /// <summary>
    /// Where a camera at <paramref name="p"/> should be instead: raised over every box whose middle is below
    /// it and lowered under every box whose middle is above it, by as much as the box's nearness asks (all
    /// of <paramref name="clearance"/> within that distance of its outline across the ground, easing to
    /// nothing at <paramref name="reach"/> beyond). A box above wins over a box below when both ask.
    /// </summary>
    public static Vector3 Cleared(Vector3 p, ReadOnlySpan<Bounds> obstacles, float clearance, float reach)
    {
        float lift = 0f;
        foreach (Bounds b in obstacles)
        {
            if (p.Y < b.Center.Y) continue;
            lift = MathF.Max(lift, (b.Max.Y + clearance - p.Y) * Nearness(p, b, clearance, reach));
        }
        float y = p.Y + lift, drop = 0f;
        foreach (Bounds b in obstacles)
        {
            if (p.Y >= b.Center.Y) continue;
            drop = MathF.Max(drop, (y - (b.Min.Y - clearance)) * Nearness(p, b, clearance, reach));
        }
        return p with { Y = y - drop };
    }

    /// <summary>1 within <paramref name="full"/> of the box's outline across the ground, easing (smoothstep) to 0 at
    /// <paramref name="reach"/> beyond that.</summary>
    static float Nearness(Vector3 p, Bounds b, float full, float reach)
    {
        float dx = MathF.Max(0f, MathF.Max(b.Min.X - p.X, p.X - b.Max.X));
        float dz = MathF.Max(0f, MathF.Max(b.Min.Z - p.Z, p.Z - b.Max.Z));
        float d = MathF.Sqrt(dx * dx + dz * dz) - full;
        if (d <= 0f) return 1f;
        if (d >= reach) return 0f;
        float x = 1f - d / reach;
        return x * x * (3f - 2f * x);
    }
}
