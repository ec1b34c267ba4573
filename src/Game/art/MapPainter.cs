/*
 * Paints the career map's pictures in code, with no image files read here. A page background is
 * built back to front on one raster: sky, far scenery standing on the horizon, ground, roads, the
 * things on the ground, then dark veils, so each step may cover the one before it. The scenery
 * kind of the tier's theme picks one pair of painters, one for behind the horizon and one for in
 * front. The icon methods stand alone and draw on a grid 100 units wide. The class keeps no
 * mutable state; scattered details come from hashes of indices and seeds, and each public picture
 * method returns a new raster.
 */
namespace Dragstrip.Game.Art;

/// <summary>
/// The career map's pictures: each tier page's wide background in the look of the tier's race scene
/// (the factory yard, the downtown night, the desert highway, the lantern street, the neon strip, and
/// the carrier deck), the race-kind icons, the trophies, the star, the chosen-race marker and the
/// street ranks.
/// </summary>
public static class MapPainter
{
    /// <summary>Width of a background in design units; its height follows the picture's shape.</summary>
    const float W = 300f;

    /// <summary>The page background of <paramref name="tier"/>, in the look of that tier's race scene.</summary>
    public static Raster Background(int tier, int width, int height)
    {
        // The theme supplies both the colours and the kind that the two switches below test, so a
        // kind missing from them would still get sky, ground and roads but no scenery.
        var theme = SceneryTheme.ForTier(tier);
        var r = new Raster(width, height);
        var s = new Sketch(r, width / W);
        // Design units are square, so the height follows from the width's scale: 600 by 800 pixels
        // gives scale 2, h 400 and a horizon at 168. The width must be above zero, because h is a
        // division by the scale.
        float h = height / s.Scale;
        float horizon = h * 0.42f;
        var all = s.Rect(0, 0, W, h);
        // This paint takes its end in raster coordinates, hence s.Y, while the s.Vertical calls
        // further down are given design units.
        s.Fill(all, Paint.Vertical(0, s.Y(horizon), (0f, theme.SkyTop), (1f, theme.SkyHorizon)));
        if (theme.Night) Stars(s, horizon, (uint)tier);

        // The far scenery goes in before the ground so that whatever spills below the horizon,
        // such as the desert sun's glow, is covered by the ground fill.
        switch (theme.Kind)
        {
            case SceneryKind.FactoryYard: FactoryFar(s, theme, horizon); break;
            case SceneryKind.NightStreet: DowntownFar(s, theme, horizon); break;
            case SceneryKind.DesertHighway: DesertFar(s, theme, horizon); break;
            case SceneryKind.LanternQuarter: LanternFar(s, theme, horizon); break;
            case SceneryKind.NeonStrip: NeonFar(s, theme, horizon); break;
            case SceneryKind.CarrierDeck: CarrierFar(s, theme, horizon); break;
        }

        // The ground the map's races sit on, lighter towards the horizon, with its grain.
        var ground = s.Rect(0, horizon, W, h - horizon);
        // On the carrier the theme's Ground colour is used for the sea in CarrierFar, so the deck
        // takes the asphalt colour instead.
        var groundColour = theme.Kind == SceneryKind.CarrierDeck ? Tone.Darken(theme.Asphalt, 0.25f) : theme.Ground;
        s.Fill(ground, s.Vertical(horizon, h, Tone.Lighten(groundColour, 0.08f), Tone.Darken(groundColour, 0.35f)));
        r.Grain(ground, 0.18f, (uint)(tier * 31));
        Roads(s, theme, horizon, h, (uint)tier);

        // These painters run after the roads, so their lamps, cacti and markings lie on top of the
        // asphalt where they overlap.
        switch (theme.Kind)
        {
            case SceneryKind.FactoryYard: FactoryGround(s, theme, horizon, h); break;
            case SceneryKind.NightStreet: DowntownGround(s, theme, horizon, h); break;
            case SceneryKind.DesertHighway: DesertGround(s, theme, horizon, h); break;
            case SceneryKind.LanternQuarter: LanternGround(s, theme, horizon, h); break;
            case SceneryKind.NeonStrip: NeonGround(s, theme, horizon, h); break;
            case SceneryKind.CarrierDeck: CarrierGround(s, theme, horizon, h); break;
        }

        // The items and their names read over a background held back a little and darkened at its edges.
        s.Fill(all, Tone.Alpha(UiStyle.Night0, theme.Night ? 0.18f : 0.28f));
        // Each edge band fades to the same colour at alpha 0, so it ends without a visible border:
        // the top 16% and bottom 20% of the height, and 18 units at each side.
        s.Fill(s.Rect(0, 0, W, h * 0.16f), s.Vertical(0, h * 0.16f, Tone.Alpha(UiStyle.Night0, 0.55f), Tone.Alpha(UiStyle.Night0, 0f)));
        s.Fill(s.Rect(0, h * 0.8f, W, h * 0.2f), s.Vertical(h * 0.8f, h, Tone.Alpha(UiStyle.Night0, 0f), Tone.Alpha(UiStyle.Night0, 0.6f)));
        s.Fill(s.Rect(0, 0, 18, h), s.Linear(0, 0, 18, 0, Tone.Alpha(UiStyle.Night0, 0.5f), Tone.Alpha(UiStyle.Night0, 0f)));
        s.Fill(s.Rect(W - 18, 0, 18, h), s.Linear(W - 18, 0, W, 0, Tone.Alpha(UiStyle.Night0, 0f), Tone.Alpha(UiStyle.Night0, 0.5f)));
        return r;
    }

