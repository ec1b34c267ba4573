namespace Dragstrip.Engine.Text;

/// <summary>
/// How one glyph of a loaded font is drawn, in pixels at the font's loaded size: the pen moves by
/// <see cref="Advance"/>; the glyph's bitmap has its top-left corner at (<see cref="OffsetX"/>,
/// <see cref="OffsetY"/>) from the pen at the top of the line and is <see cref="Width"/> × <see cref="Height"/>.
/// <see cref="IsMissingBox"/> marks the stand-in drawn for a code point that no font of the set has.
/// </summary>
public readonly record struct GlyphMetrics(float Advance, float OffsetX, float OffsetY, float Width, float Height, bool IsMissingBox = false);
