using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Dragstrip.Engine.Raylib;

/// <summary>
/// Plays interleaved float samples through one Raylib audio stream, a chunk at a time, so clips
/// made in code (engine notes, effects) need no file; a streamed clip is generated chunk by chunk.
/// </summary>
sealed class PcmVoice : IDisposable
{
    public const int ChunkFrames = 2048;

    readonly AudioStream stream;
    readonly float[] chunk;
    float[] samples = [];
    AudioClip? streamed;
    readonly int channels;
    int position;
    bool loop;
    bool drained;
    bool disposed;

    public int SampleRate { get; }
    public int Channels => channels;
    public bool IsPlaying { get; private set; }

    public PcmVoice(int sampleRate, int channels)
    {
        SampleRate = sampleRate;
        this.channels = channels;
        chunk = new float[ChunkFrames * channels];
        RL.SetAudioStreamBufferSizeDefault(ChunkFrames);
        stream = RL.LoadAudioStream((uint)sampleRate, 32, (uint)channels);
    }

    /// <summary>Starts <paramref name="interleaved"/> from sample frame <paramref name="startFrame"/>.</summary>
    public void Play(float[] interleaved, int startFrame, bool looping, float volume, float pitch)
    {
        streamed = null;
        samples = interleaved;
        loop = looping;
        position = Math.Clamp(startFrame * channels, 0, samples.Length);
        drained = false;
        IsPlaying = samples.Length > 0;
        SetVolume(volume);
        SetPitch(pitch);
        if (!IsPlaying) return;
        // Prime both halves of the stream's double buffer before it starts pulling.
        Refill();
        Refill();
        RL.PlayAudioStream(stream);
    }

    /// <summary>Starts a streamed clip, whose generator fills each chunk as the stream asks for it.</summary>
    public void PlayStream(AudioClip clip, float volume, float pitch)
    {
        streamed = clip;
        samples = [];
        loop = true;
        drained = false;
        IsPlaying = true;
        SetVolume(volume);
        SetPitch(pitch);
        Refill();
        Refill();
        RL.PlayAudioStream(stream);
    }

    public bool Loop { get => loop; set => loop = value; }

    public void SetVolume(float volume) => RL.SetAudioStreamVolume(stream, Math.Clamp(volume, 0f, 1f));

    public void SetPitch(float pitch) => RL.SetAudioStreamPitch(stream, Math.Clamp(pitch, 0.05f, 8f));

    public void Pause() => RL.PauseAudioStream(stream);

    public void Resume() => RL.ResumeAudioStream(stream);

    public void Stop()
    {
        IsPlaying = false;
        RL.StopAudioStream(stream);
    }

    /// <summary>Called once per frame: tops up the stream while it asks for more.</summary>
    public void Pump()
    {
        if (!IsPlaying) return;
        int guard = 0;
        while (IsPlaying && guard++ < 2 && RL.IsAudioStreamProcessed(stream)) Refill();
    }

    unsafe void Refill()
    {
        if (streamed is not null)
        {
            streamed.Generate(chunk, ChunkFrames);
            fixed (float* q = chunk) RL.UpdateAudioStream(stream, q, ChunkFrames);
            return;
        }
        int filled = 0;
        while (filled < chunk.Length)
        {
            if (position >= samples.Length)
            {
                if (!loop || samples.Length == 0) break;
                position = 0;
            }
            int n = Math.Min(chunk.Length - filled, samples.Length - position);
            Array.Copy(samples, position, chunk, filled, n);
            filled += n;
            position += n;
        }
        if (filled == 0)
        {
            // The clip has ended. One chunk of silence lets the other half of the buffer, which
            // holds the clip's tail, play out; when that is consumed too, the voice stops.
            if (drained)
            {
                RL.StopAudioStream(stream);
                IsPlaying = false;
                return;
            }
            drained = true;
        }
        Array.Clear(chunk, filled, chunk.Length - filled);
        fixed (float* p = chunk) RL.UpdateAudioStream(stream, p, ChunkFrames);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        RL.UnloadAudioStream(stream);
    }
}
