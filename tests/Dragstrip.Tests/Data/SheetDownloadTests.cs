/*
 * Covers fetching sheets from the signed JWT to the stored text. AuthManager trades the assertion
 * for an access token, Requester carries out the transfers, TSVManager checks and keeps a sheet,
 * and AutoDownloader spaces the downloads out. The constructor lays out four built-in sheets and
 * starts a headless host; MakeKey and Settings then supply credentials and addresses, and RunUntil
 * turns frames until a transfer has ended. Managers are reached through static Instance
 * properties, so process state is reset before and after a test.
 */
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using System.Text.Json;
using Qor.GoogleDriveAccess;
using Qor.GoogleDriveAccess.Internal;
using Qor.ProjectPluginParameters;

namespace Dragstrip.Tests;

/// <summary>
/// The download path: the signed token, the service-account token grant, the queue's pauses and
/// back-off, and whole downloads against a server on this machine with a key made for the test.
/// </summary>
public sealed class SheetDownloadTests : IDisposable
{
    private const string Password = "test-only-";
    private readonly TempDir content = new();
    private readonly TempDir data = new();
    private readonly TempDir secrets = new();
    private readonly HeadlessHost host;
    private readonly List<string> logged = [];

    public SheetDownloadTests()
    {
        string sheets = Path.Combine(content.Path, "Sheets");
        Directory.CreateDirectory(sheets);
        File.WriteAllText(Path.Combine(sheets, "tsvcfg.json"), """
            {"spreadsheetId": "book", "tsvs": {
              "alpha": {"gid": "1"}, "beta": {"gid": "2"}, "gamma": {"gid": "3"}, "delta": {"gid": "4"}
            }}
            """);
        // The value cell tells where a loaded sheet came from: built-in here, cached or online in
        // the queue test.
        foreach (string name in new[] { "alpha", "beta", "gamma", "delta" })
            File.WriteAllText(Path.Combine(sheets, name + ".txt"), Sheet(name, "built-in"));
        host = new HeadlessHost(new HostOptions { ContentRoot = content.Path, DataDir = data.Path });
        ProcessState.Reset();
        Log.Logged += Record;
    }

    public void Dispose()
    {
        Log.Logged -= Record;
        host.Dispose();
        ProcessState.Reset();
        content.Dispose();
        data.Dispose();
        secrets.Dispose();
    }

    private void Record(LogLevel level, string message)
    {
        // Messages may come from transfer threads, so reads of the list take the same lock.
        lock (logged) logged.Add(message);
    }

    private static string Sheet(string name, string version) => $"{name}\t\nid\tvalue\n1\t{version}\n";

