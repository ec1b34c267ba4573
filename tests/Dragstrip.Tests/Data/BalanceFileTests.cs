/*
 * Guards the committed balance file from several sides: reading and writing it must give the same
 * text, the generator must rebuild it from the balance sheets, and the lint must accept it. The
 * static fields read the file once, and Load turns that text into a fresh model for a test that
 * needs one. The fault cases break such a model in one place and expect the lint to name that
 * entry. One test boots the game data inside a HeadlessHost and has to restore the static instance
 * itself.
 */
using System.Text;
using Dragstrip.Tools;

namespace Dragstrip.Tests;

/// <summary>The committed balance file: its round trip, its generator, its lookups and its lint.</summary>
public class BalanceFileTests
{
    /// <summary>
    /// Static initialisers run in the order written, so Root must stay above the path, and the path
    /// above the text.
    /// </summary>
    private static readonly string Root = BalanceGenVerb.FindRoot([]);
    private static readonly string DataPath = Path.Combine(Root, BalanceGenVerb.DataFile);
    private static readonly string Text = File.ReadAllText(DataPath, Encoding.UTF8);
    /// <summary>
    /// Blank lines are dropped, so an empty id doesn't count as listed.
    /// </summary>
    private static readonly HashSet<string> TextIds =
        [.. File.ReadAllLines(Path.Combine(Root, BalanceGenVerb.TextIdFile)).Where(l => l.Length > 0)];

    /// <summary>
    /// Parses the shared text anew at each call, so a test may change the model it gets. Cars are
    /// initialised before the playability check, and Setup is left to the tests that want it.
    /// </summary>
    private static GameData Load()
    {
        var data = GameDataXml.Read(Text, DataPath);
        GameDataXml.InitCars(data, Text, DataPath);
        GameDataXml.CheckPlayable(data, Text, DataPath);
        return data;
    }

    [Fact]
    public void LoadSaveLoadGivesTheSameModelAndBytes()
    {
        string first = GameDataXml.Write(GameDataXml.Read(Text, DataPath));
        string second = GameDataXml.Write(GameDataXml.Read(first, "saved.xml"));

        // Comparing with the committed text, and not just with a second save, also pins element
        // order, indentation and number formats.
        Assert.Equal(Text, first);
        Assert.Equal(first, second);
    }

    [Fact]
    public void GeneratorReproducesTheCommittedFiles()
    {
        // Null names no sheets folder, so the built-in sheets are used. A change to a sheet
        // without regenerating both files fails here.
        var (data, texts) = SheetBalance.Build(Root, null);

        Assert.True(GameDataXml.Write(data) == Text, "gamedata.xml differs from what the balance sheets give: run `Dragstrip.Tools balance-gen`");
        Assert.Equal(File.ReadAllText(Path.Combine(Root, BalanceGenVerb.TextIdFile)), texts.ToFileText());
    }

    [Fact]
    public void CheckReportsTheCommittedFilesIdenticalToWhatTheBuiltInSheetsGive()
    {
        var output = new StringWriter();
        var error = new StringWriter();

        // Exit code 0 from the check stands for no difference.
        Assert.Equal(0, Program.Run(["balance-gen", "--check", "--root", Root], output, error));
        Assert.Equal("balance files are identical to what the built-in sheets give", output.ToString().Trim());
    }