    /// <summary>
    /// The result depends on the arguments alone, and callers use it as a fraction from 0 to 1. A
    /// different salt gives the same item an independent second value. The scenery painters pass
    /// fixed seeds, so tiers sharing a kind share its layout; only stars, grain and roads vary with
    /// the tier.
    /// </summary>
    static float Rand(int i, int salt, uint seed) => Raster.Hash((uint)i, (uint)salt, seed);

    /// <summary>
    /// Scatters the stars over the top 80% of the sky, keeping the strip above the skyline clear.
    /// Four salts give each star its own x, y, radius (0.15 to 0.4) and opacity (0.25 to 0.8).
    /// </summary>
    static void Stars(Sketch s, float horizon, uint seed)
    {
        for (int i = 0; i < 90; i++)
        {
            float x = Rand(i, 1, seed) * W, y = Rand(i, 2, seed) * horizon * 0.8f;
            s.Fill(s.Circle(x, y, 0.15f + Rand(i, 3, seed) * 0.25f), Tone.Alpha(Color.White, 0.25f + 0.55f * Rand(i, 4, seed)));
        }
    }

    /// <summary>A main road across the page with two branches, lane lines dashed along each.</summary>
    static void Roads(Sketch s, SceneryTheme theme, float horizon, float h, uint seed)
    {
        // The main road swings around 55% of the way down the ground, by 6 to 14 units. The ground
        // painters place their rows of props with this height in mind.
        float y0 = horizon + (h - horizon) * 0.55f;
        float sway = 6f + Rand(0, 9, seed) * 8f;
        // Flat list of x, y pairs: point i sits at indices 2i and 2i + 1, and the 31 points fill
        // 62 entries.
        var main = new List<float>();
        for (int i = 0; i <= 30; i++)
        {
            // The road runs from -10 to 310, past both page edges, so its ends stay out of view.
            float x = -10 + (W + 20) * i / 30f;
            main.Add(x);
            // One full sine wave spans the page; adding the seed shifts its phase, so the bend
            // falls elsewhere on each tier.
            main.Add(y0 + sway * MathF.Sin(x / W * MathF.PI * 2f + seed));
        }
        // The first branch leaves between x 66 and 96 and climbs to the horizon, the second
        // between 204 and 234 and runs off the bottom.
        float branchX1 = W * (0.22f + Rand(1, 9, seed) * 0.1f), branchX2 = W * (0.68f + Rand(2, 9, seed) * 0.1f);
        // The carrier's road is darkened less than the others, but still more than its deck (0.45
        // against 0.25), which is made from the same asphalt colour.
        var asphalt = theme.Kind == SceneryKind.CarrierDeck ? Tone.Darken(theme.Asphalt, 0.45f) : Tone.Darken(theme.Asphalt, 0.55f);
        var edge = Tone.Alpha(theme.KerbB, 0.35f);
        // Joining the three roads into one shape keeps the edge line from crossing the junctions.
        Shape road = s.Polyline(11, main.ToArray())
            .Union(s.Polyline(7, branchX1, y0, branchX1 - 12, horizon + 2))
            .Union(s.Polyline(7, branchX2, y0, branchX2 + 16, h + 4));
        // The edge is stroked first so that the asphalt fill hides any of it that falls inside the
        // road.
        s.Stroke(road, 1.2f, edge);
        s.Fill(road, asphalt);
        s.Raster.Grain(road, 0.25f, seed + 5);
        // Dashes cover the first half of every second segment. Segments are about 10.7 wide, so a
        // dash of about 5.3 is followed by a gap of 16. The last i is 28, which reads up to index
        // 59 of 62.
        for (int i = 0; i < 30; i += 2)
        {
            float xa = main[i * 2], ya = main[i * 2 + 1], xb = main[i * 2 + 2], yb = main[i * 2 + 3];
            s.Fill(s.Line(xa, ya, (xa + xb) / 2, (ya + yb) / 2, 0.9f), Tone.Alpha(theme.LaneLine, 0.7f));
        }
        // A start line where the main road meets the first branch.
        for (int k = 0; k < 4; k++)
            s.Fill(s.Rect(branchX1 + 8 + (k % 2) * 1.6f, y0 - 5 + k * 2.5f, 1.6f, 2.5f), Tone.Alpha(Color.White, 0.7f));
    }

    // ---- the factory yard: sheds, chimneys with smoke, a gantry crane, stacked containers ----

