namespace Dragstrip.Game.Core;

/// <summary>The game's three currencies.</summary>
public enum CurrencyType
{
    Cash = 0,
    Premium = 1,
    Versus = 2,
}
