/*
 * Paints character busts, round badges and career-map emblems as rasters, working from an id or
 * kind and a size. Big, Small and Criminal turn their id into a Look through LookFor, then hand it
 * to Bust, which lays the figure down from back to front. Small and MapEmblem draw inside Badge,
 * which sets the clip, runs their callback and finishes the badge over it. Shapes use a grid of
 * about 100 units, and a second Sketch over the same Raster scales and shifts a whole drawing. The
 * Raster's Clip is shared state, so code that changes it must put it back before later painting.
 */
namespace Dragstrip.Game.Art;

/// <summary>
/// The characters of the menus as stylised busts: the crew (mechanic, seller, agent, delivery boy),
/// the rivals, the bosses of each tier and the daily race's wanted drivers. Each id gets its own
/// hair, clothes, colours and one telling feature; the big form is a cut-out with a back light in
/// the tier's colour, the small form a round badge.
/// </summary>
public static class PortraitPainter
{
    /// <summary>
    /// LookFor casts a hash modulo 8 to this enum, so the count must match that 8 and reordering
    /// the values changes the hair of characters whose look is hashed. Bald has no case in Bust and
    /// simply leaves the head bare.
    /// </summary>
    public enum Hair { Short, Slick, Mohawk, Long, Bald, Bun, Spiky, Curly }
    /// <summary>
    /// None must stay at 0 and the four real hats at 1 to 4, because LookFor picks a hat as 1 plus
    /// a hash modulo 4.
    /// </summary>
    public enum Hat { None, Cap, CapBack, Beanie, Hood }
    /// <summary>
    /// None must stay at 0: LookFor draws 1 plus a hash modulo 9, so a hashed character gets one of
    /// Shades to Visor and never goes without a feature.
    /// </summary>
    public enum Extra { None, Shades, Goggles, Scar, Bandana, Earpiece, Moustache, Beard, Earring, Visor }
    public enum Outfit { Jacket, Suit, Overalls, Hoodie, Leather, Tracksuit }

    /// <summary>
    /// Trim colours the small parts of an outfit (tie, pocket, cords, zip) and also both caps,
    /// while the beanie and hood take Cloth. Light tints the back light, badge rim and lenses.
    /// Build widens the torso and the hoodie's collar but not the head or the other clothing
    /// details.
    /// </summary>
    public sealed record Look(Color Skin, Color HairColor, Hair Hair, Hat Hat, Extra Extra, Outfit Outfit, Color Cloth, Color Trim, Color Light, float Build = 1f);

    /// <summary>
    /// Fixed looks refer to these by index and hashed looks take a hash modulo the length, so
    /// reordering changes both kinds and adding a tone reshuffles the hashed ones.
    /// </summary>
    static readonly Color[] skins =
    [
        Color.FromBytes(0xF1, 0xC9, 0xA5), Color.FromBytes(0xE0, 0xAC, 0x82), Color.FromBytes(0xC6, 0x8B, 0x5E),
        Color.FromBytes(0x9B, 0x66, 0x41), Color.FromBytes(0x6E, 0x45, 0x2C), Color.FromBytes(0xF6, 0xD8, 0xBE),
    ];

    /// <summary>
    /// The same index rule holds as for the skins. Some bosses also borrow the last two colours
    /// outside their hair, as boss_2_2 does with hairs[6] for its trim.
    /// </summary>
    static readonly Color[] hairs =
    [
        Color.FromBytes(0x1E, 0x16, 0x12), Color.FromBytes(0x4A, 0x2E, 0x1C), Color.FromBytes(0x9C, 0x6A, 0x30),
        Color.FromBytes(0xD8, 0xC0, 0x8A), Color.FromBytes(0xB8, 0x3A, 0x24), Color.FromBytes(0xC8, 0xCC, 0xD4),
        Color.FromBytes(0x3A, 0xC8, 0xD8), Color.FromBytes(0xE8, 0x4A, 0xB0),
    ];

