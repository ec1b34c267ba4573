using System.Diagnostics;
using System.Globalization;

namespace Dragstrip.Tools;

/// <summary>
/// The offline time simulator on one thread: engine-percentage searches per second (each a
/// bisection of up to nine quarter-mile runs) and single runs per second, on the shipped balance
/// file's cars. The bytes one run allocates are measured over a quarter and a half mile: equal
/// figures mean nothing is allocated per tick, only when the run's car is set up.
/// </summary>
public static class SimulatorBench
{
    public static void Run(GameData data, double seconds, TextWriter output)
    {
        GameData? previous = GameData.instance;
        GameData.instance = data;
        try
        {
            Measure(data, seconds, output);
        }
        finally
        {
            GameData.instance = previous;
        }
    }

    private static void Measure(GameData data, double seconds, TextWriter output)
    {
        CarData[] cars = [.. data.cars!.Where(c => c.buyable)];
        var simulator = new GameSimulator();
        int next = 0;
        // A target a little faster than the stock car, as the balance data asks for.
        (CarParams car, int target) Next()
        {
            CarData c = cars[next++ % cars.Length];
            var p = new CarParams { id = c.id };
            simulator.Setup(p, RaceDistance.Quarter, -1);
            int stock = simulator.SimulateCompletionTime(100, null);
            return (p, stock - 400);
        }

        for (int i = 0; i < 50; i++)
        {
            var (car, target) = Next();
            simulator.Setup(car, RaceDistance.Quarter, -1);
            simulator.FindBestEngineMult(target);
        }

        var rates = new List<double>();
        int searches = 0;
        var total = Stopwatch.StartNew();
        while (total.Elapsed.TotalSeconds < seconds / 2)
        {
            const int batch = 20;
            long spent = 0;
            for (int i = 0; i < batch; i++)
            {
                var (car, target) = Next();
                simulator.Setup(car, RaceDistance.Quarter, -1);
                long start = Stopwatch.GetTimestamp();
                simulator.FindBestEngineMult(target);
                spent += Stopwatch.GetTimestamp() - start;
            }
            searches += batch;
            rates.Add(batch * (double)Stopwatch.Frequency / spent);
        }

        var runRates = new List<double>();
        total.Restart();
        while (total.Elapsed.TotalSeconds < seconds / 2)
        {
            const int batch = 100;
            simulator.Setup(new CarParams { id = cars[next++ % cars.Length].id }, RaceDistance.Quarter, -1);
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < batch; i++) simulator.SimulateCompletionTime(100, null);
            runRates.Add(batch * (double)Stopwatch.Frequency / (Stopwatch.GetTimestamp() - start));
        }

        long quarter = RunBytes(simulator, cars[0], RaceDistance.Quarter);
        long half = RunBytes(simulator, cars[0], RaceDistance.Half);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"offline simulator searches per second (one thread): {BenchVerb.Median(rates):F0} median, {rates.Max():F0} best ({searches} engine-percentage searches)"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  single runs per second: {BenchVerb.Median(runRates):F0} median, {runRates.Max():F0} best"));
        output.WriteLine($"  bytes allocated per run: {quarter} over a quarter mile, {half} over a half mile");
    }

    private static long RunBytes(GameSimulator simulator, CarData car, RaceDistance distance)
    {
        simulator.Setup(new CarParams { id = car.id }, distance, -1);
        simulator.SimulateCompletionTime(100, null);
        long before = GC.GetAllocatedBytesForCurrentThread();
        simulator.SimulateCompletionTime(100, null);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
