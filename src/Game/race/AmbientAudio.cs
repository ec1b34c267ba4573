/*
 * Keeps one ambience object alive across scene loads and decides which of its two looping sources
 * is heard. Instance goes through EnsureCreated, which registers the templates if needed, spawns
 * the object and silences the carrier source. SetForCarrier and Reset then flip isCarrier, start
 * the incoming source and hand both to CrossFade, whose completion stops a source that has gone
 * silent. The flag and the single fade tween are the shared state, so a change of direction
 * replaces the fade under way.
 */
namespace Dragstrip.Game.Racing;

/// <summary>
/// The ambience for the whole run: a town ambience and a carrier-deck ambience that cross-fade into each
/// other (1 s out, then 1 s in) when the race scene is on the carrier and when it is left again.
/// </summary>
public sealed class AmbientAudio : Behaviour
{
    public const string PrefabPath = "Prefabs/_Ambient";
    public const string FadeTweenId = "ambient_fade_tween";

    public static AmbientAudio? instance;

    [ProcessReset]
    static void ResetForProcess() => instance = null;

    public ImprovedAudioSource? ambientSource;
    public ImprovedAudioSource? carrierSource;
    public bool isCarrier;

    Tween? fade;

    public static AmbientAudio Instance
    {
        get
        {
            EnsureCreated();
            return instance!;
        }
    }

    public static void RegisterTemplates()
    {
        RaceSounds.Register();
        Resources.RegisterTemplate(PrefabPath, () =>
        {
            var go = new GameObject("_Ambient");
            var a = go.AddComponent<AmbientAudio>();
            a.ambientSource = Looping(go, "Ambient", RaceSounds.Ambient);
            a.carrierSource = Looping(go, "Carrier", RaceSounds.AmbientCarrier);
            return go;
        });
        // CarAudio.SpawnSiren spawns from this path, so the template has to be registered before a
        // police car asks for its siren.
        Resources.RegisterTemplate(CarAudio.SirenPrefabPath, () =>
        {
            var go = new GameObject("SirenAudio");
            var s = go.AddComponent<AudioSource>();
            s.PlayOnAwake = false;
            s.Loop = true;
            s.Volume = 0.7f;
            s.Clip = Resources.Load<AudioClip>(RaceSounds.Siren);
            return go;
        });
    }

    static ImprovedAudioSource Looping(GameObject parent, string name, string clip)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var s = go.AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        s.Loop = true;
        s.Volume = 0.5f;
        s.Clip = Resources.Load<AudioClip>(clip);
        return go.AddComponent<ImprovedAudioSource>();
    }

    public float AmbientFactor => ambientSource?.Volume ?? 0f;
    public float CarrierFactor => carrierSource?.Volume ?? 0f;

    public static void EnsureCreated()
    {
        // A destroyed instance fails this test as null does, so a new one is spawned in its place.
        if (instance.IsAlive()) return;
        if (Resources.Load<GameObject>(PrefabPath) == null) RegisterTemplates();
        instance = CreationHelper.Spawn<AmbientAudio>(PrefabPath, System.Numerics.Vector3.Zero);
        if (instance == null) return;
        instance.Init();
        DontDestroyOnLoad(instance.GameObject);
    }

    public void Init()
    {
        carrierSource?.Init();
        // The carrier source starts at 0 to match isCarrier being false, and its first fade-in
        // then rises from silence.
        SetFactor(carrierSource, 0f);
    }

    static void SetFactor(ImprovedAudioSource? source, float factor)
    {
        if (source != null) source.Volume = factor;
    }

    public void Play() => ambientSource?.Play();

    public void Stop() => ambientSource?.Stop();

    public void SetVolume(float volume) => SetFactor(ambientSource, volume);

    public void StopIfMute()
    {
        // At the end of a cross-fade the source brought to 0 falls under the 0.01 limit and stops,
        // while the one at 1 plays on.
        if (AmbientFactor < 0.01f) ambientSource?.Stop();
        if (CarrierFactor < 0.01f) carrierSource?.Stop();
    }

    public void SetForCarrier()
    {
        // The flag makes repeated calls harmless: only a real change of place starts a fade.
        if (isCarrier) return;
        isCarrier = true;
        carrierSource?.Play();
        CrossFade(ambientSource, carrierSource);
    }

    public void Reset()
    {
        if (!isCarrier) return;
        isCarrier = false;
        ambientSource?.Play();
        CrossFade(carrierSource, ambientSource);
    }

    /// <summary>Whether a cross-fade is under way.</summary>
    public bool IsFading => fade is { IsActive: true, IsComplete: false };

    /// <summary>Fades one source's factor out, then the other's in, each from its value now.</summary>
    void CrossFade(ImprovedAudioSource? fadingOut, ImprovedAudioSource? fadingIn)
    {
        fade?.Kill();
        // Both start values are read before the first step. If Reset comes half a second into
        // SetForCarrier, the carrier is still at 0, so the first second changes nothing, and the
        // ambient source then climbs to 1 from the level it had reached, without a jump.
        float outFrom = fadingOut?.Volume ?? 0f, inFrom = fadingIn?.Volume ?? 0f;
        fade = Tweening.Sequence()
            .Append(Tweening.Value(outFrom, 0f, 1f, v => SetFactor(fadingOut, v)))
            .Append(Tweening.Value(inFrom, 1f, 1f, v => SetFactor(fadingIn, v)))
            .OnComplete(StopIfMute)
            .SetTarget(this);
    }
}
