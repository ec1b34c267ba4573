/*
 * Draws menu icons from code as stacked flat shapes and gradients. Each painter opens its own
 * square Sketch, fills shapes from back to front and returns the sketch's Raster, so the order of
 * the calls decides what covers what. Coordinates run on a grid of about 0 to 100 with y down,
 * whatever the pixel size, because size goes only to Sketch.Square. Upgrade takes its tones from
 * StageColor and hands them to Part, while Difficulty and NoNetwork share Arc. The class keeps no
 * state between calls.
 */
namespace Dragstrip.Game.Art;

/// <summary>The small menu icons: currencies, difficulty, marks, arrows, distances, the police badge,
/// the error picture, the seven upgrade parts by stage and the decal icons.</summary>
public static class IconPainter
{
    /// <summary>Stage colours 0 (stock) to 5: grey, green, blue, violet, amber, gold.</summary>
    public static Color StageColor(int stage) => Math.Clamp(stage, 0, 5) switch
    {
        0 => UiStyle.Neutral,
        1 => UiStyle.Go,
        2 => Color.FromBytes(0x2F, 0x8C, 0xF0),
        3 => UiStyle.VersusViolet,
        4 => UiStyle.Accent,
        _ => UiStyle.Gold,
    };

    /// <summary>
    /// Premium gives a coin and Versus a gem; every other type falls to the default and gets the
    /// banknote.
    /// </summary>
    public static Raster Currency(CurrencyType type, int size)
    {
        var s = Sketch.Square(size);
        switch (type)
        {
            case CurrencyType.Premium:
            {
                var coin = s.Circle(50, 52, 40);
                // The shadow goes down before the coin itself, which then covers all of it but the
                // offset edge; the other painters keep the same order.
                s.Shadow(coin, 3, 5, 0.4f);
                s.Lit(coin, UiStyle.GoldDark, 10, 92, 0.1f);
                var face = s.Circle(50, 50, 33);
                s.Fill(face, s.Vertical(17, 83, Tone.Lighten(UiStyle.Gold, 0.35f), UiStyle.Gold));
                s.Stroke(s.Circle(50, 50, 27), 2.5f, Tone.Alpha(UiStyle.GoldDark, 0.7f));
                s.Fill(s.Star(50, 51, 18, 8, 5), s.Vertical(33, 69, UiStyle.GoldDark, Tone.Darken(UiStyle.GoldDark, 0.25f)));
                s.Fill(s.Ellipse(37, 30, 12, 5), Tone.Alpha(Color.White, 0.45f));
                break;
            }
            case CurrencyType.Versus:
            {
                var gem = s.Poly(26, 22, 74, 22, 92, 42, 50, 92, 8, 42);
                // The outline is one polygon whose widest points sit at y 42. The facets below
                // reuse its corners, so a change to one of these points must be repeated in them.
                s.Shadow(gem, 3, 5, 0.4f);
                var mid = UiStyle.VersusViolet;
                s.Fill(gem, s.Vertical(22, 92, Tone.Lighten(mid, 0.3f), Tone.Darken(mid, 0.35f)));
                // Facets are laid over the full gem from large to small: the crown between y 22
                // and 42, the middle of the pavilion, then the left crown corner, which is
                // lightest because the light comes from there.
                s.Fill(s.Poly(26, 22, 74, 22, 92, 42, 8, 42), Tone.Lighten(mid, 0.25f));
                s.Fill(s.Poly(36, 42, 64, 42, 50, 90), Tone.Lighten(mid, 0.12f));
                s.Fill(s.Poly(26, 22, 40, 42, 8, 42), Tone.Lighten(mid, 0.5f));
                // Stroked after the facets, since they reach the gem's edge and would otherwise
                // paint over the inner half of the outline.
                s.Stroke(gem, 2f, Tone.Darken(mid, 0.5f));
                s.Fill(s.Poly(40, 26, 56, 26, 50, 36), Tone.Alpha(Color.White, 0.55f));
                break;
            }
            default:
            {
                var note = s.Rect(6, 24, 88, 54, 7);
                s.Shadow(note, 3, 5, 0.4f);
                // A second note behind the first. It starts at y 18 and the front note at y 24, so
                // once the front one is drawn only a strip 6 units high stays visible and the pair
                // reads as a small stack.
                s.Fill(s.Rect(10, 18, 80, 50, 6), Tone.Darken(UiStyle.CashGreen, 0.35f));
                s.Lit(note, UiStyle.CashGreen, 24, 78, 0.18f);
                s.Stroke(s.Rect(12, 30, 76, 42, 4), 2.5f, Tone.Darken(UiStyle.CashGreen, 0.45f));
                s.Fill(s.Circle(50, 51, 14), Tone.Lighten(UiStyle.CashGreen, 0.35f));
                // The letter S and the upright bar after it together make a dollar sign, both
                // centred on y 51 like the disc under them.
                s.Text("S", 50, 51, 17, Tone.Darken(UiStyle.CashGreen, 0.55f), 0.5f, 0.17f);
                s.Fill(s.Line(47.5f, 39, 47.5f, 63, 2.5f), Tone.Darken(UiStyle.CashGreen, 0.55f));
                s.Fill(s.Circle(22, 51, 5), Tone.Darken(UiStyle.CashGreen, 0.3f));
                s.Fill(s.Circle(78, 51, 5), Tone.Darken(UiStyle.CashGreen, 0.3f));
                break;
            }
        }
        return s.Raster;
    }

