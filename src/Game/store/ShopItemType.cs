namespace Dragstrip.Game.Store;

/// <summary>Decides how a paid item is granted.</summary>
public enum ShopItemType
{
    Currency = 0,
    SpecialCurrency = 1,
    BossCar = 2,
    StarterPack = 3,
    Fuel = 4,
    Other = 5,
}
