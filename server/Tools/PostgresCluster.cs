using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Dragstrip.Server.Tools;

/// <summary>
/// A throwaway PostgreSQL server from Debian's package, in a temporary folder: initdb, then pg_ctl on
/// 127.0.0.1 at a free port with its socket in that folder, stopped and deleted on dispose. PostgreSQL
/// refuses to run as root, so as root the folder is handed to the package's own "postgres" user and the
/// programs run as that user, the way the package's own scripts do.
/// </summary>
public sealed class PostgresCluster : IAsyncDisposable
{
    public const string Role = "dragstrip";

    private readonly string folder;
    private readonly string bin;
    private readonly bool asPostgresUser;

    public int Port { get; }

    private PostgresCluster(string folder, string bin, bool asPostgresUser, int port)
    {
        this.folder = folder;
        this.bin = bin;
        this.asPostgresUser = asPostgresUser;
        Port = port;
    }

    /// <summary>Where the package's programs are, or why there are none.</summary>
    public static (string? bin, string why) FindBinaries()
    {
        const string root = "/usr/lib/postgresql";
        string? bin = Directory.Exists(root)
            ? Directory.GetDirectories(root).Select(d => Path.Combine(d, "bin")).Where(d => File.Exists(Path.Combine(d, "initdb"))).OrderDescending().FirstOrDefault()
            : null;
        return bin == null ? (null, "PostgreSQL is not installed (Debian's package \"postgresql\" puts initdb under /usr/lib/postgresql/*/bin)") : (bin, "");
    }

    public static async Task<PostgresCluster> StartAsync()
    {
        var (bin, why) = FindBinaries();
        if (bin == null) throw new InvalidOperationException(why);
        bool root = Environment.UserName == "root";
        // The postgres user must be able to reach the folder: a private temporary folder of root would not do.
        string parent = root && Directory.Exists("/tmp") ? "/tmp" : Path.GetTempPath();
        string folder = Path.Combine(parent, "dragstrip-pg-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(folder);
        if (root && !OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            await RunAsync("chown", ["postgres:postgres", folder], false);
        }
        int port = FreePort();
        var cluster = new PostgresCluster(folder, bin, root, port);
        string data = Path.Combine(folder, "data");
        await cluster.RunAsync("initdb", ["-D", data, "-U", Role, "--auth=trust", "-E", "UTF8", "--no-sync"]);
        await cluster.RunAsync("pg_ctl",
        [
            "-D", data, "-l", Path.Combine(folder, "server.log"), "-w", "-t", "60", "start", "-o",
            $"-c listen_addresses=127.0.0.1 -p {port} -k {folder} -c max_connections=300 -c shared_buffers=256MB",
        ]);
        return cluster;
    }

    /// <summary>A new, empty database of this cluster, and its connection string.</summary>
    public async Task<string> CreateDatabaseAsync(string name)
    {
        string admin = $"Host=127.0.0.1;Port={Port};Username={Role};Database=postgres;Pooling=false";
        await using (var connection = new NpgsqlConnection(admin))
        {
            await connection.OpenAsync();
            // The name is ours (letters, digits and underscores), never from outside.
            if (!name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_')) throw new ArgumentException("a database name of letters, digits and underscores", nameof(name));
            await using var command = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
            await command.ExecuteNonQueryAsync();
        }
        return $"Host=127.0.0.1;Port={Port};Username={Role};Database={name}";
    }

    public async ValueTask DisposeAsync()
    {
        NpgsqlConnection.ClearAllPools();
        try
        {
            await RunAsync("pg_ctl", ["-D", Path.Combine(folder, "data"), "-m", "immediate", "-w", "stop"]);
        }
        catch (InvalidOperationException)
        {
            // Already stopped: the folder goes all the same.
        }
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }

    private Task RunAsync(string program, string[] args) => RunAsync(Path.Combine(bin, program), args, asPostgresUser);

    private static async Task RunAsync(string program, string[] args, bool asPostgresUser)
    {
        var start = new ProcessStartInfo(asPostgresUser ? "runuser" : program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            // The server's working folder must be one the postgres user may enter.
            WorkingDirectory = "/",
        };
        if (asPostgresUser)
        {
            foreach (string a in new[] { "-u", "postgres", "--", program }) start.ArgumentList.Add(a);
        }
        foreach (string a in args) start.ArgumentList.Add(a);
        using Process process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start");
        // pg_ctl's server keeps the output pipes open: read only until the program itself exits.
        Task<string> error = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        await process.WaitForExitAsync(limit.Token);
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{Path.GetFileName(program)} failed ({process.ExitCode}): {(error.IsCompleted ? error.Result.Trim() : "")}");
    }

    public static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
