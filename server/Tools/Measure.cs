using System.Diagnostics;

namespace Dragstrip.Server.Tools;

/// <summary>Runs a call on many clients at once for a bounded time and reports the rate and latencies of the successes.</summary>
public static class Measure
{
    public sealed record Result(int Done, int Failed, double Seconds, double P50Ms, double P99Ms)
    {
        public double PerSecond => Done / Seconds;
    }

    /// <summary>Each client runs <paramref name="call"/> in a loop until the time is up; a call answers whether it succeeded.</summary>
    public static async Task<Result> RunAsync(int clients, TimeSpan duration, Func<int, CancellationToken, Task<bool>> call)
    {
        var latencies = new List<double>[clients];
        int failed = 0;
        using var stop = new CancellationTokenSource(duration);
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
        {
            var mine = latencies[c] = new List<double>(4096);
            while (!stop.IsCancellationRequested)
            {
                long start = Stopwatch.GetTimestamp();
                bool ok;
                try
                {
                    ok = await call(c, CancellationToken.None);
                }
                catch (HttpRequestException)
                {
                    ok = false;
                }
                if (ok) mine.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                else Interlocked.Increment(ref failed);
            }
        })));
        double seconds = clock.Elapsed.TotalSeconds;
        double[] all = [.. latencies.SelectMany(l => l).Order()];
        double At(double q) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)(q * all.Length))];
        return new Result(all.Length, failed, seconds, At(0.50), At(0.99));
    }

    public static HttpClient Loopback(Uri baseAddress, int connections) =>
        new(new SocketsHttpHandler { MaxConnectionsPerServer = connections, PooledConnectionLifetime = TimeSpan.FromMinutes(10) })
        {
            BaseAddress = baseAddress,
            Timeout = TimeSpan.FromSeconds(30),
        };
}
