namespace Dragstrip.Game.Career;

// The two scripted races: a solo run and a duel against a weakened car, both in a car the player does not own.
public partial class TutorialManager
{
    /// <summary>The tier whose race scene the scripted races use.</summary>
    public const int ScriptedRaceTier = 4;
    public const string PlayerCarId = "13";
    public const int PlayerColorId = 2;
    public const string PlayerDecalId = "4";
    public const string OpponentCarId = "11";
    public const int OpponentColorId = 10;
    public const int OpponentEngineMultPercent = 70;

    /// <summary>The scripted race's record; no opponent makes it a solo run.</summary>
    public static TutorialRaceData ScriptedRace(Opponent? opponent) => new()
    {
        Tier = ScriptedRaceTier,
        nameId = "tutorial_race_label",
        descriptionId = "tutorial_race_desc",
        opponent = opponent,
        fuelCost = 0,
    };

    public static CarParams ScriptedPlayerCar(bool withNitro) => new()
    {
        id = PlayerCarId,
        colorId = PlayerColorId,
        decalId = PlayerDecalId,
        upgradeLevels = new UpgradeVals(0, 0, 0, withNitro ? 1 : 0, 0, 0, 0),
    };

    public static Opponent ScriptedOpponent() => new()
    {
        carParams = new CarParams { id = OpponentCarId, colorId = OpponentColorId },
        baseEngineMultPercent = OpponentEngineMultPercent,
    };
}