    /// <summary>Speedometer-like dial: green to red with the needle further round per level.</summary>
    public static Raster Difficulty(int level, int size)
    {
        var s = Sketch.Square(size);
        // Levels 0 to 2 have a colour each. Any other value, negative ones included, takes the
        // danger colour.
        Color c = level switch
        {
            0 => UiStyle.Go,
            1 => UiStyle.Gold,
            2 => UiStyle.Accent,
            _ => UiStyle.Danger,
        };
        var disc = s.Circle(50, 52, 42);
        s.Shadow(disc, 3, 5, 0.45f);
        s.Fill(disc, s.Vertical(10, 94, UiStyle.PanelRaised, UiStyle.Night1));
        s.Stroke(disc, 3, Tone.Darken(c, 0.2f));
        // Four segments of the arc, lit up to the level.
        for (int i = 0; i < 4; i++)
        {
            // The dial is the upper half circle: with y down, angles from pi to 2 pi run from the
            // left over the top to the right. Each segment covers a quarter of that and gives up
            // 0.06 radians at both ends, which leaves 0.12 between neighbours. Dividing by 4f
            // matters, as i / 4 would be 0 for every segment.
            float a0 = MathF.PI * (1f + i / 4f) + 0.06f, a1 = MathF.PI * (1f + (i + 1) / 4f) - 0.06f;
            var seg = Arc(s, 50, 58, 30, a0, a1, 9);
            // Segments up to and including the level are lit, so level 0 still lights one. Each
            // lit one is 0.1 lighter than the one before; the rest keep the line colour.
            s.Fill(seg, i <= level ? Tone.Lighten(c, 0.1f * i) : UiStyle.Line);
        }
        // Points at the middle of the level's segment: level 0 gives 1.125 pi, half way through
        // the first quarter, and level 3 gives 1.875 pi. The clamp keeps the needle on the dial
        // for levels outside 0 to 3.
        float na = MathF.PI * (1.125f + 0.25f * Math.Clamp(level, 0, 3));
        s.Fill(s.Line(50, 58, 50 + 26 * MathF.Cos(na), 58 + 26 * MathF.Sin(na), 5), UiStyle.Text);
        s.Fill(s.Circle(50, 58, 6), UiStyle.Text);
        // Draws level + 1 dots, 12 apart and centred on x 50: level 2 starts at 50 - 12 = 38 and
        // gives 38, 50 and 62. The level is not clamped here, so a negative one draws no dots and
        // one above 3 widens the row.
        for (int i = 0; i <= level; i++)
            s.Fill(s.Circle(50 - level * 6 + i * 12, 80, 3.5f), c);
        return s.Raster;
    }

    /// <summary>
    /// Approximates a circular arc by a polyline of width w around (cx, cy), from angle a0 to a1 in
    /// radians. As y points down, growing angles turn clockwise on the picture.
    /// </summary>
    static Shape Arc(Sketch s, float cx, float cy, float r, float a0, float a1, float w)
    {
        // Ten chords need eleven points, hence the n + 1 and the inclusive loop. For the widest
        // arc drawn here, a quarter circle of radius 34, a chord spans 9 degrees and strays about
        // 0.1 units from the true curve.
        const int n = 10;
        var pts = new float[(n + 1) * 2];
        for (int i = 0; i <= n; i++)
        {
            float a = a0 + (a1 - a0) * i / n;
            // Points are packed as x, y pairs, the layout Polyline takes after the width.
            pts[2 * i] = cx + r * MathF.Cos(a);
            pts[2 * i + 1] = cy + r * MathF.Sin(a);
        }
        return s.Polyline(w, pts);
    }

