namespace Dragstrip.Engine.Text;

/// <summary>The glyphs of a loaded font, which <see cref="TextLayout"/> places.</summary>
public interface IGlyphSource
{
    /// <summary>Height of one line at the loaded size, in pixels.</summary>
    float LineHeight { get; }

    /// <summary>Distance from the top of a line to its baseline, in pixels.</summary>
    float Baseline { get; }

    bool TryGetGlyph(int codePoint, out GlyphMetrics glyph);
}
