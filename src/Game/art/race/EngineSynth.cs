namespace Dragstrip.Game.Art;

/// <summary>
/// The sound of one engine, made sample by sample: the firing note (engine speed / 60 × cylinders / 2)
/// with harmonics that grow with the load, an uneven beat between the banks of cylinders, and intake
/// roar. Speed and load glide across each block so changes do not click. Each car's
/// <see cref="Character"/> shifts the harmonic mix and the beat, so two cars never sound alike.
/// </summary>
public sealed class EngineSynth
{
    public const int SampleRate = 44100;
    const int Harmonics = 6;

    readonly float[] weights = new float[Harmonics];
    readonly float lope;
    readonly float roar;
    double phase;
    double lopePhase;
    float speed = 1000f, load, volume = 1f;
    float targetSpeed = 1000f, targetLoad, targetVolume = 1f;
    readonly RaceSounds.Noise noise = new(22222);
    float lowpass;

    public EngineSynth(int cylinders, int character)
    {
        Cylinders = Math.Clamp(cylinders, 1, 16);
        Character = character;
        for (int k = 0; k < Harmonics; k++)
            weights[k] = 1f / (k + 1) * (0.7f + 0.6f * RaceTextures.Hash01((uint)character, (uint)k, 61));
        lope = 0.08f + 0.22f * RaceTextures.Hash01((uint)character, 9, 61);
        roar = 0.05f + 0.1f * RaceTextures.Hash01((uint)character, 10, 61);
    }

    public int Cylinders { get; }
    public int Character { get; }

    /// <summary>The engine speed the note follows (revolutions per minute).</summary>
    public float EngineSpeed { get => targetSpeed; set => targetSpeed = Math.Clamp(value, 0f, 20000f); }
    /// <summary>0 (coasting) to about 1 (full throttle).</summary>
    public float Load { get => targetLoad; set => targetLoad = Math.Clamp(value, 0f, 1.5f); }
    public float Volume { get => targetVolume; set => targetVolume = Math.Clamp(value, 0f, 1f); }

    /// <summary>The firing frequency at an engine speed, in hertz.</summary>
    public float FiringFrequency(float engineSpeed) => engineSpeed / 60f * Cylinders / 2f;

    /// <summary>Writes <paramref name="frames"/> mono samples.</summary>
    public void Fill(float[] buffer, int frames)
    {
        int n = Math.Min(frames, buffer.Length);
        float s0 = speed, l0 = load, v0 = volume;
        for (int i = 0; i < n; i++)
        {
            float t = (i + 1f) / n;
            float sp = s0 + (targetSpeed - s0) * t;
            float ld = l0 + (targetLoad - l0) * t;
            float vol = v0 + (targetVolume - v0) * t;
            double f = FiringFrequency(sp);
            phase += f / SampleRate;
            if (phase > 1e6) phase -= Math.Floor(phase);
            lopePhase += f / Cylinders / SampleRate;
            float p = (float)(phase - Math.Floor(phase)) * MathF.Tau;
            float sum = 0;
            float bright = 0.35f + 0.65f * Math.Min(1f, ld);
            for (int k = 0; k < Harmonics; k++)
                sum += weights[k] * MathF.Sin(p * (k + 1)) * (k == 0 ? 1f : bright);
            float beat = 1f - lope + lope * MathF.Sin((float)(lopePhase - Math.Floor(lopePhase)) * MathF.Tau);
            float white = noise.Next();
            lowpass += (white - lowpass) * 0.12f;
            float sample = sum * beat * 0.32f + lowpass * roar * (0.4f + ld);
            buffer[i] = Math.Clamp(sample * vol, -1f, 1f);
        }
        speed = targetSpeed;
        load = targetLoad;
        volume = targetVolume;
    }

    /// <summary>Cylinders of an engine sound named like "V8", "I4", "V12", "Flat6"; 8 for any other name.</summary>
    public static int CylindersOf(string? eventName)
    {
        if (string.IsNullOrEmpty(eventName)) return 8;
        int i = eventName.Length;
        while (i > 0 && char.IsAsciiDigit(eventName[i - 1])) i--;
        return i < eventName.Length && int.TryParse(eventName.AsSpan(i), out int n) && n is > 0 and <= 16 ? n : 8;
    }
}
