/*
 * Draws the career tiers' pictures from back to front on a Raster, through a Sketch that turns
 * design units into pixels. Badge and LoaderBackground call Skyline twice, first for a faded,
 * shifted far layer and then for the near one; Icon has no skyline. Later fills cover earlier
 * ones, so the order of the calls is part of each picture. A tier outside 1 to 5 gets the nearest
 * tier's colours and skyline, while the printed number is limited to 1 to 99, so tier 7 shows a 7
 * over the look of tier 5.
 */
namespace Dragstrip.Game.Art;

/// <summary>The career tiers' pictures: the tier badge, the small tier icon and the wide loading
/// background, each in the tier's colours with its own skyline.</summary>
public static class TierPainter
{
    /// <summary>A shield badge: the tier's night sky and skyline, the number over it.</summary>
    public static Raster Badge(int tier, int size)
    {
        var th = UiStyle.Tier(tier);
        var s = Sketch.Square(size);
        var shield = s.Poly(50, 4, 92, 18, 88, 62, 50, 96, 12, 62, 8, 18);
        s.Shadow(shield, 3, 6, 0.55f);
        // The grown shield goes down first; once the face covers its middle, only a 3-unit rim in
        // the glow colour is left.
        s.Fill(shield.Grow(s.L(3)), s.Vertical(4, 96, Tone.Lighten(th.Glow, 0.3f), Tone.Darken(th.Glow, 0.45f)));
        s.Fill(shield, s.Vertical(4, 96, th.SkyTop, th.SkyBottom));
        // The clip belongs to the raster, so it also holds for the second Sketch below, which
        // draws on the same one. It is cleared before the lettering and before the caller gets the
        // raster, or later drawing would be cut to the shield too.
        s.Raster.Clip = shield;
        // Skyline is 200 units wide, so half scale fits it to the badge's 100. Its ground at 100
        // lands at 100 * 0.5 + 40 = 90, just above the shield's tip at 96.
        var sky = new Sketch(s.Raster, s.Scale * 0.5f, 0, s.L(40));
        Skyline(sky, tier, 100, Color.Lerp(th.Skyline, th.SkyBottom, 0.45f), 0.35f);
        Skyline(sky, tier, 100, th.Skyline, 0f);
        s.Fill(s.Rect(0, 0, 100, 40), s.Vertical(0, 40, Tone.Alpha(Color.White, 0.12f), Tone.Alpha(Color.White, 0f)));
        s.Raster.Clip = null;
        s.Text("TIER", 50, 22, 8, Tone.Lighten(th.Glow, 0.5f), 0.5f, 0.17f);
        string n = Math.Clamp(tier, 1, 99).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The dark copy sits 2 units lower than the white one and is drawn before it, so it shows
        // as a drop shadow.
        s.Text(n, 50, 50, 34, Tone.Alpha(Color.Black, 0.5f), 0.5f, 0.17f);
        s.Glow(StrokeFont.Layout(n, s.X(50), s.Y(48), s.L(34), 0.5f, 0.17f)!, 6, Tone.Alpha(th.Glow, 0.6f));
        s.Text(n, 50, 48, 34, Color.White, 0.5f, 0.17f);
        return s.Raster;
    }

    /// <summary>A round chip with the tier number, for lists and the car box.</summary>
    public static Raster Icon(int tier, int size)
    {
        var th = UiStyle.Tier(tier);
        var s = Sketch.Square(size);
        var disc = s.Circle(50, 50, 44);
        s.Shadow(disc, 2, 4, 0.5f);
        s.Fill(disc, s.Vertical(6, 94, Tone.Lighten(th.Glow, 0.2f), Tone.Darken(th.Glow, 0.4f)));
        // Radius 36 over 44 leaves an 8-unit ring. The sky colours run the other way round from
        // the badge, SkyBottom at the top.
        s.Fill(s.Circle(50, 50, 36), s.Vertical(14, 86, th.SkyBottom, th.SkyTop));
        string n = Math.Clamp(tier, 1, 99).ToString(System.Globalization.CultureInfo.InvariantCulture);
        s.Text(n, 50, 50, 38, Color.White, 0.5f, 0.18f);
        return s.Raster;
    }

