/*
 * Gives download tests a real TLS endpoint whose answers they script. The constructor makes the
 * certificate and starts the listener; for a connection Serve does the handshake, reads one
 * request, records it, asks the handler for a Reply, writes it and closes. Accepting connections,
 * the port and the stop signal come from LoopbackListener. A client has to trust Certificate
 * before its first call to Url.
 */
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Authentication;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Dragstrip.Tests;

/// <summary>
/// An HTTPS/1.1 server on 127.0.0.1 with a certificate made for the run, answering each request with
/// what its handler returns and recording the requests. A reply may announce more body than it sends,
/// to stand for a transfer cut short.
/// </summary>
public sealed class HttpsLoopbackServer : LoopbackListener
{
    public sealed record Request(string Method, string PathAndQuery, Dictionary<string, string> Headers, string Body);

    /// <summary>
    /// Bytes, when given, is sent instead of Body. AnnouncedLength replaces the true length in the
    /// header alone: 5000 announced for an 8-byte body leaves the client waiting for bytes that do
    /// not come.
    /// </summary>
    public sealed record Reply(int Status, string Body, int? AnnouncedLength = null, byte[]? Bytes = null, string? Location = null, bool Hang = false);

    private readonly Func<Request, Reply> handler;

    public HttpsLoopbackServer(Func<Request, Reply> handler)
    {
        // Handler and certificate must be in place before Start, since a connection may be served
        // from then on.
        this.handler = handler;
        Certificate = MakeCertificate();
        Start();
    }

    /// <summary>The server's certificate, for the client to trust.</summary>
    public X509Certificate2 Certificate { get; }

    public string Url => $"https://127.0.0.1:{Port}";

    public List<Request> Requests { get; } = [];

    private static X509Certificate2 MakeCertificate()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        // Url names the host by its IP address, so the certificate must list that address for the
        // client's host check to pass.
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        using var made = request.CreateSelfSigned(DateTimeOffset.Now.AddDays(-1), DateTimeOffset.Now.AddDays(1));
        // A certificate with an exportable key, as the TLS server side needs.
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), null, X509KeyStorageFlags.Exportable);
    }

    protected override async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            await using var tls = new SslStream(client.GetStream());
            await tls.AuthenticateAsServerAsync(Certificate);
            var (requestLine, headers, body) = await ReadRequest(new StreamReader(tls, Encoding.ASCII));
            string[] line = requestLine.Split(' ');
            var request = new Request(line[0], line.Length > 1 ? line[1] : "", headers, body);
            // Connections may be served at the same time, so readers should take this same lock
            // while requests can still arrive.
            lock (Requests) Requests.Add(request);

            Reply reply = handler(request);
            if (reply.Hang)
            {
                // Holds the connection open without an answer until the server stops; the
                // cancellation then ends in the catch below.
                await Task.Delay(Timeout.Infinite, Stopping);
                return;
            }
            byte[] payload = reply.Bytes ?? Encoding.UTF8.GetBytes(reply.Body);
            string head = $"HTTP/1.1 {reply.Status} {(reply.Status == 200 ? "OK" : reply.Status == 429 ? "Too Many Requests" : "Error")}\r\n"
                + (reply.Location != null ? $"Location: {reply.Location}\r\n" : "")
                + $"Content-Length: {reply.AnnouncedLength ?? payload.Length}\r\nContent-Type: text/plain\r\nConnection: close\r\n\r\n";
            await tls.WriteAsync(Encoding.ASCII.GetBytes(head));
            await tls.WriteAsync(payload);
            await tls.FlushAsync();
        }
        catch (Exception e) when (e is IOException or AuthenticationException or ObjectDisposedException or SocketException or OperationCanceledException)
        {
        }
    }

    public override void Dispose()
    {
        // The listener stops first, because a handshake still under way uses the certificate.
        base.Dispose();
        Certificate.Dispose();
    }
}
