namespace Dragstrip.Engine.Timing;

/// <summary>
/// Frame time as the host reports it. Scaled values follow <see cref="TimeScale"/>; unscaled and real
/// values do not. Real time is the sum of the host's frame times (a fixed step under the headless host),
/// so a headless run gives the same times every run.
/// </summary>
public static class Time
{
    private static double time;
    private static double unscaledTime;
    private static double realtime;
    private static float timeScale = 1f;

    /// <summary>Scaled seconds of the current frame (0 while the time scale is 0).</summary>
    public static float DeltaTime { get; private set; }

    /// <summary>Seconds of the current frame, ignoring the time scale.</summary>
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start, at the beginning of this frame.</summary>
    public static float TimeSinceStart => (float)time;

    /// <summary>Same as <see cref="TimeSinceStart"/>.</summary>
    public static float GameTime => (float)time;

    public static double TimeAsDouble => time;

    /// <summary>Unscaled seconds since start.</summary>
    public static float UnscaledTime => (float)unscaledTime;

    /// <summary>Real seconds since start, unaffected by the time scale or the frame-time cap.</summary>
    public static float RealtimeSinceStartup => (float)realtime;

    public static double RealtimeAsDouble => realtime;

    /// <summary>Game-time speed: 1 normal, 0 stands still (a paused race).</summary>
    public static float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Frames per second the host aims for; -1 means as fast as the display allows.</summary>
    public static int TargetFrameRate { get; set; } = -1;

    /// <summary>The longest frame time counted, so that a hitch does not throw the game forward.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Frames started since the host began (1 during the first frame).</summary>
    public static long FrameCount { get; private set; }

    internal static void Reset()
    {
        time = unscaledTime = realtime = 0;
        timeScale = 1f;
        DeltaTime = UnscaledDeltaTime = 0f;
        TargetFrameRate = -1;
        MaximumDeltaTime = 1f / 3f;
        FrameCount = 0;
    }

    internal static void BeginFrame(double realDelta)
    {
        if (double.IsNaN(realDelta) || realDelta < 0) realDelta = 0;
        FrameCount++;
        realtime += realDelta;
        var d = Math.Min(realDelta, MaximumDeltaTime);
        UnscaledDeltaTime = (float)d;
        DeltaTime = (float)(d * timeScale);
        unscaledTime += d;
        time += d * timeScale;
    }
}
