/*
 * Checks HttpBackendTransport over real sockets on the loopback. ExchangeAsync runs one round
 * trip: it opens a listener, sends one fixed request, records what arrived, lets the test's
 * callback write the answer, and returns both sides for the asserts. The closed-port test does
 * without the helper because it needs a port where nobody listens.
 */
using System.Net;
using System.Text;
using Qor.PlayFabPhotonPlugin;

namespace Dragstrip.Tests.Backend;

/// <summary>The HTTP transport against a small server of the test's own on 127.0.0.1.</summary>
[Trait("Statics", "none")]
public class HttpTransportTests
{
    private static async Task<(BackendResponse response, string method, string? ticket, string contentType, string body)> ExchangeAsync(
        Action<HttpListenerResponse> answer)
    {
        int port;
        HttpListener listener;
        // HttpListener cannot be asked for any free port, so a random one from 20000 to 59999 is
        // tried until Start succeeds. A listener that failed to start is closed and replaced, not
        // reused.
        while (true)
        {
            port = Random.Shared.Next(20000, 60000);
            listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                break;
            }
            catch (HttpListenerException)
            {
                listener.Close();
            }
        }
        using (listener)
        {
            var transport = new HttpBackendTransport(new System.Net.Http.SocketsHttpHandler());
            // The send is started but not awaited: it can finish only after the code below has
            // answered, so awaiting it here would hang.
            Task<BackendResponse> sending = transport.SendAsync(
                new BackendRequest(new Uri($"http://127.0.0.1:{port}/Client/GetTime"), "T-1", "application/json", "{\"a\":1}"u8.ToArray()), CancellationToken.None);
            HttpListenerContext context = await listener.GetContextAsync().WaitAsync(TimeSpan.FromSeconds(20));
            string body = await new StreamReader(context.Request.InputStream, Encoding.UTF8).ReadToEndAsync();
            var seen = (context.Request.HttpMethod, context.Request.Headers["X-Authorization"], context.Request.ContentType ?? "", body);
            answer(context.Response);
            context.Response.Close();
            BackendResponse response = await sending.WaitAsync(TimeSpan.FromSeconds(40));
            return (response, seen.HttpMethod, seen.Item2, seen.Item3, seen.body);
        }
    }

    [Fact]
    public async Task A_request_posts_its_body_with_the_session_header_and_the_answer_comes_back_whole()
    {
        var (response, method, ticket, contentType, body) = await ExchangeAsync(r =>
        {
            r.StatusCode = 400;
            byte[] text = "{\"errorCode\":1001}"u8.ToArray();
            r.OutputStream.Write(text);
        });
        Assert.Equal(("POST", "T-1", "application/json", "{\"a\":1}"), (method, ticket, contentType, body));
        Assert.Equal((400, "{\"errorCode\":1001}", (string?)null), (response.Status, Encoding.UTF8.GetString(response.Body), response.Failure));
    }

    [Fact]
    public async Task An_answer_over_a_megabyte_is_refused_unread()
    {
        var (response, _, _, _, _) = await ExchangeAsync(r =>
        {
            // A chunked answer has no Content-Length, so the transport cannot learn the size from
            // a header and has to count while it reads.
            r.SendChunked = true;
            var chunk = new byte[64 * 1024];
            try
            {
                // The loop writes one chunk more than fits in the limit: a limit of 1,048,576
                // bytes, for example, would give 17 chunks of 64 KiB.
                for (int i = 0; i <= HttpBackendTransport.MaxAnswerBytes / chunk.Length; i++) r.OutputStream.Write(chunk);
            }
            catch (HttpListenerException)
            {
                // The client stopped reading, as it should.
            }
        });
        Assert.True(response.TooLarge);
        Assert.Empty(response.Body);
    }

    [Fact]
    public async Task A_redirect_is_not_followed()
    {
        // SocketsHttpHandler follows redirects unless told not to, so the 302 reaches the test
        // only if the transport prevents that. It counts as a completed exchange, with no Failure.
        var (response, _, _, _, _) = await ExchangeAsync(r => r.Redirect("https://elsewhere.example/"));
        Assert.Equal(302, response.Status);
        Assert.Null(response.Failure);
    }

    [Fact]
    public async Task A_closed_port_is_a_failed_exchange()
    {
        // Port 0 lets the system pick a free port; stopping the probe leaves that number without a
        // listener, so the connection fails.
        using var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var transport = new HttpBackendTransport(new System.Net.Http.SocketsHttpHandler());
        BackendResponse response = await transport.SendAsync(
            new BackendRequest(new Uri($"http://127.0.0.1:{port}/"), null, "application/json", []), CancellationToken.None);
        Assert.Equal(0, response.Status);
        Assert.NotNull(response.Failure);
    }
}