    static void FactoryFar(Sketch s, SceneryTheme t, float horizon)
    {
        // Mixing 45% of the horizon colour in makes the sheds look distant; setting alpha to 1
        // keeps the mix opaque.
        var far = Tone.Alpha(Color.Lerp(t.Barrier, t.SkyHorizon, 0.45f), 1f);
        for (int i = 0; i < 7; i++)
        {
            // Sheds start 44 apart and are 30 to 44 wide, so neighbours do not overlap.
            float x = 8 + i * 44, w = 30 + Rand(i, 1, 3) * 14, hh = 12 + Rand(i, 2, 3) * 10;
            s.Fill(s.Rect(x, horizon - hh, w, hh), far);
            s.Fill(s.Poly(x, horizon - hh, x + w / 2, horizon - hh - 6, x + w, horizon - hh), far);
            if (i % 2 == 0)
            {
                // Chimneys stand on even sheds only. The shortest is 30 high and clears the
                // tallest possible roof, 22 + 6 = 28.
                float cx = x + w * 0.7f, ch = 30 + Rand(i, 3, 3) * 10;
                s.Fill(s.Rect(cx, horizon - ch, 4, ch), Tone.Darken(far, 0.15f));
                s.Fill(s.Rect(cx - 0.5f, horizon - ch + 3, 5, 1.4f), UiStyle.Danger);
                // Each puff lies further right and higher, grows from radius 3 to 8.6 and fades
                // from 0.22 to 0.08, so the smoke appears to drift and thin out.
                for (int k = 0; k < 5; k++)
                    s.Fill(s.Circle(cx + 2 + k * 4, horizon - ch - 3 - k * 2.5f, 3 + k * 1.4f), Tone.Alpha(Color.White, 0.22f - k * 0.035f));
            }
        }
        var crane = Tone.Darken(t.Barrier, 0.35f);
        s.Fill(s.Rect(210, horizon - 42, 3, 42).Union(s.Rect(236, horizon - 42, 3, 42)).Union(s.Rect(196, horizon - 45, 58, 3)), crane);
        s.Fill(s.Line(211, horizon - 42, 238, horizon - 20, 1.2f).Union(s.Line(238, horizon - 42, 211, horizon - 20, 1.2f)), crane);
        // The remainder keeps the index valid for a theme with fewer than five accents; the list
        // must hold at least one, here and wherever it is indexed.
        s.Fill(s.Rect(220, horizon - 40, 8, 5), t.Accents[4 % t.Accents.Length]);
    }

    /// <summary>
    /// Puts the containers between 15% and 37% of the way down the ground, above the main road's
    /// middle line, and the striped kerb blocks at 85%, below it.
    /// </summary>
    static void FactoryGround(Sketch s, SceneryTheme t, float horizon, float h)
    {
        float band = h - horizon;
        for (int i = 0; i < 9; i++)
        {
            float x = 6 + i * 34 + Rand(i, 5, 4) * 8, y = horizon + band * (0.15f + Rand(i, 6, 4) * 0.22f);
            // Truncating gives 1 to 3 boxes: a value of 0.5 gives 1 + 1 = 2.
            int stack = 1 + (int)(Rand(i, 7, 4) * 3);
            for (int k = 0; k < stack; k++)
            {
                // Adding k moves each box on to the next accent, so boxes touching in a stack
                // differ in palette entry when there is more than one.
                var c = t.Accents[(i + k) % t.Accents.Length];
                var box = s.Rect(x, y - k * 6, 18, 6);
                s.Fill(box, s.Vertical(y - k * 6, y - k * 6 + 6, Tone.Lighten(c, 0.1f), Tone.Darken(c, 0.3f)));
                for (int rib = 1; rib < 6; rib++) s.Fill(s.Rect(x + rib * 3, y - k * 6 + 0.6f, 0.5f, 4.8f), Tone.Alpha(Color.Black, 0.25f));
            }
        }
        for (int i = 0; i < 6; i++)
        {
            float x = 20 + i * 50, y = horizon + band * 0.85f;
            s.Fill(s.Rect(x, y, 10, 1.6f), t.KerbA);
            s.Fill(s.Rect(x + 10, y, 10, 1.6f), t.KerbB);
        }
    }

    // ---- the downtown night: towers with lit windows, street lamps, wet reflections ----

    static void DowntownFar(Sketch s, SceneryTheme t, float horizon)
    {
        // Layer 0 is the tall back row, 34 to 60 high; layer 1 is lower, darker, shifted right by
        // 11 and painted over it.
        for (int layer = 0; layer < 2; layer++)
        {
            var c = layer == 0 ? Color.Lerp(t.SkyHorizon, t.SkyTop, 0.35f) : Tone.Darken(t.SkyTop, 0.1f);
            float x = -4 + layer * 11;
            int i = 0;
            while (x < W)
            {
                // Salts layer and layer + 2 keep the four random series apart. The width is at
                // least 12, so x always advances and the loop ends.
                float w = 12 + Rand(i, layer, 7) * 16, hh = (layer == 0 ? 34 : 22) + Rand(i, layer + 2, 7) * 26;
                s.Fill(s.Rect(x, horizon - hh, w - 1.5f, hh), c);
                // Only the front row gets windows. A tower 12 wide has two columns, at x + 2 and x
                // + 5.2, and the bound at x + w - 4 keeps them inside its right wall.
                if (layer == 1)
                    for (float wy = horizon - hh + 3; wy < horizon - 3; wy += 4)
                        for (float wx = x + 2; wx < x + w - 4; wx += 3.2f)
                            if (Rand((int)(wx * 7), (int)(wy * 5), 13) < 0.3f) s.Fill(s.Rect(wx, wy, 1.4f, 1.8f), Tone.Alpha(t.Glow, 0.75f));
                x += w;
                i++;
            }
        }
    }

