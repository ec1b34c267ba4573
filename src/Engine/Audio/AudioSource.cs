namespace Dragstrip.Engine.Audio;

/// <summary>
/// Plays a clip. The engine keeps the playing state and position (advanced by real frame time × pitch),
/// so it is the same with or without a sound device; the audio backend follows it each frame.
/// A source stops when disabled or deactivated and, with <see cref="PlayOnAwake"/>, starts when enabled.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private List<AudioVoice> oneShots = new();
    private float volume = 1f;
    private float pitch = 1f;

    public AudioClip? Clip { get; set; }

    /// <summary>0..1.</summary>
    public float Volume { get => volume; set => volume = Math.Clamp(value, 0f, 1f); }

    /// <summary>Playback speed (and pitch) factor, above 0.</summary>
    public float Pitch { get => pitch; set => pitch = Math.Clamp(value, 0.01f, 8f); }

    public bool Loop { get; set; }
    public bool Mute { get; set; }
    public bool PlayOnAwake { get; set; } = true;

    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }

    /// <summary>Playback position in seconds.</summary>
    public float Time { get; set; }

    /// <summary>Rises on every <see cref="Play"/>, so the backend restarts its voice.</summary>
    public long PlayId { get; private set; }

    public IReadOnlyList<AudioVoice> OneShots => oneShots;

    public void Play()
    {
        if (Clip == null) return;
        Time = 0f;
        IsPlaying = true;
        IsPaused = false;
        PlayId++;
    }

    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        Time = 0f;
    }

    public void Pause()
    {
        if (IsPlaying) IsPaused = true;
    }

    public void UnPause() => IsPaused = false;

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || clip.IsStreamed || !IsActiveAndEnabled) return;
        oneShots.Add(new AudioVoice(clip, Math.Clamp(volumeScale, 0f, 1f)));
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        oneShots.Clear();
    }

    internal void Advance(float dt)
    {
        if (IsPlaying && !IsPaused && Clip != null)
        {
            Time += dt * pitch;
            var len = Clip.Length;
            if (Time >= len)
            {
                if (Loop && len > 0f) Time %= len;
                else Stop();
            }
        }
        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            oneShots[i].Time += dt * pitch;
            if (oneShots[i].Time >= oneShots[i].Clip.Length) oneShots.RemoveAt(i);
        }
    }

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        IsPlaying = IsPaused = false;
        Time = 0f;
    }

    internal override void CopyFrom(Component source)
    {
        // A copy starts with no sounds of its own.
        oneShots = new List<AudioVoice>();
    }
}
