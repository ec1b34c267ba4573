/*
 * Numbers the achievements from 0 by position, and GameServices builds each platform identifier
 * from that number, so new entries belong just before LAST_ACHIEV.
 */
namespace Dragstrip.Game.Social;

/// <summary>The game's achievements; the numeric value is the achievement's id in the balance data.</summary>
public enum AchievID
{
    ExampleAchieve, ShiftingMaster, StartingMaster, IKnowHowToShift, IKnowHowToStart, LuckyDriver, SkilledDriver,
    MasterDriver, SerialWinner, ThisIsYourDay, LoyalCustomer, CarCollector, ShoppingManiac, UpgradesManiac,
    DocksBossBattlesCompleted, DocksAllRacesCompleted, SuburbsBossBattlesCompleted, SuburbsAllRacesCompleted,
    HighwayBossBattlesCompleted, HighwayAllRacesCompleted, LittleAsiaBossBattlesCompleted, LittleAsiaAllRacesCompleted,
    DowntownBossBattlesCompleted, DowntownAllRacesCompleted, EngineTweaker, NitrousTweaker, IntakeTweaker, TurboTweaker,
    BodyTweaker, TiresTweaker, GearboxTweaker, JustOneMoreRace, Millionare, CarOfYourDreams, Master, LoyalPlayer,
    /// <summary>
    /// LAST_ACHIEV, 42 here, is the exclusive end of the loop filling achievIDMap, so it gets no
    /// identifier itself.
    /// </summary>
    ModifiedRacer, DocksKing, SuburbsKing, HighwayKing, LittleAsiaKing, DowntownKing, LAST_ACHIEV,
}