    /// <summary>A service-account key made for this test, its container and its parameter file.</summary>
    private X509Certificate2 MakeKey(string aud, long? expireSeconds)
    {
        // Writes key.p12 and jwt.json side by side, the second naming the first by file name
        // alone. A null expireSeconds leaves the field out, so the code under test falls back to
        // its own lifetime. The caller disposes the returned certificate.
        using var rsa = RSA.Create(2048);
        var request = new CertificateRequest("CN=sheets-test", rsa, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var cert = request.CreateSelfSigned(DateTimeOffset.Now.AddDays(-1), DateTimeOffset.Now.AddDays(1));
        File.WriteAllBytes(secrets.File("key.p12"), cert.Export(X509ContentType.Pfx, Password));
        string lifetime = expireSeconds is { } s ? $", \"expireSeconds\": {s}" : "";
        File.WriteAllText(secrets.File("jwt.json"), $"{{\"user\": \"svc@sheets.test\", \"scope\": \"sheets.read\", \"aud\": \"{aud}\"{lifetime}, \"keyPath\": \"key.p12\"}}");
        return cert;
    }

    /// <summary>
    /// Also marks the network as reachable, without which requests fail with "No net" before an
    /// address is looked at.
    /// </summary>
    private void Settings(string exportUrl, string tokenUrl)
    {
        var config = new ParameterConfig();
        config.parameters[SheetSettings.ExportUrlKey] = exportUrl;
        config.parameters[SheetSettings.TokenUrlKey] = tokenUrl;
        config.parameters[SheetSettings.JwtParamsFileKey] = secrets.File("jwt.json");
        config.parameters[SheetSettings.KeyPasswordKey] = Password;
        ParameterManager.Use(config);
        Application.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    /// <summary>Frames with a little wall time each, while transfers to this machine complete on the thread pool. The
    /// bound is generous: a loaded machine makes the transfers slower, not wrong.</summary>
    private void RunUntil(Func<bool> done, AutoDownloader? queue = null)
    {
        // The limit runs on real time, while the queue is fed the host's frame time, so a
        // ten-second pause need not take ten real seconds. After the loop done() is asked once
        // more to tell success from a timeout.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && clock.Elapsed < TimeSpan.FromMinutes(2))
        {
            host.RunFrame();
            queue?.Update(host.FrameTime);
            Thread.Sleep(1);
        }
        Assert.True(done(), "the downloads did not end");
    }

    private static JsonElement Claims(string jwt) =>
        JsonDocument.Parse(JWT.DecodeFromBase64Url(jwt.Split('.')[1])).RootElement;

    [Fact]
    public void Base64UrlDropsPaddingAndUsesTheUrlSafeMarks()
    {
        // Bytes 251 and 255 split into the six-bit groups 62, 63 and 60. Plain Base64 writes them
        // as "+/8=", so this pair exercises both replaced marks and the dropped padding.
        Assert.Equal("-_8", JWT.EncodeToBase64Url(new byte[] { 251, 255 }));
        Assert.Equal("eyJhbGciOiJSUzI1NiIsInR5cCI6IkpXVCJ9", JWT.EncodeToBase64Url(JWT.Header));
        Assert.Equal("{\"alg\":\"RS256\",\"typ\":\"JWT\"}", JWT.DecodeFromBase64Url("eyJhbGciOiJSUzI1NiIsInR5cCI6IkpXVCJ9"));
    }

    [Fact]
    public void TheTokenIsSignedWithRs256AndItsClaimsComeInOrder()
    {
        using X509Certificate2 cert = MakeKey("https://token.test/", null);
        JWTParams parameters = JWTParams.FromJson(File.ReadAllText(secrets.File("jwt.json")));
        // A fixed issue time makes the claims predictable: with no expireSeconds in the file, exp
        // is 1700000000 + 3600 = 1700003600.
        var jwt = new JWT(parameters) { issueSeconds = 1_700_000_000, password = Password };
        jwt.SetCertData(File.ReadAllBytes(secrets.File("key.p12")));

        string token = jwt.Get();
        string[] parts = token.Split('.');

        Assert.Equal("{\"iss\":\"svc@sheets.test\",\"scope\":\"sheets.read\",\"aud\":\"https://token.test/\",\"exp\":1700003600,\"iat\":1700000000}", jwt.GetClaimJson());
        Assert.DoesNotContain('=', token);
        // Undoes the URL-safe form for the standard decoder. A 2048-bit signature has 256 bytes,
        // or 342 characters without padding; (342 + 3) / 4 * 4 = 344 restores the two missing
        // marks.
        byte[] signature = Convert.FromBase64String(parts[2].Replace('-', '+').Replace('_', '/').PadRight((parts[2].Length + 3) / 4 * 4, '='));
        using RSA publicKey = cert.GetRSAPublicKey()!;
        Assert.True(publicKey.VerifyData(Encoding.ASCII.GetBytes(parts[0] + "." + parts[1]), signature, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1));

        // SetCertData takes the container without complaint; a wrong password shows when Get has
        // to open it for signing.
        var wrong = new JWT(parameters) { password = "not-it" };
        wrong.SetCertData(File.ReadAllBytes(secrets.File("key.p12")));
        Assert.ThrowsAny<CryptographicException>(() => wrong.Get());
    }

    [Fact]
    public void ASavedTokenIsLoadedOnlyWhileItHoldsAndRequestsFailWithoutNetOrParameters()
    {
        // A token that ran out a minute ago must be ignored at start-up and also wiped from the
        // stored preferences.
        new AccessTokenInfo("old", DeviceClock.Now.AddMinutes(-1)).SaveToPrefs();
        Assert.Equal(AuthManager.AuthStatus.NotAuthd, AuthManager.Instance.Status);
        Assert.Null(AuthManager.Instance.AccessToken);
        Assert.DoesNotContain("old", Prefs.GetString(AccessTokenInfo.TokenPrefsKey, ""));

        // The manager has already read its preferences, so it is destroyed and the state reset;
        // the next Instance then starts anew and finds the saved token.
        EngineObject.DestroyImmediate(AuthManager.Instance.GameObject);
        ProcessState.Reset();
        new AccessTokenInfo("held", DeviceClock.Now.AddMinutes(30)).SaveToPrefs();
        AuthManager auth = AuthManager.Instance;
        Assert.True(auth.IsTokenValid());

        Application.InternetReachability = NetworkReachability.NotReachable;
        auth.RequestAuth();
        // A failed request changes the status and reason but leaves a token that still holds in
        // place.
        Assert.Equal((AuthManager.AuthStatus.AuthFailed, "No net", "held"), (auth.Status, auth.AuthFailureReason, auth.AccessToken!.Token));

        Application.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        auth.RequestAuth();
        Assert.Equal("No JWT params", auth.AuthFailureReason);
    }

    [Fact]
    public void TheTokenGrantPostsTheSignedAssertionAndHoldsTheTokenAtMostAnHour()
    {
        // The handler captures this variable, so changing it to 600 later alters the server's
        // second answer without a new server.
        int expiresIn = 7200;
        string? assertion = null;
        using var server = new HttpsLoopbackServer(r =>
        {
            assertion = Uri.UnescapeDataString(r.Body.Split('&')[1]["assertion=".Length..]);
            return new(200, $"{{\"access_token\":\"tok-{expiresIn}\",\"expires_in\":{expiresIn}}}");
        });
        HttpRequest.TrustCertificate(server.Certificate);
        using X509Certificate2 cert = MakeKey(server.Url + "/oauth2/v3/token", null);
        Settings("", server.Url);
        AuthManager auth = AuthManager.Instance;

        auth.RequestAuth();
        DateTime asked = auth.requestDate;
        RunUntil(() => auth.Status != AuthManager.AuthStatus.Authing);

        Assert.Equal(AuthManager.AuthStatus.Authd, auth.Status);
        // The server offers 7200 seconds but the token is held for 3600, counted from the moment
        // of asking and not of the answer. The later 600 is below the cap and is used as it is.
        Assert.Equal(asked.AddSeconds(3600), auth.AccessToken!.ExpirationDate);
        var request = Assert.Single(server.Requests);
        // The settings hold just the server's base address, so the path is added by the code under
        // test. The aud claim is not what is called: the next test uses a bare word there and
        // still reaches its server.
        Assert.Equal(("POST", "/oauth2/v3/token"), (request.Method, request.PathAndQuery));
        Assert.StartsWith("grant_type=urn%3Aietf%3Aparams%3Aoauth%3Agrant-type%3Ajwt-bearer&assertion=", request.Body);
        JsonElement claims = Claims(assertion!);
        Assert.Equal(claims.GetProperty("iat").GetInt64() + 3600, claims.GetProperty("exp").GetInt64());

        expiresIn = 600;
        auth.RequestAuth();
        asked = auth.requestDate;
        RunUntil(() => auth.Status != AuthManager.AuthStatus.Authing);
        Assert.Equal(asked.AddSeconds(600), auth.AccessToken!.ExpirationDate);
        // Neither token nor signed assertion may appear in the log, whose lines outlive the
        // request.
        lock (logged) Assert.DoesNotContain(logged, l => l.Contains("tok-") || l.Contains(assertion!));
    }

    /// <summary>
    /// Status 200 is not enough for success: without an access_token the grant fails, and the
    /// reason quotes the answer so its cause can be read.
    /// </summary>
    [Fact]
    public void AnAnswerWithoutATokenFailsNamingIt()
    {
        using var server = new HttpsLoopbackServer(_ => new(200, "{\"error\":\"invalid_grant\"}"));
        HttpRequest.TrustCertificate(server.Certificate);
        using X509Certificate2 cert = MakeKey("aud", 60);
        Settings("", server.Url);
        AuthManager auth = AuthManager.Instance;

        auth.RequestAuth();
        RunUntil(() => auth.Status != AuthManager.AuthStatus.Authing);

        Assert.Equal((AuthManager.AuthStatus.AuthFailed, "No token returned:\n{\"error\":\"invalid_grant\"}"), (auth.Status, auth.AuthFailureReason));
        Assert.Null(auth.AccessToken);
    }

    [Fact]
    public void OnlyHttpsAddressesFromTheSettingsAreAskedAndNothingWithoutThem()
    {
        Application.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        string? reason = null;
        TSVManager.Instance.DownloadTSV("alpha", null, r => reason = r);
        Assert.Equal("no sheet export address is set", reason);

        // A plain http address is refused before a transfer starts, so the count of active
        // requests stays at 0 and nothing needs to listen on that port.
        Settings("http://127.0.0.1:9", "http://127.0.0.1:9");
        TSVManager.Instance.DownloadTSV("alpha", null, r => reason = r);
        Assert.Equal("the sheet export address must be an https address", reason);
        Assert.Equal(FileUpdateStatus.Error, TSVManager.Instance.Files["alpha"]!.status);
        Assert.Equal(0, Requester.Instance.ActiveRequestCount);

        Application.InternetReachability = NetworkReachability.NotReachable;
        Requester.Instance.StartRequest("https://127.0.0.1:9/", null, r => reason = r, null);
        Assert.Equal("No net", reason);
        Assert.Equal(0, Requester.Instance.ActiveRequestCount);
        Assert.Empty(GameObject.FindObjectsOfType<Request>());
    }

    [Fact]
    public void ATransferCutShortOrLargerThanTheLimitIsAFailure()
    {
        // One path announces 5000 bytes and sends 8, the other sends 4096 complete bytes against
        // the limit of 1024 set below.
        using var server = new HttpsLoopbackServer(r => r.PathAndQuery == "/short" ? new(200, "id\tvalue", AnnouncedLength: 5000) : new(200, new string('x', 4096)));
        HttpRequest.TrustCertificate(server.Certificate);
        Application.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        string? shortFailure = null, largeFailure = null, shortText = null;

        Requester.Instance.StartRequest(server.Url + "/short", t => shortText = t, f => shortFailure = f, null);
        Requester.Instance.StartRequest(server.Url + "/large", null, f => largeFailure = f, null, maxResponseBytes: 1024);
        // Waits for either outcome of the short transfer, so a cut text wrongly taken as success
        // fails at the Assert.Null at once instead of running into the time limit.
        RunUntil(() => (shortFailure ?? shortText) != null && largeFailure != null);

        Assert.Null(shortText);
        Assert.Equal("response larger than 1024 bytes", largeFailure);
        Assert.Equal(0, Requester.Instance.ActiveRequestCount);
    }

    [Fact]
    public void TheQueueFetchesSheetsWithTheGrantedTokenBacksOffOnARateLimitAndKeepsOnlyCompleteSheets()
    {
        int betaAsks = 0;
        var betaTimes = new List<double>();
        using var server = new HttpsLoopbackServer(r =>
        {
            if (r.Method == "POST") return new(200, "{\"access_token\":\"granted-token\",\"expires_in\":3600}");
            if (r.Headers.GetValueOrDefault("Authorization") != "Bearer granted-token") return new(401, "no");
            string gid = r.PathAndQuery.Split("gid=")[1].Split('&')[0];
            if (gid == "2") lock (betaTimes) betaTimes.Add(Time.RealtimeAsDouble);
            // The first ask for sheet 2 raises the counter to 1 and gets the 429; the second
            // misses that guard and falls to the next arm. Sheet 4 gets a sign-in page with status
            // 200, which has to be caught by its content.
            return gid switch
            {
                "1" => new(200, Sheet("alpha", "online")),
                "2" when Interlocked.Increment(ref betaAsks) == 1 => new(429, "slow down"),
                "2" => new(200, Sheet("beta", "online")),
                "3" => new(200, Sheet("gamma", "online")),
                _ => new(200, "<!DOCTYPE html><html><body>Please sign in</body></html>"),
            };
        });
        HttpRequest.TrustCertificate(server.Certificate);
        using X509Certificate2 cert = MakeKey(server.Url + "/oauth2/v3/token", 600);
        Settings(server.Url, server.Url);
        TSVManager manager = TSVManager.Instance;
        // Stored beforehand so the rejected web page can be seen to leave the earlier copy of
        // delta in use.
        manager.SaveTSV("delta", Sheet("delta", "cached"));

        var queue = new AutoDownloader();
        queue.QueueAll();
        queue.Resume();
        RunUntil(() => queue.finishedFiles.Count == 4, queue);

        Assert.Equal(["alpha: Success", "beta: Success", "gamma: Success"], queue.finishedFiles.Take(3).Select(f => f.name + ": " + f.result));
        Assert.StartsWith("Error - the download is not kept: the text is a web page", queue.finishedFiles[3].result);
        Assert.Equal(["online", "online", "online", "cached"], new[] { "alpha", "beta", "gamma", "delta" }.Select(n => manager.LoadTSV(n)![0]["value"]));
        Assert.Equal(FileUpdateStatus.Error, manager.Files["delta"]!.status);
        Assert.False(queue.IsActive());

        List<HttpsLoopbackServer.Request> requests;
        lock (server.Requests) requests = [.. server.Requests];
        // One grant serves the whole queue: the token is reused for the later sheets and the
        // retry.
        Assert.Single(requests, r => r.Method == "POST");
        Assert.Equal(2, betaAsks);
        // The rate-limited sheet is asked again after the ten seconds' pause (the host's clock), not at once.
        Assert.InRange(betaTimes[1] - betaTimes[0], AutoDownloader.PauseAfterRateLimit, AutoDownloader.PauseAfterRateLimit + 2);
        Assert.All(requests.Where(r => r.Method == "GET"), r => Assert.StartsWith("/spreadsheets/export?id=book&gid=", r.PathAndQuery));
        // One ask each for alpha, gamma and delta, and two for beta, make five.
        Assert.Equal(5, requests.Count(r => r.Method == "GET"));
    }

    /// <summary>
    /// Drives the queue by hand, without host or network. The injected start function records the
    /// name and keeps both callbacks, so the test decides when a download ends, and the numbers
    /// passed to Update are the seconds that pass.
    /// </summary>
    [Fact]
    public void TheQueuePausesASecondAfterASuccessAndTenAfterARateLimit()
    {
        var registry = new TSVFileList { tsvs = new() };
        foreach (string n in new[] { "a", "b", "c" }) registry.Add(new TSVFile(n, "", ""));
        var started = new List<string>();
        Action? succeed = null;
        Action<string>? fail = null;
        var queue = new AutoDownloader(() => registry, (name, ok, no) =>
        {
            started.Add(name);
            succeed = ok;
            fail = no;
        });

        Assert.Equal("Current file: \nTime until next dl: 0\nIs queue downloading: False\nIs file downloading: False\nQueue: []\n\nFinished files: []", queue.GetDebugInfo());
        // A repeated name and one that the registry lacks are both dropped, which leaves one
        // entry.
        queue.QueueFile("a");
        queue.QueueFile("a");
        queue.QueueFile("nope");
        Assert.Equal(1, queue.QueuedFileCount);
        Assert.Empty(started);
        queue.Resume();
        // A start takes two Updates here: the one in which the countdown runs out does not yet
        // begin a download, the following one does. The same holds after ForceSkipDelay and after
        // a success.
        queue.Update(0.1f);
        Assert.Empty(started);
        queue.Update(0.1f);
        Assert.Equal(["a"], started);

        queue.QueueAll();
        // The file being downloaded still counts as queued, so QueueAll adds just b and c.
        Assert.Equal(3, queue.QueuedFileCount);
        // A rate limit keeps the file at the head of the queue for another try. 9 + 0.9 seconds
        // stay below the pause of 10, so nothing starts yet.
        fail!("HTTP 429 Too Many Requests");
        Assert.Equal(10f, queue.DownloadCooldownTime);
        queue.Update(9f);
        queue.Update(0.9f);
        Assert.Equal(["a"], started);
        queue.ForceSkipDelay();
        queue.Update(0.01f);
        Assert.Equal(["a"], started);
        queue.Update(0.01f);
        Assert.Equal(["a", "a"], started);

        succeed!();
        Assert.Equal(1f, queue.DownloadCooldownTime);
        queue.Update(0.5f);
        queue.Update(0.4f);
        Assert.Equal(["a", "a"], started);
        queue.Update(0.2f);
        queue.Update(0.01f);
        Assert.Equal(["a", "a", "b"], started);

        // Any failure tried here other than the rate limit stops the queue: b is taken out with
        // its error noted, c stays, and even ten seconds of Updates start nothing until Resume.
        fail!("HTTP 500 Internal Server Error");
        Assert.False(queue.IsActive());
        Assert.Equal(["c"], queue.downloadQueue.Select(f => f.internalName));
        queue.Update(5f);
        queue.Update(5f);
        Assert.Equal(3, started.Count);

        queue.Resume();
        queue.Update(0.01f);
        Assert.Equal("c", started[^1]);
        // Stopping empties the queue while c is still under way. Its late success must then be
        // ignored, so the finished list holds just a and b; the 429 that a met first left no entry
        // either.
        queue.StopDownloadingAll();
        Assert.False(queue.HasFilesToDownload());
        succeed!();
        Assert.Equal(["Success", "Error - HTTP 500 Internal Server Error"], queue.finishedFiles.Select(f => f.result));
        Assert.False(queue.IsActive());
    }
}
