/*
 * Keeps clips by name and poses its object from at most one at a time. Both Play overloads go
 * through the private Start, which rewinds and poses at once; Update then advances Time and maps
 * it to a clip position by wrap mode. The field playing is the running state: null makes Update do
 * nothing.
 */
namespace Dragstrip.Engine.Motion;

/// <summary>Plays <see cref="AnimationClip"/>s on its object in scaled time, during Update.</summary>
public sealed class Animation : Behaviour
{
    private Dictionary<string, AnimationClip> clips = new();
    private AnimationClip? playing;

    /// <summary>The clip <see cref="Play()"/> plays.</summary>
    public AnimationClip? Clip { get; set; }

    public bool PlayAutomatically { get; set; } = true;

    /// <summary>Playback speed factor.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Seconds into the playing clip.</summary>
    public float Time { get; set; }

    public bool IsPlaying => playing != null;

    /// <summary>
    /// Compares the clip's own Name, not the key given to AddClip.
    /// </summary>
    public bool IsPlayingClip(string name) => playing?.Name == name;

    public void AddClip(AnimationClip clip, string? name = null)
    {
        // A clip under an existing name replaces it; the first one added becomes the default if
        // Clip is unset.
        clips[name ?? clip.Name] = clip;
        Clip ??= clip;
    }

    public AnimationClip? GetClip(string name) => clips.GetValueOrDefault(name);

    /// <summary>Plays the default clip from the start; false when there is none.</summary>
    public bool Play() => Start(Clip);

    public bool Play(string name) => Start(GetClip(name));

    public void Stop() => playing = null;

    /// <summary>Applies the clip at the current time without playing.</summary>
    public void Sample() => (playing ?? Clip)?.SampleAnimation(GameObject, Time);

    private bool Start(AnimationClip? clip)
    {
        // An unknown name ends here, leaving the current clip running.
        if (clip == null) return false;
        playing = clip;
        Time = 0f;
        clip.SampleAnimation(GameObject, 0f);
        return true;
    }

    protected override void Start()
    {
        // A clip already started by other code is kept.
        if (PlayAutomatically && playing == null) Play();
    }

    protected override void Update()
    {
        if (playing == null) return;
        Time += Timing.Time.DeltaTime * Speed;
        var len = playing.Length;
        var t = Time;
        switch (playing.WrapMode)
        {
            case WrapMode.Loop:
                t = len > 0 ? Time % len : 0;
                break;
            case WrapMode.PingPong:
                if (len > 0)
                {
                    var cycle = Time % (2 * len);
                    // With length 2, Time 3 gives cycle 3 and so position 1, on the way back.
                    t = cycle > len ? 2 * len - cycle : cycle;
                }
                break;
            default:
                t = Math.Min(Time, len);
                break;
        }
        playing.SampleAnimation(GameObject, t);
        // Checked after sampling, so a Once clip leaves its end pose applied.
        if (playing.WrapMode == WrapMode.Once && Time >= len) playing = null;
    }

    internal override void CopyFrom(Component source)
    {
        // A separate dictionary keeps later AddClip calls from reaching another holder of the old
        // one; the clips themselves stay shared.
        clips = new Dictionary<string, AnimationClip>(clips);
        playing = null;
    }
}
