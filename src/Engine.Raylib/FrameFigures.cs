using System.Globalization;
using System.Text;
using Dragstrip.Engine.Hosts;

namespace Dragstrip.Engine.Raylib;

/// <summary>
/// The cost of a run's frames by phase (update, late update, tweens, GUI, other, drawing, swap) and per camera
/// (time, draw calls, triangles, blended share of its view), of all frames or, once the caller opens a window
/// (from the menu taking input, over a race), of the frames in it, with the worst of them, for the figures
/// printed at exit.
/// </summary>
public sealed class FrameFigures
{
    static readonly string[] PhaseNames = ["update", "late update", "tweens", "GUI", "other", "drawing", "swap"];
    const int Swap = FramePhases.Count;

    readonly Section all = new(), window = new();
    // The frame just run, waiting for its length (known when the next one starts).
    readonly double[] last = new double[FramePhases.Count + 1];
    double lastWork;
    long lastFrame;
    int lastCollections;
    bool lastInWindow, watching;
    string windowName = "";

    sealed class CameraStats
    {
        public readonly FrameTimeStats Milliseconds = new(), DrawCalls = new(), Triangles = new(), Blended = new();
    }

    sealed class Section
    {
        public readonly FrameTimeStats[] Phases = Enumerable.Range(0, FramePhases.Count + 1).Select(_ => new FrameTimeStats()).ToArray();
        public readonly Dictionary<string, CameraStats> Cameras = new();
        public readonly List<string> CameraOrder = new();
        public readonly FrameTimeStats Work = new(), Frames = new();
        public (double Milliseconds, double Work, long Frame, double[] Phases, int Collections)? Worst;
    }

    /// <summary>Whether frames now go into the window.</summary>
    public bool Watching => watching;

    /// <summary>Whether a window was opened at all.</summary>
    public bool HasWindow => windowName.Length > 0;

    /// <summary>Frames from the next one on go into the window (and only those count for the figures printed);
    /// <paramref name="name"/> says where it begins ("after the menu takes input").</summary>
    public void WatchFromNextFrame(string name)
    {
        watching = true;
        windowName = name;
    }

    /// <summary>Closes the window: later frames count only for the whole run.</summary>
    public void StopWatching() => watching = false;

    /// <summary>Frames in the window so far, with their work and frame time (milliseconds).</summary>
    public FrameTimeStats WindowWork => window.Work;

    public FrameTimeStats WindowFrames => window.Frames;

    /// <summary>The longest frame of the window: its length, its work and what it spent per phase.</summary>
    public (double Milliseconds, double Work, long Frame, double[] Phases, int Collections)? Worst => window.Worst;

    /// <param name="afterFrame">Milliseconds the host spent after the frame (a collection after a scene load), counted as other.</param>
    internal void Add(long frame, FramePhases frameTimes, double afterFrame, DrawFigures? drawn, double work, int collections)
    {
        for (int i = 0; i < FramePhases.Count; i++) last[i] = frameTimes[(FramePhase)i];
        last[(int)FramePhase.Other] += afterFrame;
        last[Swap] = 0;
        if (drawn != null)
        {
            last[Swap] = drawn.SwapMilliseconds;
            last[(int)FramePhase.Drawing] = Math.Max(0, last[(int)FramePhase.Drawing] - drawn.SwapMilliseconds);
        }
        Add(all, drawn, work);
        if (watching) Add(window, drawn, work);
        lastWork = work;
        lastFrame = frame;
        lastCollections = collections;
        lastInWindow = watching;
    }

    void Add(Section s, DrawFigures? drawn, double work)
    {
        s.Work.Add(work);
        for (int i = 0; i < FramePhases.Count; i++)
            if (i != (int)FramePhase.Drawing) s.Phases[i].Add(last[i]);
        if (drawn == null) return;
        s.Phases[(int)FramePhase.Drawing].Add(last[(int)FramePhase.Drawing]);
        s.Phases[Swap].Add(last[Swap]);
        foreach (var pass in drawn.Cameras)
        {
            if (!s.Cameras.TryGetValue(pass.Name, out var stats))
            {
                s.Cameras[pass.Name] = stats = new CameraStats();
                s.CameraOrder.Add(pass.Name);
            }
            stats.Milliseconds.Add(pass.Milliseconds);
            stats.DrawCalls.Add(pass.DrawCalls);
            stats.Triangles.Add(pass.Triangles);
            stats.Blended.Add(pass.BlendedShare);
        }
    }

    /// <summary>The frame added last lasted <paramref name="milliseconds"/> until the next one began.</summary>
    internal void Lasted(double milliseconds)
    {
        if (!lastInWindow) return;
        window.Frames.Add(milliseconds);
        if (window.Worst is { } w && w.Milliseconds >= milliseconds) return;
        window.Worst = (milliseconds, lastWork, lastFrame, (double[])last.Clone(), lastCollections);
    }

    /// <summary>The lines printed at exit: the window's figures when one was opened, else the whole run's.</summary>
    public IEnumerable<string> Summary()
    {
        var s = HasWindow ? window : all;
        if (HasWindow)
            yield return string.Create(CultureInfo.InvariantCulture,
                $"frames {windowName}: {s.Work.Count}, work median {s.Work.Percentile(0.5):0.00} ms, p95 {s.Work.Percentile(0.95):0.00} ms, " +
                $"frame time median {s.Frames.Percentile(0.5):0.00} ms, p95 {s.Frames.Percentile(0.95):0.00} ms");
        var line = new StringBuilder("phases (median / p95 ms; drawing and swap of the frames drawn): ");
        for (int i = 0; i < s.Phases.Length; i++)
            line.Append(CultureInfo.InvariantCulture, $"{(i > 0 ? ", " : "")}{PhaseNames[i]} {s.Phases[i].Percentile(0.5):0.00} / {s.Phases[i].Percentile(0.95):0.00}");
        yield return line.ToString();
        foreach (string name in s.CameraOrder)
        {
            var c = s.Cameras[name];
            yield return string.Create(CultureInfo.InvariantCulture,
                $"camera {name} ({c.Milliseconds.Count} frames, medians): {c.Milliseconds.Percentile(0.5):0.00} ms (p95 {c.Milliseconds.Percentile(0.95):0.00}), " +
                $"{c.DrawCalls.Percentile(0.5):0} draw calls, {c.Triangles.Percentile(0.5):#,0} triangles, blended {c.Blended.Percentile(0.5) * 100:0}% of its view");
        }
        if (s.Worst is { } worst)
        {
            var parts = string.Join(", ", PhaseNames.Select((n, i) => string.Create(CultureInfo.InvariantCulture, $"{n} {worst.Phases[i]:0.0}")));
            yield return string.Create(CultureInfo.InvariantCulture,
                $"worst frame {windowName}: {worst.Milliseconds:0.0} ms (frame {worst.Frame}; work {worst.Work:0.0} ms: {parts}; " +
                $"{worst.Collections} full collections)");
        }
    }
}
