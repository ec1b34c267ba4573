/*
 * Sends requests to a loopback server and checks what the server received and what the request
 * reports. Each test calls Send and then Await, which runs host frames until the request is done.
 * Failures of all the kinds tried here, an HTTP status, an unusable address and an abort, must end
 * as a finished request with Error set.
 */
namespace Dragstrip.Tests;

public class HttpRequestTests
{
    /// <summary>Runs frames until the request is done, with a generous wall-clock cap.</summary>
    private static void Await(HeadlessHost host, HttpRequest r)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!r.IsDone && DateTime.UtcNow < deadline)
        {
            // Frames have to run while waiting, since the result is handed over on this thread;
            // the short sleep keeps the loop from spinning.
            host.RunFrame();
            Thread.Sleep(1);
        }
        Assert.True(r.IsDone, "request did not finish");
    }

    [Fact]
    public void Get_with_headers_hands_the_result_over_on_the_main_thread()
    {
        using var server = new LoopbackServer(body: "héllo");
        using var host = new HeadlessHost();
        var callbackThread = -1;
        var doneInCallback = false;
        var r = HttpRequest.Get(server.Url + "switch?x=1").SetHeader("X-Test", "yes");
        // Noted here and asserted later on the test's own path. -1 is no managed thread id, so a
        // callback that never ran fails the comparison too.
        r.Completed += req => { callbackThread = Environment.CurrentManagedThreadId; doneInCallback = req.IsDone; };
        r.Send();
        Assert.False(r.IsDone);
        Await(host, r);
        Assert.Null(r.Error);
        Assert.Equal(200, r.ResponseCode);
        Assert.Equal("héllo", r.Text);
        // Compared with the bytes and not the text: in UTF-8 "héllo" has 5 characters but 6 bytes.
        Assert.Equal(r.Bytes.Length, r.BytesReceived);
        Assert.Equal(Environment.CurrentManagedThreadId, callbackThread);
        Assert.True(doneInCallback);
        var (line, headers, _) = server.Requests.Single();
        Assert.StartsWith("GET /switch?x=1 ", line);
        Assert.Equal("yes", headers["X-Test"]);
    }

    [Fact]
    public void Form_post_sends_its_fields_in_order()
    {
        using var server = new LoopbackServer();
        using var host = new HeadlessHost();
        var r = HttpRequest.PostForm(server.Url + "api.php",
            [new("type", "a b"), new("titleID", "T1"), new("arg1", "x&y"), new("arg2", "")]).Send();
        Await(host, r);
        var (line, headers, body) = server.Requests.Single();
        Assert.StartsWith("POST /api.php", line);
        Assert.StartsWith("application/x-www-form-urlencoded", headers["Content-Type"]);
        // A space becomes +, the & inside a value is escaped so that it does not split the field,
        // and an empty value still sends its name.
        Assert.Equal("type=a+b&titleID=T1&arg1=x%26y&arg2=", body);
    }

    [Fact]
    public void Failures_are_reported_as_errors_never_thrown()
    {
        using var server = new LoopbackServer(status: 404, body: "missing");
        using var host = new HeadlessHost();
        var notFound = HttpRequest.Get(server.Url).Send();
        var empty = HttpRequest.Get("").Send();
        var file = HttpRequest.Get("file:///etc/passwd").Send();
        Await(host, notFound);
        Await(host, empty);
        Await(host, file);
        Assert.Equal(404, notFound.ResponseCode);
        Assert.Equal("HTTP 404 Not Found", notFound.Error);
        Assert.Equal("missing", notFound.Text);
        Assert.NotNull(empty.Error);
        Assert.NotNull(file.Error);
        // Just the 404 request got as far as the server; the empty and file addresses failed
        // before that.
        Assert.Single(server.Requests);
    }

    [Fact]
    public void An_aborted_request_completes_with_an_error()
    {
        using var server = new LoopbackServer(delayMs: 5000);
        using var host = new HeadlessHost();
        var r = HttpRequest.Get(server.Url).Send();
        // The server's delay of 5000 ms keeps the request pending over these two frames, so the
        // abort meets it unfinished.
        host.RunFrames(2);
        r.Abort();
        Await(host, r);
        Assert.Equal("aborted", r.Error);
    }
}