    /// <summary>The look of a character id; known ids have fixed looks, others are drawn from the id.</summary>
    public static Look LookFor(string id)
    {
        // The tier is worked out before the switch because bosses and hashed characters both need
        // its glow; the four crew members below carry their own light instead.
        int tier = TierOf(id);
        var glow = UiStyle.Tier(tier).Glow;
        switch (id)
        {
            case "mechanic":
                return new Look(skins[2], hairs[1], Hair.Short, Hat.Cap, Extra.Beard, Outfit.Overalls, Color.FromBytes(0x2E, 0x5A, 0x6E), UiStyle.Accent, UiStyle.Accent, 1.1f);
            case "seller":
                return new Look(skins[0], hairs[0], Hair.Slick, Hat.None, Extra.Moustache, Outfit.Suit, Color.FromBytes(0x8A, 0x86, 0x7E), UiStyle.Accent, UiStyle.Gold);
            case "agent":
                return new Look(skins[4], hairs[0], Hair.Short, Hat.None, Extra.Shades, Outfit.Suit, Color.FromBytes(0x1C, 0x20, 0x2A), Color.FromBytes(0x20, 0x24, 0x2C), UiStyle.Police);
            case "delivery_boy":
                return new Look(skins[1], hairs[2], Hair.Curly, Hat.CapBack, Extra.None, Outfit.Hoodie, UiStyle.Go, UiStyle.Text, UiStyle.Go, 0.9f);
        }
        // A null from BossLook means the id is not in the table, and control falls through to the
        // hashed look. Anything below this line therefore never touches a listed boss.
        if (BossLook(id, glow) is { } boss) return boss;
        // Each feature from its own hash of the id, so similar ids still look apart.
        uint H(string part) => Hash(id + "#" + part);
        // Kept apart from the feature hashes because the criminal rule below takes two choices
        // from this one number.
        uint h = H("mark");
        // Meant for boss ids outside the table: one ending in a letter counts as a main boss, one
        // ending in a digit does not. The prefix test comes first, so an empty id never reaches
        // the last-character lookup.
        bool main = id.StartsWith("boss_", StringComparison.Ordinal) && !char.IsDigit(id[^1]);
        // The ranges follow from the moduli: no hat for 5 results in 9, a cloth hue from 0 to 359
        // degrees at fixed saturation and value, and a build from 0.95 to 1.14.
        var look = new Look(
            skins[(int)(H("skin") % (uint)skins.Length)],
            hairs[(int)(H("hair colour") % (uint)hairs.Length)],
            (Hair)(H("hair") % 8),
            H("hat") % 9 < 5 ? Hat.None : (Hat)(1 + H("hat kind") % 4),
            (Extra)(1 + H("extra") % 9),
            (Outfit)(H("outfit") % 6),
            Tone.Hsv((H("cloth") % 360) / 360f, 0.55f, 0.55f),
            glow,
            glow,
            0.95f + (H("build") % 20) / 100f);
        // Overrides the clothing and build but leaves the hashed skin, hair, hat and extra, so
        // such a boss keeps an individual face.
        if (main) look = look with { Outfit = Outfit.Leather, Cloth = Tone.Darken(glow, 0.55f), Trim = UiStyle.Gold, Build = 1.15f };
        // Modulo 2 picks the mark and modulo 3 the headgear, so six remainders cover every
        // pairing: a hash of 6 gives bandana and beanie, 3 gives scar and beanie, 4 gives bandana
        // and hood, 5 gives scar and hood.
        if (id.StartsWith("criminal_", StringComparison.Ordinal))
            look = look with { Extra = h % 2 == 0 ? Extra.Bandana : Extra.Scar, Hat = h % 3 == 0 ? Hat.Beanie : Hat.Hood, Light = UiStyle.Danger };
        return look;
    }

