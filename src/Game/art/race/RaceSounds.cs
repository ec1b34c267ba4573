/*
 * Builds sounds from arithmetic alone: Register ties resource paths to factories, and each factory
 * hands Clip a formula that it runs once per sample to fill a mono AudioClip. The formulas draw on
 * sine waves, seeded Noise and volume envelopes. Filter values and noise state sit in variables
 * captured by a formula, so they carry over from sample to sample and belong to one clip. The
 * seeds are fixed, so building a clip again repeats the same samples.
 */
namespace Dragstrip.Game.Art;

/// <summary>
/// The race's short sounds, synthesised once on first load under "Sounds/...": nitro hiss of two and
/// three seconds, the gear-shift clunk, the launch wheelspin, exhaust pops, the police siren and the
/// two ambiences (town hum and the carrier deck's wind and sea).
/// </summary>
public static class RaceSounds
{
    public const string Nitro2 = "Sounds/snd_nitro2sec";
    public const string Nitro3 = "Sounds/snd_nitro3sec";
    public const string GearShift = "Sounds/snd_gearshift";
    public const string Wheelspin = "Sounds/snd_wheelspin";
    /// <summary>
    /// A prefix, completed by a number from 1 to ExhaustCount, as in "Sounds/snd_exhaust_2".
    /// </summary>
    public const string Exhaust = "Sounds/snd_exhaust_";
    public const string Siren = "Sounds/snd_siren";
    public const string Ambient = "Sounds/snd_ambient";
    public const string AmbientCarrier = "Sounds/snd_ambient_carrier";
    public const int ExhaustCount = 3;

    const int Rate = 22050;

    public static void Register()
    {
        Resources.RegisterFactory(Nitro2, () => Hiss("snd_nitro2sec", 2f, 1));
        Resources.RegisterFactory(Nitro3, () => Hiss("snd_nitro3sec", 3f, 2));
        Resources.RegisterFactory(GearShift, () => Clunk());
        Resources.RegisterFactory(Wheelspin, () => Screech());
        for (int i = 1; i <= ExhaustCount; i++)
        {
            // The closures of a for loop share its one variable and would read 4 once the loop has
            // ended; the copy keeps 1, 2 or 3 for each.
            int k = i;
            Resources.RegisterFactory(Exhaust + k, () => Pop(k));
        }
        Resources.RegisterFactory(Siren, () => TwoTone());
        Resources.RegisterFactory(Ambient, () => Ambience("snd_ambient", false));
        Resources.RegisterFactory(AmbientCarrier, () => Ambience("snd_ambient_carrier", true));
    }

    static AudioClip Clip(string name, float seconds, Func<int, float, float> sample)
    {
        int n = (int)(seconds * Rate);
        var data = new float[n];
        // Samples are computed strictly in order, which the running filters in the formulas need.
        // The clamp keeps sums that overshoot within -1 to 1.
        for (int i = 0; i < n; i++) data[i] = Math.Clamp(sample(i, (float)i / Rate), -1f, 1f);
        return new AudioClip(name, data, 1, Rate);
    }

    internal sealed class Noise(uint seed)
    {
        uint state = seed;
        public float Next()
        {
            state = state * 1664525u + 1013904223u;
            // The top 24 bits, 0 to 16777215, divided by 8388608 give 0 to just under 2, so the
            // result runs from -1 to just under 1.
            return (state >> 8) / 8388608f - 1f;
        }
    }

    static AudioClip Hiss(string name, float seconds, uint seed)
    {
        var noise = new Noise(seed);
        float lp = 0, hp = 0;
        return Clip(name, seconds, (_, t) =>
        {
            float w = noise.Next();
            lp += (w - lp) * 0.45f;
            hp = lp - hp * 0.2f;
            float env = Math.Min(1, t / 0.08f) * Math.Min(1, (seconds - t) / 0.4f);
            return hp * 0.45f * env;
        });
    }

    static AudioClip Clunk()
    {
        var noise = new Noise(5);
        return Clip("snd_gearshift", 0.22f, (_, t) =>
        {
            float env = MathF.Exp(-t * 30f);
            return (MathF.Sin(t * MathF.Tau * 95f) * 0.7f + noise.Next() * 0.3f) * env * 0.8f;
        });
    }

    static AudioClip Screech()
    {
        var noise = new Noise(9);
        float lp = 0;
        return Clip("snd_wheelspin", 1.6f, (_, t) =>
        {
            lp += (noise.Next() - lp) * 0.3f;
            float tone = MathF.Sin(t * MathF.Tau * (1400f + 200f * MathF.Sin(t * 9f)));
            float env = Math.Min(1, t / 0.05f) * MathF.Exp(-t * 1.4f);
            return (tone * 0.35f + lp * 0.5f) * env * 0.6f;
        });
    }

    static AudioClip Pop(int variant)
    {
        var noise = new Noise((uint)(20 + variant));
        float lp = 0;
        // Variant 1 gives two bangs, variant 2 three and variant 3 one.
        int bangs = 1 + variant % 3;
        return Clip("snd_exhaust_" + variant, 0.35f, (_, t) =>
        {
            lp += (noise.Next() - lp) * 0.25f;
            float s = 0;
            for (int b = 0; b < bangs; b++)
            {
                float tb = t - b * 0.07f;
                // A bang adds nothing before its start, 0.07 s after the previous one; without the
                // test its decay would run backwards and exceed 1.
                if (tb >= 0) s += lp * MathF.Exp(-tb * 45f) + MathF.Sin(tb * MathF.Tau * 70f) * MathF.Exp(-tb * 35f) * 0.6f;
            }
            return s * 0.7f;
        });
    }

    static AudioClip TwoTone() =>
        Clip("snd_siren", 2f, (_, t) =>
        {
            float f = t % 1f < 0.5f ? 740f : 980f;
            // Half a second holds 370 or 490 whole cycles, so the wave passes zero at each switch
            // and does not click; a pitch with an odd number of hertz would break this.
            float p = t * MathF.Tau * f;
            return (MathF.Sin(p) * 0.6f + MathF.Sin(p * 2) * 0.2f) * 0.4f;
        });

    static AudioClip Ambience(string name, bool carrier)
    {
        var noise = new Noise(carrier ? 41u : 31u);
        float lp = 0, slow = 0;
        return Clip(name, 4f, (i, t) =>
        {
            float w = noise.Next();
            lp += (w - lp) * (carrier ? 0.05f : 0.02f);
            slow += (w - slow) * 0.002f;
            // A seamless loop: fade the ends into each other over the first and last quarter second.
            float edge = Math.Min(1, Math.Min(t, 4f - t) / 0.25f);
            float hum = carrier ? 0 : MathF.Sin(t * MathF.Tau * 60f) * 0.05f + MathF.Sin(t * MathF.Tau * 120f) * 0.02f;
            // One swell lasts 2 s, so the 4 s clip holds two whole ones.
            float waves = carrier ? (0.5f + 0.5f * MathF.Sin(t * MathF.Tau * 0.5f)) : 1f;
            return (lp * 2.2f * waves + slow * 6f + hum) * 0.35f * edge;
        });
    }
}
