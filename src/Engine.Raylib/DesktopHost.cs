using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Dragstrip.Engine.Raylib;

/// <summary>
/// Runs the engine in a Raylib window: one engine frame per displayed frame with the measured frame
/// time, the mouse as touch 0, the keyboard as keys, Escape as the back key, window focus and
/// minimising as focus and pause, and the close button as quit. The window has a fixed size, since
/// screen layouts are computed once.
/// </summary>
public sealed class DesktopHost : Host
{
    const int DefaultFrameRate = 60;

    /// <summary>What Raylib's own log lets through.</summary>
    internal const TraceLogLevel RaylibLogLevel = TraceLogLevel.Warning;

    readonly InputFrame input = new();
    readonly RaylibRenderer renderer;
    bool? focused, minimised;
    bool windowOpen = true;
    bool sceneLoaded;
    volatile bool releaseAsked;

    // A player's game draws differently each start unless a seed is given.
    DesktopHost(HostOptions options, RaylibRenderer renderer, RaylibAudio audio) : base(options, renderer, audio, (ulong)Environment.TickCount64)
    {
        this.renderer = renderer;
        TextMesh.Measurer = renderer.Fonts;
        SceneManager.SceneLoaded += (_, _) => sceneLoaded = true;
    }

    /// <summary>Frame-time figures of the run so far.</summary>
    public FrameTimeStats Stats { get; } = new();

    /// <summary>When set, every frame moves the game on by this many seconds, however long it took on the machine: a
    /// screenshot of frame N then shows the same moment on a fast and on a loaded machine. The figures still count
    /// the real time.</summary>
    public double? FixedFrameTime { get; set; }

    /// <summary>What each frame cost: update, drawing and the buffer swap, without the wait for the next frame.</summary>
    public FrameTimeStats WorkStats { get; } = new();

    /// <summary>The same, of the frames that were drawn (the others showed no change).</summary>
    public FrameTimeStats DrawnWorkStats { get; } = new();

    /// <summary>Frame costs by phase and camera; null until <see cref="CountFigures"/>.</summary>
    public FrameFigures? Figures { get; private set; }

    /// <summary>Starts keeping <see cref="Figures"/> (counting per camera costs a little drawing time).</summary>
    public FrameFigures CountFigures()
    {
        renderer.Figures.Counting = true;
        return Figures ??= new FrameFigures();
    }

    /// <summary>Opens the window and the sound device. Call <see cref="DisplayProbe.WhyNoDisplay"/> first for
    /// a message a player can act on: without a display Raylib cannot fail gracefully.</summary>
    public static DesktopHost Open(HostOptions options, string title)
    {
        HeapTuning.KeepFreedMemory();
        RL.SetTraceLogLevel(RaylibLogLevel);
        // The X server must not reset between the display check and GLFW's own connection (see DisplayProbe).
        if (!DisplayProbe.Hold()) throw new InvalidOperationException("the display could not be opened");
        try
        {
            RL.InitWindow(options.ScreenWidth, options.ScreenHeight, title);
        }
        finally
        {
            DisplayProbe.Release();
        }
        if (!RL.IsWindowReady()) throw new InvalidOperationException("the window could not be opened");
        // Escape is the game's back key; Raylib would otherwise close the window on it.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetTargetFPS(0);
        nint window;
        unsafe { window = (nint)RL.GetWindowHandle(); }
        if (!ButtonEvents.Install(window)) Log.Info("Clicks are read from the button's state at each frame: a click shorter than a frame may be missed.");
        var sound = SoundDevice.Open();
        if (!sound.IsAvailable) Log.Info($"Sound is off: {sound.Unavailable}.");
        return new DesktopHost(options, new RaylibRenderer(new FontCache()), new RaylibAudio(sound));
    }

