/*
 * Runs races through RaceSceneRun's headless host and checks what they leave behind: times and
 * speeds, replays, the race log and the player's save. The comparison test scripts key presses,
 * drives to the finish, has DescribeRace and DescribeCar turn the race into JSON, gives that file
 * to the sim verb and reads the printed lines back with ParseSimLine. The others force a result or
 * feed a recorded replay into a new debug race. Managers are reached through statics, so a run is
 * disposed before the next one starts, and a shared data directory carries the save between runs.
 */
using System.Text.Json.Nodes;
using Dragstrip.Tools;

namespace Dragstrip.Tests;

/// <summary>A race scene started on its own runs a debug race that the offline simulator reproduces.</summary>
public class DebugRaceTests
{
    // Frames of 1/60 s: the controls come on after 1 s, the revving phase lasts 3 s.
    private static void DriveScripted(RaceSceneRun run)
    {
        HeadlessHost host = run.Host;
        // Frame 70 comes just after the first second (60 frames), when the controls are already
        // on.
        host.ScriptKey(70, Key.Up, 150);
        // Space shifts gear; the comparison test relies on these presses to reach at least gear 3.
        foreach (long frame in new long[] { 262, 330, 405, 490, 590, 700 }) host.ScriptKey(frame, Key.Space);
        // N gives the nitro input that the comparison test looks for in the replay.
        host.ScriptKey(300, Key.N);
    }

