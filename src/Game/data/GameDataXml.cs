using System.Text;
using System.Text.RegularExpressions;
using System.Xml;
using System.Xml.Schema;
using System.Xml.Serialization;

namespace Dragstrip.Game.Data;

/// <summary>
/// Reads and writes the balance file. The record types of the simulation carry no XML markup of
/// their own, so their file names (short attribute names, left-out defaults) are declared here.
/// </summary>
public static partial class GameDataXml
{
    [KeptAcrossResets("the serialiser of fixed types; made again it would be another assembly never unloaded")]
    private static XmlSerializer? serializer;

    // Built once: a serialiser made with overrides is not cached by the runtime.
    public static XmlSerializer Serializer =>
        serializer ??= new XmlSerializer(typeof(GameData), BuildOverrides(), GameData.extraSerializationTypes, null, null);

    /// <summary>The file behind a resource path, as named in error reports.</summary>
    public static string ResourceFilePath(string resourcePath) => Path.Combine(Resources.ContentRoot, resourcePath + ".xml");

    /// <summary>Reads a balance resource by path and makes it ready for use.</summary>
    public static GameData LoadResource(string resourcePath)
    {
        string file = ResourceFilePath(resourcePath);
        var asset = Resources.Load<TextAsset>(resourcePath)
            ?? throw new BalanceDataException(file, 0, 0, $"the balance file for \"{resourcePath}\" is missing");
        string text = asset.Text;
        Resources.UnloadAsset(asset);
        var data = Read(text, file);
        InitCars(data, text, file);
        CheckPlayable(data, text, file);
        return data;
    }

    /// <summary>
    /// Reads a balance file by its path and makes it ready for use as the game would, with no engine
    /// running: for programs that only need the catalogue and the simulation's inputs.
    /// </summary>
    public static GameData LoadFile(string path)
    {
        string text = File.ReadAllText(path, Encoding.UTF8);
        var data = Read(text, path);
        InitCars(data, text, path);
        CheckPlayable(data, text, path);
        data.Setup();
        return data;
    }

