namespace Dragstrip.Engine.Text;

/// <summary>
/// One glyph or inline sprite placed by <see cref="TextLayout"/>: its box (<see cref="X"/>, <see cref="Y"/>
/// top-left, y downwards from the top of the text block; pixels of the glyph source), the code point drawn
/// (after shaping), the sprite index (-1 for a glyph), its scale against the loaded size and its colour
/// when a tag set one.
/// </summary>
public readonly record struct LaidOutGlyph(int CodePoint, int Sprite, float X, float Y, float Width, float Height, float Scale, Color? Color, int Line);
