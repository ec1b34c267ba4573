/*
 * Drives the developer tools as a user would, with scripted touches on grid cells or held presses,
 * then checks the GUI commands of the last frame or the state the tools changed. A test calls Host
 * first, because the touch helper and the view of drawn commands both read the host it stores.
 * Scenes are then loaded and frames run, since input and drawing happen only while frames advance.
 * Disposal closes the host, resets the process-wide state and removes the data directory, in that
 * order.
 */
using System.Numerics;

namespace Dragstrip.Tests;

/// <summary>The developer grid, the hidden switch, the developer scenes and the data tool's buttons.</summary>
public sealed class DeveloperScreenTests : IDisposable
{
    private readonly TempDir data = new();
    private HeadlessHost? host;

    public void Dispose()
    {
        host?.Dispose();
        ProcessState.Reset();
        data.Dispose();
    }

    /// <summary>
    /// The host is kept in the field for the helpers and for disposal. The statics are reset before
    /// the scenes are registered, the same order in which GameProcessState.NewHost does it.
    /// </summary>
    private HeadlessHost Host(int width = 1280, int height = 720)
    {
        host = new HeadlessHost(new HostOptions { DataDir = data.Path, ScreenWidth = width, ScreenHeight = height });
        ProcessState.Reset();
        GameBoot.RegisterScenes();
        return host;
    }

    private IReadOnlyList<GuiCommand> Drawn => host!.NullRenderer.LastFrame!.GuiCommands;

    /// <summary>Clicks the grid cell (touches count from the bottom of the screen).</summary>
    private void Click(int column, int row)
    {
        Rect cell = GUIGrid.Cell(column, row);
        // Cells are measured from the top, so the centre is flipped. On a 1080-pixel screen, cell
        // (1, 1) starts at 108 and is 108 high, so its centre at 162 becomes a touch at 918.
        host!.ScriptTouch(host.NextFrame, cell.X + cell.Width / 2, Screen.Height - (cell.Y + cell.Height / 2));
        // The touch is only queued for the next frame; running the frames here lets callers assert
        // straight after the click.
        host.RunFrames(3);
    }

    [Fact]
    public void AGridCellOfAFullHdScreenIs137By108Pixels()
    {
        Host(1920, 1080);
        // The cell's corner lies one cell in from each edge, and a span of two columns is exactly
        // twice the whole-pixel width, 2 x 137 = 274.
        Assert.Equal(new Rect(137, 108, 274, 108), GUIGrid.Cell(1, 1, 2, 1));
        Assert.Equal((137, 108), (GUIGrid.cellWidth, GUIGrid.cellHeight));
    }

    /// <summary>
    /// Steps 0 to 5 fall in pairs: step 5 is boss 2, race 1. From step 6 the boss stays at 3 and
    /// the race keeps counting, so step 11 gives 11 - 6 = 5 even though the boss has 3 steps.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 2)]
    [InlineData(1, 0, 1, 2)]
    [InlineData(2, 1, 0, 2)]
    [InlineData(5, 2, 1, 2)]
    [InlineData(6, 3, 0, 3)]
    [InlineData(11, 3, 5, 3)]
    public void TheTestSceneBreaksACareerStepIntoBossAndRace(int step, int boss, int bossStep, int bossSteps)
    {
        Host();
        var test = new GameObject("T").AddComponent<Test>();
        test.step = step;
        test.ComputeBossSteps();
        Assert.Equal((boss, bossStep, bossSteps), (test.boss, test.bossStep, test.bossSteps));
    }

    [Fact]
    public void HoldingTheHiddenSwitchTwoSecondsFlipsTheOverlayUnlessTheAboutPanelIsOpen()
    {
        Host();
        var hidden = new GameObject("Hidden").AddComponent<DebugEnabler>();

        hidden.OnTouchDown();
        host!.RunSeconds(1.9f);
        hidden.OnTouchUp();
        // Had the count gone on after the release, 1.9 + 1 seconds would have passed the
        // two-second mark, so this wait proves that letting go cancels it.
        host.RunSeconds(1f);
        Assert.False(Global.debugGUIEnabled);

        hidden.OnTouchDown();
        host.RunSeconds(2.05f);
        Assert.True(Global.debugGUIEnabled);
        hidden.OnTouchUp();
        hidden.OnTouchDown();
        // A second full hold turns the overlay off again, which shows that the switch toggles.
        host.RunSeconds(2.05f);
        hidden.OnTouchUp();
        Assert.False(Global.debugGUIEnabled);

        MainPane.isShowAbout = true;
        hidden.OnTouchDown();
        // The overlay is off here and 2.5 seconds is long enough to turn it on, so only the open
        // panel can be holding it back.
        host.RunSeconds(2.5f);
        Assert.False(Global.debugGUIEnabled);
    }

