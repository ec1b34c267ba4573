/*
 * Answers one HTTP request per connection with the Status, Body and DelayMs set at that moment.
 * The constructor fills these before it calls Start, so a connection cannot meet unset values.
 * Serve records the request before any delay, so a test can see it while the client still waits.
 */
using System.Net.Sockets;
using System.Text;

namespace Dragstrip.Tests;

/// <summary>A minimal HTTP/1.1 server on 127.0.0.1 that records each request and answers with a fixed reply.</summary>
public sealed class LoopbackServer : LoopbackListener
{
    public LoopbackServer(int status = 200, string body = "ok", int delayMs = 0)
    {
        Status = status;
        Body = body;
        DelayMs = delayMs;
        Start();
    }

    public int Status { get; set; }
    public string Body { get; set; }
    public int DelayMs { get; set; }
    public string Url => $"http://127.0.0.1:{Port}/";
    public List<(string requestLine, Dictionary<string, string> headers, string body)> Requests { get; } = new();

    protected override async Task Serve(TcpClient client)
    {
        using var _ = client;
        var stream = client.GetStream();
        var request = await ReadRequest(new StreamReader(stream, Encoding.ASCII));
        lock (Requests) Requests.Add(request);
        if (DelayMs > 0)
        {
            // A stop during the delay ends the connection with no reply.
            try { await Task.Delay(DelayMs, Stopping); }
            catch (OperationCanceledException) { return; }
        }
        // Content-Length counts bytes, so the text is encoded first: "é" is one character but two
        // bytes.
        var payload = Encoding.UTF8.GetBytes(Body);
        var head = $"HTTP/1.1 {Status} {(Status == 200 ? "OK" : "Not Found")}\r\nContent-Length: {payload.Length}\r\nConnection: close\r\n\r\n";
        try
        {
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
            await stream.WriteAsync(payload);
        }
        catch (IOException) { }
    }
}
