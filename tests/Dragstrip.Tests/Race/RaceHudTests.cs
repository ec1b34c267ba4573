/*
 * Checks small HUD components mostly on their own: a helper builds a bare object with the fields a
 * scene would set, and the test drives it with a fake clock, a given value or host frames. Further
 * tests load a whole race to see that RaceUI gives these parts the right colours, timing,
 * visibility and drawing order. Where the outcome depends on the length of a frame, the host is
 * given a fixed frame time.
 */
using System.Numerics;

namespace Dragstrip.Tests;

/// <summary>The race's small displays: the start countdown, the progress bars, the finish display and the frame-rate readout.</summary>
public class RaceHudTests
{
    private static Sprite Picture(string name) => Sprite.Create(Texture2D.WhitePixel(), 1f, name);

    // A countdown of four pictures a second apart on a clock the test sets.
    private static RaceCountdown NewCountdown(Func<int> clock, Action onComplete)
    {
        var root = new GameObject("Countdown");
        var countdown = root.AddComponent<RaceCountdown>();
        var display = new GameObject("Display");
        display.Transform.SetParent(root.Transform, false);
        countdown.display = display.AddComponent<SpriteRenderer>();
        // The pictures are due at 0, 1000, 2000 and 3000 on the clock's scale, in rising order.
        countdown.countGroups = Enumerable.Range(0, 4)
            .Select(i => new RaceCountdown.CountGroup { sprite = Picture("count" + i), time = i * 1000 })
            .ToArray();
        // Hidden first, so that a visible countdown afterwards proves that Play switches it on.
        root.SetActive(false);
        // The clock goes in as a function and not as a number, so a test can make the time jump by
        // changing the variable it captured.
        countdown.Play(onComplete, clock);
        return countdown;
    }

    /// <summary>
    /// Pops are objects apart from the countdown and are found by name. Renaming them would leave
    /// this list empty, which the test notices because it asks for some before it asks for none.
    /// </summary>
    private static List<GameObject> Pops() =>
        GameObject.FindObjectsOfType<SpriteRenderer>().Select(r => r.GameObject).Where(g => g.Name == "DisplayPop").ToList();

    [Fact]
    public void A_countdown_whose_clock_jumps_ahead_shows_one_picture_a_frame_then_completes_once_and_hides()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        int clock = 0, completed = 0;
        RaceCountdown countdown = NewCountdown(() => clock, () => completed++);
        Assert.True(countdown.IsPlaying());
        Assert.True(countdown.GameObject.ActiveSelf);

        host.RunFrames(3);
        // currentCount is the number of pictures shown so far and so also the index of the next
        // one: at 1, picture 0 is up and picture 1 waits for 1000.
        Assert.Equal(1, countdown.currentCount);   // the clock stands below the second picture's time
        Assert.Same(countdown.countGroups[0].sprite, countdown.display.Sprite);

        // At 3500 three pictures are overdue at once. They must still come one per frame, so three
        // frames are needed, and the callback comes with the last of them.
        clock = 3500;   // past every picture at once
        var shown = new List<Sprite?>();
        for (int i = 0; i < 3; i++)
        {
            host.RunFrame();
            shown.Add(countdown.display.Sprite);
        }
        Assert.Equal(countdown.countGroups.Skip(1).Select(g => g.sprite), shown);
        Assert.Equal(1, completed);
        Assert.False(countdown.IsPlaying());
        Assert.False(countdown.GameObject.ActiveSelf);

