namespace Dragstrip.Game.Shell;

/// <summary>Removes a one-shot sound's object once its source has played and stopped.</summary>
public class AudioAutokiller : Behaviour
{
    public AudioSource? source;
    public bool startedPlaying;

    protected override void Start() => source = GetComponent<AudioSource>();

    protected override void Update()
    {
        if (source == null)
            return;
        if (source.IsPlaying)
            startedPlaying = true;
        else if (startedPlaying)
            Destroy(GameObject);
    }
}