    /// <summary>
    /// A white tick on a green disc.
    /// </summary>
    public static Raster Check(int size)
    {
        var s = Sketch.Square(size);
        var disc = s.Circle(50, 50, 42);
        s.Shadow(disc);
        s.Lit(disc, UiStyle.Go, 8, 92);
        var mark = s.Polyline(12, 28, 52, 43, 67, 73, 35);
        // The same mark in a darker tone, 2 units lower and drawn first, gives the tick a thin
        // lower edge. Move works in the sketch's own units, so the grid length goes through L
        // first.
        s.Fill(mark.Move(0, s.L(2)), Tone.Alpha(UiStyle.GoDark, 0.8f));
        s.Fill(mark, Color.White);
        return s.Raster;
    }

    /// <summary>
    /// The counterpart of Check, a white cross on a red disc built in the same order.
    /// </summary>
    public static Raster Cross(int size)
    {
        var s = Sketch.Square(size);
        var disc = s.Circle(50, 50, 42);
        s.Shadow(disc);
        s.Lit(disc, UiStyle.Danger, 8, 92);
        // Both strokes are joined into one shape before filling. Filled one by one, the
        // translucent copy below would blend twice where they cross and show a darker square.
        var mark = s.Line(32, 32, 68, 68, 12).Union(s.Line(68, 32, 32, 68, 12));
        s.Fill(mark.Move(0, s.L(2)), Tone.Alpha(UiStyle.DangerDark, 0.8f));
        s.Fill(mark, Color.White);
        return s.Raster;
    }

    /// <summary>An opened padlock, shackle swung up.</summary>
    public static Raster Unlock(int size)
    {
        var s = Sketch.Square(size);
        // Drawn before the body, so that the left leg, which ends at y 46, disappears behind the
        // body's top edge at y 44. The other end stops free at (91, 34), to the right of the body,
        // and that makes the lock look open.
        var shackle = s.Polyline(9, 58, 46, 58, 26, 61, 16, 70, 10, 79, 10, 88, 16, 91, 26, 91, 34);
        s.Fill(shackle, s.Vertical(8, 46, UiStyle.NeutralLight, UiStyle.Neutral));
        var body = s.Rect(14, 44, 58, 46, 9);
        s.Shadow(body);
        s.Lit(body, UiStyle.Gold, 44, 90, 0.2f);
        s.Stroke(body, 2.5f, UiStyle.GoldDark);
        // The keyhole is a round hole joined with a slot, both centred on x 43, the middle of the
        // body (14 + 58 / 2).
        s.Fill(s.Circle(43, 62, 6).Union(s.Rect(40, 63, 6, 14, 2)), Tone.Darken(UiStyle.GoldDark, 0.35f));
        return s.Raster;
    }

    /// <summary>
    /// A green arrow pointing up or a red one pointing down.
    /// </summary>
    public static Raster Arrow(bool up, int size)
    {
        var s = Sketch.Square(size);
        var c = up ? UiStyle.Go : UiStyle.Danger;
        // The second outline is the first with y replaced by 100 - y: tip 10 becomes 90, shoulder
        // 52 becomes 48. Both therefore span y 10 to 90, and the lighting range below fits either.
        var shape = up
            ? s.Poly(50, 10, 88, 52, 64, 52, 64, 90, 36, 90, 36, 52, 12, 52)
            : s.Poly(50, 90, 88, 48, 64, 48, 64, 10, 36, 10, 36, 48, 12, 48);
        s.Shadow(shape, 2, 4);
        s.Lit(shape, c, 10, 90);
        s.Stroke(shape, 2.5f, Tone.Darken(c, 0.35f));
        return s.Raster;
    }

    /// <summary>A strip of road with one or two flags: quarter or half mile.</summary>
    public static Raster Distance(bool half, int size)
    {
        // Both distances share the plate and the word MILE; half chooses the fraction, the border
        // colour and the tone of the label.
        var s = Sketch.Square(size);
        var plate = s.Rect(6, 14, 88, 72, 14);
        s.Shadow(plate);
        s.Fill(plate, s.Vertical(14, 86, UiStyle.PanelRaised, UiStyle.Night2));
        s.Stroke(plate, 2.5f, half ? UiStyle.Accent : UiStyle.Go);
        s.Text(half ? "1/2" : "1/4", 50, 42, 24, UiStyle.Text, 0.5f, 0.15f);
        s.Text("MILE", 50, 71, 12, half ? UiStyle.AccentLight : UiStyle.GoLight, 0.5f, 0.16f);
        return s.Raster;
    }