        // Each picture left a pop of its own that doubles, fades out and goes.
        Assert.NotEmpty(Pops());
        host.RunSeconds(0.3f);
        GameObject last = Pops().Last();
        // Caught on the way: 0.3 s on, the newest pop has grown but need not have reached its
        // double size, and 0.4 s later all of them must be gone.
        Assert.InRange(last.Transform.LocalScale.X, 1.2f, 2f);
        host.RunSeconds(0.4f);
        Assert.Empty(Pops());
        // The clock still stands past the end here, so a countdown that went on looking at it
        // would call back a second time.
        host.RunFrames(5);
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// Slow, usual and fast frames: the last picture and the launch must fall into the same frame
    /// whatever its length.
    /// </summary>
    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(25)]
    public void The_first_throttle_press_plays_the_countdown_and_its_last_picture_comes_with_the_launch(int fps)
    {
        using var run = new RaceSceneRun(frameTime: 1f / fps);
        RaceCountdown countdown = run.UI.countdown;
        Assert.False(countdown.IsPlaying());
        Assert.False(countdown.GameObject.ActiveSelf);
        run.Host.RunSeconds(1.2f);
        // The count is in frames, so it is scaled by the rate to hold the pedal for five seconds
        // in all three rows.
        run.HoldThrottle(fps * 5);
        Assert.True(run.Host.RunUntil(() => run.Control.state == RaceControl.State.Revving, 5));
        Assert.True(countdown.IsPlaying());
        Assert.True(run.Control.IsInvoking(nameof(RaceControl.CountdownAlmostFinished)));

        int frames = 0;
        // Ends after four seconds' worth of frames, so a launch that never comes fails at the
        // state check below and does not loop for ever.
        while (run.Control.state == RaceControl.State.Revving && frames++ < fps * 4)
        {
            // Asked before each frame, so the countdown may end only in the frame that launches
            // the race. One frame too early fails here, one frame too late fails after the loop.
            Assert.True(countdown.IsPlaying(), "the countdown ended before the launch");
            run.Host.RunFrame();
        }
        Assert.Equal(RaceControl.State.Started, run.Control.state);
        Assert.False(countdown.IsPlaying());
        Assert.Same(countdown.countGroups[^1].sprite, countdown.display.Sprite);
        Assert.Equal(countdown.countGroups.Length, countdown.currentCount);
    }

    private static RaceProgressBar NewBar()
    {
        var root = new GameObject("Bar");
        var indicator = new GameObject("Indicator");
        indicator.Transform.SetParent(root.Transform, false);
        // The x of 77 is a value no row expects, so it shows whether the bar resets its indicator
        // on waking; the y of 4 must survive.
        indicator.Transform.LocalPosition = new Vector3(77f, 4f, 0f);
        var bar = new GameObject("Fill");
        bar.Transform.SetParent(root.Transform, false);
        bar.AddComponent<SpriteRenderer>();
        // Works the same way for the fill: the 5 must be replaced on waking and the 10 must stay.
        bar.Transform.LocalScale = new Vector3(5f, 10f, 1f);
        // Set up while inactive, as a scene builds it: the bar wakes with its fields set.
        root.SetActive(false);
        var progress = root.AddComponent<RaceProgressBar>();
        (progress.indicator, progress.bar, progress.start, progress.end, progress.maxBarLength) = (indicator, bar, -300f, 300f, 600f);
        root.SetActive(true);
        return progress;
    }

    /// <summary>
    /// For 0.25 the indicator stands at -300 + 0.25 * 600 = -150 and the fill is 0.25 * 600 = 150
    /// long. Progress is held between 0 and 1 first, so 1.3 gives 300 and 600 and -0.2 gives -300
    /// and 0.
    /// </summary>
    [Theory]
    [InlineData(0f, -300f, 0f)]
    [InlineData(1f, 300f, 600f)]
    [InlineData(0.25f, -150f, 150f)]
    [InlineData(1.3f, 300f, 600f)]    // beyond the line: both held at the end
    [InlineData(-0.2f, -300f, 0f)]
    public void A_progress_bar_moves_its_indicator_from_start_to_end_and_stretches_to_its_full_length(float progress, float indicatorX, float barScale)
    {
        using var host = new HeadlessHost();
        RaceProgressBar bar = NewBar();
        // Before the first Set the bar already shows an empty race, so whatever the scene had in
        // these fields is not seen.
        Assert.Equal(-300f, bar.indicator.Transform.LocalPosition.X);
        Assert.Equal(0f, bar.bar.Transform.LocalScale.X);

        bar.Set(progress);
        Assert.Equal(indicatorX, bar.indicator.Transform.LocalPosition.X, 3);
        Assert.Equal(barScale, bar.bar.Transform.LocalScale.X, 3);
        // Only x is driven; the height of the marker and the thickness of the fill stay as they
        // were laid out.
        Assert.Equal((4f, 10f), (bar.indicator.Transform.LocalPosition.Y, bar.bar.Transform.LocalScale.Y));
    }

    [Fact]
    public void The_race_bars_take_the_player_colour_and_the_opponent_car_tier_colour_their_markers_the_cars_paints_and_follow_the_race()
    {
        using var run = new RaceSceneRun();
        RaceUI ui = run.UI;
        Race race = run.Control.race;
        // Entry 0 of the colours belongs to the player and the tiers use the entries after it, so
        // the tier is held between 1 and 5.
        int tier = Math.Clamp(race.opponent!.GetCarTier(), 1, 5);
        Assert.Equal(RaceUI.progressBarColors[0], ui.playerProgressBar.bar.GetComponent<SpriteRenderer>()!.Color);
        Assert.Equal(RaceUI.progressBarColors[tier], ui.opponentProgressBar.bar.GetComponent<SpriteRenderer>()!.Color);
        // Each marker is told by its car: the player's wears the player's paint, the rival's the rival's.
        Color playerPaint = race.playerCarParams.GetColor().bodyColor.ToColor();
        // The opponent's currentColor comes first where it is set; otherwise the colour of its car
        // parameters is taken.
        Color rivalPaint = (race.opponent.currentColor ?? race.opponent.carParams!.GetColor()).bodyColor.ToColor();
        // With equal paints, two markers that had been swapped would go unnoticed.
        Assert.NotEqual(playerPaint, rivalPaint);
        Assert.Equal(RaceUI.MarkerPaint(playerPaint), ui.playerProgressBar.indicator.GetComponent<SpriteRenderer>()!.Color);
        Assert.Equal(RaceUI.MarkerPaint(rivalPaint), ui.opponentProgressBar.indicator.GetComponent<SpriteRenderer>()!.Color);
        // A black paint is lifted so the marker shows on the dark panel; a bright one is kept.
        Assert.Equal(RaceUI.MarkerMinBrightness, RaceUI.MarkerPaint(Color.Black).R, 3);
        // This paint is bright enough in blue, at 0.9, so it must come through unchanged although
        // its red is only 0.2.
        Assert.Equal(new Color(0.2f, 0.5f, 0.9f, 1f), RaceUI.MarkerPaint(new Color(0.2f, 0.5f, 0.9f, 1f)));

        run.Host.RunSeconds(1.2f);
        run.HoldThrottle(600);
        run.Host.RunSeconds(5f);
        float shown = ui.playerProgressBar.bar.Transform.LocalScale.X / ui.playerProgressBar.maxBarLength;
        // Keeps the comparison away from both ends, where the clamp could make a wrong bar look
        // right.
        Assert.InRange(run.Control.player.progress, 0.01f, 0.99f);
        Assert.Equal(run.Control.player.progress, shown, 3);
    }

    [Fact]
    public void The_finish_display_shows_a_copy_that_grows_and_stays_fully_transparent()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var root = new GameObject("FinishDisplay");
        var display = root.AddComponent<FinishDisplay>();
        var flag = new GameObject("Flag");
        flag.Transform.SetParent(root.Transform, false);
        flag.Transform.LocalPosition = new Vector3(10f, 20f, 0f);
        // A scale other than 1 shows that the copy grows from the flag's own size: its final size
        // must be 1.5 times scaleFactor.
        flag.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        flag.AddComponent<SpriteRenderer>().Sprite = Picture("flag");
        display.finishDisplay = flag;
        root.SetActive(false);

        display.Play();
        Assert.True(root.ActiveSelf);
        // Runs 0.2 s past the display's time, so the copy is read at its end and not on the way.
        host.RunSeconds(display.time + 0.2f);
        // The flag is child 0, and the copy made by Play comes after it as child 1.
        Transform copy = root.Transform.GetChild(1);
        Assert.True(EngineObject.IsAlive(copy.GameObject));
        Assert.Equal(new Vector3(10f, 20f, 0f), copy.LocalPosition);
        Assert.Equal(1.5f * display.scaleFactor, copy.LocalScale.X, 3);
        Assert.Equal(0f, copy.GameObject.GetComponent<SpriteRenderer>()!.Color.A, 3);
        // The original keeps its size and opacity; only the copy grows and fades.
        Assert.Equal((1.5f, 1f), (flag.Transform.LocalScale.X, flag.GetComponent<SpriteRenderer>()!.Color.A));
    }

    private static TextMeshFPS NewReadout()
    {
        var go = new GameObject("FrameRate");
        var readout = go.AddComponent<TextMeshFPS>();
        readout.display = go.AddComponent<TextMesh>();
        return readout;
    }

    /// <summary>
    /// The colour follows the mean before rounding: green from 30 up, red between 10 and 30, yellow
    /// at 10 and below. So 29.96 is written as 30.0 but is red, and 10.5 is written as 10 but is
    /// not yellow.
    /// </summary>
    [Theory]
    [InlineData(60f, 1, "60.0 FPS", "green")]
    [InlineData(30f, 1, "30.0 FPS", "green")]
    [InlineData(29.96f, 1, "30.0 FPS", "red")]   // rounded up in the text, still below 30
    [InlineData(10.5f, 0, "10 FPS", "red")]
    [InlineData(10f, 2, "10.00 FPS", "yellow")]
    [InlineData(4.25f, -3, "4 FPS", "yellow")]
    [InlineData(45.5f, 14, "45.5000000000 FPS", "green")]   // at most 10 decimals
    public void A_frame_rate_reading_writes_the_mean_rate_and_colours_it(float fps, int decimals, string text, string colour)
    {
        using var host = new HeadlessHost();
        TextMeshFPS readout = NewReadout();
        // The number of decimals is held between 0 and 10, so -3 writes none and 14 writes ten.
        readout.nbDecimal = decimals;
        (readout.accum, readout.frames) = (fps * 4, 4);
        // accum holds the sum of the frames' rates and frames their number, so fps * 4 over 4
        // gives fps back as the mean.
        readout.TakeReading();
        Assert.Equal(text, readout.display.Text);
        Color expected = colour switch { "green" => Color.Green, "red" => Color.Red, _ => Color.Yellow };
        Assert.Equal(expected, readout.display.Color);
        // A reading clears both sums, so the next mean covers only the frames counted after it.
        Assert.Equal((0f, 0), (readout.accum, readout.frames));
    }

    [Fact]
    public void The_frame_rate_reading_at_start_and_frozen_frames_are_skipped()
    {
        using var host = new HeadlessHost(frameTime: 1f / 50f);
        TextMeshFPS readout = NewReadout();
        host.RunFrame();
        // The reading at start came before any frame was counted: nothing to show, nothing divided by zero.
        Assert.Equal("", readout.display.Text);
        Assert.False(float.IsNaN(readout.accum));

        // With the time scale at zero a frame has no scaled length to take a rate from. If these
        // ten frames were counted, the mean would no longer come to 50.0.
        Time.TimeScale = 0f;
        host.RunFrames(10);
        Time.TimeScale = 1f;
        host.RunSeconds(readout.frequency);
        Assert.Equal("50.0 FPS", readout.display.Text);
        Assert.Equal(Color.Green, readout.display.Color);
    }

    [Fact]
    public void The_race_hud_carries_the_frame_rate_only_for_a_measuring_run_and_a_hidden_finish_flag()
    {
        using (var run = new RaceSceneRun())
        {
            Assert.Null(GameObject.FindObjectOfType<TextMeshFPS>());
            Assert.NotNull(run.UI.finishDisplay);
            Assert.False(run.UI.finishDisplay!.GameObject.ActiveSelf);
            Assert.NotNull(run.UI.finishDisplay.finishDisplay.GetComponent<SpriteRenderer>()!.Sprite);
        }
        // The first run is closed before this one starts. The switch is set through the launch
        // callback, and only with it does the HUD carry a readout.
        using (var run = new RaceSceneRun(launch: () => TextMeshFPS.ShownInRace = true))
        {
            run.Host.RunSeconds(1f);
            // Only the ending is compared, because the figure depends on the run. After one second
            // a reading must have replaced the empty text left by the one at start.
            Assert.EndsWith(" FPS", GameObject.FindObjectOfType<TextMeshFPS>()!.display.Text);
        }
    }

    // "Perfect shift!" slid in over the pause window, and the old gear digit rolled down over the speed.
    [Fact]
    public void The_pause_window_sorts_above_the_rest_of_the_hud_and_the_gear_rolls_inside_its_box_clear_of_the_speed()
    {
        using var run = new RaceSceneRun();
        GameObject pause = run.UI.pauseOverlay!;
        // The argument true takes in inactive children. The pause window is hidden at this point,
        // so without it there would be no renderer to take the lowest from.
        int lowestPause = pause.GetComponentsInChildren<Renderer>(true).Min(r => r.SortingOrder);
        var rest = run.UI.GameObject.GetComponentsInChildren<Renderer>(true).Where(r => !r.Transform.IsChildOf(pause.Transform)).ToList();
        // Setting the window's lowest renderer against the highest of the rest covers every pair
        // at once. The order must be strictly greater, since equal orders would not settle which
        // is drawn on top.
        Renderer highest = rest.MaxBy(r => r.SortingOrder)!;
        Assert.True(lowestPause > highest.SortingOrder, $"{highest.GameObject.Name} sorts at {highest.SortingOrder}, over the pause window's {lowestPause}");

        RaceClock clock = run.UI.clock!;
        Transform window = clock.gearDisplay!.Transform.Parent!;
        ClipArea clip = window.GetComponent<ClipArea>() ?? throw new InvalidOperationException("the gear has no box that clips it");
        // The clip size is in the box's own units, so it is scaled before half of it is taken off
        // the centre: a size of 80 at scale 1 centred on 0 puts the lower edge at -40.
        float bottom = window.Position.Y - clip.Size.Y / 2f * window.LossyScale.Y;
        // The old digit rolls out below the box, where it is no longer drawn; the speed lies below the box.
        Assert.True(window.Position.Y - RaceClock.GearRoll < bottom, "the rolled-out digit still shows in the box");
        // The ten units of clearance are measured from the position of a speed text, not from the
        // top of its letters, so a larger font needs more room than this check asks for.
        Assert.All(clock.speedDisplays, d => Assert.True(d!.Transform.Position.Y < bottom - 10f, d.GameObject.Name + " lies in the gear box"));
    }
}
