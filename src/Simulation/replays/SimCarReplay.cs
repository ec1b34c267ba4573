using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Xml.Serialization;

namespace Dragstrip.Simulation;

/// <summary>One car's recorded race: the car, the input changes by tick and the result.</summary>
public class SimCarReplay
{
    /// <summary>Replays recorded by the race scene carry 1, replays read from sheet rows 0.</summary>
    public int version;
    public CarDescriptor? carDescriptor;
    [XmlArrayItem("ifr")]
    public CarInputFrame[]? inputs;
    /// <summary>Finish time, ms.</summary>
    public int time;
    public int rating;
    public RaceDistance raceDistance;
    public string? playerName;

    private const int GearColumns = 7;

    public string GetTag() => "[SimCarReplay] ";

    public string ToShortString() => "[" + playerName + "," + rating + "]";

    public void RefreshInputTimes(FInt timeStep)
    {
        if (inputs == null) return;
        foreach (var input in inputs) input.frameTime = (FInt)input.frame * timeStep;
    }

    /// <summary>
    /// Cleans up inputs read from a sheet row: a shift is released on the frame after it unless the
    /// next input shifts again, and nitro once fired stays on. Inputs that share a frame are merged
    /// into one (their flags combined), because the replay driver applies one input per frame and a
    /// created release must not hide a recorded nitro at that frame.
    /// </summary>
    public void EnsureValid()
    {
        CarInputFrame[] recorded = inputs ?? [];
        var list = new List<CarInputFrame>();
        for (int i = 0; i < recorded.Length; i++)
        {
            if (!recorded[i].shift) continue;
            if (i + 1 < recorded.Length && recorded[i + 1].shift) continue;
            list.Add(new CarInputFrame { frame = recorded[i].frame + 1 });
        }
        list.AddRange(recorded);
        // A stable sort: inputs of one frame keep their order before they are merged.
        var sorted = list.OrderBy(f => f.frame).ToList();
        var merged = new List<CarInputFrame>(sorted.Count);
        foreach (var input in sorted)
        {
            if (merged.Count > 0 && merged[^1].frame == input.frame)
            {
                CarInputFrame last = merged[^1];
                last.throttle |= input.throttle;
                last.shift |= input.shift;
                last.nitro |= input.nitro;
                continue;
            }
            merged.Add(input.Clone());
        }
        bool nitro = false;
        foreach (var input in merged)
        {
            if (input.nitro) nitro = true;
            else if (nitro) input.nitro = true;
        }
        inputs = [.. merged];
    }

    /// <summary>Drops the releases that follow a shift: the counterpart of what <see cref="EnsureValid"/> inserts.</summary>
    public void Minify()
    {
        if (inputs == null) return;
        var kept = new List<CarInputFrame>(inputs.Length);
        for (int i = 0; i < inputs.Length; i++)
        {
            if (i > 0 && inputs[i - 1].shift && !inputs[i].shift) continue;
            kept.Add(inputs[i]);
        }
        inputs = [.. kept];
    }

    /// <summary>
    /// Fit to be re-run as far as the replay alone can tell: a car at levels 0..5 with sane looks,
    /// input frames not negative and in ascending order, and a known distance. Whether the car is in
    /// the catalogue is the game's check on top of this one.
    /// </summary>
    public bool IsWellFormed()
    {
        if (carDescriptor == null || !carDescriptor.IsWellFormed()) return false;
        if (raceDistance is not (RaceDistance.Quarter or RaceDistance.Half)) return false;
        if (inputs == null) return true;
        int previous = 0;
        foreach (var input in inputs)
        {
            if (input == null || input.frame < previous) return false;
            previous = input.frame;
        }
        return true;
    }

    /// <summary>A solo race over the replay's distance with its car, built from <paramref name="engineParams"/>, driven by its inputs, ready to tick.</summary>
    public SimRace CreateSoloRace(CarEngineParams engineParams)
    {
        var race = new SimRace();
        race.SetupCars([engineParams]);
        race.SetTargetDistanceInCentimeters(raceDistance == RaceDistance.Quarter ? GameUtils.QuarterMileInCentimeters : GameUtils.HalfMileInCentimeters);
        race.cars[0].SetupForAI(null);
        race.cars[0].SetReplayMode([.. inputs ?? []]);
        return race;
    }