    /// <summary>
    /// Three layers, each small enough to stay inside the last: a seven-pointed star with inner
    /// radius 30, a round shield of radius 24, and a five-pointed star of radius 13.
    /// </summary>
    public static Raster PoliceBadge(int size)
    {
        var s = Sketch.Square(size);
        var star = s.Star(50, 50, 44, 30, 7);
        s.Shadow(star);
        // The star is filled 2 units larger than the outline that cast the shadow, which thickens
        // its points.
        s.Fill(star.Grow(s.L(2)), s.Vertical(6, 94, Tone.Lighten(UiStyle.Gold, 0.3f), UiStyle.GoldDark));
        var shield = s.Circle(50, 50, 24);
        s.Fill(shield, s.Vertical(26, 74, Tone.Lighten(UiStyle.Police, 0.25f), Tone.Darken(UiStyle.Police, 0.35f)));
        s.Stroke(shield, 2.5f, UiStyle.GoldDark);
        s.Fill(s.Star(50, 50, 13, 6, 5), UiStyle.Gold);
        return s.Raster;
    }

    /// <summary>The lost connection: signal arcs, struck through.</summary>
    public static Raster NoNetwork(int size)
    {
        var s = Sketch.Square(size);
        var disc = s.Circle(50, 50, 44);
        s.Shadow(disc);
        s.Fill(disc, s.Vertical(6, 94, UiStyle.PanelRaised, UiStyle.Night1));
        s.Stroke(disc, 3, UiStyle.Danger);
        // Three arcs of radius 12, 23 and 34 around the dot at (50, 70). Angles from 1.25 pi to
        // 1.75 pi are the quarter circle centred on straight up. Only the innermost has the full
        // text colour; the outer two are dimmed.
        for (int i = 0; i < 3; i++)
            s.Fill(Arc(s, 50, 70, 12 + i * 11, MathF.PI * 1.25f, MathF.PI * 1.75f, 6), i == 0 ? UiStyle.Text : UiStyle.TextDim);
        s.Fill(s.Circle(50, 70, 5), UiStyle.Text);
        // The strike is first drawn 3 units wider in the disc's dark tone, which cuts a gap into
        // the arcs so that the red line over it does not run into them.
        s.Fill(s.Line(26, 26, 74, 74, 7).Grow(s.L(3)), UiStyle.Night1);
        s.Fill(s.Line(26, 26, 74, 74, 7), UiStyle.Danger);
        return s.Raster;
    }

    /// <summary>What a missing picture shows: a warning sign, never an empty hole.</summary>
    public static Raster Error(int size)
    {
        var s = Sketch.Square(size);
        var sign = s.Poly(50, 8, 94, 88, 6, 88);
        s.Shadow(sign);
        // Filled behind the sign and 3 units larger, so just that margin remains visible as a dark
        // border once the yellow triangle covers the rest.
        s.Fill(sign.Grow(s.L(3)), UiStyle.Night0);
        s.Fill(sign, s.Vertical(8, 88, UiStyle.Gold, UiStyle.Accent));
        // The bar and the dot below it form an exclamation mark.
        s.Fill(s.Line(50, 36, 50, 62, 9), UiStyle.Night0);
        s.Fill(s.Circle(50, 75, 5), UiStyle.Night0);
        return s.Raster;
    }

    /// <summary>One upgrade part at one stage: a tile in the stage's colour, the part drawn on it, pips for the stage.</summary>
    public static Raster Upgrade(UpgradeType type, int stage, int size)
    {
        var s = Sketch.Square(size);
        // StageColor clamps the stage, but the raw value goes on to Part and the pips. Both only
        // compare it with thresholds, so a stage above 5 looks like 5 and a negative one like 0.
        var c = StageColor(stage);
        var tile = s.Rect(6, 6, 88, 88, 16);
        s.Shadow(tile, 3, 6, 0.55f);
        s.Fill(tile, s.Vertical(6, 94, UiStyle.PanelRaised, UiStyle.Night1));
        // A glow in the stage colour, strongest a little above the centre behind the part. It ends
        // in the same colour at alpha 0, so it fades out instead of shifting towards another hue.
        s.Fill(s.Rect(6, 6, 88, 88, 16), s.Radial(50, 40, 52, Tone.Alpha(c, 0.45f), Tone.Alpha(c, 0f)));
        // The border's rectangle is inset by 1.5, half the stroke width, and its corner radius is
        // smaller to match.
        s.Stroke(s.Rect(7.5f, 7.5f, 85, 85, 15), 3, Tone.Alpha(c, 0.95f));
        var ink = Tone.Lighten(c, 0.55f);
        var shade = Tone.Darken(c, 0.15f);
        // Part comes after the tile and before the pips, so the pips stay readable even if a part
        // is extended downwards.
        Part(s, type, stage, ink, shade);
        // Stage pips along the bottom: five slots, filled up to the stage.
        for (int i = 0; i < 5; i++)
        {
            // Slots start at 23, 34.5, 46, 57.5 and 69 and are 8 wide, so the row runs from 23 to
            // 77, centred on 50. Stage 0 fills none, stage 3 the first three, stage 5 all.
            var pip = s.Rect(23 + i * 11.5f, 82, 8, 5, 2);
            s.Fill(pip, i < stage ? Tone.Lighten(c, 0.2f) : Tone.Alpha(UiStyle.Line, 0.9f));
        }
        return s.Raster;
    }

