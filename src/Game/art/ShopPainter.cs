/*
 * Paints the picture for a shop item id on a square sketch and hands back its raster. Item picks a
 * painter by the id's prefix or exact name; the number at the id's end, where it is used, sets how
 * much is drawn, the gift's colour or the tier's theme. The item painters lay down Floor first and
 * then work from back to front, because later fills cover earlier ones. The sketch carries the
 * picture through these steps, and nothing is kept between calls.
 */
namespace Dragstrip.Game.Art;

/// <summary>The shop's item pictures: piles of cash and coins that grow with the pack, gems, fuel cans,
/// gift boxes, starter packs and the boss cars.</summary>
public static class ShopPainter
{
    /// <summary>The picture of a shop id as the shop names it (cash packs already renamed "silver").</summary>
    public static Raster Item(string id, int size)
    {
        var s = Sketch.Square(size);
        int n = TrailingNumber(id);
        // The plain pack id ends in no digit and would count as 1, so it gets a middle size of 3
        // here; the gold pack does the same.
        if (id.StartsWith("silver", StringComparison.Ordinal) || id == "pack_silver") Notes(s, id == "pack_silver" ? 3 : n);
        else if (id.StartsWith("gold", StringComparison.Ordinal) || id == "pack_gold") Coins(s, id == "pack_gold" ? 3 : n);
        else if (id.StartsWith("versus", StringComparison.Ordinal)) Gems(s, n);
        else if (id == "ext_fuel") FuelCan(s, "+", UiStyle.Go);
        else if (id == "unlimited_fuel") FuelCan(s, "oo", UiStyle.Accent);
        else if (id.StartsWith("special", StringComparison.Ordinal)) Gift(s, n);
        else if (id.StartsWith("starterpack", StringComparison.Ordinal)) StarterPack(s, n);
        else if (id.StartsWith("bosscar", StringComparison.Ordinal)) BossCar(s, n);
        else Gift(s, 1);
        // The caller owns the raster, and its pixel memory is reused only after it is disposed.
        return s.Raster;
    }

    /// <summary>
    /// Reads the digits at the end of the id, held to 1..9: "gold12" gives 9 and "gold0" gives 1.
    /// No digits, or too many for an int, also give 1, so the painters can rely on at least 1.
    /// </summary>
    static int TrailingNumber(string id)
    {
        int i = id.Length;
        while (i > 0 && char.IsDigit(id[i - 1])) i--;
        return i < id.Length && int.TryParse(id[i..], out int n) ? Math.Clamp(n, 1, 9) : 1;
    }

    static void Floor(Sketch s, Color glow)
    {
        // The gradient ends at the circle's own radius with alpha 0, so the glow has no visible
        // rim.
        s.Fill(s.Circle(50, 52, 46), s.Radial(50, 52, 46, Tone.Alpha(glow, 0.4f), Tone.Alpha(glow, 0f)));
        s.Fill(s.Ellipse(50, 86, 36, 6), Tone.Alpha(Color.Black, 0.4f));
    }

    static void Notes(Sketch s, int n)
    {
        Floor(s, UiStyle.CashGreen);
        int stacks = Math.Min(n, 5);
        for (int k = 0; k < stacks; k++)
        {
            // Stacks are centred on 50 and overlap, with odd ones 6 taller. For n = 3, x is 37,
            // 50, 63 and h is 16, 22, 16. Above n = 5 only the height still grows.
            float x = 50 + (k - (stacks - 1) / 2f) * 13f, h = 10 + k % 2 * 6 + n * 2;
            float top = 84 - h;
            var side = s.Rect(x - 20, top, 40, h, 3);
            s.Fill(side, s.Vertical(top, 84, Tone.Darken(UiStyle.CashGreen, 0.1f), Tone.Darken(UiStyle.CashGreen, 0.45f)));
            for (float y = top + 3; y < 84; y += 3) s.Fill(s.Rect(x - 20, y, 40, 0.8f), Tone.Alpha(Color.White, 0.25f));
            // The top face reaches 3 units below the side's top, hiding its rounded upper corners;
            // the first note line starts right there.
            var face = s.Rect(x - 20, top - 7, 40, 10, 3);
            s.Fill(face, Tone.Lighten(UiStyle.CashGreen, 0.25f));
            s.Fill(s.Rect(x - 3, top - 7, 6, 10), Tone.Lighten(UiStyle.Gold, 0.2f));
        }
        for (int i = 0; i < n; i++)
            s.Fill(s.Star(20 + i * 15, 18 + (i % 2) * 8, 4, 1.5f, 4), Tone.Alpha(Color.White, 0.8f));
    }

