using System.Diagnostics;

namespace Dragstrip.Engine.Hosts;

/// <summary>The parts of a frame whose cost a host measures, in the order a frame runs them.</summary>
public enum FramePhase
{
    /// <summary>Time, input, main-thread work, scene loads, touch dispatch, Start, Update, timed calls and routines.</summary>
    Update,
    /// <summary>LateUpdate and what runs right after it.</summary>
    LateUpdate,
    Tweens,
    /// <summary>The immediate-mode GUI pass (OnGUI).</summary>
    Gui,
    /// <summary>Audio, deferred destruction and scene loads asked for during the frame.</summary>
    Other,
    /// <summary>Gathering what the cameras see and handing it to the renderer, which splits its share further.</summary>
    Drawing,
}

/// <summary>What each phase of the last frame took, in milliseconds; read between frames.</summary>
public sealed class FramePhases
{
    public const int Count = (int)FramePhase.Drawing + 1;

    readonly double[] milliseconds = new double[Count];
    long mark;

    public double this[FramePhase phase] => milliseconds[(int)phase];

    internal void Begin()
    {
        Array.Clear(milliseconds);
        mark = Stopwatch.GetTimestamp();
    }

    /// <summary>Adds the time since the last mark to <paramref name="phase"/>.</summary>
    internal void End(FramePhase phase)
    {
        long now = Stopwatch.GetTimestamp();
        milliseconds[(int)phase] += Stopwatch.GetElapsedTime(mark, now).TotalMilliseconds;
        mark = now;
    }
}
