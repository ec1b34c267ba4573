using System.Net;

namespace Qor.PlayFabPhotonPlugin;

/// <summary>One POST to the service: where, the session ticket of the X-Authorization header (none for the
/// logins and the legacy endpoint), and the body with its content type; or, with <paramref name="Get"/>, a
/// plain GET of a file (a week's archive) with no body.</summary>
public sealed record BackendRequest(Uri Url, string? Ticket, string ContentType, byte[] Body, bool Get = false);

/// <summary>What came back: the HTTP status and body, or why nothing usable did.</summary>
public sealed record BackendResponse(int Status, byte[] Body, string? Failure, bool TooLarge = false)
{
    public static BackendResponse Failed(string why) => new(0, [], why);

    public static BackendResponse Oversized(int status) => new(status, [], $"answer larger than {HttpBackendTransport.MaxAnswerBytes} bytes", true);
}

/// <summary>Carries the library's requests. The task never faults: a failure is a response with
/// <see cref="BackendResponse.Failure"/> set.</summary>
public interface IBackendTransport
{
    Task<BackendResponse> SendAsync(BackendRequest request, CancellationToken cancel);
}

/// <summary>
/// The transport over <see cref="HttpClient"/>. Redirects are not followed (an answer comes from the address
/// asked or not at all), a body over <see cref="MaxAnswerBytes"/> is refused unread, and each exchange is
/// bounded by <see cref="Timeout"/>.
/// </summary>
public sealed class HttpBackendTransport : IBackendTransport
{
    public const int MaxAnswerBytes = 1 << 20;
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    internal static readonly HttpBackendTransport Shared = new(new SocketsHttpHandler());

    private readonly HttpClient client;

    public HttpBackendTransport(SocketsHttpHandler handler)
    {
        handler.AllowAutoRedirect = false;
        handler.ConnectTimeout = TimeSpan.FromSeconds(10);
        handler.Proxy = new LoopbackBypassProxy(HttpClient.DefaultProxy);
        client = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    public async Task<BackendResponse> SendAsync(BackendRequest request, CancellationToken cancel)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        deadline.CancelAfter(Timeout);
        try
        {
            using var message = new HttpRequestMessage(request.Get ? HttpMethod.Get : HttpMethod.Post, request.Url);
            if (!request.Get)
            {
                message.Content = new ByteArrayContent(request.Body);
                message.Content.Headers.TryAddWithoutValidation("Content-Type", request.ContentType);
            }
            if (request.Ticket != null) message.Headers.TryAddWithoutValidation("X-Authorization", request.Ticket);
            using HttpResponseMessage response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (response.Content.Headers.ContentLength > MaxAnswerBytes) return BackendResponse.Oversized(status);
            await using Stream stream = await response.Content.ReadAsStreamAsync(deadline.Token).ConfigureAwait(false);
            using var body = new MemoryStream();
            var buffer = new byte[16384];
            int n;
            while ((n = await stream.ReadAsync(buffer, deadline.Token).ConfigureAwait(false)) > 0)
            {
                if (body.Length + n > MaxAnswerBytes) return BackendResponse.Oversized(status);
                body.Write(buffer, 0, n);
            }
            return new BackendResponse(status, body.ToArray(), null);
        }
        catch (OperationCanceledException)
        {
            return BackendResponse.Failed(cancel.IsCancellationRequested ? "cancelled" : $"no answer within {Timeout.TotalSeconds:0} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or NotSupportedException)
        {
            return BackendResponse.Failed(e.Message);
        }
    }

    /// <summary>The system's proxy settings, except that this machine's own addresses are always reached directly.</summary>
    private sealed class LoopbackBypassProxy(IWebProxy inner) : IWebProxy
    {
        public ICredentials? Credentials { get => inner.Credentials; set => inner.Credentials = value; }
        public Uri? GetProxy(Uri destination) => inner.GetProxy(destination);
        public bool IsBypassed(Uri host) => host.IsLoopback || inner.IsBypassed(host);
    }
}

/// <summary>Runs the waits between sends. <c>then(true)</c> after the wait; <c>then(false)</c> when the wait was
/// abandoned (its host went away), so that the call still ends with one answer.</summary>
public interface IBackendScheduler
{
    void After(float seconds, Action<bool> then);

    /// <summary>Seconds on a clock that only moves forward.</summary>
    double Now { get; }
}

/// <summary>The waits as routines on the library's host object "PlayFabPlugin".</summary>
internal sealed class HostScheduler : IBackendScheduler
{
    public static readonly HostScheduler Instance = new();

    public void After(float seconds, Action<bool> then) => PlayFabHelper.PlayFabController.Wait(seconds, then);

    public double Now => (double)TimeProvider.System.GetTimestamp() / TimeProvider.System.TimestampFrequency;
}