    // ---- JSON ----

    private static readonly JsonWriterOptions CompactWriter = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private static readonly JsonWriterOptions PrettyWriter = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, Indented = true };

    public string ToJson(bool prettyPrint)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, prettyPrint ? PrettyWriter : CompactWriter))
        {
            w.WriteStartObject();
            w.WriteNumber("version", version);
            w.WritePropertyName("carDescriptor");
            if (carDescriptor == null) w.WriteNullValue();
            else WriteDescriptor(w, carDescriptor);
            w.WritePropertyName("inputs");
            if (inputs == null) w.WriteNullValue();
            else
            {
                w.WriteStartArray();
                foreach (var input in inputs)
                {
                    w.WriteStartObject();
                    w.WriteNumber("frame", input.frame);
                    w.WriteBoolean("throttle", input.throttle);
                    w.WriteBoolean("shift", input.shift);
                    w.WriteBoolean("nitro", input.nitro);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
            w.WriteNumber("time", time);
            w.WriteNumber("rating", rating);
            w.WriteNumber("raceDistance", (int)raceDistance);
            WriteText(w, "playerName", playerName);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void WriteDescriptor(Utf8JsonWriter w, CarDescriptor d)
    {
        w.WriteStartObject();
        WriteText(w, "id", d.id);
        w.WriteStartObject("upgrades");
        w.WriteNumber("engine", d.upgrades.engine);
        w.WriteNumber("turbo", d.upgrades.turbo);
        w.WriteNumber("intake", d.upgrades.intake);
        w.WriteNumber("nitro", d.upgrades.nitro);
        w.WriteNumber("body", d.upgrades.body);
        w.WriteNumber("tires", d.upgrades.tires);
        w.WriteNumber("gearbox", d.upgrades.gearbox);
        w.WriteEndObject();
        w.WriteNumber("colorId", d.colorId);
        WriteText(w, "decalId", d.decalId);
        w.WriteNumber("decalColorId", d.decalColorId);
        WriteText(w, "partGroupId", d.partGroupId);
        w.WriteBoolean("usesBoost", d.usesBoost);
        w.WriteEndObject();
    }

    private static void WriteText(Utf8JsonWriter w, string name, string? value)
    {
        if (value == null) w.WriteNull(name);
        else w.WriteString(name, value);
    }

    /// <summary>
    /// The replay in a JSON text, or none when the text cannot be read or describes a replay that
    /// cannot be re-run (see <see cref="IsWellFormed"/>). Missing members keep their initial values.
    /// </summary>
    public static SimCarReplay? FromJson(string? json)
    {
        if (string.IsNullOrEmpty(json)) return null;
        try
        {
            using var doc = JsonDocument.Parse(json);
            SimCarReplay replay = ReadReplay(doc.RootElement);
            if (!replay.IsWellFormed()) return null;
            replay.RefreshInputTimes(GameUtils.SimRaceTimestep);
            return replay;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }

    private static SimCarReplay ReadReplay(JsonElement root)
    {
        Expect(root, JsonValueKind.Object);
        var replay = new SimCarReplay();
        foreach (JsonProperty p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "version": replay.version = Int(p.Value); break;
                case "carDescriptor": replay.carDescriptor = p.Value.ValueKind == JsonValueKind.Null ? null : ReadDescriptor(p.Value); break;
                case "inputs": replay.inputs = p.Value.ValueKind == JsonValueKind.Null ? null : ReadInputs(p.Value); break;
                case "time": replay.time = Int(p.Value); break;
                case "rating": replay.rating = Int(p.Value); break;
                case "raceDistance": replay.raceDistance = (RaceDistance)Int(p.Value); break;
                case "playerName": replay.playerName = Text(p.Value); break;
            }
        }
        return replay;
    }

    private static CarDescriptor ReadDescriptor(JsonElement e)
    {
        Expect(e, JsonValueKind.Object);
        var d = new CarDescriptor();
        foreach (JsonProperty p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "id": d.id = Text(p.Value); break;
                case "upgrades": d.upgrades = ReadLevels(p.Value); break;
                case "colorId": d.colorId = Int(p.Value); break;
                case "decalId": d.decalId = Text(p.Value); break;
                case "decalColorId": d.decalColorId = Int(p.Value); break;
                case "partGroupId": d.partGroupId = Text(p.Value); break;
                case "usesBoost": d.usesBoost = Bool(p.Value); break;
            }
        }
        return d;
    }

    private static UpgradeVals ReadLevels(JsonElement e)
    {
        Expect(e, JsonValueKind.Object);
        var v = new UpgradeVals();
        foreach (JsonProperty p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "engine": v.engine = Int(p.Value); break;
                case "turbo": v.turbo = Int(p.Value); break;
                case "intake": v.intake = Int(p.Value); break;
                case "nitro": v.nitro = Int(p.Value); break;
                case "body": v.body = Int(p.Value); break;
                case "tires": v.tires = Int(p.Value); break;
                case "gearbox": v.gearbox = Int(p.Value); break;
            }
        }
        return v;
    }

    private static CarInputFrame[] ReadInputs(JsonElement e)
    {
        Expect(e, JsonValueKind.Array);
        var list = new List<CarInputFrame>(e.GetArrayLength());
        foreach (JsonElement item in e.EnumerateArray())
        {
            Expect(item, JsonValueKind.Object);
            var input = new CarInputFrame();
            foreach (JsonProperty p in item.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "frame": input.frame = Int(p.Value); break;
                    case "throttle": input.throttle = Bool(p.Value); break;
                    case "shift": input.shift = Bool(p.Value); break;
                    case "nitro": input.nitro = Bool(p.Value); break;
                }
            }
            list.Add(input);
        }
        return [.. list];
    }

    private static void Expect(JsonElement e, JsonValueKind kind)
    {
        if (e.ValueKind != kind) throw new FormatException($"expected a JSON {kind}, found {e.ValueKind}");
    }

    private static int Int(JsonElement e) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int v) ? v : throw new FormatException("expected a 32-bit integer");

    private static bool Bool(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new FormatException("expected a boolean"),
    };

    private static string? Text(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => e.GetString(),
        JsonValueKind.Null => null,
        _ => throw new FormatException("expected a string"),
    };

    // ---- sheet row ----

    /// <summary>The nineteen tab-separated cells of a replay row (no header, no line end).</summary>
    public string ToTSV()
    {
        RefreshInputTimes(GameUtils.SimRaceTimestep);
        CarInputFrame[] all = inputs ?? [];
        var cells = new List<string>(19);

        int firstShift = Array.FindIndex(all, f => f.shift);
        cells.Add(firstShift < 0 ? "" : string.Join(",", all.Take(firstShift).Select(TimeCell)));
        var shifts = all.Where(f => f.shift).Take(GearColumns).Select(TimeCell).ToList();
        for (int i = 0; i < GearColumns; i++) cells.Add(i < shifts.Count ? shifts[i] : "");
        CarInputFrame? nitro = Array.Find(all, f => f.nitro);
        cells.Add(nitro == null ? "" : TimeCell(nitro));

        CarDescriptor d = carDescriptor ?? new CarDescriptor();
        cells.Add(Cell(d.id));
        cells.Add(d.upgrades.ToShortString());
        cells.Add(rating.ToString(CultureInfo.InvariantCulture));
        cells.Add(d.colorId.ToString(CultureInfo.InvariantCulture));
        cells.Add(Cell(d.decalId));
        cells.Add(d.decalColorId.ToString(CultureInfo.InvariantCulture));
        cells.Add(Cell(d.partGroupId));
        cells.Add(raceDistance == RaceDistance.Quarter ? "0.25" : "0.5");
        cells.Add(Cell(playerName));
        cells.Add(time.ToString(CultureInfo.InvariantCulture));
        return string.Join("\t", cells);
    }

    private static string TimeCell(CarInputFrame f) => (f.frameTime * 1000).ToString();

    // A tab or line break inside a text (a driver's name may hold any character) would split the row.
    private static string Cell(string? text) =>
        string.IsNullOrEmpty(text) ? "" : string.Concat(text.Select(c => char.IsControl(c) ? ' ' : c));
}
