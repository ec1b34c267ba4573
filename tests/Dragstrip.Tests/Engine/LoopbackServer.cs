using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Dragstrip.Tests;

/// <summary>A minimal HTTP/1.1 server on 127.0.0.1 that records each request and answers with a fixed reply.</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();

    public LoopbackServer(int status = 200, string body = "ok", int delayMs = 0)
    {
        Status = status;
        Body = body;
        DelayMs = delayMs;
        listener.Start();
        _ = Task.Run(Loop);
    }

    public int Status { get; set; }
    public string Body { get; set; }
    public int DelayMs { get; set; }
    public string Url => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";
    public List<(string requestLine, Dictionary<string, string> headers, string body)> Requests { get; } = new();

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

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        var stream = client.GetStream();
        var reader = new StreamReader(stream, Encoding.ASCII);
        var requestLine = await reader.ReadLineAsync() ?? "";
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        string? line;
        while (!string.IsNullOrEmpty(line = await reader.ReadLineAsync()))
        {
            var i = line.IndexOf(':');
            headers[line[..i].Trim()] = line[(i + 1)..].Trim();
        }
        var length = headers.TryGetValue("Content-Length", out var l) ? int.Parse(l) : 0;
        var buf = new char[length];
        var read = 0;
        while (read < length) read += await reader.ReadAsync(buf, read, length - read);
        lock (Requests) Requests.Add((requestLine, headers, new string(buf)));
        if (DelayMs > 0)
        {
            try { await Task.Delay(DelayMs, stop.Token); }
            catch (OperationCanceledException) { return; }
        }
        var payload = Encoding.UTF8.GetBytes(Body);
        var head = $"HTTP/1.1 {Status} {(Status == 200 ? "OK" : "Not Found")}\r\nContent-Length: {payload.Length}\r\nConnection: close\r\n\r\n";
        try
        {
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
            await stream.WriteAsync(payload);
        }
        catch (IOException) { }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
