namespace Dragstrip.Game.Racing;

/// <summary>
/// One plain audio source of a car whose volume is scaled by the player's sound volume. The scaling is
/// taken when the volume is set and does not follow later option changes.
/// </summary>
public sealed class CarAudioSource : Behaviour
{
    public AudioSource? source;
    public float baseVolume = 1f;
    public bool isPaused;

    protected override void Awake()
    {
        source ??= GameObject.GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        baseVolume = source.Volume;
        Volume = 1f;
    }

    public float Volume
    {
        get => source?.Volume ?? 0f;
        set
        {
            if (source != null) source.Volume = Math.Clamp(baseVolume * value * Options.SoundVolume, 0f, 1f);
        }
    }

    public bool Looping { get => source?.Loop ?? false; set { if (source != null) source.Loop = value; } }
    public float Pitch { get => source?.Pitch ?? 1f; set { if (source != null) source.Pitch = value; } }
    public bool IsPlaying => source is { IsPlaying: true, IsPaused: false };
    public float ClipLength => source?.Clip?.Length ?? 0f;

    public void SetClip(AudioClip? clip) { if (source != null) source.Clip = clip; }

    public void Play()
    {
        source?.Play();
        isPaused = false;
    }

    public void Pause()
    {
        isPaused = IsPlaying;
        source?.Pause();
    }

    public void Resume()
    {
        if (isPaused) source?.UnPause();
        isPaused = false;
    }

    public void Stop()
    {
        source?.Stop();
        isPaused = false;
    }
}
