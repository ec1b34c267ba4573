/*
 * Checks that a recorded race re-runs to the same result, and that replays survive or are refused
 * in their text forms. RecordRace drives a SimRace with scripted inputs and packs the frames the
 * car recorded into a replay; Rerun builds a new race from a replay and only ticks it, so equal
 * results mean the replay holds all the simulation needs. Both need an open GameRun, since cars
 * come from its catalogue. The sheet and EnsureValid tests build short input lists by hand.
 */
namespace Dragstrip.Tests;

public class ReplayTests
{
    /// <summary>A quarter mile driven by live inputs (as a player drives), recorded as the race scene records it.</summary>
    private static (SimCarReplay replay, int time, FInt speed) RecordRace(CarParams car)
    {
        var race = new SimRace();
        race.SetupCars([car.GetEngineParams()]);
        Car c = race.cars[0];
        race.StartRace();
        int ticks = 0;
        // The limit ends the loop even if the car never finishes. At 64 ticks a second, the rate
        // seen in the sheet row's times, it is 60 s.
        while (!race.IsRaceFinished() && ticks++ < 64 * 60)
        {
            // While revving, the throttle is down for 35 ticks out of 50, which puts presses and
            // releases into the recording before the launch.
            if (race.phase == SimRace.Phase.Revving) c.SetThrottle(ticks % 50 < 35);
            else
            {
                c.SetThrottle(true);
                // Shifts up at 92 percent of the rev limit, for example at 7360 of 8000, but not
                // during a shift or in top gear.
                if (!c.IsShifting && c.RPM >= c.MaxRPM * 92 / 100 && c.GearNum < c.MaxGear) c.ShiftUp();
                if (c.GearNum == 2 && c.HasNitroRemaining) c.StartNitro();
            }
            race.Tick();
        }
        var replay = new SimCarReplay
        {
            version = 1,
            carDescriptor = car.GetDescriptor(),
            inputs = [.. c.inputFrames],
            time = race.GetFinishTime(0),
            rating = car.Rating,
            raceDistance = RaceDistance.Quarter,
            playerName = "Tess \"Quick\" Varga",
        };
        return (replay, race.GetFinishTime(0), race.GetFinishSpeedFInt(0));
    }

    private static (int time, FInt speed) Rerun(SimCarReplay replay)
    {
        SimRace race = replay.CreateSoloRace();
        race.StartRace();
        // Calls nothing but Tick: throttle, shifts and nitro come from the replay.
        for (int i = 0; i < 64 * 60 && !race.IsRaceFinished(); i++) race.Tick();
        return (race.GetFinishTime(0), race.GetFinishSpeedFInt(0));
    }

    /// <summary>
    /// The JSON theory below searches for these values as text, such as "engine":3 and "tires":5,
    /// so a change here needs the same change there.
    /// </summary>
    private static CarParams TunedCar()
    {
        var car = new CarParams { id = "7", colorId = 3, decalId = "4", decalColorId = 2, partGroupId = "street" };
        car.SetUpgrades(new UpgradeVals(3, 2, 1, 4, 0, 5, 2));
        return car;
    }

    [Fact]
    public void ARecordedRaceWrittenAsJsonAndReadBackRerunsBitForBit()
    {
        using var run = new GameRun(null, CarFixtures.Start, CarFixtures.Balance());
        var (replay, time, speed) = RecordRace(TunedCar());
        Assert.InRange(time, 8000, 20000);
        // Makes sure the recording holds real gear changes, since a race without them would prove
        // little.
        Assert.True(replay.inputs!.Count(f => f.shift) >= 3);

        foreach (bool pretty in new[] { false, true })
        {
            SimCarReplay back = SimCarReplay.FromJson(replay.ToJson(pretty))!;
            Assert.NotNull(back);
            var (againTime, againSpeed) = Rerun(back);
            Assert.Equal(time, againTime);
            // Compares the raw fixed-point value, so not even the smallest difference passes.
            Assert.Equal(speed.RawValue, againSpeed.RawValue);
            Assert.Equal(replay.ToJson(false), back.ToJson(false));
            Assert.Equal(replay.playerName, back.playerName);
            Assert.True(back.carDescriptor!.IsSame(replay.carDescriptor!));
        }
        string json = replay.ToJson(false);
        Assert.StartsWith("{\"version\":1,\"carDescriptor\":{\"id\":\"7\",\"upgrades\":{\"engine\":3,", json);
        Assert.DoesNotContain("frameTime", json);
    }

