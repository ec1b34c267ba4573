/*
 * Checks how balance data travels between XML text and GameData: what GameDataXml.Read fills in,
 * what Write leaves out, and which documents end in a BalanceDataException naming file and line.
 * Small documents are built from Head plus a body, while the tests of faults a race would meet
 * damage one spot in the shipped gamedata.xml. Loading for play takes Read, then InitCars, then
 * CheckPlayable, with the same text handed to all three. The save test replaces the static
 * GameData.instance and clears it again.
 */
namespace Dragstrip.Tests;

public class GameDataXmlTests
{
    /// <summary>
    /// Ends in a newline, so line n of a body is line n + 1 of the whole document; expected line
    /// numbers below depend on this.
    /// </summary>
    private const string Head = "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n";

    /// <summary>
    /// Read keeps what the GameData constructor set for elements the document lacks, so an empty
    /// root yields the defaults and these numbers pin the constructor too.
    /// </summary>
    [Fact]
    public void EmptyDocumentKeepsEveryConstructedValue()
    {
        var data = GameDataXml.Read(Head + "<gamedata />", "t.xml");

        Assert.Equal([200, 500, 800], data.levels.Select(l => l.xpToNextLevel));
        Assert.All(data.levels, l => Assert.True(l.reward == 3 && l.refillFuel));
        Assert.Equal([1, 2, 3, 4, 5], data.difficultyThresholds.Select(t => t.tier));
        Assert.All(data.difficultyThresholds, t => Assert.Equal((1000f, 500f, 250f), (t.easyTime, t.challengingTime, t.hardTime)));
        Assert.Equal(2, data.cars!.Length);
        Assert.Single(data.raceTiers);
        Assert.Equal(360, data.fuelRefillSeconds);
        Assert.Null(data.startingCurrency);
        Assert.False(data.xmasEnabled);
        Assert.Equal(35, data.enabledHints.Length);
        Assert.DoesNotContain(14, data.enabledHints);
        Assert.DoesNotContain(16, data.enabledHints);
    }

    /// <summary>
    /// An element that is present but empty still counts as a value: levels loses its three
    /// constructed rows, and cars holds the one car given instead of adding it to the two defaults.
    /// </summary>
    [Fact]
    public void EmptyArrayReplacesTheConstructedTable()
    {
        var data = GameDataXml.Read(Head + "<gamedata><levels /><cars><car id=\"9\" /></cars></gamedata>", "t.xml");

        Assert.Empty(data.levels);
        var car = Assert.Single(data.cars!);
        Assert.Equal(default, car.stats);
        Assert.Contains("<stats />", GameDataXml.Write(data));
    }

    /// <summary>
    /// A derived upgrade in a list of Upgrade has to carry its type in the XML, or it would come
    /// back as a plain Upgrade without its gear thresholds.
    /// </summary>
    [Fact]
    public void GearboxUpgradeKeepsItsTypeAndThresholds()
    {
        var data = new GameData();
        var gearbox = new GearboxUpgrade { level = 1, gearThresholds = [new GearboxUpgrade.Threshold(1, 4000, 4500, 5000, 5200)] };
        data.cars![0].upgradeGroupsRaw[6].upgrades = [new Upgrade(), gearbox];

        string xml = GameDataXml.Write(data);
        var back = GameDataXml.Read(xml, "t.xml");

        // Splitting on a marker gives one piece more than its occurrences, so a single piece after
        // Skip(1) means the marker occurs exactly once.
        Assert.Single(xml.Split("xsi:type=\"GearboxUpgrade\"").Skip(1));
        Assert.Contains("<gear num=\"1\" min=\"4000\" good=\"4500\" perfect=\"5000\" maxPerfect=\"5200\" />", xml);
        var read = Assert.IsType<GearboxUpgrade>(back.cars![0].upgradeGroupsRaw[6].upgrades[1]);
        Assert.Equal([4000, 4500, 5000, 5200], read.GetThresholds()[0]);
        Assert.IsType<Upgrade>(back.cars[0].upgradeGroupsRaw[6].upgrades[0]);
    }

