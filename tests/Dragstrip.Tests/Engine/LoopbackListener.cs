using System.Net;
using System.Net.Sockets;

namespace Dragstrip.Tests;

/// <summary>
/// What the tests' HTTP servers share: a listener on 127.0.0.1 at a free port that serves each connection on
/// a task of its own until disposed, and the reading of a request.
/// </summary>
public abstract class LoopbackListener : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();

    protected int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>Cancelled when the server is disposed.</summary>
    protected CancellationToken Stopping => stop.Token;

    /// <summary>Starts taking connections; called once the server can serve them.</summary>
    protected void Start()
    {
        listener.Start();
        _ = Task.Run(Loop);
    }

    protected abstract Task Serve(TcpClient client);

    /// <summary>A request's line, headers and body (as long as its Content-Length says).</summary>
    protected static async Task<(string Line, Dictionary<string, string> Headers, string Body)> ReadRequest(StreamReader reader)
    {
        string line = await reader.ReadLineAsync() ?? "";
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        string? h;
        while (!string.IsNullOrEmpty(h = await reader.ReadLineAsync()))
        {
            int i = h.IndexOf(':');
            headers[h[..i].Trim()] = h[(i + 1)..].Trim();
        }
        int length = headers.TryGetValue("Content-Length", out var l) ? int.Parse(l) : 0;
        var buffer = new char[length];
        int read = 0;
        while (read < length) read += await reader.ReadAsync(buffer, read, length - read);
        return (line, headers, new string(buffer));
    }

    private async Task Loop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    public virtual void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