    /// <summary>
    /// The twenty bosses, each a character of their own that fits their name and their tier's streets;
    /// the last of each tier (the main boss) in a leather jacket and broader.
    /// </summary>
    static Look? BossLook(string id, Color light)
    {
        Color C(byte r, byte g, byte b) => Color.FromBytes(r, g, b);
        var gold = UiStyle.Gold;
        // The tier's light goes into each entry unchanged, so one tier shares its back light. The
        // five main bosses have gold trim and a build of 1.1 to 1.2; four wear leather, while
        // boss_5_vegas wears a suit. Ids are matched exactly, including case.
        return id switch
        {
            // The yard: dockers, crane drivers and the dockmaster.
            "boss_1_1" => new Look(skins[1], hairs[0], Hair.Short, Hat.Beanie, Extra.Beard, Outfit.Overalls, C(0x2C, 0x4A, 0x7A), UiStyle.Accent, light),
            "boss_1_2" => new Look(skins[5], hairs[4], Hair.Long, Hat.None, Extra.Goggles, Outfit.Jacket, C(0xE0, 0xB0, 0x20), C(0x30, 0x30, 0x30), light, 0.95f),
            "boss_1_3" => new Look(skins[3], hairs[4], Hair.Mohawk, Hat.None, Extra.Scar, Outfit.Leather, C(0x7A, 0x3E, 0x22), C(0xB8, 0x6A, 0x30), light),
            "boss_1_docks" => new Look(skins[2], hairs[5], Hair.Short, Hat.Cap, Extra.Beard, Outfit.Leather, C(0x1E, 0x2C, 0x48), gold, light, 1.2f),
            // Downtown at night.
            "boss_2_1" => new Look(skins[4], hairs[0], Hair.Bun, Hat.None, Extra.Earring, Outfit.Tracksuit, C(0x9A, 0x22, 0x6A), UiStyle.Text, light, 0.95f),
            "boss_2_2" => new Look(skins[0], hairs[6], Hair.Spiky, Hat.None, Extra.Visor, Outfit.Hoodie, C(0x20, 0x24, 0x34), hairs[6], light),
            "boss_2_3" => new Look(skins[1], hairs[1], Hair.Slick, Hat.None, Extra.Earpiece, Outfit.Suit, C(0x4A, 0x4E, 0x58), UiStyle.Danger, light),
            "boss_2_brooklyn" => new Look(skins[3], hairs[0], Hair.Short, Hat.None, Extra.Shades, Outfit.Leather, C(0x3A, 0x14, 0x12), gold, light, 1.15f),
            // The desert highway.
            "boss_3_1" => new Look(skins[5], hairs[3], Hair.Long, Hat.None, Extra.Goggles, Outfit.Jacket, C(0xB0, 0x8A, 0x5A), C(0x5A, 0x3A, 0x20), light, 0.95f),
            "boss_3_2" => new Look(skins[2], hairs[1], Hair.Bald, Hat.None, Extra.Beard, Outfit.Overalls, C(0x3A, 0x5A, 0x8A), UiStyle.Gold, light, 1.1f),
            "boss_3_3" => new Look(skins[0], hairs[2], Hair.Short, Hat.CapBack, Extra.Moustache, Outfit.Tracksuit, C(0xD8, 0x6A, 0x20), UiStyle.Text, light),
            "boss_3_bridgezone" => new Look(skins[4], hairs[0], Hair.Curly, Hat.None, Extra.Shades, Outfit.Leather, C(0x2A, 0x2A, 0x5A), gold, light, 1.15f),
            // The lantern street.
            "boss_4_1" => new Look(skins[1], hairs[0], Hair.Slick, Hat.None, Extra.Moustache, Outfit.Suit, C(0x2A, 0x1A, 0x1E), UiStyle.Danger, light),
            "boss_4_2" => new Look(skins[5], hairs[0], Hair.Bun, Hat.None, Extra.Earring, Outfit.Jacket, C(0x1E, 0x7A, 0x5A), gold, light, 0.92f),
            "boss_4_3" => new Look(skins[2], hairs[0], Hair.Bald, Hat.None, Extra.Scar, Outfit.Hoodie, C(0x6A, 0x5A, 0x48), UiStyle.Danger, light, 1.25f),
            "boss_4_chinatown" => new Look(skins[0], hairs[0], Hair.Long, Hat.None, Extra.Shades, Outfit.Leather, C(0x8A, 0x10, 0x1A), gold, light, 1.1f),
            // The neon strip.
            "boss_5_1" => new Look(skins[3], hairs[7], Hair.Mohawk, Hat.None, Extra.Shades, Outfit.Jacket, C(0x22, 0x1A, 0x4A), hairs[6], light),
            "boss_5_2" => new Look(skins[0], hairs[5], Hair.Slick, Hat.None, Extra.Moustache, Outfit.Suit, C(0xE8, 0xE4, 0xDA), gold, light, 1.05f),
            "boss_5_3" => new Look(skins[4], hairs[7], Hair.Curly, Hat.None, Extra.Earring, Outfit.Leather, C(0x5A, 0x22, 0x7A), UiStyle.Text, light, 0.95f),
            "boss_5_vegas" => new Look(skins[1], hairs[2], Hair.Short, Hat.Cap, Extra.Beard, Outfit.Suit, C(0x2A, 0x20, 0x10), gold, light, 1.2f),
            _ => null,
        };
    }

    /// <summary>Tier of an id such as "boss_3_2", "map_4_zone" or "rivalrace_5"; 1 when it has none.</summary>
    public static int TierOf(string id)
    {
        // The first part that is a single digit from 1 to 5 wins: "boss_3_2" gives 3, not 2.
        // Longer parts are skipped, so "criminal_12" gives 1, whereas "criminal_4" gives 4 and
        // takes that tier's trim.
        foreach (var part in id.Split('_'))
            if (part.Length == 1 && part[0] is >= '1' and <= '5') return part[0] - '0';
        return 1;
    }

    /// <summary>
    /// An FNV-1a style hash over the characters, used because string.GetHashCode can differ between
    /// runs of the program and would change the faces. Altering any constant here redraws every
    /// hashed character.
    /// </summary>
    static uint Hash(string s)
    {
        uint h = 2166136261;
        // The product is meant to wrap at 32 bits, which is the default for uint arithmetic
        // outside a checked context.
        foreach (char c in s) h = (h ^ c) * 16777619;
        // Folds the high bits into the low ones, since callers take small moduli such as 6, 8 and
        // 9 and would otherwise depend heavily on the weaker low bits.
        h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12;
        return h;
    }

