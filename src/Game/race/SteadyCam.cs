using System.Numerics;

namespace Dragstrip.Game.Racing;

/// <summary>
/// A hand-held wobble for a camera shot: the object's local position and rotation drift around where
/// they were at the start, each by a smooth noise of the game time.
/// </summary>
public sealed class SteadyCam : Behaviour
{
    public enum NoiseType
    {
        None = 0,
        Position = 1,
        Rotation = 2,
        Dual = 3,
    }

    public float positionShakeSpeed = 0.1f;
    public Vector3 positionShakeRange = new(0.1f, 0.1f, 0.1f);
    public float rotationShakeSpeed = 0.1f;
    /// <summary>Degrees about each axis.</summary>
    public Vector3 rotationShakeRange = new(4f, 4f, 4f);
    public Vector3 position;
    public Quaternion initialRotation = Quaternion.Identity;
    public Quaternion rotationQuat = Quaternion.Identity;
    public NoiseType type = NoiseType.Dual;

    bool recorded;

    protected override void Start() => Record();

    /// <summary>Takes the present local pose as the one the wobble drifts around.</summary>
    public void Record()
    {
        position = Transform.LocalPosition;
        initialRotation = rotationQuat = Transform.LocalRotation;
        recorded = true;
    }

    protected override void LateUpdate()
    {
        if (!recorded) Record();
        float t = Time.GameTime;
        if (type is NoiseType.Position or NoiseType.Dual)
            Transform.LocalPosition = position + SmoothNoise.Vector(t * positionShakeSpeed) * positionShakeRange;
        if (type is NoiseType.Rotation or NoiseType.Dual)
        {
            Vector3 eulers = MathUtil.ToEuler(initialRotation) + SmoothNoise.Vector(t * rotationShakeSpeed + 50f) * rotationShakeRange;
            rotationQuat = MathUtil.FromEuler(eulers);
            Transform.LocalRotation = rotationQuat;
        }
    }
}

/// <summary>
/// A continuous pseudo-random value of a time: gradient noise in a few octaves, about -1 to 1, the same
/// every run. One unit of input is roughly one swing.
/// </summary>
public static class SmoothNoise
{
    /// <summary>Noise units per second at speed 1: a speed of 0.1 swings about once a second.</summary>
    public const float Rate = 10f;

    /// <summary>Three independent channels of <see cref="Fractal"/> at <paramref name="t"/> × <see cref="Rate"/>.</summary>
    public static Vector3 Vector(float t)
    {
        float x = t * Rate;
        return new Vector3(Fractal(x, 11), Fractal(x + 31.7f, 23), Fractal(x + 77.3f, 37));
    }

    public static float Fractal(float x, int seed)
    {
        float sum = 0f, amplitude = 1f, frequency = 1f, norm = 0f;
        for (int octave = 0; octave < 3; octave++)
        {
            sum += Gradient(x * frequency, seed + octave * 101) * amplitude;
            norm += amplitude;
            amplitude *= 0.5f;
            frequency *= 2.03f;
        }
        return sum / norm * 1.6f;
    }

    static float Gradient(float x, int seed)
    {
        float floor = MathF.Floor(x);
        int i = (int)floor;
        float f = x - floor;
        float d0 = Slope(i, seed) * f, d1 = Slope(i + 1, seed) * (f - 1f);
        float u = f * f * f * (f * (f * 6f - 15f) + 10f);
        return (d0 + (d1 - d0) * u) * 2f;
    }

    static float Slope(int i, int seed)
    {
        uint h = unchecked((uint)i * 374761393u + (uint)seed * 668265263u);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFF) / 32767.5f - 1f;
    }
}
