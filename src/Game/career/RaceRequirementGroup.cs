using System.Globalization;

namespace Dragstrip.Game.Career;

/// <summary>What a race demands of the car: a set of car tiers, a specific car, a rating cap.</summary>
public class RaceRequirementGroup
{
    // The requirement checks log under the resolver's tag: one name for one feature in the log.
    const string Tag = "[RaceReqResolver] ";

    public RaceData raceData;
    public bool tierRequired;
    public int[]? allowedTiers;
    public string? carRequired;
    public int? ratingRequired;

    /// <summary>
    /// Reads the demands from the race. The car's own values are not needed to know them. A tier list with
    /// a part that is not a number is damaged data: the race is then treated as open to every tier, as the
    /// race's own tier check reads it, rather than stopping the menu.
    /// </summary>
    public RaceRequirementGroup(RaceData raceData, CarParams? carParams, CarData? carData)
    {
        this.raceData = raceData;
        if (!string.IsNullOrEmpty(raceData.allowedTiers))
        {
            try
            {
                allowedTiers = Helper.ParseStringToIntArray(raceData.allowedTiers, ';');
                tierRequired = true;
            }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                Log.Warning(Tag + $"the allowed tiers \"{raceData.allowedTiers}\" are not a list of numbers; every tier is taken as allowed");
                allowedTiers = null;
            }
        }
        if (raceData is LimitedRaceData limited) carRequired = limited.requiredCarId;
        if (raceData is RestrictionRaceData capped) ratingRequired = capped.maxRating;
    }

    public bool IsTierAllowed(int tier) => !tierRequired || Array.IndexOf(allowedTiers!, tier) >= 0;

    /// <summary>The list's last entry (the dealer's tier for the race), 5 when every tier may enter.</summary>
    public int GetHighestAllowedTier() => tierRequired && allowedTiers!.Length > 0 ? allowedTiers[^1] : 5;

    public override string ToString() =>
        $"[RaceRequirementGroup tiers={(allowedTiers == null ? "any" : string.Join(';', allowedTiers.Select(t => t.ToString(CultureInfo.InvariantCulture))))} car={carRequired} rating={ratingRequired}]";
}
