/*
 * Measures what a frame costs by running each scene in a child process and reading the figures the
 * child prints. Run plays two parts: with --bare-scene it draws the bare scene in this process,
 * otherwise it has Measure start a child for each scene and core set. Measure hands the child's
 * output to Parse, and Print turns the result into a table row. The bare scene goes first in each
 * core set because its median work divides that of the scenes below it. The printed lines and the
 * regexes here must change together.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Dragstrip.Engine.Raylib;

namespace Dragstrip.Tools;

/// <summary>
/// The frame cost of every race scene and of the showroom beside that of <see cref="BareScene"/>, each in a game
/// process of its own with <c>--frame-stats</c>, so the ratio is read in one sitting: on all cores, then pinned to
/// four. A race drives itself (<c>--autodrive</c>) and counts its frames at the full rate; the showroom stands
/// still, so its figure is that of the frames it draws.
/// </summary>
public sealed partial class FrameBenchVerb : IVerb
{
    public string Name => "frame-bench";

    public string Usage => "[--frames N] [--cores all|LIST]... [--scenes A,B]   frame cost of the race scenes and the showroom against a bare scene (needs a display: xvfb-run -a)";

    const string BareOption = "--bare-scene";
    const string Showroom = "Gallery/Showroom";
    static readonly string[] DefaultCores = ["all", "0-3"];

    public int Run(string[] args, TextWriter output, TextWriter error)
    {
        // A failed TryParse overwrites this with 0, but the switch then falls to the usage error,
        // so that 0 never reaches a run.
        int frames = 600;
        var cores = new List<string>();
        var scenes = RaceScenes.TierScenes.Append(Showroom).ToList();
        bool bare = false;
        string? screenshot = null;
        for (int i = 0; i < args.Length; i++)
        {
            // Null after the last argument, which makes an option without its value fail its guard
            // and end in the usage text.
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case BareOption: bare = true; break;
                case "--screenshot" when value != null: screenshot = value; i++; break;
                case "--frames" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out frames) && frames >= 60: i++; break;
                // Repeated --cores add up, one table each in the order given, whereas a later
                // --scenes replaces the list.
                case "--cores" when value is "all" || (value != null && CoreList().IsMatch(value)): cores.Add(value!); i++; break;
                case "--scenes" when !string.IsNullOrWhiteSpace(value): scenes = [.. value!.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)]; i++; break;
                default:
                    error.WriteLine($"usage: frame-bench {Usage}");
                    return 2;
            }
        }
        // Comes before the search for the built game, which the bare scene does not need; RunBare
        // probes the display itself.
        if (bare) return RunBare(frames, screenshot, output);
        if (DisplayProbe.WhyNoDisplay() is { } noDisplay)
        {
            error.WriteLine($"{noDisplay} (run it under xvfb-run -a)");
            return 2;
        }
        string root = BalanceGenVerb.FindRoot([]);
        string game = Path.Combine(root, "src", "Desktop", "bin", "Release", "net10.0", "Dragstrip.dll");
        if (!File.Exists(game))
        {
            error.WriteLine($"the game is not built: {game} (dotnet build Dragstrip.slnx -c Release)");
            return 2;
        }
        string self = typeof(FrameBenchVerb).Assembly.Location;
        if (cores.Count == 0) cores.AddRange(DefaultCores);

        output.WriteLine($"frame-bench: {frames} frames a run, {Environment.ProcessorCount} cores here; work = update, drawing and swap of a frame (ms)");
        foreach (string set in cores)
        {
            output.WriteLine();
            output.WriteLine(set == "all" ? "all cores" : $"pinned to cores {set} (taskset -c {set})");
            output.WriteLine($"{"scene",-18} {"work med",9} {"work p95",9} {"frame p95",10} {"x bare",7} {"peak MB",8}  load (1 min)");
            // Measured anew for each core set, so a pinned scene is compared with a pinned bare
            // scene. If it fails, the scenes still run and show "-" as their ratio.
            var bareRun = Measure(set, [self, "frame-bench", BareOption, "--frames", Inv(frames)], error);
            Print(output, "bare scene", bareRun, bareRun);
            foreach (string scene in scenes)
            {
                // Each run gets an empty data directory of its own, so nothing one run stores
                // there reaches the next; the finally removes it even when Measure throws.
                string data = Directory.CreateTempSubdirectory("dragstrip-frame-bench-").FullName;
                try
                {
                    string[] run = [game, "--scene", scene, "--frame-stats", "--frames", Inv(frames), "--data-dir", data];
                    Print(output, scene, Measure(set, scene == Showroom ? run : [.. run, "--autodrive"], error), bareRun);
                }
                finally
                {
                    Directory.Delete(data, recursive: true);
                }
            }
        }
        return 0;
    }

    /// <summary>What one run printed: the work per frame (median, p95), the frame time's p95 and the peak memory.</summary>
    public sealed record Figures(double WorkMedian, double WorkP95, double FrameP95, double PeakMb, string Load);

    static string Inv(int n) => n.ToString(CultureInfo.InvariantCulture);

    static void Print(TextWriter output, string name, Figures? run, Figures? bare)
    {
        if (run is null)
        {
            output.WriteLine($"{name,-18} (no figures: the run failed, its output is above)");
            return;
        }
        // Median work over the bare median: 4.50 ms against 1.50 ms gives 3.00. A missing or zero
        // bare median gives "-" instead of a division by zero.
        string ratio = bare is { WorkMedian: > 0 } ? (run.WorkMedian / bare.WorkMedian).ToString("0.00", CultureInfo.InvariantCulture) : "-";
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name,-18} {run.WorkMedian,9:0.00} {run.WorkP95,9:0.00} {run.FrameP95,10:0.00} {ratio,7} {run.PeakMb,8:0}  {run.Load}"));
    }

    /// <summary>
    /// Runs one child to its end and returns its figures, or null when it exits with a code other
    /// than 0 or prints no complete set; its output then goes to error. The first of args is the
    /// dll that the dotnet host loads.
    /// </summary>
    static Figures? Measure(string cores, string[] args, TextWriter error)
    {
        // Read before the child starts, so the child's own work is not in it, though the
        // one-minute average can still hold that of the run before.
        string load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var psi = new ProcessStartInfo(cores == "all" ? dotnet : "taskset")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Builds "taskset -c 0-3 dotnet game.dll ...", where taskset sets the affinity and then
        // runs the rest as its command.
        if (cores != "all")
            foreach (string a in (string[])["-c", cores, dotnet]) psi.ArgumentList.Add(a);
        foreach (string a in args) psi.ArgumentList.Add(a);
        using var process = Process.Start(psi)!;
        // Stderr is drained in the background while stdout is read to its end; reading them in
        // turn could deadlock once the child fills the pipe nobody is reading.
        var stderr = process.StandardError.ReadToEndAsync();
        string stdout = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var figures = Parse(stdout, load);
        if (process.ExitCode != 0 || figures is null)
        {
            error.WriteLine($"{string.Join(' ', args.Skip(1))}: exit {process.ExitCode}");
            error.WriteLine(stdout);
            error.WriteLine(stderr.Result);
            return null;
        }
        return figures;
    }

    /// <summary>
    /// Accepts single cores and ranges joined by commas: "0-3,6" passes, "3-" and "0,,2" do not.
    /// </summary>
    [GeneratedRegex(@"^\d+(-\d+)?(,\d+(-\d+)?)*$")]
    private static partial Regex CoreList();

    /// <summary>
    /// The first p95 is that of the work, the second that of the frame time; only the latter goes
    /// into the frame group.
    /// </summary>
    [GeneratedRegex(@"^frames (of the race|of the bare scene): \d+, work median (?<med>[\d.]+) ms, p95 (?<p95>[\d.]+) ms, frame time median [\d.]+ ms, p95 (?<frame>[\d.]+) ms", RegexOptions.Multiline)]
    private static partial Regex WindowLine();

    // A still scene draws a frame only when it would change, and once in a while: its cost is that of those frames.
    [GeneratedRegex(@"^work per frame \(update, drawing, swap\): .*frames drawn \(median (?<med>[\d.]+) ms, p95 (?<p95>[\d.]+) ms\)", RegexOptions.Multiline)]
    private static partial Regex DrawnLine();

    /// <summary>
    /// The colon right after "frames" keeps this from matching the "frames of the race:" line.
    /// </summary>
    [GeneratedRegex(@"^frames: \d+, frame time median [\d.]+ ms, p95 (?<frame>[\d.]+) ms", RegexOptions.Multiline)]
    private static partial Regex FramesLine();

    [GeneratedRegex(@"peak resident (?<mb>\d+) MB")]
    private static partial Regex PeakLine();

    /// <summary>The figures of a run's printout: those of its window (the race, the bare scene) when it has one, else
    /// those of the frames it drew.</summary>
    public static Figures? Parse(string stdout, string load)
    {
        static double D(Match m, string g) => double.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        var peak = PeakLine().Match(stdout);
        // Both kinds of printout need the peak memory line, so a run without it counts as failed.
        if (!peak.Success) return null;
        if (WindowLine().Match(stdout) is { Success: true } w) return new Figures(D(w, "med"), D(w, "p95"), D(w, "frame"), D(peak, "mb"), load);
        var drawn = DrawnLine().Match(stdout);
        var all = FramesLine().Match(stdout);
        return drawn.Success && all.Success ? new Figures(D(drawn, "med"), D(drawn, "p95"), D(all, "frame"), D(peak, "mb"), load) : null;
    }

    // The first frames are the window and GL warming up; a race too is counted only once it runs.
    const int WarmUpFrames = 30;

    /// <summary>
    /// The child's side of the bare measurement. Run accepts no fewer than 60 frames, so the
    /// warm-up of 30 takes at most half of them.
    /// </summary>
    static int RunBare(int frames, string? screenshot, TextWriter output)
    {
        if (DisplayProbe.WhyNoDisplay() is { } noDisplay)
        {
            output.WriteLine(noDisplay);
            return 2;
        }
        using var host = DesktopHost.Open(new HostOptions(), "Dragstrip bare scene");
        var figures = host.CountFigures();
        BareScene.Register();
        host.LoadFirstScene(BareScene.Name);
        host.Run(frames, n =>
        {
            // The label is the text WindowLine looks for after "frames"; with another wording
            // Parse would miss the line.
            if (n == WarmUpFrames) figures.WatchFromNextFrame("of the bare scene");
            if (screenshot != null && n == frames - 1) host.CaptureNextFrame(screenshot);
        });
        // On standard output these lines are what the parent's Measure parses.
        foreach (string line in host.FrameStatsLines()) output.WriteLine(line);
        return 0;
    }
}
