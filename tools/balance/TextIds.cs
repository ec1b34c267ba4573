using System.Text.RegularExpressions;

namespace Dragstrip.Tools;

/// <summary>The text ids the balance data refers to.</summary>
public sealed partial class TextIds
{
    // A text id inside the credits, shown in the player's language.
    [GeneratedRegex(@"\[t:([a-z0-9_]+)\]")]
    private static partial Regex CreditsTextId();

    private readonly SortedSet<string> ids = new(StringComparer.Ordinal);

    public string Add(string? id)
    {
        if (!string.IsNullOrEmpty(id)) ids.Add(id);
        return id ?? "";
    }

    public IReadOnlyCollection<string> All => ids;

    /// <summary>One id a line, sorted, ending with a line break.</summary>
    public string ToFileText() => string.Concat(ids.Select(id => id + "\n"));

    /// <summary>Every text id of the data: car, upgrade, part, decal and shop names, race names, the bosses' and daily chain's texts and those the credits name.</summary>
    public static TextIds Of(GameData data)
    {
        var texts = new TextIds();
        foreach (var car in data.cars ?? [])
        {
            texts.Add(car.displayName);
            foreach (var group in car.upgradeGroupsRaw)
                foreach (var upgrade in group.upgrades) texts.Add(upgrade?.description);
            foreach (var part in car.partGroups) texts.Add(part.displayName);
        }
        foreach (var decal in data.decals.Where(d => d.HasTextureDefined())) texts.Add(decal.name);
        foreach (var item in data.shopData.items ?? []) texts.Add(item.titleId);
        foreach (Match m in CreditsTextId().Matches(data.creditsJoined ?? "")) texts.Add(m.Groups[1].Value);
        foreach (var tier in data.raceTiers)
        {
            IEnumerable<RaceData> races = [.. tier.influenceRaceGroup.races, .. tier.zoneRaceGroup.races, .. tier.bossRaceGroup.races,
                .. tier.modifiedGroup.races, .. tier.limitedRaceGroup.races, .. tier.masterRaceGroup.races];
            if (tier.Tier == 1) races = races.Concat(tier.dailyRaceGroup.races);
            foreach (var race in races)
            {
                texts.Add(race.nameId);
                texts.Add(race.descriptionId);
                if (race is BossRaceData boss)
                {
                    texts.Add(boss.entryTextId);
                    texts.Add(boss.winTextId);
                    texts.Add(boss.loseTextId);
                }
                if (race is DailyRaceData daily) texts.Add(daily.carNameOverride);
            }
        }
        return texts;
    }
}
