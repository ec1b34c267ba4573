/*
 * Holds one car's race setup and derives its stats, rating, engine parameters and simulated times
 * from the catalogue. The derived stats and rating are cached behind the dirty flag: SetUpgrades
 * raises it, and the members that need them call Refresh first when it is up. Code that writes id
 * or upgradeLevels directly after a refresh must raise dirty itself. Simulated times have their
 * own cache, checked against the levels and boost they were run with.
 */
using System.ComponentModel;
using System.Xml.Serialization;

namespace Dragstrip.Game.Cars;

/// <summary>One car as it enters a race: catalogue id, levels, looks, boost and engine scaling.</summary>
public class CarParams : ISimulatedCar
{
    public const int RandomColorId = CarDescriptor.RandomColorId;
    public const string RandomDecalId = "random";

    public string? id = "1";
    public UpgradeVals upgradeLevels;
    /// <summary>-1: a random paint of the car, drawn on first use and then kept.</summary>
    public int colorId = RandomColorId;
    public string? decalId = DecalData.NoneId;
    public int decalColorId;
    public string? partGroupId;
    /// <summary>
    /// Starts true, so a car filled by an object initializer or by XML computes its stats on first
    /// read.
    /// </summary>
    [XmlIgnore]
    public bool dirty = true;
    [XmlIgnore]
    public StatGroup stats;
    [XmlIgnore]
    public int rating;
    [DefaultValue(false)]
    public bool isBoosted;
    /// <summary>
    /// The XML serializer leaves out a value equal to DefaultValue, and the initializer restores it
    /// on reading, so the two numbers must stay equal.
    /// </summary>
    [DefaultValue(100)]
    public int powerMultPercent = 100;
    /// <summary>Percentage of the catalogue car's level-0 power that the engine keeps.</summary>
    [DefaultValue(100)]
    public int baseEngineMultPercent = 100;
    [DefaultValue(-1)]
    public int ratingOverride = -1;
    [XmlIgnore]
    public int? simdPlayerTime;
    // What the cached time was simulated with: a time for other levels or another boost is never handed out.
    [XmlIgnore]
    public UpgradeVals simdLevels;
    [XmlIgnore]
    public bool simdBoosted;

    public StatGroup Stats
    {
        get
        {
            if (dirty) Refresh();
            return stats;
        }
    }

    public int Rating
    {
        get
        {
            if (dirty) Refresh();
            return rating;
        }
    }

    /// <summary>The power percentage with the mechanic's boost applied.</summary>
    public int TotalPowerMultPercent =>
        isBoosted ? powerMultPercent * HelpPowerMultiplierPercent / 100 : powerMultPercent;

    bool ISimulatedCar.IsBoosted => isBoosted;

    int ISimulatedCar.BoostPowerPercent => HelpPowerMultiplierPercent;

    /// <summary>
    /// Falls back to 105 when no game data is loaded. TotalPowerMultPercent divides in whole
    /// numbers: 90 * 105 / 100 gives 94.
    /// </summary>
    internal static int HelpPowerMultiplierPercent => GameData.instance?.mechanic.helpPowerMultiplierPercent ?? 105;

    private CarData Car => CarManager.FindCar(id) ?? throw new InvalidOperationException($"car \"{id}\" is not in the catalogue");

    public void Refresh()
    {
        CarData car = Car;
        stats = car.GetUpgradedStats(upgradeLevels);
        rating = car.GetUpgradedRating(upgradeLevels);
        // Writes the car's default decal back into decalId, so a refresh can change the look; the
        // random id passes through untouched.
        if (string.IsNullOrEmpty(decalId) || decalId == "0") decalId = car.GetDefaultCarDecal().decalId;
        // Cleared last: if the catalogue lookup throws, the car stays dirty and the next read
        // tries again.
        dirty = false;
    }

    /// <summary>
    /// Checks only that an id is set; one missing from the catalogue still throws in Refresh.
    /// </summary>
    public bool IsValid() => !string.IsNullOrEmpty(id);

    /// <summary>New levels; the cached stats and the cached simulated time no longer apply.</summary>
    public void SetUpgrades(UpgradeVals vals)
    {
        upgradeLevels = vals;
        dirty = true;
        simdPlayerTime = null;
    }

    public bool IsColorRandom() => colorId == RandomColorId;

    public void SetColorId(int value) => colorId = value;

    public CarColorPreset GetColor()
    {
        // The draw replaces the random id, so later calls and descriptors keep this paint.
        if (colorId == RandomColorId) colorId = Car.colorIds.GetRandom();
        return CarManager.Instance.GetColor(colorId);
    }

    public bool IsDecalRandom() => decalId == RandomDecalId;

    /// <summary>
    /// Unlike the paint, a random decal is not stored and each call draws again; a caller that
    /// needs one steady decal must keep the result.
    /// </summary>
    public string? GetDecalId() => IsDecalRandom() ? Car.decals.GetRandom()?.decalId : decalId;

