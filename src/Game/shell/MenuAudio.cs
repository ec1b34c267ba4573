/*
 * Plays the menu track, the garage track and the short menu effects through sources held in
 * nullable fields, so an unassigned source is simply silent. Awake publishes the component in the
 * static instance, Start then picks and plays a menu track, and OnDestroy withdraws the instance
 * and ends a running fade. Entering and leaving the garage share one tween, which moves the garage
 * volume.
 */
using Dragstrip.Engine;

namespace Dragstrip.Game;

/// <summary>
/// The sound player of the menus: one of two menu tracks (alternating between visits), the garage
/// track with its cross-fade, and the short effects.
/// </summary>
public class MenuAudio : Behaviour
{
    public const float CrossFadeSeconds = 1f;

    public static MenuAudio? instance;
    /// <summary>The menu track that played last in this process.</summary>
    public static int? musicIndex;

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

    protected override void Awake() => instance = this;

    protected override void Start() => PlayMenuMusic();

    void PlayMenuMusic()
    {
        // Null means no track has been chosen yet, so the first visit draws at random; later
        // visits flip the index, 0 to 1 and 1 to 0. The field is static, so the alternation
        // outlives this component.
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
        this.Reinvoke(nameof(StopCurrencyUp), 1f);
    }

    public void StopCurrencyUp() => currencyUpSource?.Stop();

    public void PlayShopGratification()
    {
        // If either sound is still running, both are cut so that the sequence starts over from the
        // gratification sound.
        if ((gratifSource?.IsPlaying ?? false) || (kaChingSource?.IsPlaying ?? false))
        {
            gratifSource?.Stop();
            kaChingSource?.Stop();
        }
        gratifSource?.Play();
        this.Reinvoke(nameof(PlayKaChing), 0.5f);
    }

    public void SwitchToGarage()
    {
        garageSource?.Play();
        CrossFade(1f, 0f);
    }

    public void SwitchFromGarage() => CrossFade(0f, 1f);

    // p is the share of the menu side; the garage track takes the rest.
    void CrossFade(float from, float to)
    {
        // Two live fades would both write the garage volume, so the earlier one ends first.
        currentTween?.Kill();
        currentTween = Tweening.Value(from, to, CrossFadeSeconds, p =>
            {
                if (garageSource.IsAlive())
                    garageSource.Volume = 1f - p;
            })
            .SetTarget(this)
            .OnComplete(() =>
            {
                // After leaving, p ends at 1 and the volume at 0, so the track stops; after
                // entering, the volume ends at 1 and it plays on.
                if (garageSource.IsAlive() && garageSource.Volume < 0.01f)
                    garageSource.Stop();
            });
    }

    protected override void OnDestroy()
    {
        currentTween?.Kill();
        // A newer component may already have taken over instance in its Awake, so only the current
        // holder clears it.
        if (instance == this)
            instance = null;
    }
}