    /// <summary>The part itself; higher stages add hardware of their own, so each stage reads apart from its colour.</summary>
    static void Part(Sketch s, UpgradeType type, int stage, Color ink, Color shade)
    {
        // Shapes change only at thresholds: Engine and Intake at 3 and 5, Turbo and Nitro at 4,
        // Body at 2 and 4, Tires and the default at 3. Stages between two thresholds share a
        // drawing and differ by the tones passed in, and by the pips Upgrade adds.
        switch (type)
        {
            case UpgradeType.Engine:
            {
                // Block, head and the side fittings are united so that one gradient runs across
                // all of them without a break at the joints.
                var block = s.Rect(24, 36, 48, 32, 5).Union(s.Rect(30, 28, 36, 10, 3)).Union(s.Rect(72, 44, 8, 16, 2)).Union(s.Rect(17, 46, 8, 12, 2));
                s.Fill(block, s.Vertical(28, 68, ink, shade));
                for (int i = 0; i < 3; i++) s.Fill(s.Rect(31 + i * 12, 42, 7, 20, 2), Tone.Alpha(UiStyle.Night1, 0.55f));
                if (stage >= 3)
                {
                    // A blower on top, its belt down the front.
                    s.Fill(s.Rect(34, 14, 28, 15, 4), s.Vertical(14, 29, Tone.Lighten(ink, 0.2f), shade));
                    for (int i = 0; i < 4; i++) s.Fill(s.Rect(37 + i * 6.5f, 17, 3, 9, 1.5f), Tone.Alpha(UiStyle.Night1, 0.5f));
                    s.Fill(s.Line(64, 20, 70, 44, 2.5f), Tone.Darken(shade, 0.35f));
                }
                else
                {
                    // Below stage 3 a plain cap takes the place of the blower.
                    s.Fill(s.Rect(40, 20, 16, 9, 2), ink);
                }
                if (stage >= 5)
                    foreach (float x in new[] { 38f, 58f }) s.Fill(s.Rect(x - 3, 5, 6, 10, 2), Tone.Lighten(ink, 0.3f));
                break;
            }
            case UpgradeType.Turbo:
            {
                if (stage >= 4)
                {
                    // Twin turbos: the second sits behind, smaller and darker.
                    s.Fill(s.Circle(68, 60, 14), s.Vertical(46, 74, Tone.Darken(ink, 0.2f), Tone.Darken(shade, 0.3f)));
                    s.Fill(s.Circle(68, 60, 7), Tone.Darken(shade, 0.55f));
                }
                // The shell overlaps the second turbo: the centres are about 25 apart and the
                // radii add up to 36. Drawing it later is what puts the other one behind.
                var shell = s.Circle(46, 48, 22);
                s.Fill(shell.Union(s.Rect(58, 24, 22, 12, 3)), s.Vertical(24, 70, ink, shade));
                s.Fill(s.Circle(46, 48, 13), Tone.Darken(shade, 0.5f));
                for (int i = 0; i < 6; i++)
                {
                    // Six blades, 60 degrees apart and 12 long, stay inside the dark opening of
                    // radius 13. The hub is filled after them to hide where they meet.
                    float a = i * MathF.PI / 3f;
                    s.Fill(s.Line(46, 48, 46 + 12 * MathF.Cos(a), 48 + 12 * MathF.Sin(a), 3.5f), ink);
                }
                s.Fill(s.Circle(46, 48, 3.5f), shade);
                break;
            }
            case UpgradeType.Intake:
            {
                // Twin exhaust tips with heat rings.
                for (int i = 0; i < 2; i++)
                {
                    float y = 36 + i * 18;
                    s.Fill(s.Rect(18, y - 6, 44, 12, 3), s.Vertical(y - 6, y + 6, ink, shade));
                    var tip = s.Ellipse(68, y, 9, 10);
                    s.Fill(tip, ink);
                    s.Fill(s.Ellipse(69, y, 5, 6.5f), Tone.Darken(shade, 0.6f));
                }
                if (stage >= 3)
                {
                    // Flames out of the tips, longer at the top stage.
                    float reach = stage >= 5 ? 20 : 13;
                    for (int i = 0; i < 2; i++)
                    {
                        float y = 36 + i * 18;
                        // A forked flame: two points at the full reach with a notch between them
                        // at 0.6 of it. At reach 13 the points lie at x 89 and the notch at 81.8;
                        // at reach 20 they are 96 and 86. The gradient ends at the points, so it
                        // stretches along with the flame.
                        s.Fill(s.Poly(74, y - 6, 76 + reach, y - 2, 74 + reach * 0.6f, y, 76 + reach, y + 3, 74, y + 6), s.Linear(74, 0, 76 + reach, 0, UiStyle.Gold, Tone.Alpha(UiStyle.Danger, 0.4f)));
                    }
                }
                else
                {
                    // Without flames, three short strokes fan out from the tips instead.
                    s.Fill(s.Line(80, 30, 86, 26, 2.5f).Union(s.Line(81, 45, 88, 45, 2.5f)).Union(s.Line(80, 60, 86, 64, 2.5f)), Tone.Alpha(ink, 0.7f));
                }
                break;
            }
            case UpgradeType.Nitro:
            {
                if (stage >= 4)
                {
                    // The spare bottle is drawn first and reaches x 40, while the main one starts
                    // at 36, so the main bottle hides 4 units of it.
                    var twin = s.Rect(18, 36, 22, 36, 10).Union(s.Rect(24, 28, 10, 10, 3));
                    s.Fill(twin, s.Linear(18, 0, 40, 0, Tone.Darken(ink, 0.15f), Tone.Darken(shade, 0.3f)));
                }
                var bottle = s.Rect(36, 30, 28, 44, 12);
                // The gradient runs sideways across the bottle's width, which makes the flat shape
                // look round.
                s.Fill(bottle.Union(s.Rect(44, 20, 12, 12, 3)), s.Linear(36, 0, 64, 0, ink, shade));
                s.Fill(s.Rect(40, 16, 20, 6, 2), shade);
                s.Fill(s.Rect(36, 44, 28, 10), Tone.Alpha(UiStyle.Night1, 0.5f));
                s.Text("N", 50, 49, 8, ink, 0.5f, 0.2f);
                s.Fill(s.Poly(68, 30, 84, 40, 74, 42, 82, 56, 64, 44, 72, 42), Tone.Lighten(UiStyle.Gold, 0.2f));
                break;
            }
            case UpgradeType.Body:
            {
                // Car side profile with a rear wing.
                var body = s.Poly(12, 60, 16, 50, 32, 46, 42, 34, 66, 34, 76, 46, 88, 48, 90, 60);
                s.Fill(body, s.Vertical(34, 60, ink, shade));
                s.Fill(s.Poly(45, 37, 64, 37, 71, 46, 40, 46), Tone.Alpha(UiStyle.Night1, 0.6f));
                if (stage >= 2) s.Fill(s.Rect(16, 51, 72, 3, 1.5f), Tone.Alpha(Color.White, 0.55f));
                // From stage 4 a wide wing on two struts replaces the small one of the lower
                // stages; exactly one of the two is drawn.
                if (stage >= 4) s.Fill(s.Rect(72, 28, 22, 5, 2).Union(s.Rect(80, 31, 3, 17)).Union(s.Rect(86, 31, 3, 17)), Tone.Lighten(ink, 0.15f));
                else s.Fill(s.Rect(76, 36, 16, 4, 1.5f).Union(s.Rect(82, 39, 3, 9)), ink);
                // The wheels follow the body because they are centred at y 61, just under its
                // lower edge at 60, and have to cover it.
                foreach (float x in new[] { 30f, 72f })
                {
                    s.Fill(s.Circle(x, 61, 9), UiStyle.Night0);
                    s.Fill(s.Circle(x, 61, 4.5f), shade);
                }
                break;
            }
            case UpgradeType.Tires:
            {
                var tire = s.Circle(50, 48, 28);
                s.Fill(tire, UiStyle.Night0);
                if (stage >= 3)
                {
                    // Slicks: no tread, a coloured band on the sidewall.
                    s.Stroke(s.Circle(50, 48, 23), 2.5f, Tone.Alpha(ink, 0.8f));
                }
                else
                {
                    for (int i = 0; i < 16; i++)
                    {
                        // Sixteen tread marks, 22.5 degrees apart, lie across the outermost 4
                        // units of the tyre, from radius 24 to its edge at 28.
                        float a = i * MathF.PI / 8f;
                        s.Fill(s.Line(50 + 24 * MathF.Cos(a), 48 + 24 * MathF.Sin(a), 50 + 28 * MathF.Cos(a), 48 + 28 * MathF.Sin(a), 3), Tone.Alpha(ink, 0.35f));
                    }
                }
                s.Fill(s.Circle(50, 48, 17), s.Vertical(31, 65, ink, shade));
                for (int i = 0; i < 5; i++)
                {
                    // Five spokes, 72 degrees apart. Subtracting a quarter turn makes the first
                    // point straight up, as y grows downwards.
                    float a = i * MathF.PI * 2f / 5f - MathF.PI / 2f;
                    s.Fill(s.Line(50, 48, 50 + 13 * MathF.Cos(a), 48 + 13 * MathF.Sin(a), 4), Tone.Darken(shade, 0.4f));
                }
                s.Fill(s.Circle(50, 48, 5), ink);
                break;
            }
            // Takes every type without a case of its own.
            default:
            {
                // Gear lever over a shift pattern.
                var gear = s.Regular(50, 48, 27, 12, 0f).Intersect(s.Circle(50, 48, 27)).Union(s.Circle(50, 48, 22));
                for (int i = 0; i < 10; i++)
                {
                    float a = i * MathF.PI / 5f;
                    // Each tooth is a 10 by 10 square built at the grid's origin and then moved.
                    // Move wants an offset, so the mapped origin is subtracted from the mapped
                    // target. The - 5 centres the square on a circle of radius 25: for i = 0 the
                    // centre is (75, 48) and the corner (70, 43). The teeth are moved but not
                    // turned.
                    gear = gear.Union(s.Rect(0, 0, 10, 10, 2).Move(s.X(50 + 25 * MathF.Cos(a) - 5) - s.X(0), s.Y(48 + 25 * MathF.Sin(a) - 5) - s.Y(0)));
                }
                s.Fill(gear, s.Vertical(20, 76, ink, shade));
                s.Fill(s.Circle(50, 48, 13), UiStyle.Night1);
                if (stage >= 3)
                {
                    // Sequential: one slot with + and - at its ends.
                    s.Fill(s.Line(50, 41, 50, 55, 3), ink);
                    s.Fill(s.Line(46, 39, 54, 39, 2).Union(s.Line(50, 35, 50, 43, 2)), ink);
                    s.Fill(s.Line(46, 58, 54, 58, 2), ink);
                }
                else
                {
                    // Three upright gates at x 42, 50 and 58, joined by a crossbar at y 48, make a
                    // pattern with six lever positions.
                    var pattern = s.Polyline(3, 42, 42, 42, 54).Union(s.Polyline(3, 50, 42, 50, 54)).Union(s.Polyline(3, 58, 42, 58, 54)).Union(s.Line(42, 48, 58, 48, 3));
                    s.Fill(pattern, ink);
                }
                break;
            }
        }
    }