    /// <summary>
    /// Reads a document by the file rules alone: missing members keep their constructed values,
    /// unknown ones are skipped. Nothing is checked beyond what the types require.
    /// </summary>
    public static GameData Read(string text, string file)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        using var reader = XmlReader.Create(new StringReader(text), settings);
        try
        {
            return (GameData?)Serializer.Deserialize(reader)
                ?? throw new BalanceDataException(file, 1, 1, "the document holds no balance data");
        }
        catch (InvalidOperationException e)
        {
            (int line, int position) = FaultPosition(e, reader as IXmlLineInfo, text);
            throw new BalanceDataException(file, line, position, InnermostMessage(e), e);
        }
    }

    /// <summary>Builds every car's upgrade index; a car with two groups of one kind is a fault of the file.</summary>
    public static void InitCars(GameData data, string text, string file)
    {
        if (data.cars == null) return;
        foreach (var car in data.cars)
        {
            // Empty entries are reported by the playability check.
            if (car == null) continue;
            try
            {
                car.Init();
            }
            catch (ArgumentException)
            {
                (int line, int pos) = FindElement(text, "car", "id", car.id);
                throw new BalanceDataException(file, line, pos, $"car \"{car.id}\" has two upgrade groups of the same kind");
            }
        }
    }

    /// <summary>
    /// Faults that the game would otherwise only meet later, as a crash or a hang: empty table
    /// entries, no level rows, no starting money, a fuel interval that never ends the refill loop,
    /// a car without usable gear windows. A missing credits text only blanks the credits, so it
    /// becomes empty.
    /// </summary>
    public static void CheckPlayable(GameData data, string text, string file)
    {
        // A nil item reads back as a missing record, which every walk over the table would trip on.
        CheckNoGaps(data.cars, "cars", text, file);
        CheckNoGaps(data.raceTiers, "raceTiers", text, file);
        CheckNoGaps(data.levels, "levels", text, file);
        CheckNoGaps(data.decals, "decals", text, file);
        CheckNoGaps(data.carColors, "carColors", text, file);
        if (data.levels.Length == 0)
        {
            (int line, int pos) = FindElement(text, "levels");
            throw new BalanceDataException(file, line, pos, "the level table \"levels\" is empty");
        }
        if (data.startingCurrency == null)
        {
            (int line, int pos) = FindElement(text, "gamedata");
            throw new BalanceDataException(file, line, pos, "\"startingCurrency\" is missing");
        }
        if (data.fuelRefillSeconds <= 0)
        {
            (int line, int pos) = FindElement(text, "fuelRefillSeconds");
            throw new BalanceDataException(file, line, pos, $"\"fuelRefillSeconds\" must be at least 1, not {data.fuelRefillSeconds}");
        }
        if (data.cars == null || data.cars.Length == 0)
        {
            (int line, int pos) = FindElement(text, "cars") is { line: > 0 } at ? at : FindElement(text, "gamedata");
            throw new BalanceDataException(file, line, pos, "the car catalogue \"cars\" is empty; the player needs a car to race");
        }
        foreach (var car in data.cars)
        {
            // A race divides by the widths of the gear windows, so empty ones would fail mid-race.
            var profile = car.GetEngineProfile(0);
            bool sound = profile != null && Array.TrueForAll(car.engineProfiles,
                p => p.gearData.Length >= 2 && Array.TrueForAll(p.gearData, g => g.minSpeed < g.maxSpeed && g.minRPM < g.maxRPM));
            if (!sound)
            {
                (int line, int pos) = FindElement(text, "car", "id", car.id);
                throw new BalanceDataException(file, line, pos, $"car \"{car.id}\" has no usable engine profile for every engine level");
            }
            CheckUpgradeGroups(car, text, file);
            CheckStats(car, text, file);
        }
        CheckOpponentCars(data, text, file);
        data.creditsJoined ??= "";
    }

    /// <summary>Every level 0 to 5 of every upgrade kind is looked up by position, for the player's car and the opponents'.</summary>
    private static void CheckUpgradeGroups(CarData car, string text, string file)
    {
        const int levels = CarUpgradeStatus.MaxLevel + 1;
        foreach (var kind in Enum.GetValues<UpgradeType>())
        {
            string problem;
            if (car.upgradeGroups == null || !car.upgradeGroups.TryGetValue(kind, out var group))
                problem = $"has no upgrade group of type \"{kind}\"";
            else if (group.upgrades.Length < levels || group.upgrades.Take(levels).Contains(null))
                problem = $"has upgrade group \"{kind}\" without all levels 0 to {levels - 1}";
            else
                continue;
            (int line, int pos) = FindInCar(text, car.id, "upgradeGroup", "type", kind.ToString());
            throw new BalanceDataException(file, line, pos, $"car \"{car.id}\" {problem}");
        }
    }

    /// <summary>The race divides by weight and by grip at whatever levels are fitted, so neither may reach 0 at any of them.</summary>
    private static void CheckStats(CarData car, string text, string file)
    {
        // The lowest each can reach: the stock value plus, per kind, the lowest running sum of its levels' changes.
        long weight = car.stats.weight, grip = car.stats.grip;
        foreach (var group in car.upgradeGroups!.Values)
        {
            long w = 0, g = 0, leastW = 0, leastG = 0;
            for (int level = 1; level <= CarUpgradeStatus.MaxLevel; level++)
            {
                w += group.upgrades[level].statChange.weight;
                g += group.upgrades[level].statChange.grip;
                leastW = Math.Min(leastW, w);
                leastG = Math.Min(leastG, g);
            }
            weight += leastW;
            grip += leastG;
        }
        foreach (var (field, stock, lowest) in new[] { ("weight", car.stats.weight, weight), ("grip", car.stats.grip, grip) })
        {
            if (lowest >= 1) continue;
            (int line, int pos) = FindInCar(text, car.id, "stats");
            string upgrades = lowest != stock ? $" and falls to {lowest} with upgrades" : "";
            throw new BalanceDataException(file, line, pos,
                $"car \"{car.id}\": \"{field}\" in \"stats\" is {stock}{upgrades}; a race divides by it, so it must stay at least 1");
        }
    }

    /// <summary>Every opponent races a car of the catalogue (the debug race takes tier 1's rookie street opponent).</summary>
    private static void CheckOpponentCars(GameData data, string text, string file)
    {
        var ids = new HashSet<string?>(data.cars!.Select(c => c.id));
        foreach (var tier in data.raceTiers)
        {
            foreach (var race in RacesOf(tier))
            {
                var opponents = race is ZoneRaceData zone ? zone.opponents.Prepend(race.opponent) : [race.opponent];
                foreach (var o in opponents)
                {
                    // An opponent without a car is no opponent: the race is raced alone or against its pool.
                    if (o?.carParams == null || ids.Contains(o.carParams.id)) continue;
                    (int line, int pos) = FindCarParams(text, o.carParams?.id);
                    throw new BalanceDataException(file, line, pos,
                        $"an opponent in tier {tier.Tier} races car \"{o.carParams?.id}\", which is not in the car catalogue");
                }
            }
        }
    }

    private static IEnumerable<RaceData> RacesOf(RaceTier t) =>
        new IEnumerable<RaceData?>[]
        {
            t.influenceRaceGroup.races, t.zoneRaceGroup.races, t.bossRaceGroup.races, t.dailyRaceGroup.races,
            t.modifiedGroup.races, t.limitedRaceGroup.races, t.masterRaceGroup.races,
        }.SelectMany(r => r).OfType<RaceData>();

    private static void CheckNoGaps<T>(T[]? table, string name, string text, string file) where T : class
    {
        if (table == null || Array.IndexOf(table, null) < 0) return;
        (int line, int pos) = FindElement(text, name);
        throw new BalanceDataException(file, line, pos, $"\"{name}\" has an empty entry at position {Array.IndexOf(table, null) + 1}");
    }

    public static void Write(Stream stream, GameData data)
    {
        var settings = new XmlWriterSettings
        {
            Indent = true,
            IndentChars = "\t",
            NewLineChars = "\n",
            Encoding = new UTF8Encoding(false),
        };
        var ns = new XmlSerializerNamespaces();
        ns.Add("xsi", XmlSchema.InstanceNamespace);
        ns.Add("xsd", XmlSchema.Namespace);
        using (var writer = XmlWriter.Create(stream, settings)) Serializer.Serialize(writer, data, ns);
        stream.WriteByte((byte)'\n');
    }

    public static string Write(GameData data)
    {
        using var stream = new MemoryStream();
        Write(stream, data);
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>The first empty place of an array in the data's file members ("cars[2].upgradeGroups[0].upgrades[3]"), or null.</summary>
    public static string? FindEmptyEntry(GameData data) => FindEmpty(data, "", new HashSet<object>(ReferenceEqualityComparer.Instance));

    private static string? FindEmpty(object record, string path, HashSet<object> seen)
    {
        if (!seen.Add(record)) return null;
        foreach (var field in record.GetType().GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public))
        {
            if (field.IsDefined(typeof(XmlIgnoreAttribute), true)) continue;
            object? value = field.GetValue(record);
            string name = field.GetCustomAttributes(typeof(XmlArrayAttribute), true) is [XmlArrayAttribute { ElementName: { Length: > 0 } arrayName }, ..]
                ? arrayName
                : field.Name;
            string here = path.Length == 0 ? name : path + "." + name;
            if (value is Array array)
            {
                for (int i = 0; i < array.Length; i++)
                {
                    object? item = array.GetValue(i);
                    // A missing text is read back as none and handled; a missing record is not.
                    if (item == null)
                    {
                        if (array.GetType().GetElementType() == typeof(string)) continue;
                        return $"{here}[{i}]";
                    }
                    if (IsRecord(item.GetType()) && FindEmpty(item, $"{here}[{i}]", seen) is { } inner) return inner;
                }
            }
            else if (value != null && IsRecord(value.GetType()) && FindEmpty(value, here, seen) is { } inner)
            {
                return inner;
            }
        }
        return null;
    }

    private static bool IsRecord(Type type) =>
        !type.IsPrimitive && !type.IsEnum && type != typeof(string)
        && (type.Namespace?.StartsWith("Dragstrip", StringComparison.Ordinal) ?? false);

    /// <summary>Replaces the file at path (creating its folder) with the document of data.</summary>
    public static void WriteFile(string path, GameData data)
    {
        string? folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write);
        Write(stream, data);
    }

    /// <summary>Line and position of the first element of that name (and attribute value), or 0, 0.</summary>
    public static (int line, int position) FindElement(string text, string element, string? attribute = null, string? value = null)
    {
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
            var info = (IXmlLineInfo)reader;
            while (reader.Read())
            {
                if (reader.NodeType != XmlNodeType.Element || reader.LocalName != element) continue;
                if (attribute != null && reader.GetAttribute(attribute) != value) continue;
                return (info.LineNumber, info.LinePosition);
            }
        }
        catch (XmlException)
        {
        }
        return (0, 0);
    }

    /// <summary>The first element of that name (and attribute value) inside the car element of that id, else the car element itself.</summary>
    private static (int line, int position) FindInCar(string text, string? carId, string element, string? attribute = null, string? value = null)
    {
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
            var info = (IXmlLineInfo)reader;
            while (reader.Read())
            {
                if (reader.NodeType != XmlNodeType.Element || reader.LocalName != "car" || reader.GetAttribute("id") != carId) continue;
                var car = (info.LineNumber, info.LinePosition);
                if (reader.IsEmptyElement) return car;
                int depth = reader.Depth;
                while (reader.Read() && reader.Depth > depth)
                {
                    if (reader.NodeType == XmlNodeType.Element && reader.LocalName == element && (attribute == null || reader.GetAttribute(attribute) == value))
                        return (info.LineNumber, info.LinePosition);
                }
                return car;
            }
        }
        catch (XmlException)
        {
        }
        return (0, 0);
    }

    /// <summary>The first "id" element of a "carParams" element that holds that car id.</summary>
    private static (int line, int position) FindCarParams(string text, string? carId)
    {
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
            var info = (IXmlLineInfo)reader;
            bool inParams = false;
            while (reader.Read())
            {
                if (reader.NodeType == XmlNodeType.EndElement && reader.LocalName == "carParams") inParams = false;
                if (reader.NodeType != XmlNodeType.Element) continue;
                if (reader.LocalName == "carParams")
                {
                    inParams = !reader.IsEmptyElement;
                    if (!inParams && carId == null) return (info.LineNumber, info.LinePosition);
                    continue;
                }
                if (!inParams || reader.LocalName != "id") continue;
                var at = (info.LineNumber, info.LinePosition);
                if (reader.ReadElementContentAsString() == (carId ?? "")) return at;
            }
        }
        catch (XmlException)
        {
        }
        return (0, 0);
    }

    private static (int, int) FaultPosition(Exception e, IXmlLineInfo? reader, string text)
    {
        for (Exception? x = e; x != null; x = x.InnerException)
        {
            if (x is XmlException xml && xml.LineNumber > 0) return (xml.LineNumber, xml.LinePosition);
        }
        var match = PositionInMessage().Match(e.Message);
        if (match.Success && match.Groups[1].Value != "0") return (int.Parse(match.Groups[1].Value), int.Parse(match.Groups[2].Value));
        if (reader != null && reader.HasLineInfo() && reader.LineNumber > 0) return (reader.LineNumber, reader.LinePosition);
        // A refused document type declaration is reported before the reader has a position.
        return LineOf(text, "<!DOCTYPE");
    }

    /// <summary>Line and position (1-based) of the first occurrence of <paramref name="what"/>, or 0, 0.</summary>
    internal static (int line, int position) LineOf(string text, string what)
    {
        int at = text.IndexOf(what, StringComparison.Ordinal);
        if (at < 0) return (0, 0);
        int lineStart = text.LastIndexOf('\n', Math.Max(at - 1, 0)) + 1;
        return (text.AsSpan(0, at).Count('\n') + 1, at - lineStart + 1);
    }

    private static string InnermostMessage(Exception e)
    {
        while (e.InnerException != null) e = e.InnerException;
        return e.Message;
    }

    [GeneratedRegex(@"\((\d+), (\d+)\)")]
    private static partial Regex PositionInMessage();

    private static XmlAttributeOverrides BuildOverrides()
    {
        var o = new XmlAttributeOverrides();
        Attr(o, typeof(Price), nameof(Price.Cash), "cash", 0);
        Attr(o, typeof(Price), nameof(Price.PremiumCurrency), "premium", 0);
        Attr(o, typeof(Price), nameof(Price.VersusCurrency), "versus", 0);
        foreach (string stat in new[] { "power", "weight", "grip", "gearbox", "nitroTime", "nitroPower" })
            Attr(o, typeof(StatGroup), stat, stat, 0);
        foreach (string kind in new[] { "engine", "turbo", "intake", "nitro", "body", "tires", "gearbox" })
            Attr(o, typeof(UpgradeVals), kind, kind, null);
        Attr(o, typeof(Upgrade), nameof(Upgrade.level), "level", null);
        Attr(o, typeof(UpgradeGroup), nameof(UpgradeGroup.type), "type", null);
        ArrayOf(o, typeof(UpgradeGroup), nameof(UpgradeGroup.upgrades), "upgrade");
        ArrayOf(o, typeof(GearboxUpgrade), nameof(GearboxUpgrade.gearThresholds), "gear");
        Attr(o, typeof(GearboxUpgrade.Threshold), nameof(GearboxUpgrade.Threshold.gear), "num", null);
        Attr(o, typeof(GearboxUpgrade.Threshold), nameof(GearboxUpgrade.Threshold.minRPM), "min", null);
        Attr(o, typeof(GearboxUpgrade.Threshold), nameof(GearboxUpgrade.Threshold.goodRPM), "good", null);
        Attr(o, typeof(GearboxUpgrade.Threshold), nameof(GearboxUpgrade.Threshold.perfectRPM), "perfect", null);
        Attr(o, typeof(GearboxUpgrade.Threshold), nameof(GearboxUpgrade.Threshold.maxPerfectRPM), "maxPerfect", null);
        Attr(o, typeof(EngineProfile), nameof(EngineProfile.upgradeLevel), "upgradeLevel", null);
        ArrayOf(o, typeof(EngineProfile), nameof(EngineProfile.gearData), "gear");
        Attr(o, typeof(EngineProfile.GearData), nameof(EngineProfile.GearData.gear), "num", null);
        Attr(o, typeof(CarInputFrame), nameof(CarInputFrame.frame), "f", null);
        Attr(o, typeof(CarInputFrame), nameof(CarInputFrame.throttle), "t", false);
        Attr(o, typeof(CarInputFrame), nameof(CarInputFrame.shift), "s", false);
        Attr(o, typeof(CarInputFrame), nameof(CarInputFrame.nitro), "n", false);
        o.Add(typeof(CarInputFrame), nameof(CarInputFrame.frameTime), new XmlAttributes { XmlIgnore = true });
        Attr(o, typeof(IntRange), nameof(IntRange.min), "min", null);
        Attr(o, typeof(IntRange), nameof(IntRange.max), "max", null);
        return o;
    }

    private static void Attr(XmlAttributeOverrides o, Type type, string member, string name, object? defaultValue)
    {
        var attributes = new XmlAttributes { XmlAttribute = new XmlAttributeAttribute(name) };
        if (defaultValue != null) attributes.XmlDefaultValue = defaultValue;
        o.Add(type, member, attributes);
    }

    private static void ArrayOf(XmlAttributeOverrides o, Type type, string member, string itemName)
    {
        var attributes = new XmlAttributes();
        attributes.XmlArrayItems.Add(new XmlArrayItemAttribute(itemName));
        o.Add(type, member, attributes);
    }
}
