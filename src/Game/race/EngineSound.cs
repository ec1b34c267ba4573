namespace Dragstrip.Game.Racing;

/// <summary>
/// One car's engine voice: the engine-sound layer the car audio drives by its event name (start, stop,
/// engine speed, load, volume), with a voice of its own for every car so two cars on the same event
/// never share one. It plays through a streamed clip of its <see cref="EngineSynth"/>; without a sound
/// device nothing is heard and the state is kept all the same.
/// </summary>
public sealed class EngineSound : Behaviour
{
    static readonly List<EngineSound> live = new();

    [ProcessReset]
    static void ResetForProcess() => live.Clear();

    public string eventName = "V8";
    public EngineSynth? synth;
    AudioSource? source;

    /// <summary>Every engine voice that exists now.</summary>
    public static IReadOnlyList<EngineSound> All
    {
        get
        {
            live.RemoveAll(v => !IsAlive(v));
            return live;
        }
    }

    /// <summary>Whether any engine voice is sounding.</summary>
    public static bool AnyPlaying => All.Any(v => v.IsPlaying);

    public bool IsPlaying { get; private set; }

    /// <summary>Stopped: not started, or stopped since (pause, end of race, quit).</summary>
    public bool IsStopped => !IsPlaying;

    public float EngineSpeed => synth?.EngineSpeed ?? 0;
    public float Load => synth?.Load ?? 0;
    public float Volume => synth?.Volume ?? 0;

    /// <summary>Makes the voice of event <paramref name="eventName"/> for a car; <paramref name="character"/>
    /// (from the car's id) gives it its own timbre.</summary>
    public void Setup(string eventName, int character)
    {
        this.eventName = eventName;
        synth = new EngineSynth(EngineSynth.CylindersOf(eventName), character);
        source ??= GameObject.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Loop = true;
        source.Clip = new AudioClip("engine_" + eventName, 1, EngineSynth.SampleRate, synth.Fill);
    }

    protected override void Awake() => live.Add(this);

    public void Play()
    {
        if (synth == null) Setup(eventName, 0);
        if (IsPlaying) return;
        IsPlaying = true;
        source!.Play();
    }

    public void Stop()
    {
        IsPlaying = false;
        source?.Stop();
    }

    public void SetEngineSpeed(float speed) { if (synth != null) synth.EngineSpeed = speed; }
    public void SetLoad(float load) { if (synth != null) synth.Load = load; }
    public void SetVolume(float volume) { if (synth != null) synth.Volume = volume; }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy()
    {
        Stop();
        live.Remove(this);
    }
}
