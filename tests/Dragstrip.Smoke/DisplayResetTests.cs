using System.Net.Sockets;

namespace Dragstrip.Smoke;

/// <summary>The window opens on a fresh X server, which resets when its last client leaves.</summary>
public class DisplayResetTests
{
    [Fact]
    public void TheGameOpensItsWindowOnAServerThatResetsWhenItsLastClientLeaves()
    {
        using var server = new VirtualDisplay(ownServer: true);
        // A reset far longer than a real one, so a game whose display check leaves the server without
        // clients surely meets it when its window connects.
        using var display = new ResettingDisplay(server.Name, TimeSpan.FromSeconds(5));
        string dataDir = Directory.CreateTempSubdirectory("dragstrip-reset-").FullName;
        try
        {
            var run = GameProcess.Run(["--frames", "3", "--data-dir", dataDir], new Dictionary<string, string?> { ["DISPLAY"] = display.Name });
            Assert.True(run.ExitCode == 0, run.ToString());
            Assert.Equal(0, display.Refused);
            Assert.True(File.Exists(Path.Combine(dataDir, "prefs.json")), "the game ran to its end and saved");
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }
}

/// <summary>
/// An X display of its own in front of a real one, forwarding every connection, that acts out a server
/// reset: once its last client has gone it refuses new clients for a while, as an X server does while
/// it resets.
/// </summary>
sealed class ResettingDisplay : IDisposable
{
    readonly Socket listener;
    readonly string socketPath, target;
    readonly TimeSpan resetTime;
    readonly object gate = new();
    readonly CancellationTokenSource stop = new();
    int live;
    DateTime refusingUntil;

    public ResettingDisplay(string realDisplay, TimeSpan resetTime)
    {
        this.resetTime = resetTime;
        target = SocketOf(realDisplay);
        listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        for (int n = 400; ; n++)
        {
            if (n > 499) throw new InvalidOperationException("no free X display number for the test's display");
            string path = $"/tmp/.X11-unix/X{n}";
            if (File.Exists(path) || File.Exists($"/tmp/.X{n}-lock")) continue;
            try
            {
                listener.Bind(new UnixDomainSocketEndPoint(path));
            }
            catch (SocketException)
            {
                continue;
            }
            socketPath = path;
            Name = ":" + n;
            break;
        }
        listener.Listen(16);
        _ = Task.Run(Accept);
    }

    public string Name { get; }

    /// <summary>Connections turned away while "resetting".</summary>
    public int Refused { get; private set; }

    static string SocketOf(string display) => "/tmp/.X11-unix/X" + display.TrimStart(':').Split('.')[0];

    async Task Accept()
    {
        while (!stop.IsCancellationRequested)
        {
            Socket client;
            try { client = await listener.AcceptAsync(stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            lock (gate)
            {
                if (DateTime.UtcNow < refusingUntil)
                {
                    Refused++;
                    client.Dispose();
                    continue;
                }
                live++;
            }
            _ = Task.Run(() => Forward(client));
        }
    }

    async Task Forward(Socket client)
    {
        using var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            await server.ConnectAsync(new UnixDomainSocketEndPoint(target));
            using var a = new NetworkStream(client, ownsSocket: true);
            using var b = new NetworkStream(server, ownsSocket: false);
            // Either side closing ends the connection, as the server sees it.
            await Task.WhenAny(a.CopyToAsync(b, stop.Token), b.CopyToAsync(a, stop.Token));
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException) { }
        finally
        {
            client.Dispose();
            lock (gate)
                if (--live == 0) refusingUntil = DateTime.UtcNow + resetTime;
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Dispose();
        File.Delete(socketPath);
    }
}
