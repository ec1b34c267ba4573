/*
 * Drives the sim verb as a command line would, and the race runner behind it directly. Run
 * captures the exit code and both text streams, so tests can check that results go to the output
 * and complaints to the error stream. The shipped samples must give believable quarter miles, and
 * inputs recorded from a rule-driven race must replay to the same result line. Bad descriptions,
 * unreadable files and unknown verbs must all exit with 2, and a bad description must name the
 * offending field.
 */
using System.Text.Json.Nodes;
using Dragstrip.Tools;

namespace Dragstrip.Tests;

public class SimVerbTests
{
    private static (int code, string output, string error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Program.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Climbs five folders up from the test binaries' folder, so it depends on the depth of the
    /// build output path.
    /// </summary>
    private static string SamplePath() =>
        Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "tools", "samples", "quarter-mile.json");

    [Fact]
    public void The_sample_gives_a_plausible_stock_quarter_mile()
    {
        var (code, output, error) = Run("sim", SamplePath());
        Assert.True(code == 0, error);
        // Trim removes the final line break; without it Split would yield an extra empty line and
        // the count of 2 would fail.
        string[] lines = output.Trim().Split('\n');
        Assert.Equal(2, lines.Length);
        foreach (string line in lines)
        {
            // Takes the number between "time " and the next space.
            int time = int.Parse(line.Split("time ")[1].Split(' ')[0]);
            Assert.InRange(time, 12000, 16000);
            Assert.Contains(" raw ", line);
            Assert.Contains("ticks ", line);
            Assert.Contains("launch ", line);
        }
        // The two lines differ in their launch grade, which also pins their order.
        Assert.Contains("launch Perfect", lines[0]);
        Assert.Contains("launch Late", lines[1]);
    }

    [Theory]
    [InlineData("quarter-mile.json")]
    [InlineData("replayed-duel.json")]
    public void Every_shipped_sample_runs_to_a_stock_quarter_mile(string sample)
    {
        RaceDescription description = RaceDescription.Parse(SampleRaces.Read(sample));
        var race = RaceRunner.Build(description);
        race.StartRace();
        RaceRunner.Run(race, description.maxSeconds);
        for (int i = 0; i < race.cars.Length; i++)
            Assert.InRange(race.GetFinishTime(i), 12000, 16000);
    }

