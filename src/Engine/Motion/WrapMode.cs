namespace Dragstrip.Engine.Motion;

public enum WrapMode
{
    /// <summary>Plays once and stops at the end.</summary>
    Once,
    Loop,
    PingPong,
    /// <summary>Plays once and keeps applying the last frame.</summary>
    ClampForever,
}
