using System.ComponentModel;
using System.Xml.Serialization;

namespace Dragstrip.Game.Cars;

/// <summary>The other car of a duel.</summary>
public class Opponent
{
    /// <summary>Target rating; 0 or less means no scaling.</summary>
    public int rating;
    public CarParams? carParams;
    /// <summary>Percentage of the car's level-0 power that the engine keeps.</summary>
    public int baseEngineMultPercent = 100;
    /// <summary>Fixed driver name; empty means a random name.</summary>
    [DefaultValue("")]
    public string? name = "";
    [XmlIgnore]
    public CarColorPreset? currentColor;
    [XmlIgnore]
    public string? currentDecal;
    [XmlIgnore]
    public string? currentName;
    [XmlIgnore]
    public string? multiPlayerId;
    [XmlIgnore]
    public string? multiplayerAvatarUrl;
    [XmlIgnore]
    public bool useReplay;
    [XmlIgnore]
    public CarInputFrame[]? replayInputFrames;

    public string? Name => string.IsNullOrEmpty(name) ? currentName : name;

    /// <summary>The opponent names a car of the catalogue, so there is something to race against.</summary>
    public bool HasCar => carParams?.id != null && CarManager.FindCar(carParams.id) != null;

    private CarParams Params => carParams ?? throw new InvalidOperationException("the opponent has no car");

    private CarData Car =>
        CarManager.FindCar(Params.id) ?? throw new InvalidOperationException($"car \"{Params.id}\" is not in the catalogue");

    public void RefreshColor() => currentColor = Params.GetColor();

    public void RefreshDecal() => currentDecal = Params.GetDecalId();

    public void RefreshName() => currentName = (GameData.instance?.opponentNames ?? new OpponentNames()).GetRandom();

    /// <summary>Scales the car toward the target rating; a replayed driver races the car as recorded.</summary>
    public int GetPowerMultiplierPercent() =>
        rating <= 0 || useReplay ? 100 : GameUtils.GetPowerMultiplierPercent(Params.Rating, rating);

    /// <summary>A copy of the car with this opponent's power cut and scaling.</summary>
    public CarParams GetCarParams()
    {
        CarParams copy = Params.Clone();
        copy.baseEngineMultPercent = baseEngineMultPercent;
        copy.powerMultPercent = GetPowerMultiplierPercent();
        return copy;
    }

    public CarEngineParams GetEngineParams() => Params.GetEngineParams(GetPowerMultiplierPercent(), baseEngineMultPercent);

    public StatGroup GetStats()
    {
        StatGroup stats = Params.Stats;
        stats.power -= PowerCut();
        return stats;
    }

    public StatGroup GetStats(UpgradeVals upgradeLevelsOverride)
    {
        StatGroup stats = Car.GetUpgradedStats(upgradeLevelsOverride);
        stats.power -= PowerCut();
        return stats;
    }

    // The share of the stock power that the engine loses, as the race's engine parameters cut it.
    private int PowerCut() => (100 - baseEngineMultPercent) * Car.stats.power / 100;

    public int GetCarTier() => Car.tier;

    /// <summary>A copy with its own car; the paint and the replay inputs are shared.</summary>
    public Opponent Clone()
    {
        var copy = (Opponent)MemberwiseClone();
        copy.carParams = carParams?.Clone();
        return copy;
    }

    public override string ToString() =>
        $"[Opponent: rating={rating}, carParams={carParams}, baseEngineMultiplier={baseEngineMultPercent}, currentColor={currentColor}, currentDecal={currentDecal}, currentName={currentName}]";
}
