/*
 * Gives each menu screen a fixed number, so that adding or moving a member leaves the other values
 * unchanged.
 */
namespace Dragstrip.Game.Shell;

/// <summary>The menu screens. Gallery has no pane.</summary>
public enum PaneType
{
    Main = 0,
    Gallery = 1,
    Profile = 2,
    Options = 3,
    CarShop = 4,
    Upgrades = 5,
    Customize = 6,
    Garage = 7,
    Map = 8,
    Shop = 9,
    Mechanic = 10,
    Results = 11,
    Daily = 12,
    BossCar = 13,
    SocialRewards = 14,
    Versus = 15,
}
