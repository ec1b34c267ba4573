/*
 * Builds and runs the menu's sound object. Register ties Build to a template path, and Build
 * creates a root with one child source per sound. Once alive, Awake publishes the static instance
 * and makes sure the ambience exists, then Start picks and plays a menu track. SwitchToGarage and
 * SwitchFromGarage share a single tween that trades volume between the ambience and the garage
 * track, and whichever side has faded out is stopped at the end.
 */
namespace Dragstrip.Game.Shell;

/// <summary>
/// The sound player of the menus: one of two menu tracks (alternating between visits), the garage
/// track with its cross-fade, and the short effects.
/// </summary>
public class MenuAudio : Behaviour
{
    public const float CrossFadeSeconds = 1f;
    public const string TemplatePath = "Prefabs/MenuAudio";

    // The clips, loaded by these paths; a missing clip leaves its source silent.
    public const string Music1Path = "Audio/Menu/music_menu_1";
    public const string Music2Path = "Audio/Menu/music_menu_2";
    public const string GaragePath = "Audio/Menu/music_garage";
    public const string ButtonPath = "Audio/Menu/sfx_button";
    public const string CurrencyUpPath = "Audio/Menu/sfx_currency_up";
    public const string GratificationPath = "Audio/Menu/sfx_gratification";
    public const string KaChingPath = "Audio/Menu/sfx_kaching";
    public const string ResultsRollPath = "Audio/Menu/sfx_results_roll";
    public const string SwishPath = "Audio/Menu/sfx_swish";
    public const string Woosh2Path = "Audio/Menu/sfx_woosh2";
    public const string WinImpactPath = "Audio/Menu/sfx_win_impact";

    public static MenuAudio? instance;
    /// <summary>The menu track that played last in this process.</summary>
    public static int? musicIndex;

    /// <summary>
    /// Clearing musicIndex makes the next run draw its first track at random again instead of
    /// continuing the alternation.
    /// </summary>
    [ProcessReset]
    static void ResetForProcess()
    {
        instance = null;
        musicIndex = null;
    }

    public AudioClip? music1;
    public AudioClip? music2;
    public ImprovedAudioSource? musicSource;
    public ImprovedAudioSource? garageSource;
    public Tween? currentTween;
    public ImprovedAudioSource? currencyUpSource;
    public ImprovedAudioSource? gratifSource;
    public ImprovedAudioSource? kaChingSource;
    public ImprovedAudioSource? buttonSoundSource;
    public ImprovedAudioSource? resultsRollSource;
    public ImprovedAudioSource? swishSource;
    public ImprovedAudioSource? woosh2Source;
    public ImprovedAudioSource? winImpactSource;

    protected override void Awake()
    {
        instance = this;
        // Requested up front because the garage switches play, fade and stop the ambience, and
        // skip it when there is no instance.
        AmbientAudio.EnsureCreated();
    }

    protected override void Start() => PlayMenuMusic();

    void PlayMenuMusic()
    {
        // With no previous track the index is drawn at random; after that it flips, so visits go
        // 0, 1, 0, 1. It is updated before the source check, so a visit without a music source
        // still counts in the alternation.
        musicIndex = musicIndex is { } last ? (last == 1 ? 0 : 1) : RandomSource.Range(0, 2);
        if (musicSource == null)
            return;
        musicSource.Clip = musicIndex == 0 ? music1 : music2;
        musicSource.Play();
    }

    public void PlayButtonSound() => buttonSoundSource?.Play();

    public void PlayGratification() => gratifSource?.Play();

    public void PlayKaChing() => kaChingSource?.Play();

    public void PlayResultsRoll() => resultsRollSource?.Play();

    public void PlaySwish() => swishSource?.Play();

    public void PlayWoosh2() => woosh2Source?.Play();

    public void PlayWinImpact() => winImpactSource?.Play();

    public void PlayCurrencyUp()
    {
        currencyUpSource?.Play();
        // Build makes this source loop, so without the timed stop it would run on until something
        // called StopCurrencyUp.
        this.Reinvoke(nameof(StopCurrencyUp), 1f);
    }

    public void StopCurrencyUp() => currencyUpSource?.Stop();

