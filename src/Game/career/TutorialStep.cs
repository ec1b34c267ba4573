namespace Dragstrip.Game.Career;

/// <summary>
/// The tutorial's main step. The values are spaced so that a step and its explaining or result
/// sub-steps sit together; the order of the values is the order of the first session.
/// </summary>
public enum TutorialStep
{
    NotStarted = 0,
    ChooseName = 5,
    Start = 10,
    SoloRace = 20,
    InitialOpponentRace = 30,
    InitialOpponentRaceLost = 31,
    BuyCar = 40,
    BuyCarReceivedMoney = 41,
    ZoneRace = 50,
    ZoneRaceExplained = 51,
    ZoneRaceWon = 52,
    ZoneRaceLost = 53,
    InfluenceRace = 60,
    InfluenceRaceExplained = 61,
    InfluenceRaceWon = 62,
    BossRace = 70,
    BossRaceExplained = 71,
    BossRaceWon = 74,
    BossRaceLost = 75,
    VisitMechanic = 80,
    VisitMechanicExplained = 81,
    ZeroRacesAfterRanking = 84,
    OneRaceAfterRanking = 85,
    TwoRacesAfterRanking = 86,
    DailyRace = 90,
    DailyRaceExplained = 91,
    TutorialFinished = 100,
}