    [Fact]
    public void Recorded_inputs_in_a_file_replay_the_rule_driven_race()
    {
        RaceDescription description = SampleRaces.StockDuel();
        var race = RaceRunner.Build(description);
        race.StartRace();
        RaceRunner.Run(race, 100);
        // The inputs the rule-driven car produced, frame by frame, become the JSON of an "inputs"
        // driver.
        var frames = new JsonArray(race.cars[0].inputFrames
            .Select(f => (JsonNode)new JsonObject { ["frame"] = f.frame, ["throttle"] = f.throttle, ["shift"] = f.shift, ["nitro"] = f.nitro })
            .ToArray());
        JsonNode doc = JsonNode.Parse(SampleRaces.Read("quarter-mile.json"))!;
        // Only the first car's driver is replaced; the rest of the file stays, so the comparison
        // below needs that car to be the same in quarter-mile.json and in StockDuel.
        doc["cars"]![0]!["driver"] = new JsonObject { ["type"] = "inputs", ["frames"] = frames };
        string path = Path.Combine(Path.GetTempPath(), $"replay-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, doc.ToJsonString());
        try
        {
            var (code, output, _) = Run("sim", path);
            Assert.Equal(0, code);
            string expected = SimVerb.Describe(race, 0, description.cars[0].name, 100);
            // The verb's first line must equal the description of the original race; a carriage
            // return may be left over where lines end in two characters.
            Assert.Equal(expected, output.Split('\n')[0].TrimEnd('\r'));
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// CAR and STATS are filled in from the sample before the file is written, so a case spells out
    /// only the part that is wrong. The last three cases escape half of a surrogate pair, which is
    /// valid JSON syntax but not valid text.
    /// </summary>
    [Theory]
    [InlineData("not json", "(document)")]
    [InlineData("[]", "(document)")]
    [InlineData("{}", "cars")]
    [InlineData("{\"cars\": []}", "cars")]
    [InlineData("{\"cars\": [{\"stats\": {}}]}", "cars[0].stats.power")]
    [InlineData("{\"distance\": \"Mile\", \"cars\": []}", "distance")]
    [InlineData("{\"cars\": [{CAR, \"stats\": {\"power\": 200, \"weight\": \"heavy\", \"grip\": 3000, \"gearbox\": 500, \"nitroTime\": 3, \"nitroPower\": 100}}]}", "cars[0].stats.weight")]
    [InlineData("{\"cars\": [{CAR, \"stats\": {\"power\": 200, \"weight\": 0, \"grip\": 3000, \"gearbox\": 500, \"nitroTime\": 3, \"nitroPower\": 100}}]}", "cars[0].stats.weight")]
    [InlineData("{\"cars\": [{CAR, \"stats\": {STATS}, \"driver\": {\"type\": \"psychic\"}}]}", "cars[0].driver.type")]
    [InlineData("{\"cars\": [{CAR, \"stats\": {STATS}, \"driver\": {\"type\": \"inputs\", \"frames\": [{\"shift\": true}]}}]}", "cars[0].driver.frames[0].frame")]
    [InlineData("{\"cars\": [{\"stats\": {STATS}, \"engineProfile\": {\"gears\": [{\"minSpeed\": 0, \"earlySpeed\": 0, \"goodSpeed\": 0, \"perfectSpeed\": 0, \"overSpeed\": 0, \"maxSpeed\": 29, \"minRPM\": 0, \"maxRPM\": 0}, {\"minSpeed\": 0, \"earlySpeed\": 0, \"goodSpeed\": 0, \"perfectSpeed\": 0, \"overSpeed\": 0, \"maxSpeed\": 29, \"minRPM\": 0, \"maxRPM\": 0}]}}]}", "cars[0].engineProfile.gears[0]")]
    [InlineData("{\"cars\": [{\"name\": \"Lone \\ud83d\", CAR, \"stats\": {STATS}}]}", "cars[0].name")]
    [InlineData("{\"cars\": [{CAR, \"stats\": {STATS}, \"driver\": {\"type\": \"\\udc00rules\"}}]}", "cars[0].driver.type")]
    [InlineData("{\"distance\": \"\\ud800\", \"cars\": []}", "distance")]
    public void An_unusable_description_names_the_field_and_exits_2(string json, string field)
    {
        JsonNode sample = JsonNode.Parse(SampleRaces.Read("quarter-mile.json"))!;
        string profile = sample["cars"]![0]!["engineProfile"]!.ToJsonString();
        // The outer braces are cut off because the cases already write them, as in {STATS}, and
        // may add nothing but the members between them.
        string stats = sample["cars"]![0]!["stats"]!.ToJsonString().Trim('{', '}');
        // Replace is case-sensitive, so the "cars" key is left alone.
        json = json.Replace("CAR", $"\"engineProfile\": {profile}").Replace("STATS", stats);
        string path = Path.Combine(Path.GetTempPath(), $"bad-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, json);
        try
        {
            var (code, output, error) = Run("sim", path);
            Assert.Equal(2, code);
            Assert.Empty(output);
            // The colons on both sides make the match exact: "cars" is not satisfied by an error
            // about "cars[0].stats.power".
            Assert.Contains($": {field}: ", error);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Missing_files_and_unknown_verbs_exit_2()
    {
        var (code, _, error) = Run("sim", "/nonexistent/race.json");
        Assert.Equal(2, code);
        Assert.Contains("file: cannot read", error);
        (code, _, error) = Run("fly");
        Assert.Equal(2, code);
        Assert.Contains("unknown verb \"fly\"", error);
        // The error for an unknown verb must also list the verbs that exist.
        Assert.Contains("bench", error);
        Assert.Contains("sim", error);
    }
}