    [Fact]
    public void OnePriceCellChangedInACopyOfTheSheetsChangesExactlyThatPriceInTheFile()
    {
        using var dir = new TempDir();
        // Works on a copy, so the committed sheets stay as they are.
        foreach (string file in Directory.GetFiles(Path.Combine(Root, SheetBalance.SheetsFolder)))
            File.Copy(file, Path.Combine(dir.Path, Path.GetFileName(file)));
        string cars = dir.File("cars.txt");
        string[] lines = File.ReadAllLines(cars);
        // The column names stand on the second line, index 1. The tab after the 3 keeps ids such
        // as 30 from matching.
        int header = 1, row = Array.FindIndex(lines, l => l.StartsWith("3\t", StringComparison.Ordinal));
        string[] cells = lines[row].Split('\t');
        int price = Array.IndexOf(lines[header].Split('\t'), "price_cash");
        // Stops here with a plain message if the committed price has moved; the literals 15000 and
        // 15050 below must then move with it.
        Assert.Equal("15000", cells[price]);
        cells[price] = "15050";
        lines[row] = string.Join('\t', cells);
        File.WriteAllLines(cars, lines);

        string changed = GameDataXml.Write(SheetBalance.Build(Root, dir.Path).data);

        string[] before = Text.Split('\n'), after = changed.Split('\n');
        // The line-by-line comparison makes sense only when both texts have the same number of
        // lines.
        Assert.Equal(before.Length, after.Length);
        int[] differing = [.. Enumerable.Range(0, before.Length).Where(i => before[i] != after[i])];
        int line = Assert.Single(differing);
        Assert.Equal("\t\t\t<price cash=\"15050\" />", after[line]);
        Assert.Equal("\t\t\t<price cash=\"15000\" />", before[line]);
        // Ties the changed line to car 3: its opening tag stands six lines above the price, so a
        // new element between them shifts this offset.
        Assert.Contains("<car id=\"3\">", before[line - 6]);
    }

    [Fact]
    public void ASheetsFolderWithoutASheetIsRefusedNamingIt()
    {
        using var dir = new TempDir();
        // Only the configuration is copied, which gets the generator as far as looking for its
        // sheets; the one it reports missing is colors.txt.
        File.Copy(Path.Combine(Root, SheetBalance.SheetsFolder, "tsvcfg.json"), dir.File("tsvcfg.json"));
        var error = new StringWriter();

        // A refused folder ends with exit code 2, and the reason goes to the error writer.
        Assert.Equal(2, Program.Run(["balance-gen", "--root", Root, "--sheets", dir.Path, "--check"], new StringWriter(), error));
        Assert.Contains("has no sheet \"colors.txt\"", error.ToString());
    }

    [Fact]
    public void CommittedFilePassesTheLint()
    {
        Assert.Empty(BalanceLint.Check(Load(), DataPath, TextIds));
    }

    [Fact]
    public void BootLoadSetsUpEveryTierInOrderOnce()
    {
        // The random name keeps parallel or repeated runs from sharing a data folder.
        string dataDir = Path.Combine(Path.GetTempPath(), "dragstrip-balance-" + Guid.NewGuid().ToString("N"));
        using (new HeadlessHost(new HostOptions { ContentRoot = Path.Combine(Root, "content"), DataDir = dataDir }))
        {
            try
            {
                // The instance is static and outlives the host: cleared here so that Init really
                // loads, and in the finally block so that later tests don't meet this model.
                GameData.instance = null;
                GameData.Init();
                var first = GameData.instance;
                // The second call must be a no-op: same model, and still a single viewer object in
                // the scene.
                GameData.Init();

                Assert.Same(first, GameData.instance);
                Assert.Same(first, Assert.Single(GameObject.FindObjectsOfType<GameDataViewer>()).data);
                Assert.Equal([1, 2, 3, 4, 5], first!.raceTiers.Select(t => t.Tier));
                // Shows that a tier's number has been handed down to the races inside its groups.
                Assert.All(first.raceTiers, t => Assert.Equal(t.Tier, t.bossRaceGroup.GetCurrentRace().Tier));
                Assert.Equal(GameConstants.CharTier1Boss, first.raceTiers[0].bossRaceGroup.bossPicIds[3]);
            }
            finally
            {
                GameData.instance = null;
            }
        }
        // Runs after the host is disposed, so nothing of it is still using the folder.
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
    }