    /// <summary>The wide loading background: sky, moon and stars, two skyline layers, a lit road.</summary>
    public static Raster LoaderBackground(int tier, int width)
    {
        var th = UiStyle.Tier(tier);
        var r = new Raster(width, width / 2);
        var s = new Sketch(r, width / 200f);
        var all = s.Rect(0, 0, 200, 100);
        s.Fill(all, Paint.Vertical(0, r.Height, (0f, th.SkyTop), (0.62f, th.SkyBottom), (1f, th.SkyBottom)));
        for (int i = 0; i < 60; i++)
        {
            // The tier goes into the position hash but not into size or brightness, so a star
            // moves from tier to tier and keeps its look. The factor 50 holds the stars to the
            // upper half.
            float x = Raster.Hash((uint)i, 1, (uint)tier) * 200f, y = Raster.Hash((uint)i, 2, (uint)tier) * 50f;
            s.Fill(s.Circle(x, y, 0.25f + Raster.Hash((uint)i, 3, 9) * 0.35f), Tone.Alpha(Color.White, 0.3f + 0.5f * Raster.Hash((uint)i, 4, 5)));
        }
        // The moon moves 27 units right with each tier, from 57 at tier 1 to 165 at tier 5.
        float mx = 30 + tier * 27;
        s.Glow(s.Circle(mx, 20, 7), 14, Tone.Alpha(th.Glow, 0.35f));
        s.Fill(s.Circle(mx, 20, 7), Tone.Lighten(th.Glow, 0.75f));
        // A slightly smaller disc of sky colour, shifted up and right, dims most of the moon and
        // leaves a bright crescent at its lower left.
        s.Fill(s.Circle(mx + 3, 18, 6.5f), Tone.Alpha(th.SkyTop, 0.55f));
        // The far ground lands at 100 * 1.3 - 40 = 90 and the near one stands at 86. Both lie
        // below the road's top edge at 84, so the road, drawn later, hides the feet of the
        // buildings.
        Skyline(new Sketch(r, s.Scale * 1.3f, -s.L(20), -s.L(40)), tier, 100, Color.Lerp(th.Skyline, th.SkyBottom, 0.5f), 0.35f);
        Skyline(s, tier, 86, th.Skyline, 0f);
        // The strip: asphalt with the centre line running to the horizon.
        s.Fill(s.Rect(0, 84, 200, 16), s.Vertical(84, 100, UiStyle.Night2, UiStyle.Night0));
        s.Raster.Grain(s.Rect(0, 84, 200, 16), 0.25f, (uint)tier);
        for (int i = 0; i < 10; i++) s.Fill(s.Rect(4 + i * 20, 91, 10, 1.4f, 0.7f), Tone.Alpha(UiStyle.Gold, 0.75f));
        s.Fill(s.Rect(0, 84, 200, 1.2f), Tone.Alpha(th.Glow, 0.6f));
        return r;
    }