    public CarDecalData? GetCarDecal() => decalId == null ? null : Car.GetCarDecal(decalId);

    public CarPartGroupData? GetCarPartGroup() =>
        string.IsNullOrEmpty(partGroupId) ? null : CarManager.Instance.GetPartGroup(id!, partGroupId);

    public ColorRGBA GetDecalColor() => CarManager.Instance.GetDecalColor(decalColorId);

    public CarEngineParams GetEngineParams() => GetEngineParams(TotalPowerMultPercent, baseEngineMultPercent);

    /// <summary>
    /// The parameters hide the fields of the same names: the car's own percentages and its boost
    /// count only if the caller passes them in.
    /// </summary>
    public CarEngineParams GetEngineParams(int powerMultPercent, int baseEngineMultPercent)
    {
        if (dirty) Refresh();
        CarData car = Car;
        var result = new CarEngineParams
        {
            stats = stats,
            powerMultiplier = (FInt)powerMultPercent / 100,
            engineProfile = car.GetEngineProfile(upgradeLevels.engine)
                ?? throw new InvalidOperationException($"car \"{id}\" has no engine profile for engine level {upgradeLevels.engine}"),
        };
        // The cut is a share of the level-0 power, not of the upgraded power: stock 200, upgraded
        // 300 and 80 percent give 300 - 200 * 20 / 100 = 260.
        if (baseEngineMultPercent != 100) result.stats.power -= car.stats.power * (100 - baseEngineMultPercent) / 100;
        // Revving uses the uncut power.
        result.revPower = GetRevPower();
        return result;
    }

    public int GetRevPower()
    {
        if (dirty) Refresh();
        int p = stats.power;
        GameData? data = GameData.instance;
        if (data == null) return DefaultRevPowerCompression.GetCompressedValue(p);
        return data.revPowerCompressionEnabled ? data.revPowerCompression.GetCompressedValue(p) : p;
    }

    private static readonly PowerCompressionVals DefaultRevPowerCompression = new GameData().revPowerCompression;

    /// <summary>Simulated quarter-mile time in ms with the driving rules; cached for the current levels.</summary>
    public int GetSimTime(bool force)
    {
        // Only levels and boost are compared; after a change of id or power percentages, a new
        // time needs force.
        if (force || simdPlayerTime == null || !SameLevels(simdLevels, upgradeLevels) || simdBoosted != isBoosted)
        {
            var simulator = new GameSimulator();
            simulator.Setup(Clone(), RaceDistance.Quarter, -1);
            simdPlayerTime = simulator.SimulateCompletionTime(100, null);
            simdLevels = upgradeLevels;
            simdBoosted = isBoosted;
        }
        return simdPlayerTime.Value;
    }

    /// <summary>Simulated time in ms over a distance with the driving rules; the quarter mile is cached, the half mile is run anew.</summary>
    public int GetSimTime(RaceDistance distance, bool force)
    {
        if (distance == RaceDistance.Quarter) return GetSimTime(force);
        // Nothing is stored on this path, so force has no effect here.
        var simulator = new GameSimulator();
        simulator.Setup(Clone(), distance, -1);
        return simulator.SimulateCompletionTime(100, null);
    }

    /// <summary>
    /// A new upgrade kind must be added here, or a time cached for its old level would still match.
    /// </summary>
    private static bool SameLevels(UpgradeVals a, UpgradeVals b) =>
        a.engine == b.engine && a.turbo == b.turbo && a.intake == b.intake && a.nitro == b.nitro &&
        a.body == b.body && a.tires == b.tires && a.gearbox == b.gearbox;

    /// <summary>
    /// A shallow copy that takes the caches and the dirty flag along.
    /// </summary>
    public CarParams Clone() => (CarParams)MemberwiseClone();

    /// <summary>
    /// The power percentages and ratingOverride are not carried, so a car rebuilt by FromDescriptor
    /// has their defaults.
    /// </summary>
    public CarDescriptor GetDescriptor() => new()
    {
        id = id,
        upgrades = upgradeLevels,
        colorId = colorId,
        decalId = decalId,
        decalColorId = decalColorId,
        partGroupId = partGroupId,
        usesBoost = isBoosted,
    };

    public static CarParams FromDescriptor(CarDescriptor def) => new()
    {
        id = def.id,
        upgradeLevels = def.upgrades,
        colorId = def.colorId,
        decalId = def.decalId,
        decalColorId = def.decalColorId,
        partGroupId = def.partGroupId,
        isBoosted = def.usesBoost,
    };

    public override string ToString() =>
        $"[CarParams: id={id}, decalId={decalId}, upgradeLevels={upgradeLevels}, colorId={colorId}, partGroupId={partGroupId}]";
}