    static void DowntownGround(Sketch s, SceneryTheme t, float horizon, float h)
    {
        float band = h - horizon;
        for (int i = 0; i < 8; i++)
        {
            // Lamps alternate between 32% and 72% of the ground, one row on each side of the main
            // road's middle line.
            float x = 14 + i * 39, y = horizon + band * (0.32f + (i % 2) * 0.4f);
            s.Fill(s.Rect(x, y - 16, 0.9f, 16), Tone.Darken(t.Barrier, 0.4f));
            s.Fill(s.Rect(x - 3, y - 17, 4, 1.2f, 0.6f), Tone.Darken(t.Barrier, 0.3f));
            s.Glow(s.Circle(x - 2.5f, y - 16, 1.2f), 9, Tone.Alpha(t.Glow, 0.45f));
            s.Fill(s.Ellipse(x - 2, y + 1, 10, 2.4f), Tone.Alpha(t.Glow, 0.14f));
        }
        // Flat, faint ellipses in the accent colours stand for neon reflected on wet ground;
        // accents repeat in turn.
        for (int i = 0; i < 14; i++)
        {
            float x = Rand(i, 1, 21) * W, y = horizon + band * (0.2f + Rand(i, 2, 21) * 0.7f);
            var c = t.Accents[i % t.Accents.Length];
            s.Fill(s.Ellipse(x, y, 4 + Rand(i, 3, 21) * 6, 0.9f), Tone.Alpha(c, 0.22f));
        }
    }

    // ---- the desert highway: a low sun, mesas, dunes and cacti ----

    static void DesertFar(Sketch s, SceneryTheme t, float horizon)
    {
        // The sun fills x 221 to 239, in the gap between the mesas that end at 214 and begin at
        // 250, so neither covers its disc.
        s.Glow(s.Circle(230, horizon - 10, 9), 30, Tone.Alpha(t.SunColor, 0.5f));
        s.Fill(s.Circle(230, horizon - 10, 9), Tone.Lighten(t.SunColor, 0.3f));
        var mesa = Color.Lerp(t.Ground, t.SkyHorizon, 0.5f);
        s.Fill(s.Poly(10, horizon, 22, horizon - 18, 58, horizon - 19, 70, horizon), mesa);
        s.Fill(s.Poly(90, horizon, 98, horizon - 10, 118, horizon - 11, 126, horizon), Tone.Darken(mesa, 0.08f));
        s.Fill(s.Poly(150, horizon, 166, horizon - 24, 196, horizon - 25, 204, horizon - 12, 214, horizon), mesa);
        s.Fill(s.Poly(250, horizon, 262, horizon - 14, 290, horizon - 15, 302, horizon), Tone.Darken(mesa, 0.1f));
    }

    /// <summary>
    /// Dunes lie at even steps from 10% to 90% of the ground and, being translucent and painted
    /// after the roads, look like sand blown over them.
    /// </summary>
    static void DesertGround(Sketch s, SceneryTheme t, float horizon, float h)
    {
        float band = h - horizon;
        for (int i = 0; i < 5; i++)
        {
            float y = horizon + band * (0.1f + i * 0.2f);
            s.Fill(s.Ellipse(Rand(i, 1, 31) * W, y, 60 + Rand(i, 2, 31) * 40, 4), Tone.Alpha(Tone.Lighten(t.Ground, 0.2f), 0.35f));
        }
        var cactus = t.Accents[2 % t.Accents.Length];
        for (int i = 0; i < 7; i++)
        {
            // k scales a cactus from 0.7 to 1.2. Every size and offset below is multiplied by it
            // and measured from the foot at (x, y), so a change of size never lifts the plant off
            // the ground.
            float x = 12 + i * 44 + Rand(i, 3, 31) * 10, y = horizon + band * (0.2f + Rand(i, 4, 31) * 0.55f), k = 0.7f + Rand(i, 5, 31) * 0.5f;
            // The trunk and both bent arms are one shape, so a single gradient runs through them
            // without seams.
            var body = s.Rect(x, y - 14 * k, 3 * k, 14 * k, 1.5f * k)
                .Union(s.Rect(x - 4 * k, y - 9 * k, 2.4f * k, 6 * k, 1.2f * k)).Union(s.Rect(x - 4 * k, y - 4.6f * k, 5 * k, 2 * k, 1f * k))
                .Union(s.Rect(x + 4.6f * k, y - 11 * k, 2.4f * k, 6 * k, 1.2f * k)).Union(s.Rect(x + 2 * k, y - 6.4f * k, 5 * k, 2 * k, 1f * k));
            s.Fill(s.Ellipse(x + 1.5f * k, y, 6 * k, 1.2f * k), Tone.Alpha(Color.Black, 0.25f));
            s.Fill(body, s.Vertical(y - 14 * k, y, Tone.Lighten(cactus, 0.1f), Tone.Darken(cactus, 0.35f)));
        }
    }

