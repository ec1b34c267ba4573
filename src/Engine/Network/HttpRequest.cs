namespace Dragstrip.Engine.Network;

/// <summary>
/// An HTTP GET or form POST run on the thread pool and polled from the main thread. The result (done
/// flag, error, status, text, bytes) is handed over on the main thread at the start of a frame, before
/// <see cref="Completed"/> runs; only <see cref="BytesReceived"/> moves while the transfer runs.
/// Time-outs are the caller's (<see cref="Abort"/>). Only http and https addresses are fetched; any
/// other address completes with an error and sends nothing.
/// </summary>
public sealed class HttpRequest : IAsyncWait
{
    private static readonly HttpClient client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        Proxy = new LoopbackBypassProxy(HttpClient.DefaultProxy),
        SslOptions = new System.Net.Security.SslClientAuthenticationOptions { RemoteCertificateValidationCallback = ValidateServer },
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    // For addresses checked against a list before they are fetched: a redirect would lead elsewhere.
    private static readonly HttpClient directClient = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        Proxy = new LoopbackBypassProxy(HttpClient.DefaultProxy),
        SslOptions = new System.Net.Security.SslClientAuthenticationOptions { RemoteCertificateValidationCallback = ValidateServer },
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    // Certificates trusted beyond the system's, by their SHA-256 hash.
    private static readonly HashSet<string> trustedCertificates = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Trusts one server certificate in addition to those the system trusts (a server with a
    /// certificate of its own, such as a test server on this machine). A new host forgets it.</summary>
    public static void TrustCertificate(System.Security.Cryptography.X509Certificates.X509Certificate2 certificate)
    {
        lock (trustedCertificates) trustedCertificates.Add(certificate.GetCertHashString(System.Security.Cryptography.HashAlgorithmName.SHA256));
    }

    internal static void Reset()
    {
        lock (trustedCertificates) trustedCertificates.Clear();
    }

    private static bool ValidateServer(object sender, System.Security.Cryptography.X509Certificates.X509Certificate? certificate,
        System.Security.Cryptography.X509Certificates.X509Chain? chain, System.Net.Security.SslPolicyErrors errors)
    {
        if (errors == System.Net.Security.SslPolicyErrors.None) return true;
        if (certificate == null) return false;
        string hash = certificate.GetCertHashString(System.Security.Cryptography.HashAlgorithmName.SHA256);
        lock (trustedCertificates) return trustedCertificates.Contains(hash);
    }

    /// <summary>The system's proxy settings, except that this machine's own addresses are always reached directly.</summary>
    private sealed class LoopbackBypassProxy(System.Net.IWebProxy inner) : System.Net.IWebProxy
    {
        public System.Net.ICredentials? Credentials { get => inner.Credentials; set => inner.Credentials = value; }
        public Uri? GetProxy(Uri destination) => inner.GetProxy(destination);
        public bool IsBypassed(Uri host) => host.IsLoopback || inner.IsBypassed(host);
    }

    private readonly List<KeyValuePair<string, string>> headers = new();
    private readonly List<KeyValuePair<string, string>>? form;
    private readonly CancellationTokenSource cancel = new();
    private long bytesReceived;
    private long maxResponseBytes = long.MaxValue;
    private bool followRedirects = true;
    private bool sent;

    private HttpRequest(string method, string url, List<KeyValuePair<string, string>>? form)
    {
        Method = method;
        Url = url ?? "";
        this.form = form;
    }

    public static HttpRequest Get(string url) => new("GET", url, null);

    /// <summary>A POST of form fields (application/x-www-form-urlencoded), sent in the given order.</summary>
    public static HttpRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields) =>
        new("POST", url, fields.ToList());

    public string Method { get; }
    public string Url { get; }

    public bool IsDone { get; private set; }

    /// <summary>Null on success; otherwise what went wrong ("HTTP 404 Not Found", a network error, "aborted").</summary>
    public string? Error { get; private set; }

    /// <summary>The HTTP status code; 0 when no response came.</summary>
    public int ResponseCode { get; private set; }

    public byte[] Bytes { get; private set; } = [];