    [Fact]
    public void EveryReplayOfTheBalanceFileRerunsToItsRecordedTime()
    {
        using var run = new GameRun(null, CarFixtures.Start, CarFixtures.Balance());
        SimCarReplay[] replays = [.. GameData.instance!.versusReplayGroups!.SelectMany(g => g.replays ?? []).Select(v => v.replay!)];
        // Without this, an empty set of replays would pass the loop unchecked.
        Assert.NotEmpty(replays);
        foreach (SimCarReplay replay in replays)
        {
            Assert.True(replay.IsUsable());
            Assert.Equal(replay.time, Rerun(replay).time);
        }
    }

    /// <summary>
    /// Each row spoils one thing: an unknown or missing car, a value out of range, a wrong type, or
    /// broken JSON structure.
    /// </summary>
    [Theory]
    [InlineData("\"id\":\"7\"", "\"id\":\"999\"")]
    [InlineData("\"id\":\"7\"", "\"id\":null")]
    [InlineData("\"engine\":3", "\"engine\":6")]
    [InlineData("\"tires\":5", "\"tires\":-1")]
    [InlineData("\"raceDistance\":0", "\"raceDistance\":7")]
    [InlineData("\"frame\":0,", "\"frame\":-3,")]
    [InlineData("\"version\":1", "\"version\":\"one\"")]
    [InlineData("\"throttle\":true", "\"throttle\":1")]
    [InlineData("\"colorId\":3", "\"colorId\":-2")]
    [InlineData("\"decalColorId\":2", "\"decalColorId\":-1")]
    [InlineData("{\"version\"", "[{\"version\"")]
    [InlineData("\"playerName\"", "\"playerName\" oops")]
    public void AReplayFromOutsideThatCannotBeRerunIsDroppedAsAbsent(string from, string to)
    {
        using var run = new GameRun(null, CarFixtures.Start, CarFixtures.Balance());
        string json = RecordRace(TunedCar()).replay.ToJson(false);
        // Replace does nothing when the text is absent, so this catches a row that no longer
        // matches. The next assert shows that the unedited replay is accepted, which leaves the
        // edit as the cause of the null.
        Assert.Contains(from, json);
        Assert.NotNull(ReadAsTheGameDoes(json));
        Assert.Null(ReadAsTheGameDoes(json.Replace(from, to)));
    }

    // The simulation drops what it cannot re-run; the game also drops a car its catalogue lacks.
    static SimCarReplay? ReadAsTheGameDoes(string json) =>
        SimCarReplay.FromJson(json) is { } replay && replay.IsUsable() ? replay : null;

    [Fact]
    public void FramesOutOfOrderAndUnreadableTextAreDropped()
    {
        using var run = new GameRun(null, CarFixtures.Start, CarFixtures.Balance());
        SimCarReplay replay = RecordRace(TunedCar()).replay;
        (replay.inputs![1].frame, replay.inputs[2].frame) = (replay.inputs[2].frame, replay.inputs[1].frame);
        // Swapped frame numbers are refused, not sorted; EnsureValid is the call that sorts.
        Assert.Null(SimCarReplay.FromJson(replay.ToJson(false)));
        foreach (string text in new[] { "", "not json", "{", "null", "{\"carDescriptor\":{}}" })
            Assert.Null(SimCarReplay.FromJson(text));
        // Missing members keep their initial values.
        SimCarReplay minimal = SimCarReplay.FromJson("{\"carDescriptor\":{\"id\":\"1\"}}")!;
        Assert.Equal((0, DecalData.NoneId, "", RaceDistance.Quarter), (minimal.version, minimal.carDescriptor!.decalId, minimal.carDescriptor.partGroupId, minimal.raceDistance));
    }

