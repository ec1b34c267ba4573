namespace Dragstrip.Game.Art;

/// <summary>The menu's short effects, synthesised: clicks, chimes, the till, rolls, swishes and hits.</summary>
public static class MenuSfx
{
    public const int SampleRate = 22050;

    static float[] Make(double seconds, Action<Synth> draw, float peak = 0.8f)
    {
        var s = new Synth(SampleRate, (int)Math.Round(seconds * SampleRate));
        draw(s);
        return Synth.Normalize(s.Buffer, peak);
    }

    /// <summary>A short, dry tap: a pitched blip falling fast, over a tick of noise.</summary>
    public static float[] Button() => Make(0.09, s =>
    {
        s.Tone(0, 0.02, 1400, 0.8f, Synth.Wave.Sine, 0.001, 0.05, 0.02, 6000f, 0f, 0f, 2600);
        s.Hat(0, 0.5f);
    }, 0.7f);

    /// <summary>Coins counting up: quick rising ticks, one second of them, made to loop.</summary>
    public static float[] CurrencyUp() => Make(1.0, s =>
    {
        for (int i = 0; i < 16; i++)
            s.Tone(i / 16.0, 0.02, 1800 + 40 * (i % 4), 0.5f, Synth.Wave.Pluck, 0.001, 0.03, 0.03, 7000f);
    }, 0.6f);

    /// <summary>A bright rising chime: the major arpeggio with a sparkle on top.</summary>
    public static float[] Gratification() => Make(1.1, s =>
    {
        int[] notes = [72, 76, 79, 84];
        for (int i = 0; i < notes.Length; i++)
            s.Tone(i * 0.07, 0.2, Synth.NoteHz(notes[i]), 0.5f, Synth.Wave.Pluck, 0.002, 0.5, 0.35, 6000f);
        s.Tone(0.28, 0.4, Synth.NoteHz(91), 0.18f, Synth.Wave.Sine, 0.002, 0.4, 0.25, 8000f);
    });

    /// <summary>The till: the drawer's clack, then two bright bell strikes.</summary>
    public static float[] KaChing() => Make(0.9, s =>
    {
        s.Snare(0, 0.5f, 11, 0.06);
        s.Tone(0, 0.03, 320, 0.4f, Synth.Wave.Square, 0.001, 0.03, 0.02, 2500f);
        foreach (var (t, hz) in new[] { (0.08, 2093.0), (0.16, 2637.0) })
        {
            s.Tone(t, 0.05, hz, 0.5f, Synth.Wave.Sine, 0.001, 0.5, 0.25, 9000f);
            s.Tone(t, 0.05, hz * 2.76, 0.2f, Synth.Wave.Sine, 0.001, 0.3, 0.12, 9000f);
            s.Tone(t, 0.05, hz * 5.4, 0.08f, Synth.Wave.Sine, 0.001, 0.2, 0.06, 9000f);
        }
    });

    /// <summary>A snare roll that swells, under the results' counters.</summary>
    public static float[] ResultsRoll() => Make(1.6, s =>
    {
        for (int i = 0; i < 40; i++) s.Snare(i * 0.038, 0.15f + 0.5f * i / 40f, (uint)i, 0.09);
    });

    public static float[] Swish() => Make(0.35, s => s.Sweep(0, 0.35, 600, 7000, 1f, 21));

    public static float[] Woosh2() => Make(0.6, s => s.Sweep(0, 0.6, 250, 2500, 1f, 22));

    /// <summary>The win: a deep hit with a crash and a low chord ringing out.</summary>
    public static float[] WinImpact() => Make(1.5, s =>
    {
        s.Kick(0, 1f, 0.6);
        s.Hat(0, 0.6f, true);
        s.Sweep(0, 1.2, 5000, 900, 0.5f, 23);
        foreach (int n in new[] { 45, 52, 57, 61 })
            s.Tone(0.01, 0.3, Synth.NoteHz(n), 0.22f, Synth.Wave.Saw, 0.01, 1.0, 0.5, 1800f, 1.2f, 0.005f);
    });

    public static float[] PopupOpen() => Make(0.18, s =>
    {
        s.Tone(0, 0.06, 660, 0.5f, Synth.Wave.Pluck, 0.002, 0.1, 0.06, 5000f, 0f, 0f, 440);
        s.Sweep(0, 0.16, 800, 4000, 0.35f, 24);
    }, 0.6f);

    public static float[] PopupClose() => Make(0.16, s =>
    {
        s.Tone(0, 0.05, 440, 0.5f, Synth.Wave.Pluck, 0.002, 0.08, 0.05, 4000f, 0f, 0f, 700);
        s.Sweep(0, 0.14, 3000, 600, 0.3f, 25);
    }, 0.6f);

    /// <summary>Two low buzzes: not possible.</summary>
    public static float[] Error() => Make(0.4, s =>
    {
        s.Tone(0, 0.1, 150, 0.5f, Synth.Wave.Square, 0.003, 0.03, 0, 1200f);
        s.Tone(0.16, 0.14, 120, 0.5f, Synth.Wave.Square, 0.003, 0.05, 0, 1200f);
    }, 0.6f);

    /// <summary>A short fanfare climbing to the octave, for a new level.</summary>
    public static float[] LevelUp() => Make(1.4, s =>
    {
        int[] notes = [67, 72, 76, 79];
        for (int i = 0; i < notes.Length; i++)
            s.Tone(i * 0.11, i == 3 ? 0.5 : 0.09, Synth.NoteHz(notes[i]), 0.4f, Synth.Wave.Saw, 0.005, 0.35, 0, 3200f, 0.8f, 0.006f);
        s.Tone(0.33, 0.5, Synth.NoteHz(84), 0.18f, Synth.Wave.Pluck, 0.002, 0.5, 0.4, 8000f);
        s.Snare(0.33, 0.3f, 31, 0.2);
    });
}