    // ---- the lantern street: pagoda roofs, strings of lanterns, paper glow ----

    static void LanternFar(Sketch s, SceneryTheme t, float horizon)
    {
        var c = Tone.Darken(t.SkyTop, 0.2f);
        for (int i = 0; i < 9; i++)
        {
            float x = -6 + i * 36, w = 26, hh = 20 + Rand(i, 1, 41) * 16;
            s.Fill(s.Rect(x + 3, horizon - hh, w - 6, hh), c);
            // Three curved-eave roofs go down the building, 8 units apart, from its top edge. The
            // lowest building is 20 high, so the last roof still ends 2 above the horizon.
            for (int k = 0; k < 3; k++)
            {
                float y = horizon - hh + k * 8;
                s.Fill(s.Poly(x - 3, y + 2, x + 2, y - 3, x + w - 2, y - 3, x + w + 3, y + 2, x + w - 2, y, x + 2, y), c);
            }
            for (int k = 0; k < 3; k++) s.Fill(s.Rect(x + 6 + k * 5, horizon - hh + 10, 2, 2.6f), Tone.Alpha(t.Glow, 0.7f));
        }
        for (int string_ = 0; string_ < 3; string_++)
        {
            // Strings start 100 apart but are 120 long, so neighbours overlap by 20 and the outer
            // ends lie beyond the page.
            float x0 = string_ * 100 - 10, x1 = x0 + 120, yTop = horizon - 30 + string_ * 6;
            var pts = new List<float>();
            for (int i = 0; i <= 12; i++)
            {
                float u = i / 12f;
                pts.Add(x0 + (x1 - x0) * u);
                // The sag is a parabola: 4u(1 - u) is 0 at both ends and 1 in the middle, so the
                // string drops 10.5 at a quarter of its length and 14 at half.
                pts.Add(yTop + 14 * 4 * u * (1 - u));
            }
            s.Fill(s.Polyline(0.35f, pts.ToArray()), Tone.Alpha(Color.Black, 0.6f));
            // Lanterns hang at the odd points, six to a string, which leaves both ends free; the
            // 2.5 added to y puts them below the cord.
            for (int i = 1; i < 12; i += 2)
            {
                float lx = pts[i * 2], ly = pts[i * 2 + 1] + 2.5f;
                s.Glow(s.Ellipse(lx, ly, 1.6f, 2f), 5, Tone.Alpha(t.Glow, 0.5f));
                s.Fill(s.Ellipse(lx, ly, 1.6f, 2f), s.Vertical(ly - 2, ly + 2, Tone.Lighten(UiStyle.Danger, 0.3f), UiStyle.DangerDark));
            }
        }
    }

    /// <summary>
    /// Spreads lanterns over three rows by i % 3, at 25%, 50% and 75% of the ground. Each floats 5
    /// above its point, with a faint pool of light just below that point.
    /// </summary>
    static void LanternGround(Sketch s, SceneryTheme t, float horizon, float h)
    {
        float band = h - horizon;
        for (int i = 0; i < 10; i++)
        {
            float x = 10 + i * 31, y = horizon + band * (0.25f + (i % 3) * 0.25f);
            s.Glow(s.Ellipse(x, y - 5, 2.4f, 3f), 8, Tone.Alpha(t.Glow, 0.35f));
            s.Fill(s.Ellipse(x, y - 5, 2.4f, 3f), s.Vertical(y - 8, y - 2, Tone.Lighten(t.KerbA, 0.25f), Tone.Darken(t.KerbA, 0.3f)));
            s.Fill(s.Rect(x - 1.2f, y - 8.4f, 2.4f, 0.8f).Union(s.Rect(x - 1.2f, y - 2.4f, 2.4f, 0.8f)), t.KerbB);
            s.Fill(s.Ellipse(x, y + 2, 6, 1.3f), Tone.Alpha(t.Glow, 0.12f));
        }
    }

    // ---- the neon strip: casino towers outlined in neon, palms, signs ----

    static void NeonFar(Sketch s, SceneryTheme t, float horizon)
    {
        for (int i = 0; i < 9; i++)
        {
            // Starts are at least 26 apart and towers at most 24 wide, so the neon outlines of
            // neighbours never cross.
            float x = -2 + i * 34 + Rand(i, 1, 51) * 8, w = 16 + Rand(i, 2, 51) * 8, hh = 30 + Rand(i, 3, 51) * 34;
            var tower = s.Rect(x, horizon - hh, w, hh, 1.5f);
            s.Fill(tower, Tone.Darken(t.SkyTop, 0.2f));
            var neon = t.Accents[i % t.Accents.Length];
            // The wide soft glow goes under the sharp outline of the same colour; in the other
            // order it would blur the tube.
            s.Glow(tower.Outline(0.6f), 3, Tone.Alpha(neon, 0.45f));
            s.Fill(tower.Outline(0.6f), neon);
            for (float wy = horizon - hh + 4; wy < horizon - 2; wy += 5) s.Fill(s.Rect(x + 2, wy, w - 4, 0.8f), Tone.Alpha(t.Glow, 0.35f));
        }
        // The sign is painted after the towers at a fixed place in the middle of the page, so it
        // stands in front of whichever tower falls there.
        float sx = 150, sy = horizon - 48;
        s.Fill(s.Rect(sx - 1, sy, 2, 48), Tone.Darken(t.SkyTop, 0.3f));
        s.Glow(s.Rect(sx - 14, sy - 10, 28, 10, 3), 6, Tone.Alpha(t.Accents[0], 0.5f));
        s.Fill(s.Rect(sx - 14, sy - 10, 28, 10, 3), Tone.Darken(t.Accents[0], 0.5f));
        s.Stroke(s.Rect(sx - 14, sy - 10, 28, 10, 3), 0.7f, t.Accents[0]);
        s.Fill(s.Star(sx, sy - 5, 3.2f, 1.4f, 5), t.Accents[2 % t.Accents.Length]);
    }

