/*
 * Checks that what the server acknowledged survives load and, on request, a sudden kill.
 * RunLoadAsync starts a child server, runs one Play loop per client, optionally kills and restarts
 * the server halfway, then reads back each player's record and compares it with what the client
 * noted. Calls go through the local function Send, which repeats them and keeps the counters that
 * Report judges. A Player is written only by its own loop and read after all loops have ended, so
 * it needs no lock, while the shared counters use Interlocked.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Dragstrip.Game.Data;
using Dragstrip.Server.Replays;

namespace Dragstrip.Server.Tools;

/// <summary>
/// <c>load</c>: simulated players against an instance on the loopback, run as a process of its own so
/// that it can be killed. Each player logs in, then races in a loop: uploads its replay, changes its
/// versus points with a change id, searches opponents and reads its board, and sends each call again
/// until it is acknowledged, as the game's outbox does. At the end every player's stored replay must be
/// the last one acknowledged and its points the sum of its acknowledged changes, each counted once.
/// </summary>
public static class LoadVerb
{
    /// <summary>
    /// Requests counts attempts, not logical calls: one upload answered on its third try adds 3
    /// here and 1 to Uploads.
    /// </summary>
    public sealed record Report(int Clients, double Seconds, bool Killed, long Requests, long Unanswered, long UnansweredWhileUp,
        long ServerErrors, int Uploads, int Changes, int LostUploads, int WrongTotals)
    {
        /// <summary>
        /// Uploads must be above zero because a run that stored nothing would otherwise meet the
        /// other conditions trivially. Unanswered calls during the outage do not fail the run.
        /// </summary>
        public bool Passed => UnansweredWhileUp == 0 && ServerErrors == 0 && LostUploads == 0 && WrongTotals == 0 && Uploads > 0;

        public override string ToString() =>
            $"load: {Clients} clients for {Seconds:0} s{(Killed ? ", server killed and restarted midway" : "")}; " +
            $"{Requests} requests, {Requests - Unanswered} answered, {Unanswered} unanswered ({UnansweredWhileUp} while the server was up), {ServerErrors} server errors; " +
            $"{Uploads} uploads and {Changes} point changes acknowledged; lost uploads {LostUploads}, wrong point totals {WrongTotals}: {(Passed ? "PASS" : "FAIL")}";
    }

    public static async Task<int> RunAsync(Options options, TextWriter output)
    {
        int seconds = Math.Clamp(options.Int("--seconds") ?? 120, 5, 120);
        int clients = Math.Clamp(options.Int("--clients") ?? 200, 1, 500);
        bool kill = options.Flag("--kill-midway");
        string postgres = options.Text("--postgres") ?? Environment.GetEnvironmentVariable(Program.PostgresVariable) ?? "";
        options.CheckAllUsed();
        Report report = await RunLoadAsync(seconds, clients, kill, postgres, output);
        output.WriteLine(report);
        return report.Passed ? 0 : 1;
    }

    private sealed class Player(ApiClient api, string customId, int tier)
    {
        public ApiClient Api { get; } = api;
        public string CustomId { get; } = customId;
        public int Tier { get; } = tier;
        public string? LastUpload;
        /// <summary>
        /// Sum of the acknowledged changes only; it grows after the reply, never on sending.
        /// </summary>
        public int Total;
    }

    public static async Task<Report> RunLoadAsync(int seconds, int clients, bool killMidway, string postgres, TextWriter output)
    {
        string dir = Path.Combine(Path.GetTempPath(), "dragstrip-load-" + Guid.NewGuid().ToString("N")[..12]);
        // Goes into custom ids and change ids, so a run on a database that persists does not meet
        // the accounts or changes of an earlier one.
        string run = Guid.NewGuid().ToString("N")[..8];
        // The server is another process, so game data it loads is not visible here; this process
        // needs its own before it records replays.
        if (GameData.instance == null) Balance.Load(Balance.DefaultPath);
        ChildServer server = await ChildServer.StartAsync(dir, PostgresCluster.FreePort(), postgres);
        try
        {
            List<SimCarReplay> pool = ReplayRecorder.Pool(64, 7);
            // These exact strings are sent and later compared with the stored ones.
            string[] games = [.. pool.Select(r => r.ToJson(false))];
            using HttpClient http = Measure.Loopback(server.BaseAddress, clients);
            long requests = 0, unanswered = 0, whileUp = 0, serverErrors = 0;
            // Both start at the maximum, so without a kill any unanswered call counts as one while
            // the server was up. With a kill at 60000 and readiness at 63000, a call begun at
            // 59990 that fails at 60005 is excused, while one failing at 59000 or begun at 63001
            // is counted.
            long killedAt = long.MaxValue, readyAt = long.MaxValue;
            var clock = Stopwatch.StartNew();

            // One call, sent again until the server answers it with something other than a transient refusal.
            async Task<ApiClient.Reply> Send(Player p, Func<Task<ApiClient.Reply>> call, CancellationToken give)
            {
                // There is no limit on attempts; the loop ends with a reply, an exception not
                // caught below, or the token, which is checked between attempts and not handed to
                // the call.
                for (int attempt = 0; ; attempt++)
                {
                    give.ThrowIfCancellationRequested();
                    long start = clock.ElapsedMilliseconds;
                    Interlocked.Increment(ref requests);
                    ApiClient.Reply reply;
                    try
                    {
                        reply = await call();
                    }
                    catch (Exception e) when (e is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException)
                    {
                        Interlocked.Increment(ref unanswered);
                        // A call that overlapped the outage may go unanswered; any other may not.
                        if (clock.ElapsedMilliseconds < Volatile.Read(ref killedAt) || start > Volatile.Read(ref readyAt)) Interlocked.Increment(ref whileUp);
                        // Waits 100 to 199 ms, with the random part spreading the clients out so
                        // that they do not all return at the same moment.
                        await Task.Delay(100 + Random.Shared.Next(100), CancellationToken.None);
                        continue;
                    }
                    // Counted before the retry, so a server error fails the run even if the next
                    // attempt succeeds.
                    if (reply.Status >= 500) Interlocked.Increment(ref serverErrors);
                    if (reply.Status == 401 || reply.ResultType == 7)
                    {
                        // The instance that issued the ticket is gone or the ticket expired: log in again.
                        await Send(p, () => p.Api.LoginAsync(p.CustomId, true), give);
                        continue;
                    }
                    // Other statuses, including the remaining 4xx, are returned for the caller to
                    // judge.
                    if (reply.Status is 429 or >= 500)
                    {
                        await Task.Delay(200, CancellationToken.None);
                        continue;
                    }
                    return reply;
                }
            }

            // Tiers run from 1 to 5 in turn: player 0 gets tier 1, player 4 tier 5, player 5 tier
            // 1 again.
            var players = Enumerable.Range(0, clients).Select(i => new Player(new ApiClient(http), $"load-{run}-{i}", 1 + i % 5)).ToArray();
            var deadline = TimeSpan.FromSeconds(seconds);
            // The extra minute covers both the calls still being repeated at the deadline and the
            // final check, which use this same token.
            using var giveUp = new CancellationTokenSource(deadline + TimeSpan.FromSeconds(60));
            int uploads = 0, changes = 0;

            async Task Play(Player p, int index)
            {
                await Send(p, () => p.Api.LoginAsync(p.CustomId, true), giveUp.Token);
                // The deadline only stops new steps; a step already begun is repeated until
                // acknowledged, so the client's notes do not end on a call of unknown outcome.
                for (int step = 0; clock.Elapsed < deadline; step++)
                {
                    switch (step % 4)
                    {
                        case 0:
                        case 2:
                        {
                            // Player 3 at step 2 takes index 23 modulo the pool size. Its next
                            // upload, two steps later, moves on by 2, so a stale replay can be
                            // told from the latest.
                            int pick = (index * 7 + step) % pool.Count;
                            var reply = await Send(p, () => p.Api.ScriptAsync("UpdatePowerAndGame", new JsonObject { ["Power"] = pool[pick].rating, ["Game"] = games[pick] }), giveUp.Token);
                            if (reply.ResultType != 0) throw new InvalidOperationException("a valid replay was refused: " + reply.Value);
                            p.LastUpload = games[pick];
                            Interlocked.Increment(ref uploads);
                            break;
                        }
                        case 1:
                        {
                            // Lies between 1 and 50 (player 3 at step 1 sends 5), so a change that
                            // is lost or applied twice shifts the total.
                            int delta = 1 + (index + step) % 50;
                            // Built outside the lambda, so each repeat carries the same id; a new
                            // id per attempt would make a repeated change look like another one.
                            string change = $"{run}-{index}-{step}";
                            var reply = await Send(p, () => p.Api.ScriptAsync("UpdateScore", new JsonObject { ["Score"] = delta, ["Tier"] = p.Tier, ["ChangeId"] = change }), giveUp.Token);
                            if (reply.ResultType != 0) throw new InvalidOperationException("a point change was refused: " + reply.Value);
                            p.Total += delta;
                            Interlocked.Increment(ref changes);
                            break;
                        }
                        default:
                            // Steps 3, 11 and so on search opponents, steps 7, 15 and so on read
                            // the board. The result is not examined, as these calls leave nothing
                            // to verify.
                            await Send(p, () => step % 8 == 3
                                ? p.Api.ScriptAsync("GetPlayers", new JsonObject { ["PowerMin1"] = -20, ["PowerMax1"] = 20, ["Count1"] = 3, ["PowerMin2"] = -60, ["PowerMax2"] = 60, ["Count2"] = 2 })
                                : p.Api.ScriptAsync("GetLeaderboad", new JsonObject { ["Tier"] = p.Tier, ["Resettable"] = true }), giveUp.Token);
                            break;
                    }
                }
            }

            Task all = Task.WhenAll(players.Select((p, i) => Task.Run(() => Play(p, i))));
            if (killMidway)
            {
                await Task.Delay(deadline / 2);
                // Set before the kill so that failures it causes cannot fall before this mark;
                // readyAt is set only after the new server has answered its health check.
                Volatile.Write(ref killedAt, clock.ElapsedMilliseconds);
                server.Kill();
                await Task.Delay(1000);
                // The same directory lets the new process find the stored data, and the same port
                // keeps the clients' base address valid. Reassigning the variable makes the
                // finally block stop the new process.
                server = await ChildServer.StartAsync(dir, server.Port, postgres);
                Volatile.Write(ref readyAt, clock.ElapsedMilliseconds);
            }
            // Rethrows a failure from a player's loop, and guarantees that totals and last uploads
            // no longer change when they are read below.
            await all;

            // Every player's record as the server keeps it, read through the same calls the game makes.
            int lost = 0, wrong = 0;
            foreach (Player p in players)
            {
                // Does not create the account: an account that had vanished must not be replaced
                // by an empty one here.
                await Send(p, () => p.Api.LoginAsync(p.CustomId, false), giveUp.Token);
                var game = await Send(p, () => p.Api.ScriptAsync("GetGame", new JsonObject { ["PlayerId"] = p.Api.PlayFabId }), giveUp.Token);
                // A player with no acknowledged upload has nothing to lose and is skipped; a
                // missing value counts as lost.
                if (p.LastUpload != null && game.Value?.GetValue<string>() != p.LastUpload) lost++;
                var board = await Send(p, () => p.Api.ScriptAsync("GetLeaderboad", new JsonObject { ["Tier"] = p.Tier, ["Resettable"] = false }), giveUp.Token);
                // A player absent from the board counts as 0, which is right only if none of its
                // changes was acknowledged.
                int stored = board.Value?.AsArray().FirstOrDefault(l => l?["playerData"]?["playfabId"]?.GetValue<string>() == p.Api.PlayFabId)?["score"]?.GetValue<int>() ?? 0;
                if (stored != p.Total) wrong++;
            }
            return new Report(clients, seconds, killMidway, requests, unanswered, whileUp, serverErrors, uploads, changes, lost, wrong);
        }
        finally
        {
            // Kill waits for the process to exit, so the directory is deleted only after the
            // server has let go of its files.
            server.Kill();
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
