/*
 * Measures throughput over loopback HTTP against a host started in this same process. RunAsync
 * settles the options and picks the stores, and BenchAsync does one full round per store: it
 * starts a host on a fresh directory, writes the accounts straight into the store, logs the
 * clients in, then times uploads and searches one after the other. The order matters, because the
 * logins need the seeded accounts and both measures reuse the tickets held by the ApiClient array.
 */
using System.Text.Json.Nodes;
using Dragstrip.Server.Hosting;
using Dragstrip.Server.Storage;

namespace Dragstrip.Server.Tools;

/// <summary>
/// <c>bench</c>: verified replay uploads per second (each re-simulated before it is stored) and
/// opponent searches per second, with their latencies, against an instance on the loopback seeded with
/// thousands of accounts; on SQLite, on PostgreSQL (a throwaway cluster unless --postgres names one) or both.
/// </summary>
public static class BenchVerb
{
    public static async Task<int> RunAsync(Options options, TextWriter output)
    {
        // Out-of-range numbers are pulled to the nearest limit instead of being refused, so
        // --accounts 5 runs with 100; the heading line prints the values in effect.
        int accounts = Math.Clamp(options.Int("--accounts") ?? 10_000, 100, 100_000);
        int seconds = Math.Clamp(options.Int("--seconds") ?? 10, 1, 60);
        int clients = Math.Clamp(options.Int("--clients") ?? 64, 1, 512);
        string stores = options.Text("--store") ?? "both";
        string? postgres = options.Text("--postgres") ?? Environment.GetEnvironmentVariable(Program.PostgresVariable);
        options.CheckAllUsed();
        if (stores is not ("sqlite" or "postgres" or "both")) throw new ArgumentException("--store takes sqlite, postgres or both");

        output.WriteLine($"{Environment.ProcessorCount} cores, {accounts} accounts, {clients} clients on the loopback, {seconds} s per measure");
        if (stores != "postgres") await BenchAsync("sqlite", "", accounts, seconds, clients, output);
        if (stores != "sqlite")
        {
            if (!string.IsNullOrEmpty(postgres))
            {
                await BenchAsync("postgres", postgres, accounts, seconds, clients, output);
            }
            else if (PostgresCluster.FindBinaries().bin == null)
            {
                output.WriteLine("postgres: skipped, " + PostgresCluster.FindBinaries().why);
            }
            else
            {
                // Disposed at the end of this block, so the cluster outlives the awaited benchmark
                // that uses its database.
                await using PostgresCluster cluster = await PostgresCluster.StartAsync();
                await BenchAsync("postgres", await cluster.CreateDatabaseAsync("bench"), accounts, seconds, clients, output);
            }
        }
        return 0;
    }

    private static async Task BenchAsync(string name, string postgres, int accounts, int seconds, int clients, TextWriter output)
    {
        string dir = Path.Combine(Path.GetTempPath(), "dragstrip-bench-" + Guid.NewGuid().ToString("N")[..12]);
        try
        {
            // The limits are raised to the maximum so that the figures show the work of the
            // service and not its throttling. Port 0 lets the system choose a free port, which is
            // why the address is later taken from the host.
            var settings = new ServerSettings
            {
                DataDir = dir,
                Port = 0,
                Postgres = postgres,
                RequestsPerMinute = int.MaxValue,
                UpdatesPerMinute = int.MaxValue,
                LoginsPerMinute = int.MaxValue,
            };
            // Declared inside the try so that the host is disposed before the finally block
            // deletes the directory it works in.
            await using ServerHost host = await ServerHost.StartAsync(settings);
            List<SimCarReplay> pool = ReplayRecorder.Pool(400, 40);
            // Serialized once, ahead of the timing; games[i] is the text of pool[i], and the code
            // below relies on the two sharing an index.
            string[] games = [.. pool.Select(r => r.ToJson(false))];
            long now = host.Service.NowMs;
            // Seeds in batches of at most 1000: with 2500 accounts the starts are 0, 1000 and
            // 2000, and the last batch holds 500.
            for (int start = 0; start < accounts; start += 1000)
            {
                await host.Service.Store.SeedAsync(Enumerable.Range(start, Math.Min(1000, accounts - start)).Select(i =>
                {
                    string id = Secrets.NewPlayFabId();
                    SimCarReplay r = pool[i % pool.Count];
                    // The hash must be taken over the same custom id that the clients log in with
                    // below, "bench-" plus the index.
                    return (id, Secrets.Hash("custom", "bench-" + i),
                        new Store.ReplayRow(id, r.rating, games[i % pool.Count], r.time, (int)r.raceDistance, r.carDescriptor!.id!, Secrets.NewPick(), now));
                }));
            }
            using HttpClient http = Measure.Loopback(host.BaseAddress, clients);
            var players = new ApiClient[clients];
            for (int c = 0; c < clients; c++)
            {
                players[c] = new ApiClient(http);
                // Passes false for create, so client c depends on account c having been seeded; a
                // failed login ends the run before anything is timed.
                if ((await players[c].LoginAsync("bench-" + c, false)).Status != 200) throw new InvalidOperationException("a seeded account could not log in");
            }

            int next = 0;
            Measure.Result uploads = await Measure.RunAsync(clients, TimeSpan.FromSeconds(seconds), async (c, cancel) =>
            {
                // The counter is shared by the clients, so successive uploads walk round the pool
                // whichever client sends them.
                int i = Interlocked.Increment(ref next) % pool.Count;
                var reply = await players[c].ScriptAsync("UpdatePowerAndGame", new JsonObject { ["Power"] = pool[i].rating, ["Game"] = games[i] }, cancel);
                // A reply without a function result has a null ResultType, which is not equal to 0
                // and so gives false as well.
                return reply.ResultType == 0;
            });
            Measure.Result searches = await Measure.RunAsync(clients, TimeSpan.FromSeconds(seconds), async (c, cancel) =>
            {
                var reply = await players[c].ScriptAsync("GetPlayers", new JsonObject
                {
                    ["Power"] = pool[c % pool.Count].rating,
                    ["PowerMin1"] = -20, ["PowerMax1"] = 20, ["Count1"] = 3,
                    ["PowerMin2"] = -60, ["PowerMax2"] = 60, ["Count2"] = 2,
                }, cancel);
                return reply.ResultType == 0;
            });
            output.WriteLine($"{name}: {uploads.PerSecond:0} verified uploads/s (p50 {uploads.P50Ms:0.0} ms, p99 {uploads.P99Ms:0.0} ms, {uploads.Failed} failed); " +
                $"{searches.PerSecond:0} opponent searches/s (p50 {searches.P50Ms:0.0} ms, p99 {searches.P99Ms:0.0} ms, {searches.Failed} failed)");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
