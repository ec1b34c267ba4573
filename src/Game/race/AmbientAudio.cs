using Dragstrip.Engine;

namespace Dragstrip.Game;

/// <summary>
/// The ambience for the whole run: a town ambience and a carrier-deck ambience that cross-fade into each
/// other (1 s out, then 1 s in) when the race scene is on the carrier and when it is left again.
/// Each source has a volume factor that multiplies its own volume and the player's sound volume.
/// </summary>
public sealed class AmbientAudio : Behaviour
{
    public const string PrefabPath = "Prefabs/_Ambient";
    public const string FadeTweenId = "ambient_fade_tween";

    public static AmbientAudio? instance;

    public AudioSource? ambientSource;
    public AudioSource? carrierSource;
    public float ambientFactor = 1f;
    public float carrierFactor = 1f;
    public float ambientBaseVolume = 0.5f;
    public float carrierBaseVolume = 0.6f;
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

    static AudioSource Looping(GameObject parent, string name, string clip)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var s = go.AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        s.Loop = true;
        s.Clip = Resources.Load<AudioClip>(clip);
        return s;
    }

    public static void EnsureCreated()
    {
        if (instance.IsAlive()) return;
        if (Resources.Load<GameObject>(PrefabPath) == null) RegisterTemplates();
        instance = CreationHelper.Spawn<AmbientAudio>(PrefabPath, System.Numerics.Vector3.Zero);
        if (instance == null) return;
        instance.Init();
        DontDestroyOnLoad(instance.GameObject);
    }

    public void Init()
    {
        carrierFactor = 0f;
        Apply();
    }

    void Apply()
    {
        float volume = CarAudioSource.SoundVolume();
        if (ambientSource != null) ambientSource.Volume = ambientBaseVolume * ambientFactor * volume;
        if (carrierSource != null) carrierSource.Volume = carrierBaseVolume * carrierFactor * volume;
    }

    public void Play()
    {
        ambientSource?.Play();
        Apply();
    }

    public void Stop() => ambientSource?.Stop();

    public void SetVolume(float volume)
    {
        ambientFactor = volume;
        Apply();
    }

    public void StopIfMute()
    {
        if (ambientFactor < 0.01f) ambientSource?.Stop();
        if (carrierFactor < 0.01f) carrierSource?.Stop();
    }

    public void SetForCarrier()
    {
        if (isCarrier) return;
        isCarrier = true;
        carrierSource?.Play();
        CrossFade(f => ambientFactor = f, ambientFactor, f => carrierFactor = f, carrierFactor);
    }

    public void Reset()
    {
        if (!isCarrier) return;
        isCarrier = false;
        ambientSource?.Play();
        CrossFade(f => carrierFactor = f, carrierFactor, f => ambientFactor = f, ambientFactor);
    }

    /// <summary>Whether a cross-fade is under way.</summary>
    public bool IsFading => fade is { IsActive: true, IsComplete: false };

    void CrossFade(Action<float> setOut, float outFrom, Action<float> setIn, float inFrom)
    {
        fade?.Kill();
        fade = Tweening.Sequence()
            .Append(Tweening.Value(outFrom, 0f, 1f, v => { setOut(v); Apply(); }))
            .Append(Tweening.Value(inFrom, 1f, 1f, v => { setIn(v); Apply(); }))
            .OnComplete(StopIfMute)
            .SetTarget(this);
    }
}