    /// <summary>
    /// Values equal to their defaults stay out of the XML. One opponent gets just an id and another
    /// several set values, so a default written by mistake shows up as a second occurrence or a
    /// forbidden text.
    /// </summary>
    [Fact]
    public void DefaultsAreLeftOutAndSetValuesComeBack()
    {
        var data = new GameData();
        var race = data.raceTiers[0].zoneRaceGroup.races[0];
        race.opponents[0].carParams = new CarParams { id = "5" };
        var boosted = data.raceTiers[0].bossRaceGroup.races[0];
        boosted.opponent = new Opponent { name = "Vix", carParams = new CarParams { isBoosted = true, powerMultPercent = 90, ratingOverride = 7 } };
        boosted.mapTierOverride = 3;
        boosted.winReward = new Reward(100, 0, 0, 5);

        string xml = GameDataXml.Write(data);
        var back = GameDataXml.Read(xml, "t.xml");

        Assert.Single(xml.Split("<powerMultPercent>").Skip(1));
        Assert.Single(xml.Split("<mapTierOverride>").Skip(1));
        Assert.DoesNotContain("<ratingOverride>-1", xml);
        Assert.DoesNotContain("<isBoosted>false", xml);
        Assert.Contains("<winReward cash=\"100\" xp=\"5\" />", xml);
        var b = back.raceTiers[0].bossRaceGroup.races[0];
        Assert.Equal(3, b.mapTierOverride);
        Assert.Null(back.raceTiers[0].influenceRaceGroup.races[0].mapTierOverride);
        // baseEngineMultPercent was not set, so its 100 is the default filled in on reading,
        // unlike the 90 that was written out.
        Assert.Equal((true, 90, 100, 7), (b.opponent!.carParams!.isBoosted, b.opponent.carParams.powerMultPercent, b.opponent.carParams.baseEngineMultPercent, b.opponent.carParams.ratingOverride));
        Assert.Equal("Vix", b.opponent.name);
        Assert.Equal(new Reward(100, 0, 0, 5), b.winReward);
    }

    [Theory]
    [InlineData("<gamedata>\n<levels>\n<level>\n</gamedata>", 4, "")]
    [InlineData("<gamedata>\n\t<cars>\n\t\t<car id=\"1\">\n\t\t\t<driveType>Hover</driveType>\n\t\t</car>\n\t</cars>\n</gamedata>", 4, "Hover")]
    [InlineData("<gamedata>\n\t<fuelRefillSeconds>soon</fuelRefillSeconds>\n</gamedata>", 2, "")]
    [InlineData("<balance />", 1, "gamedata")]
    public void UnreadableDocumentNamesFileAndPosition(string body, int line, string mention)
    {
        var e = Assert.Throws<BalanceDataException>(() => GameDataXml.Read(Head + body, "some/gamedata.xml"));

        Assert.Equal("some/gamedata.xml", e.File);
        Assert.Equal(line + 1, e.Line);
        Assert.True(e.Position > 0);
        Assert.StartsWith($"some/gamedata.xml, line {line + 1}, position ", e.Message);
        Assert.Contains(mention, e.Message);
    }