    [Fact]
    public void EveryLookupAnswersForEveryTierCarAndLevel()
    {
        var data = Load();
        // Load stops short of Setup, so the test calls it before asking the lookups.
        data.Setup();

        foreach (var car in data.cars!)
        {
            StatGroup previous = car.stats;
            for (int level = 0; level <= 5; level++)
            {
                var levels = new UpgradeVals(level, level, level, level, level, level, level);
                var stats = car.GetUpgradedStats(levels);
                // Level 0 must equal the stock figures. From level 1 up, power must rise and
                // weight must fall against the level before, so two equal neighbouring levels
                // fail.
                Assert.True(level == 0 ? stats.Equals(car.stats) : stats.power > previous.power && stats.weight < previous.weight, $"car {car.id} level {level}");
                Assert.InRange(car.GetUpgradedRating(levels), car.ratingBase, car.ratingMax);
                Assert.NotNull(car.GetEngineProfile(level));
                foreach (var kind in Enum.GetValues<UpgradeType>())
                    Assert.Equal(car.upgradeGroups![kind].upgrades[level].rankModifier, car.GetUpgradeRating(kind, level));
                previous = stats;
            }
            Assert.Equal(DecalData.NoneId, car.GetDefaultCarDecal().decalId);
            // Compares by reference, so two decals of one car sharing an id would fail: the lookup
            // could return only one of them.
            Assert.All(car.decals, d => Assert.Same(d, car.GetCarDecal(d.decalId!)));
            Assert.Equal("stock", car.GetDefaultPartGroupId());
        }

        foreach (var tier in data.raceTiers)
        {
            Assert.True(tier.influenceRaceGroup.CanRace() && tier.modifiedGroup.CanRace() && tier.limitedRaceGroup.CanRace() && tier.masterRaceGroup.CanRace());
            Assert.True(tier.bossRaceGroup.CanRace());
            Assert.Equal(0, tier.bossRaceGroup.GetCurrentBossCompletion().currentStep);
            foreach (var rank in Enum.GetValues<ZoneRaceData.Rank>())
                Assert.Equal(rank, tier.zoneRaceGroup.GetRace(rank).rank);
            Assert.Equal(tier.Tier, data.shopData.GetBossCar(tier.Tier)!.tier);
            Assert.NotNull(data.shopData.GetSpecialItem(tier.Tier, 0, 0));
            Assert.NotNull(data.shopData.GetStarterPack("starterpack_" + tier.Tier));
            // The thresholds are read by position, so they must be listed in tier order with tier
            // 1 at index 0.
            Assert.Equal(tier.Tier, data.difficultyThresholds[tier.Tier - 1].tier);
        }
        Assert.True(data.raceTiers[0].dailyRaceGroup.races.Length >= 7);

        // Runs three steps beyond either end to pin the clamping: -3 gives the first level, and
        // with 40 levels 42 gives the one at index 39.
        for (int level = -3; level < data.levels.Length + 3; level++)
            Assert.Same(data.levels[Math.Clamp(level, 0, data.levels.Length - 1)], data.GetLevelData(level));
        Assert.True(data.levels.Length >= 40);
        Assert.All(data.shopData.items!, i => Assert.NotNull(data.shopData.GetIAPData(i.id!)));
        Assert.True(data.opponentNames.names!.Length >= 50);
    }

