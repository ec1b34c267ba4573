/*
 * Holds the ids as compile-time string constants, so an assembly that uses one carries its own
 * copy of the text and sees a changed id only after it has been rebuilt.
 */
namespace Dragstrip.Game.Data;

/// <summary>Ids of the character portraits used by dialogues and popups.</summary>
public static class GameConstants
{
    public const string CharMechanic = "mechanic";
    public const string CharAgent = "agent";
    public const string CharSeller = "seller";
    public const string CharDeliveryBoy = "delivery_boy";
    public const string CharInfluenceGuy = "rivalrace_1";
    public const string CharTier1Boss = "boss_1_docks";
    public const string CharTier2Boss = "boss_2_brooklyn";
    public const string CharTier3Boss = "boss_3_bridgezone";
    public const string CharTier4Boss = "boss_4_chinatown";
    public const string CharTier5Boss = "boss_5_vegas";
}
