using System.ComponentModel;
using System.Globalization;
using System.Xml.Serialization;

namespace Dragstrip.Game.Career;

/// <summary>A race of the career catalogue; the race kinds derive from it.</summary>
public class RaceData
{
    [XmlIgnore]
    public int Tier { get; set; }

    public RaceDistance distance;
    public Opponent? opponent = new();
    public Reward winReward;
    public Reward loseReward;
    [DefaultValue("")]
    public string? nameId = "";
    [DefaultValue("")]
    public string? descriptionId = "";
    [XmlIgnore]
    public string? defaultNameId;
    [XmlIgnore]
    public string? defaultDescId;
    /// <summary>Car tiers allowed, decimal numbers joined by ';'; empty or absent allows every tier.</summary>
    public string? allowedTiers;
    public int fuelCost = 1;
    public string? customRewards;
    public int idealStartCashBonus;
    public int idealShiftCashBonus;
    /// <summary>Reference finish time, ms.</summary>
    public int targetTime;
    public int? mapTierOverride;

    // Keeps an unset override out of the file instead of writing a nil element.
    public bool ShouldSerializemapTierOverride() => mapTierOverride.HasValue;

    public string? NameId => string.IsNullOrEmpty(nameId) ? defaultNameId : nameId;

    public string? DescriptionId => string.IsNullOrEmpty(descriptionId) ? defaultDescId : descriptionId;

    public virtual int DifficultyRating => opponent?.rating ?? 0;

    public virtual RaceVariant Variant => RaceVariant.Influence;

    public virtual Opponent? GetOpponent() => opponent;

    /// <summary>Whether the car may enter: its catalogue tier must be allowed.</summary>
    public virtual bool IsCarValid(CarParams carParams)
    {
        CarData? car = CarManager.FindCar(carParams.id);
        return car != null && IsTierAllowed(car.tier.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A copy of the same race kind with its own opponent, so the copy can be changed freely.</summary>
    public RaceData Clone()
    {
        var copy = (RaceData)MemberwiseClone();
        copy.opponent = opponent?.Clone();
        return copy;
    }

    public T Clone<T>() where T : RaceData => (T)Clone();

    public bool IsTierAllowed(string tier) => string.IsNullOrEmpty(allowedTiers) || allowedTiers.Contains(tier, StringComparison.Ordinal);

    public virtual int GetHighestAllowedCarTier()
    {
        if (string.IsNullOrEmpty(allowedTiers)) return 5;
        string[] parts = allowedTiers.Split(';');
        int highest = int.Parse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture);
        for (int i = 1; i < parts.Length; i++)
            highest = Math.Max(highest, int.Parse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture));
        return highest;
    }

    public void SetDefaultStrings(string nameId, string descId)
    {
        defaultNameId = nameId;
        defaultDescId = descId;
    }

    public override string ToString() => $"[RaceData: distance={distance}, Tier={Tier}, Variant={Variant}]";
}