    /// <summary>
    /// Each row holds a label, one change to a good model and a fragment of the expected message.
    /// Indexes in the changes count from 0 while most messages count from 1: raceTiers[1] and
    /// races[2] become "tier 2 influence race 3". Limited steps and gears are exceptions and are
    /// reported from 0. Limits quoted in the fragments, such as 220..390, must follow the lint when
    /// its ranges change.
    /// </summary>
    public static TheoryData<string, Action<GameData>, string> Faults => new()
    {
        { "dangling opponent car", d => d.raceTiers[1].influenceRaceGroup.races[2].opponent!.carParams!.id = "99", "tier 2 influence race 3: opponent car \"99\" does not exist" },
        { "opponent without a car", d => d.raceTiers[0].bossRaceGroup.races[0].opponent!.carParams = null, "tier 1 boss race 1: opponent car \"\" does not exist" },
        { "dangling required car", d => d.raceTiers[0].limitedRaceGroup.races[0].requiredCarId = "x", "tier 1 limited step 0: required car \"x\"" },
        { "dangling shop car", d => d.shopData.bossItems![2].carId = "404", "boss car item bosscar_3: car \"404\"" },
        { "unlisted text id", d => d.cars![4].displayName = "car_name_missing", "car 5: text id \"car_name_missing\" is not in the text id list" },
        { "unlisted boss text", d => d.raceTiers[2].bossRaceGroup.races[0].entryTextId = "boss_typo", "tier 3 boss race 1: text id \"boss_typo\"" },
        { "picture off pattern", d => d.raceTiers[3].zoneRaceGroup.mapPicId = "Map Zone", "tier 4 street: picture \"Map Zone\"" },
        { "decal not offered", d => d.cars![0].decals[1].decalId = "77", "car 1: decal \"77\" is not in the decal list" },
        { "power out of range", d => d.cars![0].stats.power = 100, "car 1 stock: power 100 is outside 220..390" },
        { "level out of range", d => d.raceTiers[0].masterRaceGroup.races[0].opponent!.carParams!.upgradeLevels.nitro = 6, "opponent Nitro level 6 is outside 0..5" },
        { "short boss group", d => d.raceTiers[4].bossRaceGroup.races = d.raceTiers[4].bossRaceGroup.races[..8], "tier 5 boss: race count 8 is outside 9..9" },
        { "short rival ladder", d => d.raceTiers[0].influenceRaceGroup.races = d.raceTiers[0].influenceRaceGroup.races[..3], "tier 1 influence: rung count 3" },
        { "poor start", d => d.startingCurrency!.cashAmount = 50, "startingCurrency: does not buy a tier-1 car" },
        { "dangling boss race", d => d.versusRequirements![1].reqRace = 12, "versus requirement tier 2: boss race 12 is outside 0..9" },
        { "boss car of no tier", d => d.shopData.bossItems![0].tier = 6, "boss car item bosscar_1: tier 6" },
        { "map item off its page", d => d.raceTiers[2].dailyRaceGroup.mapPosition = new Position2D(900, 0), "tier 3 daily: map position (900, 0) lies outside the page" },
        { "mechanic shrunk away", d => d.raceTiers[1].mechanicScale = 0, "tier 2 mechanic: map scale 0 is outside 0.5..1.5" },
        { "negative item price", d => d.shopData.iaps[3].referencePrice = -1f, "purchase entry cash_4: reference price -1 is negative" },
        { "paid item without id", d => d.shopData.iaps[0].id = "", "purchase entry 1: the id is empty" },
        { "paid item twice", d => d.shopData.iaps[6].id = "gold_1", "purchase entry gold_1: the id is used twice" },
        { "paid item of no type", d => d.shopData.iaps[2].type = (ShopItemType)9, "purchase entry cash_3: type 9 is not one the store can grant" },
        { "paid item granting nothing", d => d.shopData.iaps[2].type = ShopItemType.Other, "purchase entry cash_3: type Other" },
        { "fuel item of another id", d => d.shopData.iaps.First(i => i.type == ShopItemType.Fuel).id = "fuel_x", "purchase entry fuel_x: a fuel item must be" },
        { "starter pack twice", d => d.shopData.starterPacks![1].id = d.shopData.starterPacks[0].id, "starter pack starterpack_1: the id is used twice" },
        { "broken gear window", d => d.cars![3].engineProfiles[1].gearData[2].maxSpeed = 0, "car 4 engine profile 4 gear 2: speed or engine-speed windows" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void LintNamesTheFileAndEntryOfAFault(string fault, Action<GameData> breakIt, string expected)
    {
        // A new model per case keeps one fault out of the next. Breaking it after the load means
        // the lint meets the fault, not the loader's own checks.
        var data = Load();
        breakIt(data);

        var problems = BalanceLint.Check(data, "gamedata.xml", TextIds);

        // One change may cause several reports, so a single match is enough; on failure the
        // message lists everything the lint said.
        Assert.True(problems.Any(p => p.StartsWith("gamedata.xml: ") && p.Contains(expected)), $"{fault}: {string.Join("\n", problems)}");
    }
}