    static void NeonGround(Sketch s, SceneryTheme t, float horizon, float h)
    {
        float band = h - horizon;
        var trunk = Tone.Darken(t.SkyTop, 0.4f);
        for (int i = 0; i < 8; i++)
        {
            // Palms alternate between 28% and 73% of the ground, leaving the main road's middle
            // line clear between the rows.
            float x = 16 + i * 38, y = horizon + band * (0.28f + (i % 2) * 0.45f);
            s.Fill(s.Polyline(1.2f, x, y, x + 1.5f, y - 8, x + 2.5f, y - 16), trunk);
            for (int leaf = 0; leaf < 6; leaf++)
            {
                // Six leaves spread evenly around the crown on a flattened ellipse, 6 wide by 3
                // high. The extra 1.5 lowers the tips so the leaves droop: leaf 0 ends 6 right of
                // the crown and 1.5 below it.
                float a = leaf / 6f * MathF.PI * 2f;
                s.Fill(s.Line(x + 2.5f, y - 16, x + 2.5f + 6 * MathF.Cos(a), y - 16 + 3 * MathF.Sin(a) + 1.5f, 1.1f), trunk);
            }
            var neon = t.Accents[(i + 1) % t.Accents.Length];
            s.Fill(s.Ellipse(x + 2, y + 1.5f, 9, 1.6f), Tone.Alpha(neon, 0.25f));
        }
    }

    // ---- the carrier deck: open sea, the island tower, deck markings ----

    static void CarrierFar(Sketch s, SceneryTheme t, float horizon)
    {
        // The sea is only a strip 6 units high above the horizon, since everything below is deck.
        // The tower is painted later and so rises in front of it.
        s.Fill(s.Rect(0, horizon - 6, W, 6), s.Vertical(horizon - 6, horizon, Tone.Lighten(t.Ground, 0.25f), t.Ground));
        for (int i = 0; i < 12; i++) s.Fill(s.Rect(Rand(i, 1, 61) * W, horizon - 5 + Rand(i, 2, 61) * 4, 6 + Rand(i, 3, 61) * 8, 0.4f), Tone.Alpha(Color.White, 0.4f));
        var grey = Tone.Darken(t.Barrier, 0.2f);
        s.Fill(s.Rect(228, horizon - 34, 16, 34).Union(s.Rect(224, horizon - 20, 26, 20)).Union(s.Rect(234, horizon - 46, 3, 12)), grey);
        s.Fill(s.Rect(230, horizon - 30, 12, 2), Tone.Alpha(t.Glow, 0.7f));
        s.Fill(s.Line(226, horizon - 44, 245, horizon - 44, 0.6f), grey);
    }

    /// <summary>
    /// These markings fall at fixed fractions of the deck's height, so they keep their arrangement
    /// on any page shape; the long diagonal crosses the main road.
    /// </summary>
    static void CarrierGround(Sketch s, SceneryTheme t, float horizon, float h)
    {
        float band = h - horizon;
        s.Fill(s.Line(0, horizon + band * 0.3f, W, horizon + band * 0.9f, 1.2f), Tone.Alpha(t.LaneLine, 0.8f));
        for (int i = 0; i < 10; i++) s.Fill(s.Rect(10 + i * 30, horizon + band * 0.12f, 12, 0.9f), Tone.Alpha(Color.White, 0.6f));
        for (int i = 0; i < 5; i++)
        {
            float x = 30 + i * 60, y = horizon + band * 0.55f;
            s.Stroke(s.Circle(x, y, 5), 0.6f, Tone.Alpha(t.LaneLine, 0.6f));
        }
    }

    // ---- icons ----

