namespace Dragstrip.Engine.Audio;

/// <summary>
/// Sound output, implemented by a backend. Once per frame, after LateUpdate, the host calls
/// <see cref="Update"/> with every live <see cref="AudioSource"/> on an active object. A backend keeps a
/// voice per source (by reference) and makes it follow the source: start (from <see cref="AudioSource.Time"/>)
/// when <see cref="AudioSource.PlayId"/> changes while playing, stop when <see cref="AudioSource.IsPlaying"/>
/// is false, pause with <see cref="AudioSource.IsPaused"/> or <see cref="AudioListener.Pause"/>, and apply
/// volume × <paramref name="masterVolume"/> (0 when muted), pitch and loop. A source missing from the list
/// is gone: stop its voice. Each <see cref="AudioVoice"/> in <see cref="AudioSource.OneShots"/> is started
/// once, when its id is first seen. A streamed clip (<see cref="AudioClip.IsStreamed"/>) is played by asking its
/// generator for each block. Nothing here may throw: a backend without a device reports
/// <see cref="IsAvailable"/> false and does nothing.
/// </summary>
public interface IAudioBackend : IDisposable
{
    bool IsAvailable { get; }

    void Update(IReadOnlyList<AudioSource> sources, float masterVolume);
}
