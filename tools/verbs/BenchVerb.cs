/*
 * Measures how fast races run by building and running one race description over and over through
 * RunDuel, which hands back ticks, allocated bytes and elapsed time for a single race. Run reads
 * the options, warms up, fills two lists of per-batch rates until the time is used up, then
 * samples allocations in a separate loop. Median and Max condense the lists for printing, and the
 * offline simulator is measured last.
 */
using System.Diagnostics;
using System.Globalization;

namespace Dragstrip.Tools;

/// <summary>
/// Quarter-mile duels per second on this thread, and the bytes a race allocates once it is set
/// up; then the offline time simulator's searches per second on the shipped balance file. Each duel builds a fresh race, as the offline time estimate does. The run is cut into
/// short batches: the median batch is the sustained rate, the best one the rate with the least
/// interference from the rest of the machine.
/// </summary>
public sealed class BenchVerb : IVerb
{
    public string Name => "bench";

    public string Usage => "[FILE] [SECONDS]   duels per second on one thread and bytes allocated per race (default: the built-in stock duel, 3 s)";

    private const int DuelsPerBatch = 100;

    public int Run(string[] args, TextWriter output, TextWriter error)
    {
        var rest = new List<string>(args);
        double seconds = 3;
        // A last argument that parses as a number is taken as SECONDS, so "bench 5" runs the stock
        // duel for 5 s; anything left over must be the single FILE.
        if (rest.Count > 0 && double.TryParse(rest[^1], NumberStyles.Float, CultureInfo.InvariantCulture, out double s))
        {
            if (s <= 0)
            {
                error.WriteLine("SECONDS must be a positive number");
                return 2;
            }
            seconds = s;
            rest.RemoveAt(rest.Count - 1);
        }
        if (rest.Count > 1)
        {
            error.WriteLine("usage: bench [FILE] [SECONDS]");
            return 2;
        }

        RaceDescription description;
        try
        {
            description = rest.Count == 1 ? RaceDescription.Load(rest[0]) : SampleRaces.StockDuel();
        }
        catch (RaceDescriptionException e)
        {
            error.WriteLine(e.Message);
            return 2;
        }

        // Warm up so the measured batches run optimised code.
        for (int i = 0; i < 500; i++) RunDuel(description, logInputs: true);

        var withSetup = new List<double>();
        var ticksOnly = new List<double>();
        long ticks = 0;
        int duels = 0;
        var total = Stopwatch.StartNew();
        // The clock is checked only between batches, so a run ends up to one batch late and each
        // list entry covers a full 100 duels.
        while (total.Elapsed.TotalSeconds < seconds)
        {
            long racing = 0;
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < DuelsPerBatch; i++)
            {
                var (t, _, raceTime) = RunDuel(description, logInputs: true);
                ticks += t;
                racing += raceTime;
            }
            long elapsed = Stopwatch.GetTimestamp() - start;
            duels += DuelsPerBatch;
            // Stopwatch ticks become duels per second: at a Frequency of 10,000,000, a batch
            // taking 500,000 ticks gives 100 * 10,000,000 / 500,000 = 2000. The second list
            // divides by racing time alone, which leaves out building and starting the races.
            withSetup.Add(DuelsPerBatch * (double)Stopwatch.Frequency / elapsed);
            ticksOnly.Add(DuelsPerBatch * (double)Stopwatch.Frequency / racing);
        }

        long logged = 0, unlogged = 0;
        const int samples = 100;
        for (int i = 0; i < samples; i++)
        {
            logged += RunDuel(description, logInputs: true).allocated;
            unlogged += RunDuel(description, logInputs: false).allocated;
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"duels per second (one thread): {Median(withSetup):F0} median, {withSetup.Max():F0} best; ticks alone {Median(ticksOnly):F0} median, {ticksOnly.Max():F0} best"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {duels} duels of {description.cars.Count} cars in {total.Elapsed.TotalSeconds:F1} s, {ticks / (double)duels:F0} ticks each"));
        output.WriteLine($"bytes allocated per race after set-up: {unlogged / samples} without input logging, {logged / samples} with input logging");

        try
        {
            // The balance file is needed only here, so failing to load it costs this one figure:
            // the duel results are already printed and the exit code stays 0.
            SimulatorBench.Run(BalanceFile.Load(BalanceGenVerb.FindRoot([])), seconds, output);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BalanceDataException)
        {
            error.WriteLine($"offline simulator not measured: {e.Message}");
        }
        return 0;
    }

    /// <summary>
    /// Sorts a copy, leaving the caller's list in order. An even count yields the upper of the two
    /// middle values, index 2 of 4; the list must not be empty.
    /// </summary>
    internal static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>
    /// Builds a new race per call, so no run starts from a finished one. Both counters are read
    /// after StartRace, which keeps set-up out of the figures.
    /// </summary>
    private static (int ticks, long allocated, long elapsed) RunDuel(RaceDescription description, bool logInputs)
    {
        SimRace race = RaceRunner.Build(description);
        foreach (Car car in race.cars) car.logInputFrames = logInputs;
        race.StartRace();
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        int ticks = RaceRunner.Run(race, description.maxSeconds);
        long elapsed = Stopwatch.GetTimestamp() - start;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return (ticks, allocated, elapsed);
    }
}
