namespace Dragstrip.Tests;

/// <summary>Glyph placement: Thai marks on their base letters, right-to-left lines, rich-text styles.</summary>
public sealed class TextLayoutTests
{
    /// <summary>Glyphs shaped like a real font's at 40 px: letters 20 px wide with an x-height top at 14 px;
    /// Thai marks with no advance, drawn back over the letter before (as Thai fonts make them).</summary>
    sealed class FakeFont : IGlyphSource
    {
        public float LineHeight => 40;
        public float Baseline => 30;

        public bool TryGetGlyph(int cp, out GlyphMetrics g)
        {
            if (cp == 0xE000)
            {
                g = new GlyphMetrics(20, 2, 4, 16, 26, IsMissingBox: true);
                return true;
            }
            if (ArabicShaper.IsTransparent(cp))
            {
                // Right-to-left fonts draw a mark forward from the start of its letter.
                g = new GlyphMetrics(0, 5, 4, 10, 6);
                return true;
            }
            if (CombiningMarks.IsMark(cp))
            {
                // Above marks at their default height, just over the x-height; below marks under the baseline.
                g = CombiningMarks.IsBelow(cp) ? new GlyphMetrics(0, -12, 31, 8, 5) : new GlyphMetrics(0, -14, 7, 10, 6);
                return true;
            }
            g = new GlyphMetrics(20, 1, 14, 18, 16);
            return true;
        }
    }

    static TextLayout Lay(string text, bool rich = false, TextAlignment align = TextAlignment.Left) =>
        TextLayout.Build(text, new FakeFont(), 60, rich, 1f, align);

    static void AssertOver(LaidOutGlyph mark, LaidOutGlyph baseGlyph)
    {
        float centre = mark.X + mark.Width / 2;
        Assert.InRange(centre, baseGlyph.X, baseGlyph.X + 20);
        Assert.True(mark.Y + mark.Height <= baseGlyph.Y, $"mark bottom {mark.Y + mark.Height} reaches into the letter (top {baseGlyph.Y})");
    }

    [Fact]
    public void ThaiMarksSitOverTheirBaseAndStackWithoutAdvancing()
    {
        // ko kai, sara i, mai ek: a vowel above and a tone mark above it
        var layout = Lay("กิ่ข");
        var g = layout.Glyphs;
        Assert.Equal(4, g.Count);
        AssertOver(g[1], g[0]);
        AssertOver(g[2], g[0]);
        Assert.True(g[2].Y + g[2].Height <= g[1].Y, "the tone mark must sit on top of the vowel, not over it");
        Assert.Equal(40, layout.Width); // two letters; the marks take no room
        Assert.Equal(21, g[3].X);
    }

    [Fact]
    public void SaraAmSplitsSoTheToneMarkGoesAboveItsRing()
    {
        // no nu, mai tho, sara am: drawn as no nu, nikhahit, mai tho, sara aa
        var g = Lay("น้ำ").Glyphs;
        Assert.Equal(new[] { 0x0E19, 0x0E4D, 0x0E49, 0x0E32 }, g.Select(x => x.CodePoint));
        AssertOver(g[1], g[0]);
        Assert.True(g[2].Y + g[2].Height <= g[1].Y);
    }

    [Fact]
    public void MarksBelowHangUnderTheirBase()
    {
        var g = Lay("กุ").Glyphs;
        Assert.True(g[1].Y >= g[0].Y + g[0].Height - 1);
        Assert.InRange(g[1].X + g[1].Width / 2, g[0].X, g[0].X + 20);
    }

    [Fact]
    public void AnArabicLineStartsAtTheRightAndShowsJoinedForms()
    {
        var layout = Lay("سلام\nab");
        var line0 = layout.Glyphs.Where(x => x.Line == 0).OrderBy(x => x.X).Select(x => x.CodePoint).ToArray();
        // drawn left to right: meem, the lam-alef ligature, then the initial seen at the right end
        Assert.Equal(new[] { 0xFEE1, 0xFEFC, 0xFEB3 }, line0);
        Assert.True(layout.LineRightToLeft[0]);
        Assert.False(layout.LineRightToLeft[1]);
        // a left-aligned right-to-left line is flush right: the Latin line below is the one flush left
        var rightmost = layout.Glyphs.Where(x => x.Line == 0).Max(x => x.X);
        Assert.Equal(layout.Width - 20 + 1, rightmost);
    }

    [Fact]
    public void AnArabicMarkSitsOnItsOwnLetterNotTheNextOne()
    {
        // beh with fatha, then teh: drawn teh, beh, fatha; the fatha over the beh on the right
        var g = Lay("بَت").Glyphs;
        var beh = g.Single(x => x.CodePoint == 0xFE91);
        var fatha = g.Single(x => x.CodePoint == 0x064E);
        Assert.True(beh.X > g.Single(x => x.CodePoint == 0xFE96).X);
        AssertOver(fatha, beh);
    }

    [Fact]
    public void RichTextTagsSetSizeColourAndInlineSprites()
    {
        var g = Lay("<size=+20><#E79500>ab</color></size>c<sprite=2><b>", rich: true).Glyphs;
        Assert.Equal("abc", string.Concat(g.Take(3).Select(x => (char)x.CodePoint)));
        Assert.Equal(80f / 60f, g[0].Scale, 3);
        Assert.Equal(Color.FromBytes(0xE7, 0x95, 0x00), g[1].Color);
        Assert.Equal(1f, g[2].Scale);
        Assert.Null(g[2].Color);
        Assert.Equal(2, g[3].Sprite);
        // an unknown tag is shown as text
        Assert.Equal("<b>", string.Concat(g.Skip(4).Select(x => (char)x.CodePoint)));
    }

    [Fact]
    public void WithoutRichTextTagsAreText()
    {
        Assert.Equal(9, Lay("<#FFFFFF>", rich: false).Glyphs.Count);
    }

    [Fact]
    public void CodePointsThatNoFontHasAreCounted()
    {
        var layout = Lay("a\uE000b\uE000");
        Assert.Equal(2, layout.MissingCount);
        Assert.Equal(new[] { 0xE000 }, layout.Missing);
    }
}