    [Theory]
    [InlineData("<gamedata>\n\t<levels />\n\t<startingCurrency />\n</gamedata>", "levels", 3)]
    [InlineData("<gamedata>\n\t<fuelRefillSeconds>360</fuelRefillSeconds>\n</gamedata>", "startingCurrency", 2)]
    [InlineData("<gamedata>\n\t<levels>\n\t\t<level />\n\t\t<level xsi:nil=\"true\" xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" />\n\t</levels>\n</gamedata>", "position 2", 3)]
    [InlineData("<gamedata>\n\t<cars>\n\t\t<car id=\"4\" />\n\t</cars>\n\t<startingCurrency />\n</gamedata>", "car \"4\" has no usable engine profile", 4)]
    [InlineData("<gamedata>\n\t<cars />\n\t<fuelRefillSeconds>0</fuelRefillSeconds>\n\t<startingCurrency />\n</gamedata>", "fuelRefillSeconds", 4)]
    [InlineData("<gamedata>\n\t<cars>\n\t\t<car id=\"7\">\n\t\t\t<upgradeGroups><upgradeGroup type=\"Body\" /><upgradeGroup type=\"Body\" /></upgradeGroups>\n\t\t</car>\n\t</cars>\n\t<startingCurrency />\n</gamedata>", "car \"7\"", 4)]
    public void FaultsThatWouldCrashLaterAreRefusedAtLoad(string body, string mention, int line)
    {
        string text = Head + body;
        var e = Assert.Throws<BalanceDataException>(() =>
        {
            var data = GameDataXml.Read(text, "g.xml");
            GameDataXml.InitCars(data, text, "g.xml");
            GameDataXml.CheckPlayable(data, text, "g.xml");
        });

        Assert.Contains(mention, e.Message);
        Assert.Equal(line, e.Line);
    }

    [Fact]
    public void MissingCreditsBecomeEmptyText()
    {
        string shipped = Shipped();
        // Cuts the element together with its leading tab and its line break. This relies on tabs
        // and bare newlines in the shipped file; a start that is not found gives -1, and Remove
        // throws.
        int from = shipped.IndexOf("\t<creditsJoined>", StringComparison.Ordinal);
        int to = shipped.IndexOf("</creditsJoined>\n", StringComparison.Ordinal) + "</creditsJoined>\n".Length;
        string text = shipped.Remove(from, to - from);
        var data = GameDataXml.Read(text, "g.xml");
        GameDataXml.InitCars(data, text, "g.xml");
        GameDataXml.CheckPlayable(data, text, "g.xml");

        Assert.Equal("", data.creditsJoined);
    }

    static string Shipped() => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "XML", "Stats", "gamedata.xml"));

    /// <summary>The text from the first occurrence of <paramref name="start"/> through the first <paramref name="end"/> after it, and its line.</summary>
    static (string text, int line) Block(string text, string start, string end)
    {
        // The start text must occur, since a -1 would make the next search throw. The result
        // includes the end text, so an end with a newline takes the whole last line.
        int from = text.IndexOf(start, StringComparison.Ordinal);
        int to = text.IndexOf(end, from, StringComparison.Ordinal) + end.Length;
        return (text[from..to], LineAt(text, from));
    }

    static int LineAt(string text, int index) => text.AsSpan(0, index).Count('\n') + 1;

    // The shipped file with one change that the reader accepts but a race would crash on, and the line
    // and words the refusal must name.
    public static TheoryData<string, string, string, string> RaceCrashingFaults() => new()
    {
        { "weight 0", "weight=\"3300\"", "weight=\"0\"", "\"weight\" in \"stats\" is 0" },
        { "grip 0", "grip=\"3000\"", "grip=\"0\"", "\"grip\" in \"stats\" is 0" },
        { "no stats", "\t\t\t<stats power=\"232\" weight=\"3300\" grip=\"3000\" gearbox=\"540\" />\n", "", "\"weight\" in \"stats\" is 0" },
        { "an upgrade that takes all the weight", "<statChange power=\"4\" />", "<statChange power=\"4\" weight=\"-3300\" />", "with upgrades; a race divides by it" },
        { "no upgrade groups", "UPGRADEGROUPS", "", "has upgrade group \"Engine\" without all levels 0 to 5" },
        { "a missing upgrade level", "LEVEL5", "", "has upgrade group \"Engine\" without all levels 0 to 5" },
        { "no cars", "CARS", "\t<cars />\n", "the car catalogue \"cars\" is empty" },
        { "the debug race's car removed", "CAR1", "", "races car \"1\", which is not in the car catalogue" },
    };

