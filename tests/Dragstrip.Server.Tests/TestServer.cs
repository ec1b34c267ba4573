using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Dragstrip.Server.Hosting;
using Dragstrip.Server.Replays;
using Dragstrip.Server.Tools;

namespace Dragstrip.Server.Tests;

/// <summary>A clock the tests move: across rate windows, ticket lifetimes and weeks.</summary>
public sealed class TestClock : TimeProvider
{
    // A Wednesday noon, well inside its week.
    private DateTimeOffset now = new(2026, 3, 11, 12, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => now;

    public void Advance(TimeSpan by) => now += by;
}

/// <summary>An instance of the service on 127.0.0.1 at a free port, over a store of its own, with fault injection on.</summary>
public sealed class TestServer : IAsyncDisposable
{
    private static readonly Lazy<Balance> SharedBalance = new(() => Balance.Load(Balance.DefaultPath));

    public ServerHost Host { get; private set; }
    public ServerSettings Settings { get; }
    public TestClock Clock { get; }
    public HttpClient Http { get; private set; }

    private TestServer(ServerHost host, ServerSettings settings, TestClock clock)
    {
        Host = host;
        Settings = settings;
        Clock = clock;
        Http = new HttpClient { BaseAddress = host.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
    }

    public static Balance Balance => SharedBalance.Value;

    public static async Task<TestServer> StartAsync(ServerSettings settings)
    {
        var clock = new TestClock();
        settings.Clock = clock;
        settings.Port = 0;
        settings.FaultInjection = true;
        return new TestServer(await ServerHost.StartAsync(settings, balance: Balance), settings, clock);
    }

    public ApiClient Client() => new(Http);

    /// <summary>A new account, logged in.</summary>
    public async Task<ApiClient> PlayerAsync(string customId)
    {
        ApiClient client = Client();
        Assert.Equal(200, (await client.LoginAsync(customId, true)).Status);
        return client;
    }

    public Task ArmAsync(JsonObject fault) => Http.PostAsJsonAsync(Faults.Path.TrimStart('/'), fault);

    /// <summary>Stops this instance (its port closes) and starts a new one on the same store and port.</summary>
    public async Task RestartAsync()
    {
        int port = Host.Port;
        await Host.DisposeAsync();
        Http.Dispose();
        Settings.Port = port;
        Host = await ServerHost.StartAsync(Settings, balance: Balance);
        Http = new HttpClient { BaseAddress = Host.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
    }

    private bool stopped;

    /// <summary>Stops this instance: its port refuses connections until <see cref="StartAgainAsync"/>.</summary>
    public async Task StopAsync()
    {
        await Host.DisposeAsync();
        stopped = true;
    }

    /// <summary>Starts a new instance on the store and port of the stopped one.</summary>
    public async Task StartAgainAsync()
    {
        Settings.Port = Host.Port;
        Http.Dispose();
        Host = await ServerHost.StartAsync(Settings, balance: Balance);
        Http = new HttpClient { BaseAddress = Host.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
        stopped = false;
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        if (!stopped) await Host.DisposeAsync();
        if (Directory.Exists(Settings.DataDir)) Directory.Delete(Settings.DataDir, true);
    }
}

/// <summary>Replays recorded by a real race of the simulation, for uploads that must pass.</summary>
public static class Replays
{
    private static readonly Lazy<List<SimCarReplay>> Pool = new(() =>
    {
        _ = TestServer.Balance;
        return ReplayRecorder.Pool(6, 11);
    });

    public static SimCarReplay Recorded(int i) => SimCarReplay.FromJson(Pool.Value[i % Pool.Value.Count].ToJson(false))!;

    public static JsonObject Upload(SimCarReplay replay) => new() { ["Power"] = replay.rating, ["Game"] = replay.ToJson(false) };
}
