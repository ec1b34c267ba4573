namespace Dragstrip.Game.Racing;

/// <summary>
/// The sound of a race car: its own engine voice fed with a smoothed engine speed and load, and short
/// sounds for the nitro, gear shifts, the launch wheelspin and exhaust pops; a police car also gets a
/// siren. The engine voice stops at the race's end, when the race is quit and when the car goes, so it
/// never carries into the menu.
/// </summary>
public sealed class CarAudio : Behaviour
{
    public const string SirenPrefabPath = "Prefabs/SirenAudio";

    public CarAudioSource? nitroSource;
    public CarAudioSource? gearShiftSource;
    public CarAudioSource? wheelspinSource2;
    public CarAudioSource? exhaustSource;
    public string eventName = "V8";
    public float currentRpm;
    public float targetRpm = 1000f;
    public bool useEngine = true;
    public float rpmSmooth = 0.18f;
    public float currentLoad;
    public float loadSmooth = 0.1f;
    public AudioClip[] exhaustClips = [];
    public float baseRPM;
    public float multRPM = 1f;
    public AudioSource? siren;
    /// <summary>This car's engine voice (each car has its own).</summary>
    public EngineSound? engine;
    /// <summary>Gives this car's voice its own timbre.</summary>
    public int voiceCharacter;

    bool ended;

    public string GetTag() => "[CarAudio] ";

    /// <summary>Adds the car's sound to <paramref name="car"/>: the sources with their sounds and an
    /// engine voice whose timbre comes from <paramref name="carId"/>.</summary>
    public static CarAudio AddTo(GameObject car, string? carId, string eventName = "V8")
    {
        RaceSounds.Register();
        CarAudioSource Source(string name, string? clip, bool loop = false)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(car.Transform, false);
            var s = go.AddComponent<AudioSource>();
            s.PlayOnAwake = false;
            s.Loop = loop;
            s.Clip = clip == null ? null : Resources.Load<AudioClip>(clip);
            return go.AddComponent<CarAudioSource>();
        }
        var audio = car.AddComponent<CarAudio>();
        audio.eventName = eventName;
        audio.voiceCharacter = Character(carId);
        audio.nitroSource = Source("Nitro", RaceSounds.Nitro2);
        audio.gearShiftSource = Source("GearShift", RaceSounds.GearShift);
        audio.wheelspinSource2 = Source("Wheelspin", RaceSounds.Wheelspin);
        audio.exhaustSource = Source("Exhaust", null);
        audio.exhaustClips = Enumerable.Range(1, RaceSounds.ExhaustCount)
            .Select(i => Resources.Load<AudioClip>(RaceSounds.Exhaust + i)).OfType<AudioClip>().ToArray();
        return audio;
    }

    static int Character(string? id)
    {
        int h = 7;
        foreach (char c in id ?? "") h = unchecked(h * 31 + c);
        return h & 0x7fffffff;
    }

    public void Init(int nitroLevel, int engineVariant)
    {
        string? clip = nitroLevel >= 2 ? RaceSounds.Nitro3 : nitroLevel == 1 ? RaceSounds.Nitro2 : null;
        if (clip != null && Resources.Load<AudioClip>(clip) is { } loaded) nitroSource?.SetClip(loaded);
        if (!useEngine) return;
        useEngine = Options.SoundEnabled;
        if (!useEngine) return;
        engine ??= EngineVoice();
        engine.Play();
        currentRpm = currentLoad = 0;
        (baseRPM, multRPM) = engineVariant == 1 ? (200f, 0.8f) : (1900f, 0.6f);
    }

    EngineSound EngineVoice()
    {
        var go = new GameObject("EngineVoice");
        go.Transform.SetParent(Transform, false);
        var voice = go.AddComponent<EngineSound>();
        voice.Setup(eventName, voiceCharacter);
        return voice;
    }

    public void StartNitro() => nitroSource?.Play();

    public void PlayGearShift() => gearShiftSource?.Play();

    public void PlayWheelspin2() => wheelspinSource2?.Play();

    public void PlayExhaust()
    {
        if (exhaustSource == null || exhaustClips.Length == 0) return;
        exhaustSource.SetClip(exhaustClips[RandomSource.Range(0, exhaustClips.Length)]);
        exhaustSource.Play();
    }

    public void SpawnSiren()
    {
        var go = CreationHelper.SpawnLocal(SirenPrefabPath, Transform, System.Numerics.Vector3.Zero);
        siren = go?.GetComponent<AudioSource>();
        siren?.Play();
    }

    public void SetRPM(float rpm) => targetRpm = rpm;

    /// <summary>The engine speed the voice is given now, from the smoothed speed.</summary>
    public float VoiceEngineSpeed => Math.Clamp(Time.TimeScale, 0.6f, 1f) * (currentRpm * multRPM + baseRPM);

    protected override void Update()
    {
        if (!useEngine || ended) return;
        currentRpm += (targetRpm - currentRpm) * rpmSmooth;
        currentLoad += loadSmooth * (0.6f * (1f + 0.01f * (targetRpm - currentRpm)) - currentLoad);
        if (engine == null) return;
        engine.SetEngineSpeed(VoiceEngineSpeed);
        engine.SetLoad(currentLoad);
    }

    public void OnPause(bool paused)
    {
        if (paused)
        {
            nitroSource?.Pause();
            siren?.Pause();
            if (useEngine) engine?.Stop();
        }
        else
        {
            nitroSource?.Resume();
            if (siren != null) { if (siren.IsPaused) siren.UnPause(); else siren.Play(); }
            if (useEngine && !ended) engine?.Play();
        }
    }

    /// <summary>The race is about to end: the engine falls silent and its voice stops.</summary>
    public void RaceWillEnd()
    {
        if (!useEngine) return;
        engine?.SetVolume(0);
        StopEngine();
    }

    /// <summary>Stops the engine voice for good (finish, quit, restart); a later unpause does not start it.</summary>
    public void StopEngine()
    {
        ended = true;
        engine?.Stop();
    }

    protected override void OnDestroy() => StopEngine();
}
