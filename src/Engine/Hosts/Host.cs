namespace Dragstrip.Engine.Hosts;

/// <summary>
/// The frame loop that every host drives. Creating a host resets the engine's process-wide state
/// (objects, scenes, time, input, preferences in memory, resources), so one host runs at a time.
/// A desktop host calls <see cref="RunFrame"/> once per displayed frame with the measured frame time
/// and the polled input; <see cref="HeadlessHost"/> does so with a fixed frame time and scripted input.
/// <para>Order inside a frame:
/// 1 time advances; 2 input is applied (and an open <see cref="ScreenKeyboard"/> takes its keys); 3 work posted to the main thread runs (HTTP results, native
/// messages); 4 asynchronous scene loads progress; 5 <see cref="FrameHooks.EarlyUpdate"/> (touch
/// dispatch); 6 Start of behaviours not yet started; 7 Update; 8 timed calls that are due; 9 routines;
/// 10 LateUpdate; 11 <see cref="FrameHooks.AfterLateUpdate"/>; 12 tweens; 13 the GUI pass (OnGUI);
/// 14 audio; 15 drawing; 16 deferred destruction; 17 scene loads asked for during the frame.</para>
/// </summary>
public abstract class Host : IDisposable
{
    [ThreadStatic] private static bool inFrame;
    private bool disposed;

    protected Host(HostOptions options, IRenderer renderer, IAudioBackend audio, ulong defaultSeed)
    {
        ResetEngine(options.Seed ?? defaultSeed);
        Options = options;
        Renderer = renderer;
        Audio = audio;
        Screen.SetSize(options.ScreenWidth, options.ScreenHeight);
        Application.PersistentDataPath = options.DataDir;
        Resources.ContentRoot = options.ContentRoot ?? Path.Combine(AppContext.BaseDirectory, "content");
        Current = this;
    }

    /// <summary>The host running now, if any.</summary>
    public static Host? Current { get; private set; }

    /// <summary>Whether a frame is being run (scene loads then wait for its end).</summary>
    public static bool InFrame => inFrame;

    public HostOptions Options { get; }
    public IRenderer Renderer { get; }
    public IAudioBackend Audio { get; }

    /// <summary>The game asked to quit (<see cref="Application.Quit"/>).</summary>
    public bool QuitRequested => Application.QuitRequested;

    /// <summary>Loads the first scene, outside any frame.</summary>
    public void LoadFirstScene(string name) => SceneManager.LoadScene(name);

    /// <summary>What each phase of the last frame took.</summary>
    public FramePhases Phases { get; } = new();

    /// <summary>Runs one frame in the fixed order above.</summary>
    public void RunFrame(double realDeltaSeconds, InputFrame input)
    {
        if (inFrame) throw new InvalidOperationException("RunFrame is not re-entrant");
        inFrame = true;
        var phases = Phases;
        phases.Begin();
        try
        {
            Time.BeginFrame(realDeltaSeconds);
            Input.Apply(input);
            ScreenKeyboard.Update();
            MainThread.Drain();
            SceneManager.AdvanceAsyncLoads();
            FrameHooks.RaiseEarlyUpdate();
            World.RunStarts();
            World.RunUpdates();
            Scheduler.RunDueCalls();
            Scheduler.RunRoutines();
            phases.End(FramePhase.Update);
            World.RunLateUpdates();
            FrameHooks.RaiseAfterLateUpdate();
            phases.End(FramePhase.LateUpdate);
            Tweens.Update();
            phases.End(FramePhase.Tweens);
            World.RunGuiPass();
            phases.End(FramePhase.Gui);
            UpdateAudio();
            phases.End(FramePhase.Other);
            Renderer.Render(new RenderFrame(Time.FrameCount));
            phases.End(FramePhase.Drawing);
            World.ProcessDestroyQueue();
            SceneManager.ProcessLoads();
            phases.End(FramePhase.Other);
        }
        finally
        {
            inFrame = false;
        }
        OnFrameEnded();
    }

    /// <summary>After each frame; the headless host surfaces caught exceptions here.</summary>
    protected virtual void OnFrameEnded() { }

    private void UpdateAudio()
    {
        var sources = World.Live<AudioSource>();
        var dt = Time.UnscaledDeltaTime;
        foreach (var s in sources) s.Advance(AudioListener.Pause ? 0f : dt);
        try { Audio.Update(sources, AudioListener.Volume); }
        catch (Exception ex) { Log.Exception(ex); }
    }

    /// <summary>The application went to the background (true) or came back (false).</summary>
    public void RaisePause(bool paused) => Application.RaisePause(paused);

    public void RaiseFocus(bool focused) => Application.RaiseFocus(focused);

    /// <summary>The application is closing: quit hooks run, then the preference store is flushed.</summary>
    public void RaiseQuit()
    {
        Application.RaiseQuit();
        Prefs.Save();
    }

    public virtual void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // A host replaced by a newer one no longer owns the engine's state: leave that alone.
        if (Current == this)
        {
            if (!Application.IsQuitting) RaiseQuit();
            World.Reset();
            Current = null;
        }
        Renderer.Dispose();
        Audio.Dispose();
        GC.SuppressFinalize(this);
    }

    private static void ResetEngine(ulong seed)
    {
        RandomSource.Current = new SeededRandom(seed);
        World.Reset();
        Time.Reset();
        Input.Reset();
        Screen.Reset();
        Application.Reset();
        SceneManager.Reset();
        MainThread.Reset();
        FrameHooks.Reset();
        RenderSettings.Reset();
        AudioListener.Reset();
        Prefs.Reset();
        Resources.Reset();
        Tweens.Reset();
        Gui.Reset();
        HttpRequest.Reset();
        ScreenKeyboard.Reset();
        Tweening.DefaultEase = Tweening.StandardEase;
        TextMesh.Measurer = new EstimatingTextMeasurer();
    }
}
