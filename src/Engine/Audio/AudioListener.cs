namespace Dragstrip.Engine.Audio;

/// <summary>Where sound is heard from; the game keeps one active. <see cref="Volume"/> is the master volume.</summary>
public sealed class AudioListener : Behaviour
{
    private static float volume = 1f;

    public static float Volume { get => volume; set => volume = Math.Clamp(value, 0f, 1f); }

    /// <summary>Pauses every source's output (the sources keep their state).</summary>
    public static bool Pause { get; set; }

    internal static void Reset()
    {
        volume = 1f;
        Pause = false;
    }
}
