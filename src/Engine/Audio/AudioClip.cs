namespace Dragstrip.Engine.Audio;

/// <summary>
/// PCM sound: <see cref="Samples"/> are floats in -1..1, channels interleaved. A streamed clip has no
/// samples of its own: its generator writes each block as the backend asks for it (an engine note that
/// follows the engine speed), and it never ends.
/// </summary>
public sealed class AudioClip : EngineObject
{
    private readonly Action<float[], int>? generator;

    public AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels));
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    /// <summary>A streamed clip: <paramref name="generator"/> fills a buffer of interleaved samples with
    /// the given number of sample frames. It runs on the main thread, while the frame's audio is updated.</summary>
    public AudioClip(string name, int channels, int sampleRate, Action<float[], int> generator)
        : this(name, [], channels, sampleRate)
    {
        this.generator = generator ?? throw new ArgumentNullException(nameof(generator));
    }

    public float[] Samples { get; }
    public int Channels { get; }
    public int SampleRate { get; }

    public bool IsStreamed => generator != null;

    /// <summary>Sample frames (one sample per channel each); 0 for a streamed clip.</summary>
    public int FrameCount => Samples.Length / Channels;

    /// <summary>Seconds; endless for a streamed clip.</summary>
    public float Length => IsStreamed ? float.PositiveInfinity : (float)FrameCount / SampleRate;

    /// <summary>Writes the next <paramref name="frames"/> sample frames of a streamed clip (silence for a
    /// plain one). A generator that fails leaves silence rather than stopping the game's audio.</summary>
    public void Generate(float[] buffer, int frames)
    {
        int n = Math.Min(buffer.Length, frames * Channels);
        if (generator == null)
        {
            Array.Clear(buffer, 0, n);
            return;
        }
        try { generator(buffer, frames); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Array.Clear(buffer, 0, n);
            Log.Warning($"[AudioClip/{Name}] generator failed: {e.Message}");
        }
    }
}