    [Fact]
    public void A_scripted_debug_race_gives_the_time_and_speed_the_sim_verb_gives_for_its_logged_inputs()
    {
        using var run = new RaceSceneRun();
        DriveScripted(run);
        // The results below exist once the race has ended, so this must come before they are read.
        Assert.True(run.RunToFinish(), "the race did not end");

        RaceControl control = run.Control;
        Race race = control.race;
        Assert.True(race.isDebug);
        Assert.True(control.player.finished);
        Race.Result result = race.playerResult!;
        Assert.NotNull(result.replay);
        Assert.Contains(result.replay!.inputs!, f => f.nitro);
        // Without real shifts the two simulations could agree on a trivial run, so the gear is
        // checked before the comparison.
        Assert.True(control.simRace.cars[0].GearNum >= 3, "the scripted shifts were not made");

        // The Guid keeps test runs that share the temp folder from overwriting each other's file.
        string path = Path.Combine(Path.GetTempPath(), $"logged-race-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, DescribeRace(control).ToJsonString());
        try
        {
            var output = new StringWriter();
            var error = new StringWriter();
            Assert.True(Program.Run(["sim", path], output, error) == 0, error.ToString());
            // The sim verb's lines are read in the order of the cars in DescribeRace: the player
            // first, the opponent second.
            string[] lines = output.ToString().Trim().Split('\n');
            var (time, speedRaw) = ParseSimLine(lines[0]);
            // Times and raw speed are compared exactly, without a tolerance: the same inputs must
            // give the same numbers.
            Assert.Equal(control.player.time, time);
            Assert.Equal(result.timeMillis, time);
            Assert.Equal(control.player.finishSpeedRaw.RawValue, speedRaw);
            // The result holds a whole speed, so the raw value is turned back into an FInt and
            // rounded down before comparing.
            Assert.Equal(MathF.Floor(new FInt(speedRaw).ToFloat()), result.finishSpeed);

            // The opponent was run to the line ahead of time or crossed it itself: the same time either way.
            var (opponentTime, _) = ParseSimLine(lines[1]);
            Assert.Equal(race.opponentResult!.timeMillis, opponentTime);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_forced_win_ends_the_race_once_and_the_log_holds_both_replays()
    {
        using var run = new RaceSceneRun();
        RaceControl control = run.Control;
        control.StartRace();
        run.Host.RunFrames(60);
        control.ForceRaceWon();
        Assert.Equal((20000, 21000), (control.race.playerResult!.timeMillis, control.race.opponentResult!.timeMillis));
        // The race is already decided, so this second forced ending must leave the win in place.
        control.ForceRaceLost();
        Assert.True(control.race.HasPlayerWon());

        string path = control.CreateRaceLogFile();
        string log = File.ReadAllText(path);
        Assert.StartsWith("Race at: ", log);
        Assert.Contains("Car 0 / ", log);
        Assert.Contains("Car 1 / ", log);
        // Split returns one piece more than there are markers: two replays give three pieces, and
        // 3 - 1 = 2.
        Assert.Equal(2, log.Split("Full replay:\n").Length - 1);
        Assert.Contains("Is not replaying", log);
        Assert.StartsWith("race", Path.GetFileName(path));
    }

    [Fact]
    public void A_valid_replay_races_the_opponent_and_sets_the_target_time()
    {
        SimCarReplay replay;
        using (var first = new RaceSceneRun())
        {
            DriveScripted(first);
            Assert.True(first.RunToFinish());
            replay = first.Control.race.playerResult!.replay!;
        }
        // The first run is disposed by now; only its replay is carried over, through JSON, into
        // the new race data.
        using var run = new RaceSceneRun(scene: null);
        var asset = DebugRaceAsset.CreateDefault();
        Assert.True(asset.SetFromSerializedReplay(replay.ToJson(false)));
        RaceData data = asset.CreateRaceData();
        Assert.Equal(replay.time, data.targetTime);
        Assert.True(data.opponent!.useReplay);
        Assert.Equal(replay.inputs!.Length, data.opponent.replayInputFrames!.Length);
    }

    [Fact]
    public void A_debug_race_that_returns_to_the_menu_leaves_the_players_save_as_it_was()
    {
        using var dir = new TempDir();
        int cash, xp;
        long totalCash;
        using (new RaceSceneRun(scene: null, dataDir: dir))
        {
            CarManager.Instance.BuyCar("1", true, 0, true);
            // Saved before the values are noted, so that later runs on this directory start from
            // the same numbers.
            SaveManager.Instance.ForceSave();
            (cash, xp, totalCash) = (PlayerData.Cash, PlayerData.Xp, ProfileData.TotalCash);
        }

        using (var run = new RaceSceneRun(dataDir: dir))
        {
            RaceControl control = run.Control;
            control.StartRace();
            run.Host.RunFrames(60);
            control.ForceRaceWon();
            // A race with no reward would leave the balances unchanged anyway and the test would
            // prove nothing.
            Assert.True(control.race.GetTotalReward().Cash > 0, "the debug race pays nothing to book");
            Assert.True(run.Host.RunUntil(() => SceneManager.ActiveSceneName == "Menu", 900), "the race did not return to the menu");
            run.Host.RunFrames(5);
            Assert.Equal((cash, xp, totalCash), (PlayerData.Cash, PlayerData.Xp, ProfileData.TotalCash));
            // Writes the state after the race to disk, so the next run would reveal a reward that
            // had slipped into the save.
            SaveManager.Instance.ForceSave();
        }

        using (new RaceSceneRun(scene: null, dataDir: dir))
            Assert.Equal((cash, xp, totalCash), (PlayerData.Cash, PlayerData.Xp, ProfileData.TotalCash));
    }

    /// <summary>
    /// Takes the number after each label up to the next space: from "time 12345 ms", the first
    /// split leaves "12345 ms" and the second "12345". A line lacking a label throws, which fails
    /// the test.
    /// </summary>
    private static (int time, long speedRaw) ParseSimLine(string line)
    {
        int time = int.Parse(line.Split("time ")[1].Split(' ')[0]);
        long raw = long.Parse(line.Split("speed ")[1].Split(' ')[0]);
        return (time, raw);
    }

    /// <summary>The race description of the sim verb for both cars: the player by its logged inputs, the opponent by the rules.</summary>
    private static JsonObject DescribeRace(RaceControl control)
    {
        var player = DescribeCar("player", control.player.carParams!, control.simRace.cars[0].inputFrames);
        var opponent = DescribeCar("opponent", control.opponent.carParams!, null);
        return new JsonObject
        {
            ["distance"] = control.race.raceData.distance.ToString(),
            ["maxSeconds"] = 100,
            ["cars"] = new JsonArray(player, opponent),
        };
    }

    /// <summary>
    /// Builds one car from the parameters the race itself used, so both simulations start from the
    /// same car. With null frames the driver follows the rules; otherwise it repeats the given
    /// inputs frame by frame.
    /// </summary>
    private static JsonObject DescribeCar(string name, CarParams carParams, List<CarInputFrame>? frames)
    {
        CarEngineParams p = carParams.GetEngineParams();
        var gears = new JsonArray(p.engineProfile.gearData.Select(g => (JsonNode)new JsonObject
        {
            ["gear"] = g.gear,
            ["minSpeed"] = g.minSpeed,
            ["earlySpeed"] = g.earlySpeed,
            ["goodSpeed"] = g.goodSpeed,
            ["perfectSpeed"] = g.perfectSpeed,
            ["overSpeed"] = g.overSpeed,
            ["maxSpeed"] = g.maxSpeed,
            ["minRPM"] = g.minRPM,
            ["maxRPM"] = g.maxRPM,
        }).ToArray());
        JsonObject driver = frames == null
            ? new JsonObject { ["type"] = "rules" }
            : new JsonObject
            {
                ["type"] = "inputs",
                ["frames"] = new JsonArray(frames.Select(f => (JsonNode)new JsonObject
                {
                    ["frame"] = f.frame,
                    ["throttle"] = f.throttle,
                    ["shift"] = f.shift,
                    ["nitro"] = f.nitro,
                }).ToArray()),
            };
        return new JsonObject
        {
            ["name"] = name,
            ["stats"] = new JsonObject
            {
                ["power"] = p.stats.power,
                ["weight"] = p.stats.weight,
                ["grip"] = p.stats.grip,
                ["gearbox"] = p.stats.gearbox,
                ["nitroTime"] = p.stats.nitroTime,
                ["nitroPower"] = p.stats.nitroPower,
            },
            ["powerMultPercent"] = carParams.TotalPowerMultPercent,
            ["revPower"] = p.revPower,
            ["engineProfile"] = new JsonObject { ["upgradeLevel"] = p.engineProfile.upgradeLevel, ["gears"] = gears },
            ["driver"] = driver,
        };
    }
}