    /// <summary>A delivery van in side view, for items that arrive after a wait.</summary>
    public static Raster DeliveryTruck(int size)
    {
        var s = Sketch.Square(size);
        // Cargo box and cab overlap between x 62 and 64, so their union is one outline with a
        // single shadow and gradient and no seam.
        var van = s.Rect(6, 30, 58, 38, 6).Union(s.Poly(62, 38, 80, 38, 94, 54, 94, 68, 62, 68));
        s.Shadow(van, 3, 5, 0.45f);
        s.Fill(van, s.Vertical(30, 68, Tone.Lighten(UiStyle.Gold, 0.25f), UiStyle.GoldDark));
        s.Fill(s.Poly(67, 42, 79, 42, 88, 54, 67, 54), Tone.Alpha(UiStyle.Night1, 0.75f));
        s.Fill(s.Rect(12, 40, 44, 5, 2), Tone.Alpha(Color.White, 0.35f));
        // The wheels are drawn last and sit at y 70, across the van's lower edge at 68.
        foreach (float x in new[] { 26f, 76f })
        {
            s.Fill(s.Circle(x, 70, 11), UiStyle.Night0);
            s.Fill(s.Circle(x, 70, 5), UiStyle.NeutralLight);
        }
        return s.Raster;
    }

    /// <summary>The icon of a decal pattern, by its icon name.</summary>
    public static Raster Decal(string name, int size)
    {
        var s = Sketch.Square(size);
        var tile = s.Rect(6, 6, 88, 88, 14);
        s.Shadow(tile);
        s.Fill(tile, s.Vertical(6, 94, UiStyle.PanelRaised, UiStyle.Night1));
        // Keeps the patterns inside the tile, with a margin of 4 units. The stripes, for one, run
        // from y 0 to 100 and would cross the whole picture without it.
        s.Raster.Clip = s.Rect(10, 10, 80, 80, 11);
        var a = UiStyle.Accent;
        var b = UiStyle.Text;
        // Both affixes are optional: decal_flames_icon, decal_flames and flames all select the
        // flames. The match is case-sensitive, and a null name throws here.
        switch (name.Replace("decal_", "").Replace("_icon", ""))
        {
            case "checker":
                for (int y = 0; y < 8; y++)
                    for (int x = 0; x < 8; x++)
                        if ((x + y) % 2 == 0) s.Fill(s.Rect(10 + x * 10, 10 + y * 10, 10, 10), b);
                break;
            case "circuit":
                s.Fill(s.Polyline(4, 14, 30, 40, 30, 52, 44, 86, 44), UiStyle.GoLight);
                s.Fill(s.Polyline(4, 14, 66, 30, 66, 44, 54, 60, 54, 70, 70, 86, 70), UiStyle.GoLight);
                // The pads sit on bends of the two traces above, so moving a bend means moving its
                // pad too.
                foreach (var (x, y) in new[] { (40f, 30f), (52f, 44f), (30f, 66f), (60f, 54f), (70f, 70f) })
                    s.Fill(s.Circle(x, y, 5), UiStyle.Go);
                break;
            case "flames":
                for (int i = 0; i < 4; i++)
                {
                    // Tongues start 17 apart but each is 22 high, from y - 6 to y + 16, so
                    // neighbours overlap by 5 and the lower one covers the edge of the one above.
                    float y = 22 + i * 17;
                    var f = s.Poly(10, y + 10, 40, y, 58, y + 4, 88, y - 6, 70, y + 8, 84, y + 12, 50, y + 16, 10, y + 16);
                    s.Fill(f, s.Linear(10, 0, 88, 0, UiStyle.Gold, UiStyle.Danger));
                }
                break;
            case "lightning":
                s.Fill(s.Poly(58, 10, 26, 54, 46, 54, 38, 90, 74, 42, 54, 42, 66, 10), s.Vertical(10, 90, Color.White, UiStyle.Gold));
                break;
            case "number_plate":
                s.Fill(s.Circle(50, 50, 30), b);
                s.Text("7", 50, 50, 30, UiStyle.Night0, 0.5f, 0.2f);
                break;
            case "splatter":
                foreach (var (x, y, r) in new[] { (48f, 50f, 22f), (26f, 30f, 8f), (74f, 28f, 10f), (78f, 70f, 7f), (24f, 72f, 9f), (60f, 82f, 5f), (40f, 18f, 4f) })
                    s.Fill(s.Circle(x, y, r), UiStyle.VersusViolet);
                break;
            case "stars":
                foreach (var (x, y, r) in new[] { (32f, 34f, 16f), (68f, 60f, 20f), (70f, 24f, 8f), (28f, 74f, 10f) })
                    s.Fill(s.Star(x, y, r, r * 0.45f, 5), UiStyle.Gold);
                break;
            case "stripes":
                // The layout is symmetrical about x 50: bands at 34 to 46 and 54 to 66, with a
                // thin line at 49 to 51 between them.
                s.Fill(s.Rect(34, 0, 12, 100), a);
                s.Fill(s.Rect(54, 0, 12, 100), a);
                s.Fill(s.Rect(49, 0, 2, 100), b);
                break;
            case "tribal":
                s.Fill(s.Poly(10, 50, 34, 28, 50, 40, 66, 20, 90, 50, 66, 80, 50, 60, 34, 72), UiStyle.Night0);
                s.Stroke(s.Poly(10, 50, 34, 28, 50, 40, 66, 20, 90, 50, 66, 80, 50, 60, 34, 72), 3, a);
                break;
            // An unknown name still gives a usable icon, a four-pointed star.
            default:
                s.Fill(s.Star(50, 50, 30, 14, 4), a);
                break;
        }
        // The clip has to go before the border is stroked: the border runs at 7.5, outside the
        // clipped area that starts at 10, and would be cut away.
        s.Raster.Clip = null;
        s.Stroke(s.Rect(7.5f, 7.5f, 85, 85, 13), 2, UiStyle.Line);
        return s.Raster;
    }
}