    /// <summary>The figures printed at exit by a run that measures its frames: frame time, work per frame, the
    /// figures by phase and camera when kept (<see cref="CountFigures"/>), and memory.</summary>
    public IEnumerable<string> FrameStatsLines()
    {
        yield return Stats.Summary();
        yield return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"work per frame (update, drawing, swap): median {WorkStats.Percentile(0.5):0.00} ms, p95 {WorkStats.Percentile(0.95):0.00} ms; " +
            $"{DrawnWorkStats.Count} of {WorkStats.Count} frames drawn (median {DrawnWorkStats.Percentile(0.5):0.00} ms, " +
            $"p95 {DrawnWorkStats.Percentile(0.95):0.00} ms), the others unchanged");
        if (Figures != null)
            foreach (string line in Figures.Summary()) yield return line;
        yield return ProcessMemory.Summary();
    }

    /// <summary>Frames drawn so far: a frame that would look like the one on screen is not drawn again.</summary>
    public long FramesDrawn => renderer.FramesDrawn;

    /// <summary>Writes the frame drawn next as a PNG.</summary>
    public void CaptureNextFrame(string path) => renderer.CaptureNextFrame(path);

    /// <summary>Writes what the window shows now (after the loop has ended) as a PNG.</summary>
    public void CaptureShownFrame(string path) => renderer.CaptureShownFrame(path);

    public (string Path, bool Written)? LastScreenshot => renderer.LastScreenshot;

    /// <summary>
    /// Runs frames until the game quits, the window is closed, or <paramref name="maxFrames"/> have run.
    /// <paramref name="beforeFrame"/> is told the index (0-based) of each frame about to run, and
    /// <paramref name="afterFrame"/> that of each frame once it is on screen.
    /// </summary>
    public void Run(int? maxFrames, Action<int>? beforeFrame = null, Action<int>? afterFrame = null)
    {
        long last = Stopwatch.GetTimestamp();
        double frameSeconds = 1.0 / DefaultFrameRate;
        for (int n = 0; maxFrames is null || n < maxFrames; n++)
        {
            if (RL.WindowShouldClose() || QuitRequested) break;
            PollWindowState();
            PollInput();
            beforeFrame?.Invoke(n);

            long now = Stopwatch.GetTimestamp();
            double delta = n == 0 ? frameSeconds : Stopwatch.GetElapsedTime(last, now).TotalSeconds;
            if (n > 0)
            {
                Stats.Add(delta * 1000);
                Figures?.Lasted(delta * 1000);
            }
            last = now;
            long drawnBefore = FramesDrawn;
            int collections = GC.CollectionCount(GC.MaxGeneration);
            RunFrame(FixedFrameTime ?? delta, input);
            long released = Stopwatch.GetTimestamp();
            if (sceneLoaded || releaseAsked)
            {
                sceneLoaded = releaseAsked = false;
                ReleaseLoadingMemory();
            }
            double release = Stopwatch.GetElapsedTime(released).TotalMilliseconds;
            double work = Stopwatch.GetElapsedTime(now).TotalMilliseconds;
            WorkStats.Add(work);
            bool drawn = FramesDrawn != drawnBefore;
            if (drawn) DrawnWorkStats.Add(work);
            Figures?.Add(n, Phases, release, drawn ? renderer.Figures : null, work, GC.CollectionCount(GC.MaxGeneration) - collections);
            if (n == 0) Stats.FirstFrameMs = SinceProcessStartMs();
            afterFrame?.Invoke(n);

            int target = Time.TargetFrameRate > 0 ? Time.TargetFrameRate : DefaultFrameRate;
            frameSeconds = 1.0 / target;
            double spent = Stopwatch.GetElapsedTime(now).TotalSeconds;
            if (spent < frameSeconds) RL.WaitTime(frameSeconds - spent);
        }
    }

    // A scene load leaves its temporary data behind (pictures' rasters, sound synthesis buffers, parsed files,
    // the scene it replaced). One full collection right after, while the loading screen is still up or before
    // the new scene has moved, hands that memory back to the system instead of carrying it through the scene.
    static void ReleaseLoadingMemory() =>
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);

    /// <summary>Asks for the same collection at the end of the next frame, for work done off the main thread
    /// (pictures painted ahead, sounds made ahead); safe to call from any thread.</summary>
    public void ReleaseMemoryAfterFrame() => releaseAsked = true;

    /// <summary>Milliseconds since the process started (for a script that execs the game, since the script did).</summary>
    public static double SinceProcessStartMs() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    // The first look only sets the baseline: a window manager may hand focus over a few frames after
    // the window opens, and that is no focus loss the game should save for.
    void PollWindowState()
    {
        bool nowFocused = RL.IsWindowFocused();
        if (focused is { } was && nowFocused != was) RaiseFocus(nowFocused);
        focused = nowFocused;
        bool nowMinimised = RL.IsWindowMinimized();
        if (minimised is { } wasMinimised && nowMinimised != wasMinimised) RaisePause(nowMinimised);
        minimised = nowMinimised;
    }

    void PollInput()
    {
        input.Clear();
        var mouse = RL.GetMousePosition();
        // Raylib counts y from the top; the engine from the bottom.
        input.PointerPosition = new System.Numerics.Vector2(mouse.X, Screen.Height - mouse.Y);
        // A press and its release both since the last frame leave the polled state as it was: the counted events show them.
        var (presses, releases) = ButtonEvents.Take();
        input.PointerHeld = RL.IsMouseButtonDown(MouseButton.Left);
        input.PointerPressed = RL.IsMouseButtonPressed(MouseButton.Left) || presses > 0;
        input.PointerReleased = RL.IsMouseButtonReleased(MouseButton.Left) || releases > 0;
        input.ScrollDelta = RL.GetMouseWheelMove();
        foreach (var (key, raylib) in KeyMap.All)
        {
            if (RL.IsKeyPressed(raylib)) input.KeysPressed.Add(key);
            if (RL.IsKeyDown(raylib)) input.KeysHeld.Add(key);
            if (RL.IsKeyReleased(raylib)) input.KeysReleased.Add(key);
        }
        // A tap that went down and up between two frames shows only in Raylib's queue of presses.
        for (int k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
            if (KeyMap.FromRaylib.TryGetValue((KeyboardKey)k, out var key))
            {
                input.KeysPressed.Add(key);
                if (!input.KeysHeld.Contains(key)) input.KeysReleased.Add(key);
            }
        // Backspace held down deletes on as the system repeats the key, as in any text field.
        if (RL.IsKeyPressedRepeat(KeyboardKey.Backspace)) input.KeysPressed.Add(Key.Backspace);
        var typed = new System.Text.StringBuilder();
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
            if (c >= 0x20 && c <= 0x10FFFF && c is < 0xD800 or > 0xDFFF) typed.Append(char.ConvertFromUtf32(c));
        input.TypedText = typed.ToString();
    }

    /// <summary>Quit handlers run (and the preference store is written) before the window closes.</summary>
    public override void Dispose()
    {
        if (!windowOpen) return;
        base.Dispose();
        windowOpen = false;
        ButtonEvents.Closed();
        RL.CloseWindow();
    }
}
