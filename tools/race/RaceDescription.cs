/*
 * Turns JSON text into a checked RaceDescription that RaceRunner can build a race from. Load reads
 * the file and passes its text to Parse, which walks the document through ReadCar, ReadProfile and
 * ReadDriver. Each of them hands down the path of the element it reads, such as
 * cars[0].stats.grip, so the small readers at the end can name the field that is wrong. The first
 * problem stops the reading with a RaceDescriptionException, and no half-filled race is returned.
 * Optional fields that are absent keep their defaults, and properties the code does not ask for
 * are ignored.
 */
using System.Text.Json;

namespace Dragstrip.Tools;

/// <summary>
/// A race read from JSON: the distance, and per car its stats, engine profile and driver
/// (the driving rules, or recorded input frames by tick).
/// </summary>
/// <example>
/// { "distance": "Quarter", "cars": [ { "name": "stock", "stats": { ... }, "powerMultPercent": 100,
///   "engineProfile": { "gears": [ { "minSpeed": 0, ... } ] }, "driver": { "type": "rules" } } ] }
/// </example>
public sealed class RaceDescription
{
    /// <summary>
    /// One car of the race; its place in the cars list is also its index in the built SimRace.
    /// </summary>
    public sealed class CarEntry
    {
        public string name = "";
        public CarEngineParams engineParams = new();
        /// <summary>null: the driving rules.</summary>
        public List<CarInputFrame>? inputFrames;
        /// <summary>
        /// RaceRunner passes these to the car even when it has input frames, and only then switches
        /// it to replay.
        /// </summary>
        public CarAIOptions aiOptions = new();
    }

    public int distanceInCm = GameUtils.QuarterMileInCentimeters;
    /// <summary>The race stops after this much clock even if a car has not finished.</summary>
    public int maxSeconds = 100;
    public List<CarEntry> cars = new();

    // Without a rev power of its own a car revs with its power through the balance data's curve.
    private static readonly PowerCompressionVals RevPowerCompression = new GameData().revPowerCompression;