    /// <summary>The small icon of a race kind: a podium for the rivals, a cone for the streets, a crown for
    /// the bosses, a calendar for the daily race, a gauge for the rating cap, a car for the fixed-car ladder,
    /// a trophy for the masters, a flag otherwise.</summary>
    public static Raster KindIcon(RaceVariant kind, int size)
    {
        // The square sketch measures 100 units a side whatever the pixel size, so the coordinates
        // below hold for every size.
        var s = Sketch.Square(size);
        var disc = s.Circle(50, 50, 46);
        s.Fill(disc, s.Vertical(4, 96, UiStyle.PanelRaised, UiStyle.Night1));
        s.Stroke(disc, 3, KindColour(kind));
        // The ring and the symbol share one colour; details inside a symbol are cut out by
        // painting Night0 over it, so they must come after the ink.
        var ink = KindColour(kind);
        switch (kind)
        {
            case RaceVariant.Influence:
                s.Fill(s.Rect(24, 52, 16, 22).Union(s.Rect(42, 34, 16, 40)).Union(s.Rect(60, 60, 16, 14)), ink);
                s.Text("1", 50, 46, 10, UiStyle.Night0, 0.5f, 0.2f);
                break;
            case RaceVariant.Zone:
                s.Fill(s.Rect(26, 70, 48, 6, 2), ink);
                s.Fill(s.Poly(44, 24, 56, 24, 66, 70, 34, 70), ink);
                s.Fill(s.Poly(40, 42, 60, 42, 62, 50, 38, 50), UiStyle.Night0);
                break;
            case RaceVariant.Boss:
                s.Fill(s.Poly(24, 70, 24, 36, 38, 50, 50, 28, 62, 50, 76, 36, 76, 70), ink);
                s.Fill(s.Circle(50, 58, 5), UiStyle.Night0);
                break;
            case RaceVariant.Daily:
                s.Fill(s.Rect(26, 30, 48, 44, 5), ink);
                s.Fill(s.Rect(26, 42, 48, 3), UiStyle.Night0);
                s.Fill(s.Rect(34, 24, 5, 12, 2).Union(s.Rect(61, 24, 5, 12, 2)), ink);
                // The number is fixed text and does not follow the current date.
                s.Text("24", 50, 59, 13, UiStyle.Night0, 0.5f, 0.2f);
                break;
            case RaceVariant.Modified:
                s.Stroke(s.Circle(50, 56, 22), 6, ink);
                s.Fill(s.Line(50, 56, 36, 42, 5), ink);
                s.Fill(s.Line(62, 36, 70, 44, 6), UiStyle.Danger);
                break;
            case RaceVariant.Limited or RaceVariant.Brand:
                // The car gets its own sketch on the same raster at 62% scale: its 100 units cover
                // x 19 to 81, centred within the disc.
                ShopPainter.Car(new Sketch(s.Raster, s.Scale * 0.62f, s.L(19), s.L(22)), ink);
                break;
            case RaceVariant.Master:
                s.Fill(s.Poly(32, 26, 68, 26, 64, 48, 50, 56, 36, 48), ink);
                s.Stroke(s.Circle(32, 36, 7), 4, ink);
                s.Stroke(s.Circle(68, 36, 7), 4, ink);
                s.Fill(s.Rect(46, 55, 8, 10).Union(s.Rect(36, 64, 28, 8, 2)), ink);
                break;
            // KindColour has no arm for this kind, so the ring and letters take its fallback,
            // NeutralLight.
            case RaceVariant.Versus:
                s.Text("VS", 50, 50, 26, ink, 0.5f, 0.2f);
                break;
            default:
                s.Fill(s.Rect(30, 22, 4, 56, 2), ink);
                s.Fill(s.Poly(34, 24, 72, 30, 34, 50), ink);
                break;
        }
        return s.Raster;
    }

    /// <summary>
    /// Public so that other screens can match an icon's colour; a kind not listed gets NeutralLight
    /// rather than an exception.
    /// </summary>
    public static Color KindColour(RaceVariant kind) => kind switch
    {
        RaceVariant.Influence => UiStyle.Accent,
        RaceVariant.Zone => UiStyle.AccentLight,
        RaceVariant.Boss => UiStyle.Danger,
        RaceVariant.Daily => UiStyle.Police,
        RaceVariant.Modified => UiStyle.Go,
        RaceVariant.Limited or RaceVariant.Brand => UiStyle.VersusViolet,
        RaceVariant.Master => UiStyle.Gold,
        _ => UiStyle.NeutralLight,
    };

    /// <summary>The trophy of places 1 (gold), 2 (silver) and 3 (bronze).</summary>
    public static Raster Trophy(int place, int size)
    {
        var s = Sketch.Square(size);
        // Any place other than 1 or 2 gets bronze, yet the number is still written as given: place
        // 5 is a bronze cup marked 5.
        var metal = place switch
        {
            1 => UiStyle.Gold,
            2 => Color.FromBytes(0xC8, 0xCE, 0xD8),
            _ => Color.FromBytes(0xCD, 0x7F, 0x45),
        };
        var cup = s.Poly(26, 16, 74, 16, 70, 46, 50, 60, 30, 46);
        s.Shadow(cup, 2, 4, 0.5f);
        // The handles are full rings, painted before the cup so that it hides their inner parts.
        s.Stroke(s.Circle(25, 30, 10), 5, Tone.Darken(metal, 0.15f));
        s.Stroke(s.Circle(75, 30, 10), 5, Tone.Darken(metal, 0.15f));
        s.Fill(cup, s.Vertical(16, 60, Tone.Lighten(metal, 0.45f), Tone.Darken(metal, 0.3f)));
        s.Fill(s.Rect(44, 58, 12, 14).Union(s.Rect(30, 72, 40, 12, 3)), s.Vertical(58, 84, metal, Tone.Darken(metal, 0.45f)));
        s.Fill(s.Ellipse(40, 28, 5, 9), Tone.Alpha(Color.White, 0.35f));
        s.Text(place.ToString(System.Globalization.CultureInfo.InvariantCulture), 50, 36, 16, Tone.Darken(metal, 0.6f), 0.5f, 0.2f);
        return s.Raster;
    }

