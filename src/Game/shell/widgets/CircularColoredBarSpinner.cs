using System.Numerics;

namespace Dragstrip.Game.Shell;

/// <summary>Spins its gauge and runs its coloured arc round in four one-second phases.</summary>
public sealed class CircularColoredBarSpinner : Behaviour
{
    public CircularColoredBar? coloredBar;
    public float time;
    public float speed = 1f;

    protected override void Awake() => coloredBar = GetComponent<CircularColoredBar>();

    protected override void Update()
    {
        time += Time.DeltaTime * speed;
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, speed * Time.DeltaTime * 60f * MathF.PI / 180f);
        var (a, b, c) = Phase(ref time);
        coloredBar?.Set(0f, a, b, c);
    }

    /// <summary>The three thresholds at <paramref name="t"/>; past the fourth phase the cycle starts again.</summary>
    public static (float a, float b, float c) Phase(ref float t)
    {
        if (t >= 0f && t < 1f) return (1f - t, 1f, 1f);
        if (t >= 1f && t < 2f) return (0f, 2f - t, 1f);
        if (t >= 2f && t < 3f) return (0f, 0f, 3f - t);
        if (t >= 3f && t < 4f) return (t - 3f, 1f, 1f);
        t = 0f;
        return (1f, 1f, 1f);
    }
}