    /// <summary>The tier's silhouette on a 200-unit wide strip standing on <paramref name="ground"/>;
    /// <paramref name="phase"/> shifts the pattern for a second layer.</summary>
    public static void Skyline(Sketch s, int tier, float ground, Color c, float phase)
    {
        // A phase of 0.35 moves the pattern about 13 units to the left.
        float off = phase * 37f;
        var windows = Tone.Alpha(Tone.Lighten(UiStyle.Tier(tier).Glow, 0.4f), phase > 0 ? 0.25f : 0.7f);
        switch (Math.Clamp(tier, 1, 5))
        {
            case 1: // container cranes, stacked boxes, a hull
                for (int i = 0; i < 4; i++)
                {
                    float x = 14 + i * 52 - off;
                    s.Fill(s.Rect(x, ground - 46, 3, 46).Union(s.Rect(x + 16, ground - 46, 3, 46)).Union(s.Rect(x - 12, ground - 48, 46, 3))
                        .Union(s.Line(x + 1, ground - 46, x + 17, ground - 30, 1.6f)).Union(s.Line(x + 17, ground - 46, x + 1, ground - 30, 1.6f))
                        .Union(s.Rect(x + 4, ground - 56, 10, 9)), c);
                    s.Fill(s.Rect(x + 24, ground - 16, 20, 16).Union(s.Rect(x + 28, ground - 26, 14, 10)), c);
                    s.Fill(s.Circle(x + 9, ground - 52, 1.1f), windows);
                }
                // This base ignores the offset, so it spans the full width in both layers.
                s.Fill(s.Poly(0, ground - 8, 200, ground - 8, 200, ground, 0, ground), c);
                break;
            case 2: // brownstones with water towers, a bridge tower far off
                s.Fill(s.Rect(150 - off, ground - 62, 10, 62).Union(s.Rect(146 - off, ground - 64, 18, 4)), c);
                for (int i = 0; i < 12; i++)
                {
                    // The houses take half the offset and the bridge tower all of it, so the two
                    // line up differently in each layer.
                    float x = i * 17 - off * 0.5f;
                    float h = 22 + Raster.Hash((uint)i, 7, 2) * 20;
                    s.Fill(s.Rect(x, ground - h, 16, h), c);
                    if (i % 3 == 0)
                        s.Fill(s.Rect(x + 4, ground - h - 9, 8, 7, 1).Union(s.Line(x + 5, ground - h - 2, x + 5, ground - h, 1)).Union(s.Line(x + 11, ground - h - 2, x + 11, ground - h, 1)), c);
                    for (int w = 0; w < 3; w++)
                        if (Raster.Hash((uint)i, (uint)w, 11) > 0.5f) s.Fill(s.Rect(x + 3 + w * 4, ground - h + 5, 2, 3), windows);
                }
                break;
            case 3: // a long suspension bridge
            {
                float t1 = 50 - off, t2 = 140 - off;
                s.Fill(s.Rect(t1, ground - 64, 5, 64).Union(s.Rect(t2, ground - 64, 5, 64)).Union(s.Rect(-10, ground - 22, 230, 4)), c);
                // Holds x and y in turn, the flat point list that Polyline takes.
                var cable = new List<float>();
                for (int i = 0; i <= 24; i++)
                {
                    float u = i / 24f;
                    float x = t1 + 2.5f + (t2 - t1) * u;
                    // A parabola that hangs from the tower tops: at u = 0 or 1 it is at ground -
                    // 62, and at u = 0.5 it has dropped 40 * 4 * 0.25 = 40, to the deck's top at
                    // ground - 22.
                    cable.Add(x); cable.Add(ground - 62 + 40 * 4 * u * (1 - u));
                }
                s.Fill(s.Polyline(1.3f, cable.ToArray()), c);
                s.Fill(s.Polyline(1.3f, t1 + 2.5f, ground - 62, t1 - 40, ground - 22).Union(s.Polyline(1.3f, t2 + 2.5f, ground - 62, t2 + 45, ground - 22)), c);
                for (int i = 1; i < 12; i++)
                {
                    float x = t1 + 2.5f + (t2 - t1) * i / 12f;
                    float u = i / 12f;
                    // The factor 160 is the cable's 40 * 4; change both together, or the hangers
                    // no longer start on the cable.
                    s.Fill(s.Line(x, ground - 62 + 160 * u * (1 - u), x, ground - 20, 0.6f), c);
                }
                // The remainder keeps the shift below one 13-unit spacing, so the row of lights
                // never starts further left than that.
                for (int i = 0; i < 16; i++) s.Fill(s.Circle(i * 13 - off % 13, ground - 20, 0.8f), windows);
                s.Fill(s.Rect(0, ground - 8, 200, 8), c);
                break;
            }
            case 4: // tiered pagoda roofs and lanterns
                for (int i = 0; i < 6; i++)
                {
                    float x = 8 + i * 34 - off;
                    float h = 30 + Raster.Hash((uint)i, 5, 4) * 16;
                    s.Fill(s.Rect(x + 4, ground - h, 20, h), c);
                    for (int k = 0; k < 3; k++)
                    {
                        float y = ground - h + k * 11;
                        s.Fill(s.Poly(x - 4, y + 2, x + 2, y - 4, x + 26, y - 4, x + 32, y + 2, x + 26, y, x + 2, y), c);
                    }
                    s.Fill(s.Line(x + 14, ground - h - 4, x + 14, ground - h - 10, 1.2f), c);
                    // Lanterns keep their own red in both layers and only fade in the far one.
                    s.Fill(s.Ellipse(x + 30, ground - h * 0.5f, 2.2f, 2.8f), Tone.Alpha(UiStyle.Danger, phase > 0 ? 0.4f : 0.95f));
                }
                break;
            default: // casino towers, a spire, signs
                for (int i = 0; i < 8; i++)
                {
                    float x = i * 26 - off;
                    float h = 34 + Raster.Hash((uint)i, 9, 5) * 34;
                    s.Fill(s.Rect(x, ground - h, 18, h, 2), c);
                    for (int w = 0; w < 6; w++)
                        s.Fill(s.Rect(x + 3, ground - h + 6 + w * 6, 12, 1.3f), windows);
                }
                s.Fill(s.Rect(96 - off, ground - 80, 8, 80).Union(s.Poly(100 - off, ground - 98, 103 - off, ground - 80, 97 - off, ground - 80)).Union(s.Ellipse(100 - off, ground - 70, 12, 4)), c);
                s.Fill(s.Circle(100 - off, ground - 98, 1.5f), Tone.Alpha(UiStyle.Tier(5).Glow, 0.9f));
                break;
        }
    }
}
