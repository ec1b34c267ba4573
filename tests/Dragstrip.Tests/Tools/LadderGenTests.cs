/*
 * Tests the ladder generator from two sides. One test runs the ladder-gen verb with --check and
 * expects exit code 0. The other cuts both ladder sheets down to two authored rungs each in a
 * temporary folder, lets LadderGen.Run fill them up, then rebuilds each made rung's car and
 * simulates it to compare rating and time with the sheet. Fixture builds the folder, while Rows
 * and Int read the result back by column name. That second test replaces the process-wide
 * GameData.instance, so it has to put the old one back even when an assertion fails.
 */
using System.Globalization;
using System.Text;
using Dragstrip.Tools;

namespace Dragstrip.Tests;

public class LadderGenTests
{
    private static readonly string Root = BalanceGenVerb.FindRoot([]);

    [Fact]
    public void The_shipped_ladders_hold_the_rungs_their_authored_ones_give()
    {
        var output = new StringWriter();
        int code = Program.Run(["ladder-gen", "--check"], output, new StringWriter());
        // The verb's output becomes the failure message, so a failed check shows what was reported
        // and not just a wrong exit code.
        Assert.True(code == 0, output.ToString());
    }

    /// <summary>Two authored rungs of each ladder kind, copied from the shipped sheets into a folder of their own.</summary>
    private static string Fixture()
    {
        string root = Directory.CreateTempSubdirectory("dragstrip-ladder-gen-").FullName;
        string sheets = Directory.CreateDirectory(Path.Combine(root, SheetBalance.SheetsFolder)).FullName;
        foreach (var (sheet, keep) in new[] { ("ladderraces", new[] { "influence_2_2", "influence_2_3" }), ("limitedraces", ["limited_2_1", "limited_2_2"]) })
        {
            string[] lines = File.ReadAllLines(Path.Combine(Root, SheetBalance.SheetsFolder, sheet + ".txt"), Encoding.UTF8);
            // The first two lines are headings, with the column names in lines[1]; a row's id is
            // its first tab-separated cell.
            var rows = lines.Skip(2).Where(l => keep.Contains(l.Split('\t')[0]));
            File.WriteAllLines(Path.Combine(sheets, sheet + ".txt"), [lines[0], lines[1], .. rows], new UTF8Encoding(false));
        }
        return root;
    }

    private static List<Dictionary<string, string>> Rows(string root, string sheet)
    {
        string[] lines = File.ReadAllLines(Path.Combine(root, SheetBalance.SheetsFolder, sheet + ".txt"), Encoding.UTF8);
        string[] columns = lines[1].Split('\t');
        // Zip pairs names and cells by position and stops at the shorter side, so a row with too
        // few cells lacks its last columns and looking one up throws.
        return [.. lines.Skip(2).Where(l => l.Length > 0).Select(l => columns.Zip(l.Split('\t')).ToDictionary(p => p.First, p => p.Second))];
    }

    private static int Int(Dictionary<string, string> row, string column) => int.Parse(row[column], CultureInfo.InvariantCulture);

    [Fact]
    public void Made_rungs_lie_between_the_authored_ones_and_race_at_the_rating_and_time_their_levels_give()
    {
        string root = Fixture();
        GameData data = BalanceFile.Load(Root);
        GameData? previous = GameData.instance;
        try
        {
            // Only authored rungs are in the folder yet, so this run must change the sheets and
            // report same as false.
            LadderGen.Run(root, data, true, out bool same);
            Assert.False(same);
            GameData.instance = data;
            var simulator = new GameSimulator();
            foreach (var (sheet, first, second) in new[] { ("ladderraces", "influence_2_2", "influence_2_3"), ("limitedraces", "limited_2_1", "limited_2_2") })
            {
                var rows = Rows(root, sheet);
                // Orders have to run 1, 2, 3 and so on down the file, without a gap or a repeat.
                Assert.Equal(Enumerable.Range(1, rows.Count), rows.Select(r => Int(r, "order")));
                int a = rows.FindIndex(r => r["id"] == first), b = rows.FindIndex(r => r["id"] == second);
                // With a = 0 and b = 1 the authored rungs would still be neighbours, so b must be
                // at least a + 2.
                Assert.True(b > a + 1, $"{sheet}: no rung was made between {first} and {second}");
                Assert.True(rows.Count > b + 1, $"{sheet}: no rung was made after {second}");
                // Each rung is harder than the one before it.
                Assert.True(rows.Zip(rows.Skip(1)).All(p => Int(p.Second, "target_time_millis") < Int(p.First, "target_time_millis")), sheet);
                for (int i = a + 1; i < b; i++)
                {
                    // A made rung's id begins with the id of the authored rung below it.
                    Assert.StartsWith(first, rows[i]["id"]);
                    Assert.InRange(Int(rows[i], "win_cash"), Int(rows[a], "win_cash"), Int(rows[b], "win_cash"));
                }
                foreach (var row in rows.Where(r => r["id"] != first && r["id"] != second))
                {
                    CarData car = Assert.Single(data.cars!, c => c.id == row["car_id"]);
                    // Limited races keep the authored rung's car throughout, whereas the other
                    // ladder may change cars but stays in tier 2.
                    if (sheet == "limitedraces") Assert.Equal(rows[a]["car_id"], car.id);
                    else Assert.Equal(2, car.tier);
                    var p = new CarParams { id = car.id };
                    p.SetUpgrades(CarManager.UpgradesUnderRating(car, Int(row, "car_target_rating"), null));
                    // Equality, not an upper limit: the target in the sheet must be a rating this
                    // car really reaches with the upgrades chosen.
                    Assert.Equal(Int(row, "car_target_rating"), p.Rating);
                    simulator.Setup(p, RaceDistance.Quarter, -1);
                    Assert.Equal(Int(row, "target_time_millis"), simulator.SimulateCompletionTime(100, null));
                }
            }
            // Made again from the same authored rungs, the sheets come out the same.
            string before = File.ReadAllText(Path.Combine(root, SheetBalance.SheetsFolder, "ladderraces.txt"));
            LadderGen.Run(root, data, true, out same);
            Assert.True(same);
            Assert.Equal(before, File.ReadAllText(Path.Combine(root, SheetBalance.SheetsFolder, "ladderraces.txt")));
        }
        finally
        {
            GameData.instance = previous;
            Directory.Delete(root, recursive: true);
        }
    }
}
