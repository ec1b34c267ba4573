using System.Text.Json.Nodes;
using Dragstrip.Server.Hosting;
using Dragstrip.Server.Tools;

namespace Dragstrip.Server.Tests;

public sealed class LoadTests(PostgresStores postgres) : IClassFixture<PostgresStores>
{
    /// <summary>The load verb's own run, shortened: 200 players for 20 s, the server killed outright and restarted halfway.</summary>
    [Fact]
    public async Task TwoHundredPlayersLoseNothingAcknowledgedWhenTheServerIsKilledMidway()
    {
        _ = TestServer.Balance;
        LoadVerb.Report report = await LoadVerb.RunLoadAsync(20, 200, killMidway: true, postgres: "", TextWriter.Null);
        Assert.True(report.Passed, report.ToString());
        // Enough traffic to mean something however busy the machine is: the figures themselves are the load verb's to report.
        Assert.True(report.Uploads > 100, report.ToString());
    }

    /// <summary>Two instances on one database serve one player alike: nothing the service needs is held by an instance.</summary>
    [SkippableFact]
    public async Task TwoInstancesOnOnePostgresServeOnePlayerAlike()
    {
        ServerSettings first = await postgres.NewStoreAsync();
        var second = new ServerSettings { DataDir = first.DataDir + "-b", Postgres = first.Postgres };
        await using TestServer a = await TestServer.StartAsync(first);
        await using TestServer b = await TestServer.StartAsync(second);
        ApiClient onA = await a.PlayerAsync("roaming");
        var onB = new ApiClient(b.Http) { Ticket = onA.Ticket };
        SimCarReplay replay = Replays.Recorded(5);
        Assert.Equal(0, (await onB.ScriptAsync("UpdatePowerAndGame", Replays.Upload(replay))).ResultType);
        Assert.Equal(0, (await onA.ScriptAsync("UpdateScore", new JsonObject { ["Score"] = 3, ["Tier"] = 5, ["ChangeId"] = "x" })).ResultType);
        Assert.Equal(0, (await onB.ScriptAsync("UpdateScore", new JsonObject { ["Score"] = 3, ["Tier"] = 5, ["ChangeId"] = "x" })).ResultType);
        Assert.Equal(replay.ToJson(false), (await onA.ScriptAsync("GetGame", new JsonObject { ["PlayerId"] = onA.PlayFabId })).Value!.GetValue<string>());
        Assert.Equal(3, (await onB.ScriptAsync("GetLeaderboad", new JsonObject { ["Tier"] = 5, ["Resettable"] = true })).Value![0]!["score"]!.GetValue<int>());
        Directory.Delete(second.DataDir, true);
    }
}
