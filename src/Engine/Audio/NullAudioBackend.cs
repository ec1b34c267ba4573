namespace Dragstrip.Engine.Audio;

/// <summary>No sound device: nothing is heard, and it says so.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public bool IsAvailable => false;

    public void Update(IReadOnlyList<AudioSource> sources, float masterVolume) { }

    public void Dispose() { }
}