    /// <summary>The cut-out bust with its back light.</summary>
    public static Raster Big(string id, int size)
    {
        var s = Sketch.Square(size);
        var look = LookFor(id);
        // Goes down before the bust so that it shows only around the figure, fading to fully
        // transparent at 40 units from a point near the head's centre.
        s.Fill(s.Circle(50, 46, 40), s.Radial(50, 46, 40, Tone.Alpha(look.Light, 0.55f), Tone.Alpha(look.Light, 0f)));
        Bust(s, look, true);
        // The bust dissolves at the bottom instead of ending on a hard cut.
        s.Raster.FadeDown(s.Y(84), s.Y(100));
        return s.Raster;
    }

    /// <summary>The round badge with the bust inside.</summary>
    public static Raster Small(string id, int size)
    {
        var s = Sketch.Square(size);
        var look = LookFor(id);
        var th = UiStyle.Tier(TierOf(id));
        Badge(s, th, look.Light, () =>
        {
            // The bust is enlarged by 1.05 and moved so it stays centred: x = 50 lands on 50 ×
            // 1.05 − 2.5 = 50, and the head's middle at y = 44 lands on 44 × 1.05 + 4 = 50.2. It
            // shares the raster, so Badge's clip applies to it too.
            var inner = new Sketch(s.Raster, s.Scale * 1.05f, -s.L(2.5f), s.L(4));
            Bust(inner, look, false);
        });
        return s.Raster;
    }

    /// <summary>A round badge: shadow, rim in the accent colour, the tier's sky inside, content clipped to it.</summary>
    public static void Badge(Sketch s, TierTheme th, Color rim, Action content)
    {
        // The full disc of radius 46 is painted first and the inner one of radius 40 over it,
        // which leaves a rim 6 units wide.
        var disc = s.Circle(50, 50, 46);
        s.Shadow(disc, 3, 5, 0.55f);
        s.Fill(disc, s.Vertical(4, 96, Tone.Lighten(rim, 0.35f), Tone.Darken(rim, 0.4f)));
        var inner = s.Circle(50, 50, 40);
        s.Fill(inner, s.Vertical(10, 90, th.SkyBottom, th.SkyTop));
        // Stays in force for the content and for the gloss after it, so a callback that sets its
        // own clip must restore this circle before returning.
        s.Raster.Clip = inner;
        content();
        s.Fill(s.Ellipse(50, 22, 30, 12), Tone.Alpha(Color.White, 0.08f));
        // Cleared before the last stroke, which straddles the circle's edge and would lose its
        // outer half to the clip. A clip set by the caller before Badge is not brought back.
        s.Raster.Clip = null;
        s.Stroke(inner, 1.5f, Tone.Alpha(Color.Black, 0.5f));
    }

