namespace Dragstrip.Engine.Audio;

/// <summary>A fire-and-forget sound started by <see cref="AudioSource.PlayOneShot"/>. The backend starts
/// it when it first sees its <see cref="Id"/>; the engine drops it once its clip has played out.</summary>
public sealed class AudioVoice
{
    private static long nextId;

    internal AudioVoice(AudioClip clip, float volumeScale)
    {
        Id = Interlocked.Increment(ref nextId);
        Clip = clip;
        VolumeScale = volumeScale;
    }

    public long Id { get; }
    public AudioClip Clip { get; }
    public float VolumeScale { get; }
    /// <summary>Seconds played so far.</summary>
    public float Time { get; internal set; }
}
