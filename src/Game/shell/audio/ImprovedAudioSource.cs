/*
 * Wraps an AudioSource and keeps its volume at the product of three factors, rewritten by Apply
 * from Init, VolumeChanged and the Volume setter. Init captures the source's own volume as the
 * base and subscribes to the Options event for this type; OnDestroy unsubscribes. Without a
 * source, the playback calls do nothing.
 */
namespace Dragstrip.Game.Shell;

/// <summary>
/// The audio source every sound plays through: it plays at its own volume × the option volume of its
/// kind × a fade factor, and follows the option volumes as they change.
/// </summary>
public class ImprovedAudioSource : Behaviour
{
    public AudioType type = AudioType.Sound;
    public float baseVolume = 1f;
    public float optionsVolume = 1f;
    public float volumeFactor = 1f;
    public bool initialized;
    public AudioSource? source;
    EventExtensions.EventDelegate? subscribed;

    protected override void Awake() => Init();

    public void Init()
    {
        // Init can be called directly as well as from Awake; a second pass would take the already
        // scaled volume as the base and subscribe twice.
        if (initialized)
            return;
        initialized = true;
        source ??= GetComponent<AudioSource>();
        if (source != null)
            baseVolume = source.Volume;
        subscribed = VolumeChanged;
        if (type == AudioType.Sound)
        {
            optionsVolume = Options.SoundVolume;
            Options.SoundVolumeChangedEvent += subscribed;
        }
        else
        {
            optionsVolume = Options.MusicVolume;
            Options.MusicVolumeChangedEvent += subscribed;
        }
        Apply();
    }

    public void VolumeChanged()
    {
        optionsVolume = type == AudioType.Sound ? Options.SoundVolume : Options.MusicVolume;
        Apply();
    }

    void Apply()
    {
        // For example, a base of 0.8, an option volume of 0.5 and a fade factor of 0.5 give 0.2.
        if (source != null)
            source.Volume = baseVolume * optionsVolume * volumeFactor;
    }

    public float Volume
    {
        get => volumeFactor;
        set
        {
            volumeFactor = value;
            Apply();
        }
    }

    public void Play() => source?.Play();

    public void Pause() => source?.Pause();

    public void Stop() => source?.Stop();

    public bool IsPlaying => source?.IsPlaying ?? false;

    public AudioClip? Clip
    {
        get => source?.Clip;
        set
        {
            if (source != null)
                source.Clip = value;
        }
    }

    public AudioSource? Source => source;

    protected override void OnDestroy()
    {
        if (subscribed == null)
            return;
        // The event is selected by type again here, so type must still be the value Init saw, or
        // the handler stays subscribed.
        if (type == AudioType.Sound)
            Options.SoundVolumeChangedEvent -= subscribed;
        else
            Options.MusicVolumeChangedEvent -= subscribed;
    }
}