    public string Text => System.Text.Encoding.UTF8.GetString(Bytes);

    public IReadOnlyDictionary<string, string> ResponseHeaders { get; private set; } = new Dictionary<string, string>();

    /// <summary>Bytes of the body received so far (safe to read at any time).</summary>
    public long BytesReceived => Interlocked.Read(ref bytesReceived);

    /// <summary>Runs on the main thread when the result has been handed over.</summary>
    public event Action<HttpRequest>? Completed;

    public HttpRequest SetHeader(string name, string value)
    {
        headers.Add(new KeyValuePair<string, string>(name, value));
        return this;
    }

    /// <summary>Refuses a body larger than <paramref name="limit"/> bytes: the request then completes with an
    /// error and keeps nothing of the body.</summary>
    public HttpRequest SetMaxResponseBytes(long limit)
    {
        maxResponseBytes = Math.Max(0, limit);
        return this;
    }

    /// <summary>Without redirects, a redirect is the answer itself (its status, an error): only the address asked is fetched.</summary>
    public HttpRequest SetFollowRedirects(bool follow)
    {
        followRedirects = follow;
        return this;
    }

    /// <summary>Starts the transfer (once).</summary>
    public HttpRequest Send()
    {
        if (sent) return this;
        sent = true;
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            var bad = new Result { Error = $"not an http address: \"{Url}\"" };
            MainThread.Post(() => Finish(bad));
            return this;
        }
        _ = System.Threading.Tasks.Task.Run(() => Transfer(uri));
        return this;
    }

    /// <summary>Gives up: the request completes with the error "aborted".</summary>
    public void Abort()
    {
        if (IsDone) return;
        cancel.Cancel();
    }

    private string TooLarge() => $"response larger than {maxResponseBytes} bytes";

    private sealed class Result
    {
        public string? Error;
        public int Code;
        public byte[] Bytes = [];
        public Dictionary<string, string> Headers = new();
    }

    private async System.Threading.Tasks.Task Transfer(Uri uri)
    {
        var result = new Result();
        try
        {
            using var msg = new HttpRequestMessage(new HttpMethod(Method), uri);
            if (form != null) msg.Content = new FormUrlEncodedContent(form);
            foreach (var (name, value) in headers)
            {
                if (!msg.Headers.TryAddWithoutValidation(name, value) && msg.Content != null)
                {
                    msg.Content.Headers.Remove(name);
                    msg.Content.Headers.TryAddWithoutValidation(name, value);
                }
            }
            using var response = await (followRedirects ? client : directClient).SendAsync(msg, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            result.Code = (int)response.StatusCode;
            foreach (var h in response.Headers.Concat(response.Content.Headers))
                result.Headers[h.Key] = string.Join(", ", h.Value);
            if (response.Content.Headers.ContentLength is long announced && announced > maxResponseBytes)
            {
                result.Error = TooLarge();
                MainThread.Post(() => Finish(result));
                return;
            }
            await using var stream = await response.Content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
            using var body = new MemoryStream();
            var buffer = new byte[16384];
            int n;
            while ((n = await stream.ReadAsync(buffer, cancel.Token).ConfigureAwait(false)) > 0)
            {
                if (body.Length + n > maxResponseBytes)
                {
                    result = new Result { Code = result.Code, Error = TooLarge() };
                    MainThread.Post(() => Finish(result));
                    return;
                }
                body.Write(buffer, 0, n);
                Interlocked.Add(ref bytesReceived, n);
            }
            result.Bytes = body.ToArray();
            if (!response.IsSuccessStatusCode) result.Error = $"HTTP {result.Code} {response.ReasonPhrase}";
        }
        catch (OperationCanceledException)
        {
            result.Error = "aborted";
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or InvalidOperationException or FormatException)
        {
            result.Error = ex.Message;
        }
        MainThread.Post(() => Finish(result));
    }

    private void Finish(Result r)
    {
        if (IsDone) return;
        Error = r.Error;
        ResponseCode = r.Code;
        Bytes = r.Bytes;
        ResponseHeaders = r.Headers;
        IsDone = true;
        var h = Completed;
        if (h != null) World.Guard(() => h(this));
    }
}
