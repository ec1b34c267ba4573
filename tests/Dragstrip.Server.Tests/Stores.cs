using Dragstrip.Server.Hosting;
using Dragstrip.Server.Tools;

namespace Dragstrip.Server.Tests;

/// <summary>Where a test's instance keeps its data: a fresh SQLite folder, or a fresh database of the shared PostgreSQL cluster.</summary>
public interface IStoreFixture
{
    /// <summary>Settings of a new, empty store; skips the test when the store cannot be had here.</summary>
    Task<ServerSettings> NewStoreAsync();
}

public sealed class SqliteStores : IStoreFixture, IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "dragstrip-server-tests-" + Guid.NewGuid().ToString("N")[..12]);

    public Task<ServerSettings> NewStoreAsync() =>
        Task.FromResult(new ServerSettings { DataDir = Path.Combine(root, Guid.NewGuid().ToString("N")[..12]) });

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, true);
    }
}

/// <summary>
/// One PostgreSQL cluster for the test run, started from Debian's package in a temporary folder and
/// stopped at the end; a new database per test. Where PostgreSQL cannot be installed or started, every
/// PostgreSQL case is skipped with the one reason.
/// </summary>
public sealed class PostgresStores : IStoreFixture, IAsyncLifetime
{
    private PostgresCluster? cluster;
    private string unavailable = "";
    private int databases;

    public async Task InitializeAsync()
    {
        var (bin, why) = PostgresCluster.FindBinaries();
        if (bin == null)
        {
            unavailable = why + "; the PostgreSQL cases are skipped";
            return;
        }
        try
        {
            cluster = await PostgresCluster.StartAsync();
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException or OperationCanceledException)
        {
            unavailable = "PostgreSQL could not be started here (" + e.Message + "); the PostgreSQL cases are skipped";
        }
    }

    public async Task<ServerSettings> NewStoreAsync()
    {
        Skip.If(cluster == null, unavailable);
        string name = "t" + Interlocked.Increment(ref databases) + "_" + Guid.NewGuid().ToString("N")[..8];
        return new ServerSettings
        {
            DataDir = Path.Combine(Path.GetTempPath(), "dragstrip-server-tests-" + name),
            Postgres = await cluster!.CreateDatabaseAsync(name),
        };
    }

    public async Task DisposeAsync()
    {
        if (cluster != null) await cluster.DisposeAsync();
    }
}
