namespace Dragstrip.Engine.Motion;

/// <summary>What a track of an <see cref="AnimationClip"/> drives.</summary>
public enum AnimationTrack
{
    LocalPosition,
    /// <summary>Local Euler angles in degrees (interpolated as angles, so 0 to 360 is a full turn).</summary>
    LocalRotation,
    LocalScale,
    /// <summary>The colour of the object's sprite or text, else its renderer's material; stored as (r, g, b, a).</summary>
    Color,
}
