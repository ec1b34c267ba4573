using Dragstrip.Tools;

namespace Dragstrip.Tests;

/// <summary>What frame-bench reads off a game run's frame figures: a race's (or the bare scene's) own frames when
/// the run counted them apart, else the frames a still scene drew; nothing from a run that stopped early.</summary>
[Trait("Statics", "none")]
public sealed class FrameBenchTests
{
    const string Memory = "memory: peak resident 252 MB, resident now 250 MB, managed heap 31 MB (31 MB committed)";

    const string Race = """
        frames: 419, frame time median 22.14 ms, p95 33.00 ms, first frame after 792 ms
        work per frame (update, drawing, swap): median 21.93 ms, p95 32.86 ms; 419 of 420 frames drawn (median 21.90 ms, p95 32.93 ms), the others unchanged
        frames of the race: 415, work median 11.25 ms, p95 14.82 ms, frame time median 16.70 ms, p95 16.90 ms
        worst frame of the race: 227.8 ms (frame 52; work 227.4 ms)
        """;

    const string Still = """
        frames: 599, frame time median 16.68 ms, p95 17.20 ms, first frame after 700 ms
        work per frame (update, drawing, swap): median 0.40 ms, p95 20.10 ms; 21 of 600 frames drawn (median 9.50 ms, p95 30.00 ms), the others unchanged
        """;

    [Theory]
    [InlineData(Race + "\n" + Memory, 11.25, 14.82, 16.90)]
    [InlineData(Still + "\n" + Memory, 9.50, 30.00, 17.20)]
    public void A_run_gives_the_work_of_the_frames_it_is_about(string printout, double median, double p95, double frameP95)
    {
        var figures = FrameBenchVerb.Parse(printout.Replace("\r", ""), "1.5");
        Assert.Equal(new FrameBenchVerb.Figures(median, p95, frameP95, 252, "1.5"), figures);
    }

    [Theory]
    [InlineData(Race)]
    [InlineData("dragstrip: unknown scene 'Game_Nowhere'\n" + Memory)]
    public void A_run_that_stopped_early_gives_no_figures(string printout) => Assert.Null(FrameBenchVerb.Parse(printout, "1.5"));
}