    /// <summary>A closed padlock: a tier still locked.</summary>
    public static Raster Padlock(int size)
    {
        var s = Sketch.Square(size);
        // The shackle's ends reach down to 46 while the body begins at 42; painting the body
        // afterwards hides them and makes the two look joined.
        var shackle = s.Polyline(9, 29, 46, 29, 28, 34, 17, 43, 11, 57, 11, 66, 17, 71, 28, 71, 46);
        s.Fill(shackle, s.Vertical(8, 46, UiStyle.NeutralLight, UiStyle.Neutral));
        var body = s.Rect(21, 42, 58, 48, 9);
        s.Shadow(body);
        s.Lit(body, UiStyle.Gold, 42, 90, 0.2f);
        s.Stroke(body, 2.5f, UiStyle.GoldDark);
        s.Fill(s.Circle(50, 61, 6).Union(s.Rect(47, 62, 6, 15, 2)), Tone.Darken(UiStyle.GoldDark, 0.35f));
        return s.Raster;
    }

    /// <summary>One star of the street item's rating.</summary>
    public static Raster Star(int size)
    {
        var s = Sketch.Square(size);
        // The start angle of minus a quarter turn points the first tip up, as y grows downwards.
        // The centre sits at 53 because a five-pointed star reaches 44 above it but only about 36
        // below.
        var star = s.Star(50, 53, 44, 20, 5, -MathF.PI / 2f);
        s.Shadow(star, 2, 3, 0.55f);
        s.Fill(star, s.Vertical(8, 92, Tone.Lighten(UiStyle.Gold, 0.4f), UiStyle.GoldDark));
        s.Stroke(star, 3, Tone.Darken(UiStyle.GoldDark, 0.3f));
        return s.Raster;
    }

    /// <summary>The marker hanging over the selected race: a pointer in the accent colour.</summary>
    public static Raster Marker(int size)
    {
        var s = Sketch.Square(size);
        // The tip is at (50, 90), not on the bottom edge, so whoever places the marker over a spot
        // must allow for the tenth of the size left below it.
        var pin = s.Poly(20, 10, 80, 10, 80, 46, 58, 46, 50, 90, 42, 46, 20, 46);
        s.Shadow(pin, 2, 4, 0.5f);
        s.Fill(pin, s.Vertical(10, 90, UiStyle.AccentLight, UiStyle.AccentDark));
        s.Stroke(pin, 3, Tone.Lighten(UiStyle.Accent, 0.5f));
        s.Fill(s.Poly(34, 20, 66, 20, 50, 38), UiStyle.TextOnAccent);
        return s.Raster;
    }

    /// <summary>The marker's shadow on the ground.</summary>
    public static Raster MarkerShadow(int size)
    {
        // The height is a whole-number division: size 100 gives 33 pixels, and a size below 3
        // gives a height of 0.
        var r = new Raster(size, size / 3);
        var s = new Sketch(r, size / 100f);
        s.Fill(s.Ellipse(50, 16.5f, 40, 12), s.Radial(50, 16.5f, 40, Tone.Alpha(Color.Black, 0.6f), Tone.Alpha(Color.Black, 0f)));
        return r;
    }

    /// <summary>A street rank's chip: one, two or three chevrons at its left (its name goes right of them), lit when the rank is chosen.</summary>
    public static Raster Rank(ZoneRaceData.Rank rank, bool on, int width, int height)
    {
        var r = new Raster(width, height);
        var s = new Sketch(r, width / 100f);
        float h = height / s.Scale;
        // A corner radius of half the chip's height rounds its ends fully. At 200 by 60 pixels h
        // is 30, the chip 24 high and the radius 12. The height must come to more than 6 units, or
        // nothing is left between the margins.
        var chip = s.Rect(3, 3, 94, h - 6, (h - 6) / 2f);
        var face = on ? UiStyle.Accent : UiStyle.PanelRaised;
        s.Fill(chip, s.Vertical(3, h - 3, Tone.Lighten(face, 0.2f), Tone.Darken(face, 0.25f)));
        s.Stroke(chip, 2.5f, on ? UiStyle.AccentLight : UiStyle.Line);
        var ink = on ? UiStyle.TextOnAccent : UiStyle.TextDim;
        // The chevron count comes from the enum's numeric value, so the ranks must stay numbered
        // from 0 in rising order.
        int n = (int)rank + 1;
        for (int i = 0; i < n; i++)
        {
            // The group stays centred on x 20 for any count: one chevron at 20, two at 15 and 25,
            // three at 10, 20 and 30.
            float x = 20 - (n - 1) * 5 + i * 10;
            s.Fill(s.Polyline(3.5f, x - 4, h / 2 + 4, x, h / 2 - 3, x + 4, h / 2 + 4), ink);
        }
        return r;
    }
}
