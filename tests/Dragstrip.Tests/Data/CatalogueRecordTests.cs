/*
 * Works out by hand the rules that catalogue records apply to themselves: which engine profile a
 * level gets, how upgrades add up, how boss wins split between bosses, how a race ladder ends and
 * which shop offer is shown. The records are built in memory with just the fields a rule needs, so
 * changes to the balance file don't affect these cases.
 */
namespace Dragstrip.Tests;

/// <summary>Hand-worked cases of the catalogue records' own rules.</summary>
public class CatalogueRecordTests
{
    /// <summary>
    /// The first profile whose level is reached wins, not the closest. With 4, 0 the levels 0 to 3
    /// pass over the first and take index 1, and from 4 on index 0 is taken. With 0, 4 the second
    /// can't be chosen at any level, so lists need the highest level first. With a lone 2, levels 0
    /// and 1 get no profile.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 4 }, new[] { 0, 0, 0, 0, 0, 0 })]
    [InlineData(new[] { 4, 0 }, new[] { 1, 1, 1, 1, 0, 0 })]
    [InlineData(new[] { 2 }, new[] { -1, -1, 0, 0, 0, 0 })]
    public void EngineProfileIsTheFirstInListOrderThatTheLevelReaches(int[] profileLevels, int[] expectedIndexByLevel)
    {
        var car = new CarData { engineProfiles = [.. profileLevels.Select(l => new EngineProfile { upgradeLevel = l })] };

        for (int level = 0; level <= 5; level++)
        {
            var profile = car.GetEngineProfile(level);
            Assert.Equal(expectedIndexByLevel[level], profile == null ? -1 : Array.IndexOf(car.engineProfiles, profile));
        }
    }

    [Fact]
    public void StatsAddLevelChangesAndRatingTakesOnlyTheCurrentModifier()
    {
        var car = new CarData { stats = new StatGroup(200, 3000, 3000, 500, 2, 40), ratingBase = 100 };
        // Level l adds l to the first stat and 1 to the last, and has a rating modifier of 10
        // times l.
        foreach (var group in car.upgradeGroupsRaw)
            group.upgrades = [.. Enumerable.Range(0, 6).Select(l => new Upgrade { level = l, rankModifier = 10 * l, statChange = new StatGroup(l, 0, 0, 0, 0, 1) })];
        // Called once the raw groups hold their upgrades, since the lookups below depend on what
        // Init makes of them.
        car.Init();

        var levels = new UpgradeVals { nitro = 3 };

        // Stat changes accumulate over levels 1 to 3: 200 + 1 + 2 + 3 = 206 and 40 + 3 = 43. Level
        // 0 is left out, or the last stat would be higher.
        Assert.Equal(new StatGroup(206, 3000, 3000, 500, 2, 43), car.GetUpgradedStats(levels));
        // The rating takes level 3's modifier alone, 100 + 30; a running sum would give 160.
        Assert.Equal(130, car.GetUpgradedRating(levels));
        Assert.Equal(car.stats, car.GetUpgradedStats(default));
    }

    /// <summary>
    /// Nine races belong to four bosses as 2, 2, 2 and 3. Three wins are past the first boss's two,
    /// so boss 1 stands at step 1 of 2. Nine wins stay on boss 3 at step 3 of 3 instead of moving
    /// to a fifth boss.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 2, false)]
    [InlineData(3, 1, 1, 2, false)]
    [InlineData(6, 3, 0, 3, false)]
    [InlineData(8, 3, 2, 3, true)]
    [InlineData(9, 3, 3, 3, true)]
    public void BossProgressFollowsTheTwoTwoTwoThreeSplit(int won, int boss, int step, int total, bool isLast)
    {
        var group = new BossRaceGroup { races = [.. Enumerable.Range(0, 9).Select(_ => new BossRaceData())], CurrentTotalStep = won };

        var completion = group.GetCurrentBossCompletion();

        Assert.Equal((boss, step, total, isLast), (group.CurrentBoss, completion.currentStep, completion.totalSteps, completion.isLast));
        Assert.Equal(won < 9, group.CanRace());
    }

    [Fact]
    public void CompletedLadderKeepsItsLastRungAndRefusesToAdvance()
    {
        var ladder = new InfluenceRaceGroup { races = [.. Enumerable.Range(0, 5).Select(i => new InfluenceRaceData { step = i })], mapPicId = "map_1_influence" };
        ladder.Setup(2);

        // Progress is the rung's step over the ladder's length, so the last of five stands at 0.8
        // and not at 1.
        Assert.Equal([0f, 0.2f, 0.4f, 0.6f, 0.8f], ladder.races.Select(r => r.Progress));
        Assert.Equal("map_label_influence", ladder.races[0].NameId);
        // One past the last index marks a finished ladder. The current race then stays the last
        // rung, so callers still get a race to show, and CanRace is what tells that it's over.
        ladder.CurrentStep = 5;
        Assert.False(ladder.Advance());
        Assert.Same(ladder.races[4], ladder.GetCurrentRace());
        Assert.False(ladder.CanRace());
        Assert.Equal("map_1_influence_end", ladder.MapPicId);
        Assert.False(new InfluenceRaceGroup().CanRace());
    }

    [Fact]
    public void SpecialOfferFallsBackToTheDefaultWhenNoSingleConditionHolds()
    {
        var shop = new ShopData
        {
            specialItems =
            [
                new ShopSpecialItemData
                {
                    allowedTiers = [1, 2],
                    variants =
                    [
                        new() { id = "d", isDefault = true },
                        new() { id = "poor", cashOp = BoolOpType.Lesser, cashValue = 100 },
                        new() { id = "broke", premiumOp = BoolOpType.LesserEqual, premiumValue = 0 },
                    ],
                },
            ],
        };

        // The arguments are tier, cash and premium. Cash 50 is below 100 and premium 10 isn't 0 or
        // less, so just "poor" holds and is chosen.
        Assert.Equal("poor", shop.GetSpecialItem(1, 50, 10)!.id);
        // Both conditions hold here, and neither in the next call; either way the default is
        // given.
        Assert.Equal("d", shop.GetSpecialItem(2, 50, 0)!.id);
        Assert.Equal("d", shop.GetSpecialItem(1, 500, 10)!.id);
        // Tier 3 isn't among the allowed tiers, so there is no offer, not even the default.
        Assert.Null(shop.GetSpecialItem(3, 50, 10));
    }
}
