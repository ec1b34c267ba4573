using System.Globalization;
using System.Text.RegularExpressions;

namespace Dragstrip.Smoke;

/// <summary>What `--frame-stats` prints about a race: its own frames, the phases and each camera's draw calls,
/// triangles and blended share; and about the scripted menu walk, its worst frame.</summary>
public sealed partial class FrameStatsTests : IDisposable
{
    readonly VirtualDisplay display = new();
    readonly string folder = Directory.CreateTempSubdirectory("dragstrip-frame-stats-").FullName;

    public void Dispose()
    {
        display.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [GeneratedRegex(@"^camera (?<name>\S+) \((?<frames>\d+) frames, medians\): [\d.]+ ms \(p95 [\d.]+\), (?<calls>\d+) draw calls, (?<triangles>[\d,]+) triangles, blended (?<blended>\d+)% of its view$", RegexOptions.Multiline)]
    private static partial Regex CameraLine();

    [Fact]
    public void A_race_prints_the_frames_of_the_race_by_phase_and_by_camera()
    {
        var run = GameProcess.Run(["--scene", "Game_Factory", "--autodrive", "--frame-stats", "--frames", "420", "--data-dir", Path.Combine(folder, "data")],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name }, TimeSpan.FromSeconds(300));
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Matches(@"frames of the race: [1-9]\d*, work median [\d.]+ ms, p95 [\d.]+ ms, frame time median [\d.]+ ms, p95 [\d.]+ ms", run.Stdout);
        Assert.Matches(@"phases \(median / p95 ms; drawing and swap of the frames drawn\): update [\d.]+ / [\d.]+, late update [\d.]+ / [\d.]+, " +
            @"tweens [\d.]+ / [\d.]+, GUI [\d.]+ / [\d.]+, other [\d.]+ / [\d.]+, drawing [\d.]+ / [\d.]+, swap [\d.]+ / [\d.]+", run.Stdout);
        Assert.Matches(@"worst frame of the race: [\d.]+ ms \(frame \d+; work", run.Stdout);
        var cameras = CameraLine().Matches(run.Stdout).ToDictionary(m => m.Groups["name"].Value);
        int Number(Match m, string group) => int.Parse(m.Groups[group].Value, NumberStyles.AllowThousands, CultureInfo.InvariantCulture);
        // The scene's camera draws the scenery and the cars; the HUD's draws blended panels over it.
        var hud = cameras["UICamera"];
        Assert.True(Number(hud, "calls") > 0 && Number(hud, "blended") > 0, hud.Value);
        // Of the cameras that drew anything (the store sandbox's own camera is on with nothing to draw), the one
        // that drew the most frames is the race's.
        var scene = cameras.Values.Where(m => m.Groups["name"].Value != "UICamera" && Number(m, "calls") > 0).MaxBy(m => Number(m, "frames"))!;
        Assert.True(Number(scene, "calls") > 10 && Number(scene, "triangles") > 1000, scene.Value);
    }

    [Fact]
    public void The_menu_walk_goes_through_every_screen_of_a_fresh_save_and_reports_its_worst_frame()
    {
        var run = GameProcess.Run(["--menu-walk", "--frame-stats", "--data-dir", Path.Combine(folder, "walk")],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name }, TimeSpan.FromSeconds(150));
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Matches(@"menu walk: all \d+ steps taken", run.Stdout);
        Assert.Matches(@"worst frame after the menu takes input: [\d.]+ ms \(frame \d+; work", run.Stdout);
    }
}
