using System.Diagnostics;

namespace Dragstrip.Server.Tools;

/// <summary>The service in a process of its own on the loopback, so that a load run can kill it outright and start it again.</summary>
public sealed class ChildServer
{
    private readonly Process process;

    public int Port { get; }
    public Uri BaseAddress => new($"http://127.0.0.1:{Port}/");

    private ChildServer(Process process, int port)
    {
        this.process = process;
        Port = port;
    }

    public static async Task<ChildServer> StartAsync(string dataDir, int port, string postgres)
    {
        string assembly = typeof(ChildServer).Assembly.Location;
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[]
        {
            assembly, "serve", "--data-dir", dataDir, "--port", port.ToString(),
            "--requests-per-minute", "100000000", "--updates-per-minute", "100000000", "--logins-per-minute", "100000000",
        })
            start.ArgumentList.Add(a);
        // The connection string goes by the environment, not the command line that every user can read.
        if (postgres.Length > 0) start.Environment[Program.PostgresVariable] = postgres;
        Process process = Process.Start(start) ?? throw new InvalidOperationException("the server did not start");
        _ = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        var server = new ChildServer(process, port);
        using var http = new HttpClient { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(2) };
        for (var clock = Stopwatch.StartNew(); clock.Elapsed < TimeSpan.FromSeconds(60);)
        {
            if (process.HasExited) throw new InvalidOperationException("the server stopped at start: " + await errors);
            try
            {
                if ((await http.GetAsync("health")).IsSuccessStatusCode) return server;
            }
            catch (HttpRequestException)
            {
            }
            catch (TaskCanceledException)
            {
            }
            await Task.Delay(100);
        }
        server.Kill();
        throw new InvalidOperationException("the server did not answer within a minute");
    }

    /// <summary>Ends the process at once, as a crash would: nothing of it gets to finish.</summary>
    public void Kill()
    {
        if (process.HasExited) return;
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
    }
}
