namespace Dragstrip.Game.Art;

/// <summary>
/// The menu's music, composed and rendered in code: two night-drive menu tracks and a laid-back garage
/// groove. Each is a 16-bar loop of a drum-machine pattern, a bass line, a pad and a lead over a
/// four-chord cycle; the first four bars are a breakdown without snare and lead, so the loop breathes.
/// </summary>
public static class MenuMusic
{
    public const int SampleRate = 22050;
    public const int Bars = 16;

    /// <summary>A chord: its root in semitones from the key and its tones from that root.</summary>
    public readonly record struct Chord(int Root, int[] Tones);

    public sealed record Song(
        string Name, int Bpm, int Key, Chord[] Chords,
        string Kick, string Snare, string Hat,
        int[] Bass, int[] Lead, Synth.Wave LeadWave, Synth.Wave BassWave, float Swing, float LeadCutoff, bool Stabs);

    const int R = -99; // rest

    static readonly int[] minor = [0, 3, 7], major = [0, 4, 7], minor7 = [0, 3, 7, 10], dom7 = [0, 4, 7, 10], major7 = [0, 4, 7, 11];

    public static readonly Song NightCruise = new("music_menu_1", 100, 57,
        [new(0, minor), new(-4, major), new(3, major), new(-2, major)],
        "x.....x...x.....", "....x.......x...", "..x...x...x...xo",
        [0, R, 0, 12, R, 0, 7, R, 0, R, 0, 12, R, 7, 10, 12],
        [0, R, 1, 2, 3, R, 2, 1, 2, R, 1, 0, 1, R, R, R, 0, R, 2, 3, 4, 3, 2, R, 3, R, 2, 1, 0, R, R, R],
        Synth.Wave.Pluck, Synth.Wave.Saw, 0f, 2600f, false);

    public static readonly Song Redline = new("music_menu_2", 124, 52,
        [new(0, minor), new(-4, major), new(3, major), new(-2, major)],
        "x...x...x...x...", "....x.......x..x", "x.x.x.x.x.x.x.xo",
        [0, 0, 12, 0, 0, 0, 12, 0, 0, 0, 12, 0, 7, 7, 10, 12],
        [4, R, 3, R, 2, R, 3, 2, 1, R, 2, R, 0, R, R, R, 2, R, 3, R, 4, R, 3, 4, 5, R, 4, R, 3, R, 2, R],
        Synth.Wave.Saw, Synth.Wave.Square, 0f, 3400f, false);

    public static readonly Song WrenchTime = new("music_garage", 88, 50,
        [new(0, minor7), new(5, dom7), new(-2, major7), new(-5, dom7)],
        "x.......x.x.....", "....x.......x...", "x.x.x.x.x.x.x.x.",
        [0, R, R, 7, R, R, 10, R, 12, R, R, 10, R, 7, R, 5],
        [R, R, 2, R, 3, R, 2, R, R, 1, R, 0, R, R, R, R, R, R, 2, R, 3, R, 4, R, 3, R, 2, R, 1, R, R, R],
        Synth.Wave.Triangle, Synth.Wave.Sine, 0.16f, 2000f, true);

    /// <summary>Seconds of one loop of the song.</summary>
    public static double LoopSeconds(Song song) => Bars * 4 * 60.0 / song.Bpm;

    public static int LoopSamples(Song song) => (int)Math.Round(LoopSeconds(song) * SampleRate);

    /// <summary>Renders the loop: the end's ringing notes and echoes are folded onto the start, so it
    /// plays round without a seam.</summary>
    public static float[] Render(Song song)
    {
        int loop = LoopSamples(song), tail = SampleRate * 3;
        var rhythm = new Synth(SampleRate, loop + tail);
        var lead = new Synth(SampleRate, loop + tail);
        double step = 60.0 / song.Bpm / 4;
        double T(int bar, int s) => (bar * 16 + s) * step + (s % 2 == 1 ? song.Swing * step : 0);

        for (int bar = 0; bar < Bars; bar++)
        {
            var chord = song.Chords[bar % song.Chords.Length];
            bool breakdown = bar < 4;
            bool fill = bar == Bars - 1;
            for (int s = 0; s < 16; s++)
            {
                double t = T(bar, s);
                if (song.Kick[s] == 'x' && !(breakdown && s > 8 && bar == 3)) rhythm.Kick(t, 0.7f);
                if (!breakdown && song.Snare[s] == 'x') rhythm.Snare(t, 0.6f, (uint)s);
                if (fill && s >= 12) rhythm.Snare(t, 0.25f + 0.07f * (s - 12), (uint)(s + 40));
                if (song.Hat[s] != '.') rhythm.Hat(t, song.Hat[s] == 'o' ? 0.2f : (s % 4 == 0 ? 0.22f : 0.14f), song.Hat[s] == 'o');
                int b = song.Bass[s];
                if (b != R)
                {
                    int midi = song.Key + chord.Root + b - 12;
                    rhythm.Tone(t, step * 0.8, Synth.NoteHz(midi), 0.42f, song.BassWave, 0.004, 0.05, 0, 700f + (s % 4 == 0 ? 500f : 0f), 6f);
                }
            }
            // The pad: the chord held over the bar, soft and dark; the garage gets off-beat stabs instead.
            foreach (int tone in chord.Tones)
            {
                double hz = Synth.NoteHz(song.Key + chord.Root + tone);
                if (song.Stabs)
                    for (int beat = 0; beat < 4; beat++)
                        rhythm.Tone(T(bar, beat * 4 + 2), step * 1.6, hz, 0.11f, Synth.Wave.Pluck, 0.004, 0.2, 0.35, 2400f);
                else
                    rhythm.Tone(T(bar, 0), step * 16, hz, 0.085f, Synth.Wave.Saw, 0.35, 0.5, 0, breakdown ? 700f : 1300f, 0f, 0.006f);
            }
            // The lead sings in bars 4-7 and 12-15; bars 8-11 answer with an arpeggio of the chord.
            bool sings = bar is >= 4 and < 8 or >= 12;
            bool arpeggio = bar is >= 8 and < 12;
            for (int s = 0; s < 8; s++)
            {
                double t = T(bar, s * 2);
                if (sings)
                {
                    int idx = song.Lead[(bar % 4) * 8 + s];
                    if (idx == R) continue;
                    int midi = song.Key + 12 + ChordTone(chord, idx);
                    lead.Tone(t, step * 1.7, Synth.NoteHz(midi), 0.2f, song.LeadWave, 0.01, 0.15, 0.5, song.LeadCutoff, 1.5f, 0.004f);
                }
                else if (arpeggio)
                {
                    int midi = song.Key + 12 + ChordTone(chord, s % 4 == 3 ? 1 : s % 4);
                    lead.Tone(t, step * 0.9, Synth.NoteHz(midi), 0.12f, Synth.Wave.Pluck, 0.003, 0.1, 0.25, 3000f);
                }
            }
        }
        var mix = rhythm.Looped(loop);
        var sung = lead.Looped(loop);
        Synth.Echo(sung, SampleRate, step * 3, 0.35f, 0.5f);
        for (int i = 0; i < loop; i++) mix[i] += sung[i];
        return Synth.Normalize(mix, 0.85f);
    }

    // Tone i of the chord, climbing into the next octave past its last tone.
    static int ChordTone(Chord c, int i) => c.Root + c.Tones[i % c.Tones.Length] + 12 * (i / c.Tones.Length);
}
