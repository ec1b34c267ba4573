using System.Runtime.CompilerServices;

namespace Dragstrip.Game.Art;

/// <summary>
/// The sound building blocks of the menu music and effects: tones with envelopes and a sweeping
/// low-pass, drum voices and noise, all added into a mono float buffer. Noise comes from a hash of the
/// sample index, so every sound renders the same on every run.
/// </summary>
public sealed class Synth(int sampleRate, int length)
{
    public enum Wave { Sine, Triangle, Saw, Square, Pluck }

    public int SampleRate { get; } = sampleRate;
    public float[] Buffer { get; } = new float[length];

    public int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

    public static double NoteHz(int midi) => 440.0 * Math.Pow(2.0, (midi - 69) / 12.0);

    /// <summary>White noise in -1..1 for a sample index and a seed.</summary>
    public static float Noise(int i, uint seed)
    {
        uint h = (uint)i * 0x9E3779B1u ^ seed * 0x85EBCA77u;
        h ^= h >> 16; h *= 0x7FEB352Du; h ^= h >> 15; h *= 0x846CA68Bu; h ^= h >> 16;
        return (h & 0xFFFF) / 32767.5f - 1f;
    }

    /// <summary>A note: attack and release in seconds around a held part; the low-pass opens from
    /// <paramref name="cutoff"/> by <paramref name="cutoffDecay"/> per second (0 for a fixed one).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Tone(double start, double duration, double hz, float amp, Wave wave,
        double attack = 0.005, double release = 0.08, double decay = 0, float cutoff = 8000f, float cutoffDecay = 0f, float detune = 0f, double glideFrom = 0)
    {
        int s0 = Samples(start), held = Samples(duration), rel = Samples(release), n = held + rel;
        int att = Math.Max(1, Samples(attack));
        double phase = 0, phase2 = 0.37;
        float lp1 = 0, lp2 = 0;
        for (int k = 0; k < n; k++)
        {
            int i = s0 + k;
            if (i >= Buffer.Length) break;
            double t = (double)k / SampleRate;
            double f = glideFrom > 0 ? hz + (glideFrom - hz) * Math.Exp(-t * 30) : hz;
            phase += f / SampleRate;
            phase2 += f * (1 + detune) / SampleRate;
            float x = Osc(wave, phase, t);
            if (detune != 0) x = 0.5f * (x + Osc(wave, phase2, t));
            float env = k < att ? (float)k / att : 1f;
            if (decay > 0) env *= (float)Math.Exp(-t / decay);
            if (k >= held) env *= 1f - (float)(k - held) / Math.Max(1, rel);
            float fc = cutoffDecay > 0 ? MathF.Max(120f, cutoff * MathF.Exp(-(float)t * cutoffDecay)) : cutoff;
            float a = 1f - MathF.Exp(-2f * MathF.PI * MathF.Min(fc, SampleRate * 0.45f) / SampleRate);
            lp1 += a * (x - lp1);
            lp2 += a * (lp1 - lp2);
            if (i >= 0) Buffer[i] += lp2 * env * amp;
        }
    }

    static float Osc(Wave wave, double phase, double t)
    {
        double p = phase - Math.Floor(phase);
        return wave switch
        {
            Wave.Sine => (float)Math.Sin(2 * Math.PI * p),
            Wave.Triangle => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
            Wave.Saw => (float)(2 * p - 1),
            Wave.Square => p < 0.5 ? 0.8f : -0.8f,
            // A soft bell-like pluck: a sine with a fading second and third partial.
            _ => (float)(Math.Sin(2 * Math.PI * p) + 0.5 * Math.Exp(-t * 8) * Math.Sin(4 * Math.PI * p) + 0.25 * Math.Exp(-t * 14) * Math.Sin(6 * Math.PI * p)) * 0.6f,
        };
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Kick(double start, float amp, double length = 0.32)
    {
        int s0 = Samples(start), n = Samples(length);
        double phase = 0;
        for (int k = 0; k < n && s0 + k < Buffer.Length; k++)
        {
            double t = (double)k / SampleRate;
            double f = 46 + 110 * Math.Exp(-t * 28);
            phase += f / SampleRate;
            float env = (float)Math.Exp(-t * 9);
            float click = k < 60 ? (1 - k / 60f) * 0.5f : 0f;
            Buffer[s0 + k] += amp * (env * (float)Math.Sin(2 * Math.PI * phase) + click * Noise(k, 3));
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Snare(double start, float amp, uint seed = 1, double length = 0.22)
    {
        int s0 = Samples(start), n = Samples(length);
        float lp = 0;
        double phase = 0;
        for (int k = 0; k < n && s0 + k < Buffer.Length; k++)
        {
            double t = (double)k / SampleRate;
            float noise = Noise(s0 + k, seed);
            lp += 0.25f * (noise - lp);
            float bright = noise - lp;
            phase += 185.0 / SampleRate;
            float body = (float)(Math.Sin(2 * Math.PI * phase) * Math.Exp(-t * 30));
            Buffer[s0 + k] += amp * (bright * (float)Math.Exp(-t * 16) * 0.9f + body * 0.6f);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Hat(double start, float amp, bool open = false)
    {
        int s0 = Samples(start), n = Samples(open ? 0.28 : 0.06);
        float lp = 0;
        for (int k = 0; k < n && s0 + k < Buffer.Length; k++)
        {
            double t = (double)k / SampleRate;
            float noise = Noise(s0 + k, 7);
            lp += 0.55f * (noise - lp);
            Buffer[s0 + k] += amp * (noise - lp) * (float)Math.Exp(-t * (open ? 11 : 60));
        }
    }

    /// <summary>Noise through a low-pass that sweeps from one cutoff to another: swishes and wooshes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Sweep(double start, double length, float from, float to, float amp, uint seed)
    {
        int s0 = Samples(start), n = Samples(length);
        float lp1 = 0, lp2 = 0;
        for (int k = 0; k < n && s0 + k < Buffer.Length; k++)
        {
            float u = (float)k / n;
            float fc = from * MathF.Pow(to / from, u);
            float a = 1f - MathF.Exp(-2f * MathF.PI * fc / SampleRate);
            float x = Noise(s0 + k, seed);
            lp1 += a * (x - lp1);
            lp2 += a * (lp1 - lp2);
            float env = MathF.Sin(MathF.PI * u) * MathF.Sin(MathF.PI * u);
            Buffer[s0 + k] += amp * lp2 * env * 2.2f;
        }
    }

    /// <summary>A feedback echo over a loop, wrapping round so the seam hears the echoes of the end.</summary>
    public static void Echo(float[] buffer, int sampleRate, double delay, float feedback, float mix)
    {
        int d = Math.Max(1, (int)Math.Round(delay * sampleRate)), n = buffer.Length;
        var wet = new float[n];
        // Two rounds: the second one starts with the first round's echoes of the end.
        for (int round = 0; round < 2; round++)
            for (int i = 0; i < n; i++)
            {
                int j = i - d;
                wet[i] = buffer[i] + (j >= 0 ? wet[j] : round == 1 ? wet[j + n] : 0f) * feedback;
            }
        for (int i = 0; i < n; i++) buffer[i] += (wet[i] - buffer[i]) * mix;
    }

    /// <summary>Scales a buffer so its loudest sample is <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] buffer, float peak = 0.89f)
    {
        float max = 0f;
        foreach (float v in buffer) max = MathF.Max(max, MathF.Abs(v));
        if (max > 0f)
            for (int i = 0; i < buffer.Length; i++) buffer[i] *= peak / max;
        return buffer;
    }

    /// <summary>Folds everything written past the loop's end back onto its start.</summary>
    public float[] Looped(int loopLength)
    {
        var loop = new float[loopLength];
        for (int i = 0; i < Buffer.Length; i++) loop[i % loopLength] += Buffer[i];
        return loop;
    }
}
