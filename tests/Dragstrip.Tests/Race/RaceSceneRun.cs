namespace Dragstrip.Tests;

/// <summary>
/// A race scene run headless over its own data folder with the shipped balance data, as when the
/// scene is started on its own; the fixed frame time and scripted keys make every run the same.
/// </summary>
internal sealed class RaceSceneRun : IDisposable
{
    private readonly TempDir dir;
    private readonly bool ownsDir;

    /// <summary>With no scene, only the services a race needs are started (the balance data, the save, the cars).
    /// <paramref name="launch"/> sets what the command line would, before the scene starts.</summary>
    public RaceSceneRun(string? scene = "Game_Factory", Race? race = null, float frameTime = 1f / 60f, TempDir? dataDir = null, Action? launch = null)
    {
        ownsDir = dataDir == null;
        dir = dataDir ?? new TempDir();
        Host = new HeadlessHost(new HostOptions { DataDir = dir.Path }, frameTime);
        ProcessState.Reset();
        launch?.Invoke();
        RandomSource.Current = new SeededRandom(7);
        Race.current = race;
        GameBoot.RegisterScenes();
        if (scene == null)
        {
            Global.Init();
            Global.LateInit();
            // The career's races, not the tutorial's: a player who has left it behind.
            TutorialManager.Instance.SkipTutorial();
            return;
        }
        Host.LoadFirstScene(scene);
        Host.RunFrame();
        control = GameObject.FindObjectOfType<RaceControl>() ?? throw new InvalidOperationException("no race controller");
    }

    private readonly RaceControl? control;

    public HeadlessHost Host { get; }

    public RaceControl Control => control ?? throw new InvalidOperationException("no race scene in this run");

    public RaceUI UI => Control.ui!;

    /// <summary>Runs until the race is over (or the frame budget is spent); false when it never ended.</summary>
    public bool RunToFinish(int maxFrames = 60 * 60) =>
        Host.RunUntil(() => Control.state == RaceControl.State.Finished, maxFrames);

    /// <summary>Runs until the intro shots have played and the race can be paused; false when they never end.</summary>
    public bool PastIntro(int maxFrames = 60 * 10) => Host.RunUntil(() => Control.introFinished, maxFrames);

    /// <summary>Holds the Up key over the frames given, starting at the next frame.</summary>
    public void HoldThrottle(int frames) => Host.ScriptKey(Host.NextFrame, Key.Up, frames);

    public void Dispose()
    {
        Host.Dispose();
        Time.TimeScale = 1f;
        ProcessState.Reset();
        if (ownsDir) dir.Dispose();
    }
}