    /// <summary>
    /// Each row holds the fault's name, the text to find, its replacement and words the message
    /// must contain. The find text is literal except for the upper-case names, which the switch
    /// turns into whole blocks. In the upgrade row the base weight is good, but 3300 - 3300 leaves
    /// 0 once the upgrade counts.
    /// </summary>
    [Theory]
    [MemberData(nameof(RaceCrashingFaults))]
    public void FaultsThatWouldCrashARaceAreRefusedWithTheirLineAndField(string fault, string find, string replace, string words)
    {
        string text = Shipped();
        (string found, int line) = find switch
        {
            "UPGRADEGROUPS" => Block(text, "\t\t\t<upgradeGroups>", "</upgradeGroups>\n"),
            "LEVEL5" => Block(text, "\t\t\t\t\t\t<upgrade level=\"5\">", "</upgrade>\n"),
            "CARS" => Block(text, "\t<cars>", "\t</cars>\n"),
            "CAR1" => Block(text, "\t\t<car id=\"1\">", "</car>\n"),
            _ => (find, LineAt(text, text.IndexOf(find, StringComparison.Ordinal))),
        };
        // The edit leaves the lines above it alone, so the line found beforehand still holds for a
        // replaced attribute or an emptied cars element.
        int at = text.IndexOf(found, StringComparison.Ordinal);
        text = text.Remove(at, found.Length).Insert(at, replace);
        int expectedLine = fault switch
        {
            // Named where the fault shows: the car for what it lacks, the stats for what its upgrades take away.
            "no stats" or "no upgrade groups" => LineAt(text, text.IndexOf("<car id=\"1\">", StringComparison.Ordinal)),
            "an upgrade that takes all the weight" => 5,
            "a missing upgrade level" => 19,
            "the debug race's car removed" => LineAt(text, System.Text.RegularExpressions.Regex.Match(text, "<carParams>\\s*<id>1</id>").Index) + 1,
            _ => line,
        };

        var e = Assert.Throws<BalanceDataException>(() =>
        {
            var data = GameDataXml.Read(text, "g.xml");
            GameDataXml.InitCars(data, text, "g.xml");
            GameDataXml.CheckPlayable(data, text, "g.xml");
        });

        Assert.Equal("g.xml", e.File);
        Assert.True(expectedLine == e.Line, $"{fault}: line {e.Line}, not {expectedLine}: {e.Message}");
        Assert.Contains(words, e.Message);
    }

    [Fact]
    public void ARefusedDocumentTypeDeclarationIsNamedByItsLine()
    {
        string text = Head + "<!DOCTYPE gamedata [ <!ENTITY boom \"x\"> ]>\n<gamedata />";
        var e = Assert.Throws<BalanceDataException>(() => GameDataXml.Read(text, "g.xml"));
        Assert.Equal(2, e.Line);
        Assert.StartsWith("g.xml, line 2, position 1: ", e.Message);
    }

    /// <summary>
    /// Without an instance SaveToXML starts from defaults, which the first text shows by matching
    /// Write(new GameData()). The second save then has an earlier file to keep, and that text must
    /// turn up unchanged in gamedata_backup.xml.
    /// </summary>
    [Fact]
    public void SavingKeepsThePreviousFileAsBackupAndStartsFromDefaultsWithoutAnInstance()
    {
        string dir = Path.Combine(Path.GetTempPath(), "dragstrip-save-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The host points the data path at a folder made for this run. Declared inside the
            // try, it is disposed before finally deletes that folder.
            using var host = new Dragstrip.Engine.Hosts.HeadlessHost(new Dragstrip.Engine.Hosts.HostOptions { DataDir = dir });
            GameData.instance = null;
            GameData.SaveToXML(false);
            string first = File.ReadAllText(GameData.ExternalDataFilePath);
            GameData.instance!.fuelRefillSeconds = 120;
            GameData.SaveToXML(true);

            Assert.EndsWith("/Orvik5/gamedata.xml", GameData.ExternalDataFilePath);
            Assert.Equal(GameDataXml.Write(new GameData()), first);
            Assert.Equal(first, File.ReadAllText(Path.Combine(dir, "Orvik5", "gamedata_backup.xml")));
            Assert.Contains("<fuelRefillSeconds>120<", File.ReadAllText(GameData.ExternalDataFilePath));
        }
        finally
        {
            GameData.instance = null;
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void MissingResourceIsReportedWithItsPath()
    {
        var e = Assert.Throws<BalanceDataException>(() => GameDataXml.LoadResource("XML/Stats/not_there"));

        Assert.EndsWith("not_there.xml", e.File);
        Assert.Contains("missing", e.Message);
    }
}