    /// <summary>
    /// Only failures to read the file are wrapped here, under the field name "file"; those of Parse
    /// pass through with their own path.
    /// </summary>
    public static RaceDescription Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new RaceDescriptionException("file", $"cannot read \"{path}\": {e.Message}");
        }
        return Parse(text);
    }

    /// <summary>
    /// Accepts comments and trailing commas, which strict JSON forbids, so that descriptions can be
    /// written by hand.
    /// </summary>
    public static RaceDescription Parse(string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new RaceDescriptionException("(document)", $"not valid JSON: {e.Message}");
        }
        // The elements can be read only until the document is disposed, so all values are copied
        // into the race inside this block.
        using (doc)
        {
            JsonElement root = doc.RootElement;
            Expect(root, JsonValueKind.Object, "(document)");
            var race = new RaceDescription();
            if (root.TryGetProperty("distance", out JsonElement distance))
            {
                // Text must be one of the two names, in exact case. Any other kind goes to
                // ReadInt, so true is reported as not being a whole number. The upper limit of
                // 10,000,000 cm is 100 km.
                race.distanceInCm = distance.ValueKind == JsonValueKind.String
                    ? ReadText(distance, "distance") switch
                    {
                        "Quarter" => GameUtils.QuarterMileInCentimeters,
                        "Half" => GameUtils.HalfMileInCentimeters,
                        _ => throw new RaceDescriptionException("distance", "must be \"Quarter\", \"Half\" or a number of centimetres"),
                    }
                    : ReadInt(distance, "distance", 1, 10_000_000);
            }
            if (root.TryGetProperty("maxSeconds", out JsonElement max))
                race.maxSeconds = ReadInt(max, "maxSeconds", 1, 3600);

            JsonElement cars = Required(root, "cars", "");
            Expect(cars, JsonValueKind.Array, "cars");
            if (cars.GetArrayLength() == 0) throw new RaceDescriptionException("cars", "needs at least one car");
            int index = 0;
            foreach (JsonElement car in cars.EnumerateArray())
                race.cars.Add(ReadCar(car, $"cars[{index++}]"));
            return race;
        }
    }

    private static CarEntry ReadCar(JsonElement car, string path)
    {
        Expect(car, JsonValueKind.Object, path);
        var entry = new CarEntry();
        if (car.TryGetProperty("name", out JsonElement name))
        {
            entry.name = ReadText(name, path + ".name");
        }

        JsonElement stats = Required(car, "stats", path);
        string sp = path + ".stats";
        Expect(stats, JsonValueKind.Object, sp);
        // The arguments are positional, so their order must stay that of StatGroup's constructor.
        // They are evaluated from left to right: with both power and grip missing, power is the
        // one reported.
        entry.engineParams.stats = new StatGroup(
            ReadInt(Required(stats, "power", sp), sp + ".power", 0, 100_000),
            ReadInt(Required(stats, "weight", sp), sp + ".weight", 1, 100_000),
            ReadInt(Required(stats, "grip", sp), sp + ".grip", 1, 1_000_000),
            ReadInt(Required(stats, "gearbox", sp), sp + ".gearbox", 0, 60_000),
            ReadInt(Required(stats, "nitroTime", sp), sp + ".nitroTime", 0, 600),
            ReadInt(Required(stats, "nitroPower", sp), sp + ".nitroPower", 0, 100_000));
        // A grip of 50 passes the range above and is caught here, where the message can give the
        // reason; 0 already fails the range.
        if (entry.engineParams.stats.grip < 100)
            throw new RaceDescriptionException(sp + ".grip", "must be at least 100 (the launch divides by grip / 100)");

        int percent = car.TryGetProperty("powerMultPercent", out JsonElement pm)
            ? ReadInt(pm, path + ".powerMultPercent", 1, 10_000)
            : 100;
        // The cast comes before the division so that FInt does the dividing: 150 becomes 1.5,
        // where whole-number division would give 1.
        entry.engineParams.powerMultiplier = (FInt)percent / 100;
        // The fallback needs the stats read above. It takes the plain power, without
        // powerMultPercent.
        entry.engineParams.revPower = car.TryGetProperty("revPower", out JsonElement rp)
            ? ReadInt(rp, path + ".revPower", 0, 100_000)
            : RevPowerCompression.GetCompressedValue(entry.engineParams.stats.power);

        entry.engineParams.engineProfile = ReadProfile(Required(car, "engineProfile", path), path + ".engineProfile");

        // Without a driver inputFrames stays null, so the car follows the driving rules with
        // default options.
        if (car.TryGetProperty("driver", out JsonElement driver))
            ReadDriver(driver, path + ".driver", entry);
        return entry;
    }

    /// <summary>
    /// Reads the gear rows one by one, then lets the profile judge the table as a whole. The ranges
    /// here only bound single numbers; nothing in this loop compares one speed with another.
    /// </summary>
    private static EngineProfile ReadProfile(JsonElement profile, string path)
    {
        Expect(profile, JsonValueKind.Object, path);
        var result = new EngineProfile();
        if (profile.TryGetProperty("upgradeLevel", out JsonElement level))
            result.upgradeLevel = ReadInt(level, path + ".upgradeLevel", 0, 5);
        JsonElement gears = Required(profile, "gears", path);
        Expect(gears, JsonValueKind.Array, path + ".gears");
        var rows = new List<EngineProfile.GearData>();
        int i = 0;
        foreach (JsonElement g in gears.EnumerateArray())
        {
            string gp = $"{path}.gears[{i}]";
            Expect(g, JsonValueKind.Object, gp);
            // Captures the row and path of the current pass, so a missing field in the third gear
            // is reported under gears[2].
            int Field(string field) => ReadInt(Required(g, field, gp), gp + "." + field, 0, 1_000_000);
            // A row without a gear number takes its position, counted from 0.
            rows.Add(new EngineProfile.GearData
            {
                gear = g.TryGetProperty("gear", out JsonElement n) ? ReadInt(n, gp + ".gear", 0, 100) : i,
                minSpeed = Field("minSpeed"),
                earlySpeed = Field("earlySpeed"),
                goodSpeed = Field("goodSpeed"),
                perfectSpeed = Field("perfectSpeed"),
                overSpeed = Field("overSpeed"),
                maxSpeed = Field("maxSpeed"),
                minRPM = Field("minRPM"),
                maxRPM = Field("maxRPM"),
            });
            i++;
        }
        result.gearData = rows.ToArray();
        // A negative row means the problem belongs to no single row, so the message names the
        // whole gears array.
        if (!result.IsUsable(out int row, out string problem))
            throw new RaceDescriptionException(row < 0 ? path + ".gears" : $"{path}.gears[{row}]", problem);
        return result;
    }

    /// <summary>
    /// Writes into the given entry: "rules" changes only the options present, "inputs" fills the
    /// frame list.
    /// </summary>
    private static void ReadDriver(JsonElement driver, string path, CarEntry entry)
    {
        Expect(driver, JsonValueKind.Object, path);
        JsonElement type = Required(driver, "type", path);
        switch (ReadText(type, path + ".type"))
        {
            case "rules":
                if (driver.TryGetProperty("perfectStart", out JsonElement ps)) entry.aiOptions.perfectStart = ReadBool(ps, path + ".perfectStart");
                if (driver.TryGetProperty("maxRPMStart", out JsonElement ms)) entry.aiOptions.maxRPMStart = ReadBool(ms, path + ".maxRPMStart");
                break;
            case "inputs":
                JsonElement frames = Required(driver, "frames", path);
                Expect(frames, JsonValueKind.Array, path + ".frames");
                // Set before any frame is read, so an empty frames array still gives a list that
                // is not null, and RaceRunner puts the car in replay mode.
                entry.inputFrames = new List<CarInputFrame>();
                int i = 0;
                foreach (JsonElement f in frames.EnumerateArray())
                {
                    string fp = $"{path}.frames[{i++}]";
                    Expect(f, JsonValueKind.Object, fp);
                    // Only the tick is required; a control left out counts as not pressed. Frames
                    // stay in the file's order, which is not checked here.
                    var frame = new CarInputFrame
                    {
                        frame = ReadInt(Required(f, "frame", fp), fp + ".frame", 0, int.MaxValue),
                        throttle = f.TryGetProperty("throttle", out JsonElement t) && ReadBool(t, fp + ".throttle"),
                        shift = f.TryGetProperty("shift", out JsonElement s) && ReadBool(s, fp + ".shift"),
                        nitro = f.TryGetProperty("nitro", out JsonElement n) && ReadBool(n, fp + ".nitro"),
                    };
                    // The time is derived from the tick, so the two cannot disagree; tick 0 gives
                    // time 0.
                    frame.frameTime = (FInt)frame.frame * GameUtils.SimRaceTimestep;
                    entry.inputFrames.Add(frame);
                }
                break;
            default:
                throw new RaceDescriptionException(path + ".type", "must be \"rules\" or \"inputs\"");
        }
    }

    /// <summary>
    /// Checks presence only: a field set to null is found here and then refused by the reader that
    /// checks its kind. The path is empty just for fields of the root, which avoids a leading dot.
    /// </summary>
    private static JsonElement Required(JsonElement obj, string field, string path)
    {
        if (obj.TryGetProperty(field, out JsonElement value)) return value;
        throw new RaceDescriptionException(path.Length == 0 ? field : path + "." + field, "is missing");
    }

    private static void Expect(JsonElement element, JsonValueKind kind, string path)
    {
        if (element.ValueKind != kind)
            throw new RaceDescriptionException(path, $"must be {Article(kind)}, not {Article(element.ValueKind)}");
    }

    /// <summary>
    /// JSON has separate kinds for true and false; both get one wording, since a message is about
    /// the type and not the value.
    /// </summary>
    private static string Article(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        _ => "a value",
    };

    private static int ReadInt(JsonElement element, string path, int min, int max)
    {
        // The kind is tested first because TryGetInt32 throws on anything but a number. It returns
        // false for 1.5 and for 3000000000, which does not fit an int, so both get this message.
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetInt32(out int value))
            throw new RaceDescriptionException(path, "must be a whole number");
        // Both limits are allowed values.
        if (value < min || value > max)
            throw new RaceDescriptionException(path, $"must be between {min} and {max}, not {value}");
        return value;
    }

    private static string ReadText(JsonElement element, string path)
    {
        Expect(element, JsonValueKind.String, path);
        // Expect has ruled out the wrong kind, so an InvalidOperationException from GetString can
        // only mean text that cannot be decoded.
        try
        {
            return element.GetString()!;
        }
        catch (InvalidOperationException)
        {
            // An escape such as \ud83d without its other half is no character at all.
            throw new RaceDescriptionException(path, "holds half of a surrogate pair (a \\u escape without its partner), which is not text");
        }
    }

    /// <summary>
    /// Strict on purpose of the format: 1 and the string "true" are refused rather than converted.
    /// </summary>
    private static bool ReadBool(JsonElement element, string path)
    {
        if (element.ValueKind is JsonValueKind.True or JsonValueKind.False) return element.GetBoolean();
        throw new RaceDescriptionException(path, "must be true or false");
    }
}
