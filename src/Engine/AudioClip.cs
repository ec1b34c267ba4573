namespace Dragstrip.Engine;

/// <summary>PCM sound: <see cref="Samples"/> are floats in -1..1, channels interleaved.</summary>
public sealed class AudioClip : EngineObject
{
    public AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels));
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public float[] Samples { get; }
    public int Channels { get; }
    public int SampleRate { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int FrameCount => Samples.Length / Channels;

    /// <summary>Seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;
}
