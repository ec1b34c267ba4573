namespace Dragstrip.Game.Data;

/// <summary>The comparison operator of a special-offer condition.</summary>
public enum BoolOpType
{
    Ignored = 0,
    Equal = 1,
    NotEqual = 2,
    Greater = 3,
    GreaterEqual = 4,
    Lesser = 5,
    LesserEqual = 6,
}