    [Fact]
    public void TheMenuShowsNoDeveloperButtonUntilTheLogoIsHeldAndThenOffersTheDeveloperScenes()
    {
        Host();
        GameProcessState.Boot(host!);
        host!.RunSeconds(0.5f);
        Assert.Empty(Drawn);

        // The logo of the main menu hides the switch (the menu's world units are 720/768 pixels).
        Vector3 logo = GameObject.Find("DebugEnabler")!.Transform.Position;
        // World coordinates are centred, so the logo's position is scaled by 720/768 = 0.9375 and
        // added to the screen centre (640, 360). Y needs no flip because touches also count
        // upwards. A hold of 130 frames is about 2.17 seconds at sixty frames a second, just past
        // the two required.
        host.ScriptTouch(host.NextFrame, 640f + logo.X * 720f / 768f, 360f + logo.Y * 720f / 768f, holdFrames: 130);
        host.RunFrames(135);

        Assert.True(Global.debugGUIEnabled);
        // The developer scenes, and the switch of the versus mode's entry.
        Assert.Equal([.. DevScenes.Scenes.Select(s => s.Name), "Versus: off"], Drawn.Where(c => c.Kind == GuiCommandKind.Button).Select(c => c.Text));
        Assert.False(MenuControl.VersusModeEnabled);
        Click(0, GUIGrid.Rows - 2);
        host.RunFrames(5);
        Assert.True(VersusEntry.StoredOn);
        Assert.True(MenuControl.VersusModeEnabled);
        Click(2, GUIGrid.Rows - 1);
        host.RunFrames(5);
        Assert.Equal("Dev/ProtoRace", SceneManager.ActiveSceneName);
    }

    [Theory]
    [InlineData("Test", new[] { "Save", "Save\nexternal", "Load", "Get influence\nfrom raw", "Get versus\nfrom raw", "Menu" })]
    [InlineData("ProtoRace", new[] { "Start", "StartPaused", "Reset", "Menu" })]
    [InlineData("GameSimulatorGUI", new[] { "SIM", "SIM\nCars", "SIM\nUPG\nMAP", "Save\nXML", "SIM\nUPG", "Load\nAll cars" })]
    [InlineData("SimOptimizationDebug", new[] { "Test", "Test2" })]
    [InlineData("Sheets", new[] { "Network:\nOFF", "Download\nall", "Clear\ncache" })]
    public void EachDeveloperSceneDrawsItsGrid(string scene, string[] buttons)
    {
        Host();
        host!.LoadFirstScene(DevScenes.Prefix + scene);
        host.RunFrames(5);

        string[] drawn = [.. Drawn.Where(c => c.Kind == GuiCommandKind.Button).Select(c => c.Text)];
        // Checks only that the listed buttons are present; a scene may draw others as well.
        Assert.All(buttons, b => Assert.Contains(b, drawn));
        Assert.Null(Global.startFault);
    }

    [Fact]
    public void TheDataToolsButtonsRunTheirReadersAndAFailingOneChangesNothing()
    {
        Host();
        host!.LoadFirstScene(DevScenes.Prefix + "Test");
        host.RunFrames(3);
        GameData game = GameData.instance!;
        CarData[] before = game.cars!;
        // The value 1 is a marker: any car that still has it after the engine reader runs was not
        // read again.
        foreach (var car in before) car.engineProfiles[0].gearData[1].minRPM = 1;

        Click(8, 5);
        Assert.Equal("Get eng from raw: done", RawManager.status);
        Assert.All(game.cars!, c => Assert.NotEqual(1, c.engineProfiles[0].gearData[1].minRPM));

        // This cell empties the car list, which sets up the failure below: the upgrade reader
        // finds no cars, says so in its status and leaves the list null.
        Click(1, 5);
        Assert.Null(game.cars);
        Click(4, 5);
        Assert.StartsWith("Load upg from raw: sheet \"upgrades\": there are no cars", RawManager.status);
        Assert.Null(game.cars);
        Click(0, 5);
        Assert.Equal("Load All cars: done", RawManager.status);
        Assert.Equal(before.Select(c => c.id), game.cars!.Select(c => c.id));
        // The manager must hand out a car from the reloaded array, not one left over from the
        // array that was dropped.
        Assert.Contains(CarManager.Instance.GetCar("1"), game.cars!);
    }

