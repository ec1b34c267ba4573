/*
 * Assembles the complete game data from the car, career and economy tables, and collects the ids
 * of the texts it refers to. Build makes and initialises the cars first, since the career tiers
 * and replay groups look them up by id. The text list is shared: Build adds to it directly and
 * also hands it to the tier and credits builders, so it is returned together with the finished
 * data.
 */
using Dragstrip.Game;

namespace Dragstrip.Tools;

/// <summary>Puts the design tables together into the balance data and the list of its text ids.</summary>
public static class BalanceDesign
{
    public static (GameData data, TextIds texts) Build()
    {
        var texts = new TextIds();
        var cars = CarTable.Rows.Select(CarTable.Build).ToArray();
        foreach (var car in cars) car.Init();
        // Throws when two cars share an id, so a duplicate in the table stops the build here.
        var byId = cars.ToDictionary(c => c.id!);

        foreach (var car in cars)
        {
            texts.Add(car.displayName!);
            foreach (var group in car.upgradeGroupsRaw)
                foreach (var upgrade in group.upgrades) texts.Add(upgrade.description!);
            foreach (var part in car.partGroups) texts.Add(part.displayName!);
        }
        var decals = EconomyTable.BuildDecals();
        // The first decal stays in the data, but its name is left out of the text ids.
        foreach (var decal in decals.Skip(1)) texts.Add(decal.name!);

        // The sort is stable: boss cars of the same tier keep their table order when the shop is
        // built from them.
        var bossCars = CarTable.Rows.Where(r => !r.Buyable).OrderBy(r => r.Tier).ToList();
        var shop = EconomyTable.BuildShop(bossCars);
        foreach (var item in shop.items!) texts.Add(item.titleId!);

        // Initialisers run in written order, so the tier builders get the text list before the
        // credits builder does.
        var data = new GameData
        {
            cars = cars,
            raceTiers = [.. Enumerable.Range(1, 5).Select(t => CareerTable.BuildTier(t, byId, texts))],
            mechanic = EconomyTable.BuildMechanic(),
            fuelRefillSeconds = 360,
            fuelRefillFastSeconds = 300,
            customPlateCost = 10,
            facebookLoginReward = 50,
            shopData = shop,
            opponentNames = new OpponentNames { names = EconomyTable.Names, koNames = EconomyTable.KoNames, jpNames = EconomyTable.JpNames },
            decals = decals,
            levels = EconomyTable.BuildLevels(),
            dailyOpponentPowerFactor = 0.95f,
            carColors = EconomyTable.BuildPaints(),
            carDecalColors = EconomyTable.BuildDecalColors(),
            versusLeaderboards = EconomyTable.BuildLeaderboards(),
            versusSearchConditions = EconomyTable.BuildSearch(),
            versusBetConditions = EconomyTable.BuildBets(),
            versusStreaks = EconomyTable.BuildStreaks(),
            versusRequirements = EconomyTable.BuildVisibility(),
            versusRaceRewards = EconomyTable.BuildVersusRewards(),
            versusReplayGroups = EconomyTable.BuildReplayGroups(byId),
            difficultyThresholds = EconomyTable.BuildDifficulty(),
            startingCurrency = EconomyTable.BuildStartingCurrency(),
            creditsJoined = EconomyTable.BuildCredits(texts),
        };
        return (data, texts);
    }
}
