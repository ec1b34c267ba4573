using System.Globalization;

namespace Dragstrip.Engine.Raylib;

/// <summary>Frame durations of a run, kept for the figures printed at exit.</summary>
public sealed class FrameTimeStats
{
    readonly List<double> frameMs = new(4096);

    /// <summary>Milliseconds from process start to the end of the first drawn frame.</summary>
    public double? FirstFrameMs { get; set; }

    public int Count => frameMs.Count;

    public void Add(double milliseconds) => frameMs.Add(milliseconds);

    /// <summary>The value below which the given fraction of frames lie (nearest rank).</summary>
    public double Percentile(double fraction)
    {
        if (frameMs.Count == 0) return 0;
        var sorted = frameMs.ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(fraction * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"frames: {Count}, frame time median {Percentile(0.5):0.00} ms, p95 {Percentile(0.95):0.00} ms, " +
        $"first frame after {FirstFrameMs ?? 0:0} ms");
}
