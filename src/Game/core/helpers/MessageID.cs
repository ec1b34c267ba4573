/*
 * Fixes the texts of the progress counter ids as compile-time constants, laid out in pairs that
 * share a stem and differ only in the ending. Stems begin with Show, Enter or Finish, and Lord,
 * Arrest, Ladders and Street have both an Enter and a Finish pair. The compiler copies a
 * constant's value into each assembly that uses it, so those must be rebuilt when a text changes.
 */
namespace Dragstrip.Game.Core;

/// <summary>Ids of the publisher progress counters: "...Number" is sent the first time an event happens,
/// "...Times" every time. Each id equals its own name.</summary>
public static class MessageID
{
    /// <summary>
    /// The text is a literal and is not derived from the identifier, so renaming a constant leaves
    /// the id as it was; edit both to keep them equal.
    /// </summary>
    public const string ShowKaiPingNumber = "ShowKaiPingNumber";
    public const string ShowKaiPingTimes = "ShowKaiPingTimes";
    public const string ShowMenuNumber = "ShowMenuNumber";
    public const string ShowMenuTimes = "ShowMenuTimes";
    public const string EnterGameInterfaceNumber = "EnterGameInterfaceNumber";
    public const string EnterGameInterfaceTimes = "EnterGameInterfaceTimes";
    public const string EnterUpgradeNumber = "EnterUpgradeNumber";
    public const string EnterUpgradeTimes = "EnterUpgradeTimes";
    public const string EnterSalonNumber = "EnterSalonNumber";
    public const string EnterSalonTimes = "EnterSalonTimes";
    public const string EnterAdjustNumber = "EnterAdjustNumber";
    public const string EnterAdjustTimes = "EnterAdjustTimes";
    public const string EnterGarageNumber = "EnterGarageNumber";
    public const string EnterGarageTimes = "EnterGarageTimes";
    public const string EnterShopNumber = "EnterShopNumber";
    public const string EnterShopTimes = "EnterShopTimes";
    public const string EnterLordNumber = "EnterLordNumber";
    public const string EnterLordTimes = "EnterLordTimes";
    public const string ShowJianKangNumber = "ShowJianKangNumber";
    public const string ShowJianKangTimes = "ShowJianKangTimes";
    /// <summary>
    /// Goes with the EnterLord pair above, though another stem stands between them.
    /// </summary>
    public const string FinishLordNumber = "FinishLordNumber";
    public const string FinishLordTimes = "FinishLordTimes";
    public const string EnterArrestNumber = "EnterArrestNumber";
    public const string EnterArrestTimes = "EnterArrestTimes";
    public const string FinishArrestNumber = "FinishArrestNumber";
    public const string FinishArrestTimes = "FinishArrestTimes";
    public const string EnterLaddersNumber = "EnterLaddersNumber";
    public const string EnterLaddersTimes = "EnterLaddersTimes";
    public const string FinishLaddersNumber = "FinishLaddersNumber";
    public const string FinishLaddersTimes = "FinishLaddersTimes";
    public const string EnterStreetNumber = "EnterStreetNumber";
    public const string EnterStreetTimes = "EnterStreetTimes";
    public const string FinishStreetNumber = "FinishStreetNumber";
    public const string FinishStreetTimes = "FinishStreetTimes";
}