    static void Coins(Sketch s, int n)
    {
        Floor(s, UiStyle.Gold);
        int count = 2 + n * 2;
        for (int i = 0; i < count; i++)
        {
            int col = i % 3, row = i / 3;
            // Rows of three climb 9 units each, odd rows shifted by half the 18-unit spacing. For
            // n = 3 the 8 coins fill two rows and put two in the third.
            float x = 32 + col * 18 + (row % 2) * 9, y = 76 - row * 9;
            // The dark ellipse lies 3 units lower and is painted first, so the face leaves only a
            // rim of it showing.
            var edge = s.Ellipse(x, y + 3, 14, 6);
            s.Fill(edge, UiStyle.GoldDark);
            var face = s.Ellipse(x, y, 14, 6);
            s.Fill(face, s.Vertical(y - 6, y + 6, Tone.Lighten(UiStyle.Gold, 0.35f), UiStyle.Gold));
            s.Stroke(s.Ellipse(x, y, 10, 4), 1.2f, Tone.Alpha(UiStyle.GoldDark, 0.7f));
        }
        var big = s.Circle(64, 34 - n, 16);
        s.Shadow(big, 2, 4, 0.4f);
        s.Fill(big, s.Vertical(18, 50, Tone.Lighten(UiStyle.Gold, 0.4f), UiStyle.GoldDark));
        s.Fill(s.Star(64, 34 - n, 8, 3.5f, 5), UiStyle.GoldDark);
    }

    static void Gems(Sketch s, int n)
    {
        Floor(s, UiStyle.VersusViolet);
        int count = 1 + n;
        for (int i = 0; i < count; i++)
        {
            // The row is centred on 50 and the gem at index count / 2 is the large one. For n = 2
            // the gems stand at 30, 50 and 70, with the middle one large.
            float x = 50 + (i - (count - 1) / 2f) * 20, y = 58 + (i % 2) * 8, r = i == count / 2 ? 22 : 15;
            var gem = s.Poly(x - r * 0.55f, y - r * 0.7f, x + r * 0.55f, y - r * 0.7f, x + r, y - r * 0.25f, x, y + r, x - r, y - r * 0.25f);
            s.Shadow(gem, 2, 4, 0.4f);
            s.Fill(gem, s.Vertical(y - r, y + r, Tone.Lighten(UiStyle.VersusViolet, 0.4f), Tone.Darken(UiStyle.VersusViolet, 0.35f)));
            s.Fill(s.Poly(x - r * 0.55f, y - r * 0.7f, x + r * 0.55f, y - r * 0.7f, x + r, y - r * 0.25f, x - r, y - r * 0.25f), Tone.Lighten(UiStyle.VersusViolet, 0.3f));
            s.Fill(s.Poly(x - r * 0.35f, y - r * 0.6f, x, y - r * 0.6f, x - r * 0.2f, y - r * 0.35f), Tone.Alpha(Color.White, 0.6f));
        }
    }

    static void FuelCan(Sketch s, string mark, Color accent)
    {
        Floor(s, accent);
        var can = s.Poly(28, 30, 60, 30, 74, 42, 74, 86, 28, 86);
        s.Shadow(can);
        s.Fill(can, s.Linear(28, 0, 74, 0, Tone.Lighten(UiStyle.Danger, 0.2f), UiStyle.DangerDark));
        s.Stroke(s.Rect(34, 24, 18, 10, 4), 4, UiStyle.DangerDark);
        // Joined into one shape, so the overlap is blended only once.
        s.Fill(s.Rect(62, 22, 8, 12, 2).Union(s.Line(66, 24, 76, 16, 5)), UiStyle.NeutralLight);
        s.Fill(s.Rect(34, 44, 34, 34, 4), Tone.Alpha(Color.Black, 0.25f));
        var badge = s.Circle(70, 70, 15);
        s.Shadow(badge, 2, 4, 0.5f);
        s.Lit(badge, accent, 55, 85);
        // The "oo" mark is drawn as two rings placed evenly about the badge's centre at 70, not as
        // text.
        if (mark == "oo")
        {
            s.Stroke(s.Circle(64.5f, 70, 4.5f), 3, Color.White);
            s.Stroke(s.Circle(75.5f, 70, 4.5f), 3, Color.White);
        }
        else s.Text(mark, 70, 70, 14, Color.White, 0.5f, 0.22f);
    }