    [Fact]
    public void ThePanelsSimulateTheCatalogueAndTheUpgradeMap()
    {
        Host();
        host!.LoadFirstScene(DevScenes.Prefix + "GameSimulatorGUI");
        host.RunFrames(3);
        var panel = GameObject.FindObjectOfType<GameSimulatorGUI>()!;

        Click(0, 1);
        // The output ends in a newline, and without the trim the split would give one empty line
        // too many for the comparison with the car count.
        string[] lines = panel.output.TrimEnd('\n').Split('\n');
        Assert.Equal(GameData.instance!.cars!.Length, lines.Length);
        string[] first = lines.First(l => l.StartsWith("1\t", StringComparison.Ordinal)).Split('\t');
        Assert.Equal(9, first.Length);
        Assert.True(int.Parse(first[3]) < int.Parse(first[1]), "a fully upgraded car is quicker");

        Click(0, 2);
        Assert.StartsWith("simulated ms per upgrade-map row:", panel.output);
        // The heading and the empty piece after the last newline account for the 2: three rows
        // split into five pieces, and 5 - 2 = 3.
        Assert.Equal(GameSimulatorGUI.GetUpgradeMapData().Count, panel.output.Split('\n').Length - 2);
        Assert.Equal("there is no current car", SimOptimizationDebug.Search());
    }

    [Fact]
    public void ProtoRaceStartsPausesStepsAndResetsTheDuel()
    {
        Host();
        host!.LoadFirstScene(DevScenes.Prefix + "ProtoRace");
        host.RunFrames(4);
        var proto = GameObject.FindObjectOfType<ProtoRace>()!;
        Assert.True(proto.initialized);

        Click(1, 0);
        Assert.True(proto.paused);
        FInt clock = proto.simRace.totalTime;
        Click(2, 0);
        // The click runs frames too, so an exact gain of ten time steps also shows that a paused
        // race does not move by itself.
        Assert.Equal(clock + proto.simRace.TimeStep * 10, proto.simRace.totalTime);
        Click(0, 0);
        host.RunSeconds(6f);
        Assert.True(proto.simRace.cars[0].position > FInt.ZeroF);
        Assert.True(proto.carMocks[0].Transform.Position.X > 0f);

        Click(5, 0);
        // The click's own frames have already run after the reset, so a clock still at zero means
        // the race did not start again.
        Assert.Equal((FInt.ZeroF, false), (proto.simRace.totalTime, proto.autoRace));
        // 5 is 4 + 1, padded with zeros to 32 digits; below, 1 lies (1 - 0) / (4 - 0) = 0.25 of
        // the way from 0 to 4.
        Assert.Equal("00000000000000000000000000000101", ProtoRace.IntToBinaryString(5));
        Assert.Equal(0.25f, ProtoRace.UnclampedILerp(0, 4, 1));
    }

    [Fact]
    public void TheHiddenSwitchsOverlayButtonOfTheFactoryTogglesItsWaterOnlyWhileOn()
    {
        Host();
        var water = new GameObject("Water");
        new GameObject("Debug").AddComponent<FactoryWaterDebug>().water = water;

        host!.RunFrames(2);
        Assert.Empty(Drawn);
        Global.debugGUIEnabled = true;
        Click(0, 5);
        Assert.False(water.ActiveSelf);
        Assert.Equal("WATER:\nOFF", Drawn.Single().Text);
    }

    [Fact]
    public void TheCountingGeneratorGivesTheSameDrawsFromItsSeedAndCount()
    {
        var a = new BetterRandom(42);
        int[] draws = [.. Enumerable.Range(0, 5).Select(_ => a.Next(100))];
        // The second argument is the number of draws already taken, so this generator's first
        // value is the third one drawn from a.
        var b = new BetterRandom(42, 2);

        // This must come before the draws below, which would raise the count beyond five.
        Assert.Equal(5, a.State);
        Assert.Equal(draws[2..], Enumerable.Range(0, 3).Select(_ => b.Next(100)));
        Assert.All(Enumerable.Range(0, 200).Select(_ => a.Next(3, 7)), v => Assert.InRange(v, 3, 6));
    }
}
