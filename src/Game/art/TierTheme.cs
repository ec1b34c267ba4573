namespace Dragstrip.Game.Art;

/// <summary>The colours of one career tier's pictures.</summary>
public readonly record struct TierTheme(string Name, Color SkyTop, Color SkyBottom, Color Skyline, Color Glow);