    static void Gift(Sketch s, int n)
    {
        // Only 2 and 3 have colours of their own; other numbers, and ids Item doesn't know, get
        // the accent colour.
        var c = n switch { 2 => UiStyle.Police, 3 => UiStyle.VersusViolet, _ => UiStyle.Accent };
        Floor(s, c);
        var box = s.Rect(24, 46, 52, 40, 4);
        s.Shadow(box);
        s.Lit(box, c, 46, 86);
        var lid = s.Rect(20, 36, 60, 14, 4);
        s.Lit(lid, Tone.Lighten(c, 0.1f), 36, 50);
        // Painted after box and lid, since the ribbon runs over both, from 36 down to 86.
        s.Fill(s.Rect(45, 36, 10, 50), UiStyle.Gold);
        s.Fill(s.Ellipse(40, 30, 10, 7).Union(s.Ellipse(60, 30, 10, 7)), UiStyle.Gold);
        s.Fill(s.Circle(50, 33, 5), UiStyle.GoldDark);
        s.Fill(s.Star(78, 24, 7, 2.5f, 4), Tone.Alpha(Color.White, 0.9f));
    }

    static void StarterPack(Sketch s, int tier)
    {
        var th = UiStyle.Tier(tier);
        Floor(s, th.Glow);
        var box = s.Rect(14, 40, 72, 46, 6);
        s.Shadow(box);
        s.Fill(box, s.Vertical(40, 86, Tone.Lighten(th.SkyBottom, 0.2f), th.SkyTop));
        s.Stroke(box, 2.5f, th.Glow);
        // A second sketch on the same raster shrinks the car's 100-unit box to 62 units; the
        // offset 19 centres it, as 19 + 31 = 50. Its wheels end near 63, above the label strip at
        // 70.
        Car(new Sketch(s.Raster, s.Scale * 0.62f, s.L(19), s.L(18)), th.Glow);
        s.Fill(s.Rect(22, 70, 56, 12, 3), UiStyle.Accent);
        s.Text("STARTER", 50, 76, 6.5f, UiStyle.TextOnAccent, 0.5f, 0.2f);
    }

    static void BossCar(Sketch s, int tier)
    {
        var th = UiStyle.Tier(tier);
        Floor(s, th.Glow);
        // At 0.9 scale the offset 5 centres the car (5 + 45 = 50), and its roof near 49 leaves
        // room for the crown above.
        Car(new Sketch(s.Raster, s.Scale * 0.9f, s.L(5), s.L(18)), th.Glow);
        s.Fill(s.Poly(38, 20, 44, 30, 50, 18, 56, 30, 62, 20, 60, 34, 40, 34), s.Vertical(18, 34, Tone.Lighten(UiStyle.Gold, 0.4f), UiStyle.GoldDark));
    }

    /// <summary>A low drag car in side view on a 100-unit box, nose to the right.</summary>
    public static void Car(Sketch s, Color paint)
    {
        var body = s.Poly(6, 62, 8, 52, 22, 48, 36, 36, 62, 34, 78, 46, 94, 50, 96, 62);
        s.Shadow(body, 3, 4, 0.5f);
        s.Fill(body, s.Vertical(34, 62, Tone.Lighten(paint, 0.25f), Tone.Darken(paint, 0.4f)));
        s.Fill(s.Poly(39, 39, 60, 38, 72, 47, 34, 47), s.Vertical(38, 47, Color.FromBytes(0x9F, 0xC6, 0xE8), Color.FromBytes(0x20, 0x2C, 0x3C)));
        s.Fill(s.Rect(6, 55, 90, 2), Tone.Alpha(Color.White, 0.3f));
        s.Fill(s.Poly(4, 44, 14, 44, 16, 50, 6, 50), Tone.Darken(paint, 0.3f));
        // Wheels come after the body because their centres lie on its lower edge at 62, so their
        // upper halves must cover it.
        foreach (float x in new[] { 24f, 78f })
        {
            s.Fill(s.Circle(x, 62, 10), UiStyle.Night0);
            s.Fill(s.Circle(x, 62, 5.5f), UiStyle.NeutralLight);
            s.Fill(s.Circle(x, 62, 2), UiStyle.Night1);
        }
        s.Fill(s.Rect(90, 51, 5, 3, 1.5f), UiStyle.Gold);
    }
}