    /// <summary>
    /// Buttons not named are released in that frame.
    /// </summary>
    private static CarInputFrame In(int frame, bool throttle = false, bool shift = false, bool nitro = false) =>
        new() { frame = frame, throttle = throttle, shift = shift, nitro = nitro };

    [Fact]
    public void TheSheetRowHoldsThrottleGearAndNitroTimesAndTheCarCells()
    {
        // A frame lasts 1000 / 64 = 15.625 ms. The throttle changes at frames 0, 40 and 100,
        // giving 0, 625 and 1562.5; the shifts at 192 and 300 give 3000 and 4687.5; nitro at 301
        // gives 4703.125. One throttle cell, seven shift cells and one nitro cell come before ten
        // car cells. Tabs and line breaks in the name become spaces, as they would split the row.
        var replay = new SimCarReplay
        {
            carDescriptor = new CarDescriptor { id = "12", upgrades = new UpgradeVals(1, 2, 3, 4, 5, 0, 1), colorId = 4, decalId = "3", decalColorId = 2, partGroupId = "track" },
            inputs = [In(0, throttle: true), In(40), In(100, throttle: true), In(192, true, true), In(193, true), In(300, true, true), In(301, true, nitro: true)],
            time = 11234,
            rating = 310,
            raceDistance = RaceDistance.Half,
            playerName = "Ria\tthe\nRocket",
        };
        Assert.Equal(string.Join('\t', "0,625,1562.5", "3000", "4687.5", "", "", "", "", "", "4703.125",
            "12", "1234501", "310", "4", "3", "2", "track", "0.5", "Ria the Rocket", "11234"), replay.ToTSV());

        // A throttle held from frame 0 without another change leaves even the throttle cell empty.
        // Index 16 is the distance in miles.
        var idle = new SimCarReplay { carDescriptor = new CarDescriptor { id = "1" }, inputs = [In(0, throttle: true)] };
        string[] cells = idle.ToTSV().Split('\t');
        Assert.Equal(19, cells.Length);
        Assert.All(cells[..9], cell => Assert.Equal("", cell));
        Assert.Equal("0.25", cells[16]);
    }

    [Fact]
    public void EnsureValidReleasesTheLastShiftMakesNitroStickyAndMergesInputsOfOneFrame()
    {
        var replay = new SimCarReplay { inputs = [In(192, shift: true), In(300, shift: true), In(450, shift: true), In(200, nitro: true)] };
        replay.EnsureValid();
        // The inputs come out sorted, and the shift at 450, which nothing follows, gets a release
        // at 451. Nitro starts at 200 and stays on in each later input.
        Assert.Equal([192, 200, 300, 450, 451], replay.inputs!.Select(f => f.frame));
        Assert.Equal([false, true, true, true, true], replay.inputs.Select(f => f.nitro));
        Assert.False(replay.inputs[^1].shift);

        // The release created after the shift at 199 shares frame 200 with the nitro: one input carries both.
        var shadowed = new SimCarReplay { inputs = [In(0, throttle: true), In(199, shift: true), In(200, nitro: true)] };
        shadowed.EnsureValid();
        // Three inputs, not four: the release at 199 + 1 = 200 was merged into the nitro input.
        Assert.Equal([0, 199, 200], shadowed.inputs!.Select(f => f.frame));
        Assert.True(shadowed.inputs[2].nitro);
        Assert.False(shadowed.inputs[2].shift);

        shadowed.Minify();
        Assert.Equal([0, 199], shadowed.inputs!.Select(f => f.frame));
    }
}