    public void PlayShopGratification()
    {
        // A repeated call while either sound is running cuts both, so the old ka-ching does not
        // ring over the new gratification sound.
        if ((gratifSource?.IsPlaying ?? false) || (kaChingSource?.IsPlaying ?? false))
        {
            gratifSource?.Stop();
            kaChingSource?.Stop();
        }
        gratifSource?.Play();
        // The ka-ching follows half a second after the gratification sound, as the second half of
        // one effect.
        this.Reinvoke(nameof(PlayKaChing), 0.5f);
    }

    public void SwitchToGarage()
    {
        garageSource?.Play();
        CrossFade(1f, 0f);
    }

    public void SwitchFromGarage()
    {
        // The fade into the garage ends with StopIfMute, so the ambience may have been stopped; it
        // has to be playing again before its volume rises.
        AmbientAudio.Instance?.Play();
        CrossFade(0f, 1f);
    }

    // p is the ambience's share; the garage track takes the rest.
    void CrossFade(float from, float to)
    {
        // The earlier fade must end first, or two tweens would write opposite volumes to the same
        // sources.
        currentTween?.Kill();
        currentTween = Tweening.Value(from, to, CrossFadeSeconds, p =>
            {
                // The two shares add up to 1: at p = 0.25 the ambience gets 0.25 and the garage
                // track 0.75.
                AmbientAudio.Instance?.SetVolume(p);
                if (garageSource.IsAlive())
                    garageSource.Volume = 1f - p;
            })
            .SetTarget(this)
            .OnComplete(() =>
            {
                // This runs for both directions, so the volume tells them apart. After leaving,
                // the garage volume is 1 - 1 = 0 and the track stops; after entering it is 1 and
                // the track plays on.
                if (garageSource.IsAlive() && garageSource.Volume < 0.01f)
                    garageSource.Stop();
                AmbientAudio.Instance?.StopIfMute();
            });
    }

    /// <summary>
    /// Must run before the template path is asked for, since it is what links that path to Build.
    /// </summary>
    public static void Register() => Resources.RegisterTemplate(TemplatePath, Build);

    static GameObject Build()
    {
        var root = new GameObject("MenuAudio");
        var audio = root.AddComponent<MenuAudio>();
        audio.music1 = Resources.Load<AudioClip>(Music1Path);
        audio.music2 = Resources.Load<AudioClip>(Music2Path);
        // Created without a clip, because PlayMenuMusic assigns one of the two tracks once the
        // index is known.
        audio.musicSource = Source(root, "Music", null, AudioType.Music, 0.8f, true);
        audio.garageSource = Source(root, "Garage", GaragePath, AudioType.Music, 0.8f, true);
        // The garage track enters through a fade that begins with its share at 0, so its factor
        // starts there too.
        audio.garageSource.volumeFactor = 0f;
        audio.currencyUpSource = Source(root, "CurrencyUp", CurrencyUpPath, AudioType.Sound, 0.7f, true);
        audio.gratifSource = Source(root, "Gratification", GratificationPath, AudioType.Sound, 0.9f, false);
        audio.kaChingSource = Source(root, "KaChing", KaChingPath, AudioType.Sound, 0.9f, false);
        audio.buttonSoundSource = Source(root, "Button", ButtonPath, AudioType.Sound, 0.7f, false);
        audio.resultsRollSource = Source(root, "ResultsRoll", ResultsRollPath, AudioType.Sound, 0.8f, false);
        audio.swishSource = Source(root, "Swish", SwishPath, AudioType.Sound, 0.8f, false);
        audio.woosh2Source = Source(root, "Woosh2", Woosh2Path, AudioType.Sound, 0.8f, false);
        audio.winImpactSource = Source(root, "WinImpact", WinImpactPath, AudioType.Sound, 0.9f, false);
        return root;
    }

    /// <summary>
    /// Each sound gets its own child object, so it can loop, play and fade independently of the
    /// others. The volume passed in is the sound's own level, which ImprovedAudioSource later
    /// scales by the option volume and the fade.
    /// </summary>
    static ImprovedAudioSource Source(GameObject root, string name, string? clipPath, AudioType type, float volume, bool loop)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, false);
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Loop = loop;
        source.Volume = volume;
        if (clipPath != null)
            source.Clip = Resources.Load<AudioClip>(clipPath);
        var improved = go.AddComponent<ImprovedAudioSource>();
        improved.type = type;
        improved.source = source;
        return improved;
    }

    protected override void OnDestroy()
    {
        currentTween?.Kill();
        // If a newer MenuAudio has already put itself in instance, destroying this one must not
        // clear that reference.
        if (instance == this)
            instance = null;
    }
}