    /// <summary>The wanted driver of the daily race: a mugshot card with height lines.</summary>
    public static Raster Criminal(int index, int size)
    {
        var s = Sketch.Square(size);
        var card = s.Rect(6, 4, 88, 92, 8);
        s.Shadow(card, 3, 5, 0.55f);
        s.Fill(card, s.Vertical(4, 96, Color.FromBytes(0x4A, 0x50, 0x5C), Color.FromBytes(0x2A, 0x2E, 0x36)));
        // Holds the height lines, bust and number strip inside the window, leaving a border of 4
        // units on the card.
        s.Raster.Clip = s.Rect(10, 8, 80, 84, 5);
        // Lines run every 10 units from y = 14 to 84, behind the bust; the last one ends up under
        // the number strip, which starts at 78.
        for (int i = 0; i < 8; i++) s.Fill(s.Rect(10, 14 + i * 10, 80, 0.8f), Tone.Alpha(Color.White, 0.22f));
        // The zero-based index makes the id and so the look, while the card shows one more: index
        // 0 is drawn from "criminal_0" and reads "NO 01".
        var look = LookFor("criminal_" + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Shrinks the bust to make room for the strip and keeps it centred, as 50 × 0.86 + 7 = 50.
        Bust(new Sketch(s.Raster, s.Scale * 0.86f, s.L(7), s.L(12)), look, false);
        s.Fill(s.Rect(10, 78, 80, 14), Tone.Alpha(UiStyle.Night0, 0.85f));
        s.Text("NO " + (index + 1).ToString("00", System.Globalization.CultureInfo.InvariantCulture), 50, 85, 7, UiStyle.Danger, 0.5f, 0.18f);
        // The red outline follows the card's outer edge, which lies wholly outside the window, so
        // it would vanish if the clip were still set.
        s.Raster.Clip = null;
        s.Stroke(card, 2, UiStyle.Danger);
        return s.Raster;
    }

    /// <summary>
    /// Each layer covers the ones before it, so the order of steps is the picture's depth: torso
    /// and clothes, neck, what lies behind the head, the head, the face, then hair and hat. With
    /// rim set, torso and head get a glow in the look's light, painted before their fills so it
    /// shows around the edges.
    /// </summary>
    static void Bust(Sketch s, Look k, bool rim)
    {
        float b = k.Build;
        var skinDark = Tone.Darken(k.Skin, 0.22f);
        // Torso.
        var torso = s.Ellipse(50, 104, 42 * b, 36);
        var cloth = s.Vertical(70, 100, Tone.Lighten(k.Cloth, 0.12f), Tone.Darken(k.Cloth, 0.35f));
        if (rim) s.Glow(torso, 3, Tone.Alpha(k.Light, 0.5f));
        s.Fill(torso, cloth);
        switch (k.Outfit)
        {
            case Outfit.Suit:
                s.Fill(s.Poly(40, 70, 60, 70, 50, 96), Color.FromBytes(0xEE, 0xEE, 0xEA));
                s.Fill(s.Poly(47.5f, 74, 52.5f, 74, 54, 92, 50, 97, 46, 92), k.Trim);
                // The lapels come after shirt and tie and overlap them, which trims the white
                // triangle to a narrow opening.
                s.Fill(s.Poly(36, 71, 46, 72, 50, 100, 40, 100), Tone.Darken(k.Cloth, 0.2f));
                s.Fill(s.Poly(64, 71, 54, 72, 50, 100, 60, 100), Tone.Darken(k.Cloth, 0.2f));
                break;
            case Outfit.Overalls:
                s.Fill(s.Poly(40, 72, 60, 72, 58, 100, 42, 100), Tone.Darken(k.Cloth, 0.15f));
                s.Fill(s.Rect(36, 72, 5, 28, 2).Union(s.Rect(59, 72, 5, 28, 2)), Tone.Lighten(k.Cloth, 0.15f));
                s.Fill(s.Circle(38.5f, 84, 2).Union(s.Circle(61.5f, 84, 2)), UiStyle.Gold);
                s.Fill(s.Rect(44, 86, 12, 7, 1.5f), k.Trim);
                break;
            case Outfit.Hoodie:
                s.Fill(s.Ellipse(50, 74, 22 * b, 7), Tone.Darken(k.Cloth, 0.3f));
                s.Fill(s.Line(45, 76, 44, 90, 1.5f).Union(s.Line(55, 76, 56, 90, 1.5f)), k.Trim);
                break;
            case Outfit.Leather:
                s.Fill(s.Poly(40, 70, 60, 70, 50, 88), Tone.Darken(k.Cloth, 0.5f));
                s.Fill(s.Poly(33, 70, 44, 70, 50, 92, 40, 100, 32, 86), Tone.Lighten(k.Cloth, 0.1f));
                s.Fill(s.Poly(67, 70, 56, 70, 50, 92, 60, 100, 68, 86), Tone.Lighten(k.Cloth, 0.1f));
                s.Fill(s.Line(50, 92, 50, 100, 1.2f), k.Trim);
                s.Fill(s.Circle(38, 90, 1.6f).Union(s.Circle(62, 90, 1.6f)), k.Trim);
                break;
            case Outfit.Tracksuit:
                s.Fill(s.Rect(48.5f, 72, 3, 28), k.Trim);
                s.Fill(s.Line(24, 86, 36, 76, 2.5f).Union(s.Line(76, 86, 64, 76, 2.5f)), k.Trim);
                break;
            // Covers Jacket: a lightened trim serves as the shirt, with two collar flaps in
            // lighter cloth over it.
            default:
                s.Fill(s.Poly(42, 70, 58, 70, 50, 84), Tone.Lighten(k.Trim, 0.3f));
                s.Fill(s.Poly(38, 70, 46, 70, 50, 82, 44, 96), Tone.Lighten(k.Cloth, 0.18f));
                s.Fill(s.Poly(62, 70, 54, 70, 50, 82, 56, 96), Tone.Lighten(k.Cloth, 0.18f));
                break;
        }
        // Neck and head.
        s.Fill(s.Rect(43, 58, 14, 16, 4), skinDark);
        // This is the hood's back, which must precede the head; the front rim follows with the
        // hats. Together they enclose the face.
        if (k.Hat == Hat.Hood)
            s.Fill(s.Ellipse(50, 44, 25, 29), s.Vertical(15, 73, Tone.Lighten(k.Cloth, 0.1f), Tone.Darken(k.Cloth, 0.3f)));
        // The hair behind the neck, slightly darker than the strands and crown added in the hair
        // switch further down.
        if (k.Hair == Hair.Long)
            s.Fill(s.Rect(30, 30, 40, 38, 12), Tone.Darken(k.HairColor, 0.1f));
        var head = s.Ellipse(50, 44, 16.5f, 20);
        // The ears are centred on the head's left and right edges at 33.5 and 66.5, so the head
        // painted next hides their inner halves.
        s.Fill(s.Ellipse(33.5f, 46, 3.5f, 5).Union(s.Ellipse(66.5f, 46, 3.5f, 5)), skinDark);
        if (rim) s.Glow(head, 2, Tone.Alpha(k.Light, 0.35f));
        s.Fill(head, s.Linear(36, 28, 64, 62, Tone.Lighten(k.Skin, 0.12f), skinDark));
        s.Fill(s.Ellipse(50, 58, 12, 5), Tone.Alpha(skinDark, 0.5f));
        // Face.
        var eye = Color.FromBytes(0x1A, 0x14, 0x12);
        // These two extras replace the eyes and brows, so they are settled here and have no case
        // in the later switch on Extra. The other extras keep the eyes drawn in the else branch.
        if (k.Extra is Extra.Shades or Extra.Visor)
        {
            // Joining the two lenses and the bridge into one shape lets a single gradient run
            // across them, from near black to the darkened light colour.
            var lens = k.Extra == Extra.Visor
                ? s.Rect(34, 40, 32, 9, 4)
                : s.Rect(35, 40, 13, 8, 3).Union(s.Rect(52, 40, 13, 8, 3)).Union(s.Rect(47, 42, 6, 2));
            s.Fill(lens, s.Linear(34, 40, 66, 49, Color.FromBytes(0x10, 0x12, 0x18), Tone.Darken(k.Light, 0.3f)));
            s.Fill(s.Line(37, 42, 44, 42, 1.2f), Tone.Alpha(Color.White, 0.5f));
        }
        else
        {
            s.Fill(s.Ellipse(43, 45, 2.2f, 2.6f).Union(s.Ellipse(57, 45, 2.2f, 2.6f)), eye);
            s.Fill(s.Circle(43.6f, 44.3f, 0.7f).Union(s.Circle(57.6f, 44.3f, 0.7f)), Tone.Alpha(Color.White, 0.8f));
            s.Fill(s.Line(39, 40, 46, 39, 1.8f).Union(s.Line(54, 39, 61, 40, 1.8f)), Tone.Darken(k.HairColor, 0.2f));
        }
        s.Fill(s.Poly(50, 45, 52.5f, 53, 48.5f, 53), Tone.Alpha(skinDark, 0.7f));
        s.Fill(s.Line(45.5f, 57.5f, 54.5f, 57.5f, 1.5f), Tone.Darken(k.Skin, 0.45f));
        // Runs after nose and mouth because the bandana has to cover them: it spans y = 50 to 68,
        // while the mouth lies at 57.5.
        switch (k.Extra)
        {
            case Extra.Scar:
                s.Fill(s.Line(58, 36, 62, 52, 1.2f), Color.FromBytes(0xB0, 0x50, 0x50));
                break;
            case Extra.Bandana:
                s.Fill(s.Poly(33, 50, 67, 50, 64, 62, 50, 68, 36, 62), s.Vertical(50, 68, UiStyle.Danger, UiStyle.DangerDark));
                s.Fill(s.Circle(44, 58, 0.9f).Union(s.Circle(54, 61, 0.9f)).Union(s.Circle(57, 55, 0.9f)), Tone.Alpha(Color.White, 0.8f));
                break;
            case Extra.Moustache:
                s.Fill(s.Poly(43, 56, 50, 54, 57, 56, 58, 58, 50, 56.5f, 42, 58), k.HairColor);
                break;
            case Extra.Beard:
                // The ellipse cut out spans y = 52.9 to 58.1, which keeps the middle of the mouth
                // line at 57.5 visible through the beard.
                s.Fill(s.Ellipse(50, 58, 14, 8).Subtract(s.Ellipse(50, 55.5f, 6, 2.6f)), Tone.Alpha(k.HairColor, 0.85f));
                break;
            case Extra.Earring:
                s.Fill(s.Ring(66, 53, 2, 1), UiStyle.Gold);
                break;
            case Extra.Earpiece:
                s.Fill(s.Circle(67, 47, 2).Union(s.Line(67, 48, 66, 60, 0.9f)), Color.FromBytes(0x10, 0x10, 0x14));
                break;
            case Extra.Goggles:
                s.Fill(s.Rect(34, 24, 32, 3), Tone.Darken(k.Cloth, 0.4f));
                s.Fill(s.Circle(42, 25, 5).Union(s.Circle(58, 25, 5)), UiStyle.Night1);
                s.Fill(s.Circle(42, 25, 3.6f).Union(s.Circle(58, 25, 3.6f)), Tone.Lighten(k.Light, 0.2f));
                break;
        }
        // Hair and hats.
        var hc = s.Vertical(18, 44, Tone.Lighten(k.HairColor, 0.15f), Tone.Darken(k.HairColor, 0.25f));
        switch (k.Hair)
        {
            case Hair.Short:
                s.Fill(s.Ellipse(50, 31, 17.5f, 10).Union(s.Rect(33, 30, 4, 10, 2)).Union(s.Rect(63, 30, 4, 10, 2)), hc);
                break;
            case Hair.Slick:
                s.Fill(s.Poly(33, 38, 34, 26, 44, 19, 60, 20, 67, 28, 67, 38, 62, 28, 48, 26), hc);
                s.Fill(s.Line(44, 22, 60, 24, 0.8f), Tone.Alpha(Color.White, 0.35f));
                break;
            case Hair.Mohawk:
                s.Fill(s.Poly(45, 32, 47, 12, 53, 12, 55, 32), hc);
                // A faint tint of the hair colour over the scalp suggests the shaved sides.
                s.Fill(s.Ellipse(50, 32, 15, 6), Tone.Alpha(k.HairColor, 0.35f));
                break;
            case Hair.Long:
                s.Fill(s.Ellipse(50, 30, 18.5f, 11).Union(s.Rect(32, 30, 6, 30, 3)).Union(s.Rect(62, 30, 6, 30, 3)), hc);
                break;
            case Hair.Bun:
                s.Fill(s.Circle(50, 17, 7).Union(s.Ellipse(50, 31, 17.5f, 10)), hc);
                break;
            case Hair.Spiky:
                s.Fill(s.Poly(33, 36, 32, 24, 37, 26, 38, 15, 44, 22, 49, 11, 53, 21, 60, 13, 61, 23, 68, 22, 67, 36, 60, 28, 40, 28), hc);
                break;
            case Hair.Curly:
                foreach (var (x, y) in new[] { (36f, 30f), (42f, 25f), (50f, 23f), (58f, 25f), (64f, 30f), (46f, 28f), (55f, 28f) })
                    s.Fill(s.Circle(x, y, 6), hc);
                break;
        }
        // Hats go over hair that has already been painted in full, so whatever reaches past the
        // hat still shows, such as the sides of short hair down to y = 40 below a cap that ends
        // near 30.
        switch (k.Hat)
        {
            case Hat.Cap:
                // Cutting the ellipse at y = 30 leaves a dome from 18 to 30 with a flat lower
                // edge, where the brim is attached.
                s.Fill(s.Ellipse(50, 29, 18, 11).Intersect(s.Rect(30, 16, 40, 14)), s.Vertical(18, 30, Tone.Lighten(k.Trim, 0.15f), Tone.Darken(k.Trim, 0.2f)));
                s.Fill(s.Poly(32, 30, 68, 30, 76, 34, 30, 33), Tone.Darken(k.Trim, 0.35f));
                s.Fill(s.Circle(50, 22, 3), Tone.Lighten(k.Trim, 0.5f));
                break;
            case Hat.CapBack:
                s.Fill(s.Ellipse(50, 29, 18, 11).Intersect(s.Rect(30, 16, 40, 14)), s.Vertical(18, 30, Tone.Lighten(k.Trim, 0.1f), Tone.Darken(k.Trim, 0.3f)));
                s.Fill(s.Rect(30, 28, 40, 3, 1.5f), Tone.Darken(k.Trim, 0.4f));
                break;
            case Hat.Beanie:
                s.Fill(s.Ellipse(50, 29, 18, 13).Intersect(s.Rect(30, 14, 40, 17)), s.Vertical(16, 31, Tone.Lighten(k.Cloth, 0.2f), k.Cloth));
                s.Fill(s.Rect(32, 27, 36, 6, 3), Tone.Darken(k.Cloth, 0.2f));
                break;
            case Hat.Hood:
                // The opening, 18.5 by 22.5, is larger than the head at 16.5 by 20, so the face
                // stays clear and the back piece painted earlier shows in the gap. The rectangle
                // ends the front at y = 64, above the lower edge of that back piece.
                s.Fill(s.Ellipse(50, 44, 25, 29).Subtract(s.Ellipse(50, 46, 18.5f, 22.5f)).Intersect(s.Rect(20, 14, 60, 50)), s.Vertical(15, 64, Tone.Lighten(k.Cloth, 0.15f), Tone.Darken(k.Cloth, 0.25f)));
                break;
        }
    }

    /// <summary>The career map's picture of a race group that is not a person: an emblem on a badge.</summary>
    public static Raster MapEmblem(string kind, int tier, int size)
    {
        var s = Sketch.Square(size);
        var th = UiStyle.Tier(tier);
        Badge(s, th, th.Glow, () =>
        {
            var ink = Color.White;
            var glow = th.Glow;
            switch (kind)
            {
                case "zone": // a street race: a cone on the line
                    s.Fill(s.Rect(22, 70, 56, 6, 2), UiStyle.Night0);
                    s.Fill(s.Poly(42, 24, 58, 24, 68, 72, 32, 72), s.Vertical(24, 72, UiStyle.AccentLight, UiStyle.AccentDark));
                    s.Fill(s.Poly(39, 40, 61, 40, 63, 48, 37, 48).Union(s.Poly(35, 56, 65, 56, 66, 63, 34, 63)), ink);
                    break;
                case "daily": // a calendar with a police light
                    s.Fill(s.Rect(28, 30, 44, 42, 5), ink);
                    // The second, square-cornered strip covers the lower rounded corners of the
                    // first, so the header is rounded at the top and straight below.
                    s.Fill(s.Rect(28, 30, 44, 11, 5).Union(s.Rect(28, 36, 44, 5)), UiStyle.Danger);
                    s.Fill(s.Rect(35, 25, 4, 10, 2).Union(s.Rect(61, 25, 4, 10, 2)), UiStyle.Night2);
                    s.Text("24", 50, 57, 14, UiStyle.Night1, 0.5f, 0.18f);
                    break;
                case "modified": // the rating cap: a gauge pinned under its cap
                    s.Fill(s.Circle(50, 54, 24), UiStyle.Night0);
                    s.Stroke(s.Circle(50, 54, 24), 4, ink);
                    s.Fill(s.Line(50, 54, 38, 40, 4), UiStyle.Accent);
                    // The bar's midpoint at (66, 36) is about 24 units from the gauge's centre,
                    // which places it across the rim as the limit mark.
                    s.Fill(s.Line(62, 32, 70, 40, 5), UiStyle.Danger);
                    s.Fill(s.Circle(50, 54, 4), ink);
                    break;
                case "limited": // the one car the ladder asks for, under a spotlight
                    // The beam is painted before the car so that the car stands in front of it,
                    // and it fades from 0.3 to 0.02 opacity towards the ground.
                    s.Fill(s.Poly(40, 14, 60, 14, 86, 74, 14, 74), s.Vertical(14, 74, Tone.Alpha(Color.White, 0.3f), Tone.Alpha(Color.White, 0.02f)));
                    // Scaled to 0.66 and shifted by 17, the car keeps its horizontal centre: 50 ×
                    // 0.66 + 17 = 50.
                    ShopPainter.Car(new Sketch(s.Raster, s.Scale * 0.66f, s.L(17), s.L(22)), glow);
                    break;
                case "master": // a trophy
                    s.Fill(s.Poly(34, 26, 66, 26, 62, 48, 50, 56, 38, 48), s.Vertical(26, 56, Tone.Lighten(UiStyle.Gold, 0.4f), UiStyle.GoldDark));
                    s.Stroke(s.Circle(34, 36, 7), 3, UiStyle.Gold);
                    s.Stroke(s.Circle(66, 36, 7), 3, UiStyle.Gold);
                    s.Fill(s.Rect(47, 55, 6, 10).Union(s.Rect(38, 64, 24, 7, 2)), UiStyle.GoldDark);
                    s.Fill(s.Star(50, 38, 7, 3, 5), Tone.Lighten(UiStyle.Gold, 0.7f));
                    break;
                default: // influence and anything else: a checkered flag
                    s.Fill(s.Rect(30, 22, 3, 52, 1.5f), ink);
                    // Assigning Clip replaces the badge's circle, so the circle is intersected
                    // with the slanted flag outline to keep both limits. The pole is painted first
                    // because it lies left of that outline.
                    s.Raster.Clip = s.Circle(50, 50, 40).Intersect(s.Poly(33, 24, 72, 26, 70, 50, 33, 48));
                    // Seven by four squares of 6 units cover x = 33 to 75 and y = 24 to 48,
                    // overshooting the outline on the right so the clip shapes that edge. An even
                    // x + y gives white, so the top left square is white.
                    for (int y = 0; y < 4; y++)
                        for (int x = 0; x < 7; x++)
                            s.Fill(s.Rect(33 + x * 6, 24 + y * 6, 6, 6), (x + y) % 2 == 0 ? ink : UiStyle.Night0);
                    // Puts back the circle Badge had set, because Badge still paints its gloss
                    // after this callback and would otherwise have it cut to the flag.
                    s.Raster.Clip = s.Circle(50, 50, 40);
                    break;
            }
        });
        return s.Raster;
    }
}
