/*
 * Replaces the network, the timers and the main thread of the PlayFab library, so a test decides
 * every answer and no wait takes real time. BackendRig installs itself in the process-wide
 * PlayFabPluginSettings; SendAsync records and answers requests, After stores waits, and
 * dispatched actions queue up until Pump runs them on the test's thread. The static builders shape
 * responses the way the service wraps them, and Answers records what a call reported. Since the
 * settings are shared, a rig must be disposed before the next one is created.
 */
using System.Text;
using System.Text.Json.Nodes;
using Qor.PlayFabPhotonPlugin;

namespace Dragstrip.Tests.Backend;

/// <summary>One request as the fake service saw it.</summary>
internal sealed record SeenRequest(string Path, string? Ticket, string ContentType, string Body)
{
    /// <summary>
    /// Parses the body anew on each read and throws if it is not a JSON object.
    /// </summary>
    public JsonObject Json => (JsonObject)JsonNode.Parse(Body)!;
    /// <summary>
    /// "/Client/GetTime" gives "GetTime"; a path without that prefix is returned whole.
    /// </summary>
    public string Api => Path.StartsWith("/Client/", StringComparison.Ordinal) ? Path["/Client/".Length..] : Path;
    /// <summary>
    /// Null for a request that names no cloud script function.
    /// </summary>
    public string? Function => Json["FunctionName"]?.GetValue<string>();
}

/// <summary>
/// The library over an in-process service: each request is answered by <see cref="Answer"/>, the waits run on a
/// virtual clock, and answers reach the test's own main-thread queue, which <see cref="Pump"/> drains.
/// </summary>
internal sealed class BackendRig : IDisposable, IBackendTransport, IBackendScheduler
{
    public const string Address = "https://backend.test/";

    private readonly HeadlessHost host;

    private readonly Queue<Action> mainThread = new();
    private readonly List<(double due, Action<bool> then)> waits = new();
    private readonly int testThread = Environment.CurrentManagedThreadId;
    /// <summary>
    /// Counts requests sent, while arrived counts actions dispatched from other threads. Pump holds
    /// back while arrived is behind, so it relies on each request leading to a dispatch from off
    /// the test thread.
    /// </summary>
    private int sent;
    private int arrived;

    public readonly List<SeenRequest> Requests = new();
    /// <summary>
    /// Keeps every delay asked for, for tests to inspect, whereas waits holds only those still
    /// pending.
    /// </summary>
    public readonly List<float> Waits = new();
    public readonly List<string> LogLines = new();
    /// <summary>
    /// Virtual seconds; Pump moves it forward only when it takes a wait.
    /// </summary>
    public double Clock;

    /// <summary>Answers a request; the default answers every login and every script with success.</summary>
    public Func<SeenRequest, BackendResponse> Answer;

    public BackendRig(bool online = true)
    {
        host = new HeadlessHost(new HostOptions { DataDir = null });
        ProcessState.Reset();
        Answer = DefaultAnswer;
        PlayFabPluginSettings.Transport = this;
        PlayFabPluginSettings.Scheduler = this;
        PlayFabPluginSettings.Dispatch = action =>
        {
            // The action is queued before arrived is raised, so once Pump sees the count it also
            // finds the action. The other way round, Pump could find an empty queue and stop
            // early.
            lock (mainThread) mainThread.Enqueue(action);
            if (Environment.CurrentManagedThreadId != testThread) Interlocked.Increment(ref arrived);
        };
        // The fixed time is served in a UTC zone, so a local time reads 09:05:03.007 on any
        // machine.
        PlayFabPluginSettings.Clock = new FixedClock(new DateTime(2019, 1, 1, 9, 5, 3, 7));
        PlayFabPluginSettings.LogEnable = true;
        PlayFabPluginSettings.LogAction = LogLines.Add;
        // With online false no server address is set.
        if (online) Assert.True(PlayFabPluginSettings.TrySetServerAddress(Address, out _));
    }

    public void Dispose()
    {
        ProcessState.Reset();
        host.Dispose();
    }

    public double Now => Clock;

    /// <summary>The engine the rig runs on, for tests that also run frames.</summary>
    public HeadlessHost Host => host;

    public void After(float seconds, Action<bool> then)
    {
        Waits.Add(seconds);
        waits.Add((Clock + seconds, then));
    }

    public Task<BackendResponse> SendAsync(BackendRequest request, CancellationToken cancel)
    {
        var seen = new SeenRequest(request.Url.AbsolutePath, request.Ticket, request.ContentType, Encoding.UTF8.GetString(request.Body));
        // Counted before the answer exists, so Pump already knows that something is on its way.
        Interlocked.Increment(ref sent);
        lock (Requests) Requests.Add(seen);
        return Task.FromResult(Answer(seen));
    }

    /// <summary>Runs the main thread until nothing is left to do: answers in flight, queued work, then the next wait.</summary>
    public void Pump(int maxSteps = 100_000)
    {
        // One step runs one queued action or one wait, and the limit turns endless retrying into
        // an exception.
        for (int step = 0; step < maxSteps; step++)
        {
            var spin = System.Diagnostics.Stopwatch.StartNew();
            while (Volatile.Read(ref arrived) < Volatile.Read(ref sent) && spin.ElapsedMilliseconds < 10_000) Thread.Yield();
            Action? next = null;
            lock (mainThread)
                if (mainThread.Count > 0) next = mainThread.Dequeue();
            if (next != null)
            {
                // Runs outside the lock, so other threads can go on queueing meanwhile.
                next();
                // Going round again empties the queue before any wait fires, so virtual time
                // stands still while there is work left.
                continue;
            }
            if (waits.Count == 0) return;
            // Of waits due at 5 and 3, the one at 3 runs first and moves Clock to 3.
            var (due, then) = waits.MinBy(w => w.due);
            waits.Remove((due, then));
            // Keeps Clock from running backwards when a test has already set it past the due time.
            Clock = Math.Max(Clock, due);
            then(true);
        }
        throw new InvalidOperationException("the library never came to rest");
    }

    /// <summary>Logs in through the library's own road, with the default answers.</summary>
    public void LogIn(string customId = "saved-id")
    {
        PlayFabAuthentication.Init("DRAG");
        bool done = false;
        PlayFabAuthentication.LoginWithCustomData(new CustomIDLoginData(customId), () => done = true, (e, m) => Assert.Fail($"login failed: {e} {m}"));
        Pump();
        Assert.True(done && PlayFabAuthentication.LoggedIn);
    }

    public List<SeenRequest> Scripts(string function) => Requests.Where(r => r.Function == function).ToList();

    private int tickets;

    public BackendResponse DefaultAnswer(SeenRequest request)
    {
        if (request.Api.StartsWith("Login", StringComparison.Ordinal))
        {
            string customId = request.Json["CustomId"]?.GetValue<string>() ?? "";
            // Each login gets a new ticket, while the account id follows from the length of the
            // custom id: "saved-id" has 8 characters and becomes ACC-8.
            return LoginAnswer("ticket-" + Interlocked.Increment(ref tickets), "ACC-" + customId.Length, customId);
        }
        if (request.Api == "ExecuteCloudScript") return Script(new JsonObject { ["ResultType"] = 0 });
        return Ok(new JsonObject());
    }

    public static BackendResponse Ok(JsonNode data) =>
        Json(200, new JsonObject { ["code"] = 200, ["status"] = "OK", ["data"] = data });

    public static BackendResponse Json(int status, JsonNode body) => new(status, Encoding.UTF8.GetBytes(body.ToJsonString()), null);

    /// <summary>
    /// The HTTP status is repeated as code, and the service's own number goes into errorCode, so
    /// Refused(400, 1009, ...) carries both.
    /// </summary>
    public static BackendResponse Refused(int status, int code, string name, string message) =>
        Json(status, new JsonObject { ["code"] = status, ["status"] = "x", ["error"] = name, ["errorCode"] = code, ["errorMessage"] = message });

    public static BackendResponse RateLimited(int code = 1199) => Refused(429, code, "APIClientRequestRateLimitExceeded", "too many calls");

    /// <summary>
    /// A null result leaves FunctionResult out altogether, as for a script that returns nothing.
    /// </summary>
    public static BackendResponse Script(JsonNode? functionResult)
    {
        var data = new JsonObject { ["FunctionName"] = "f", ["Logs"] = new JsonArray(), ["APIRequestsIssued"] = 0 };
        if (functionResult != null) data["FunctionResult"] = functionResult;
        return Ok(data);
    }

    public static BackendResponse ScriptResult(int resultType, JsonNode? value = null)
    {
        var result = new JsonObject { ["ResultType"] = resultType };
        if (value != null) result["Value"] = value;
        return Script(result);
    }

    /// <summary>
    /// A null customId omits CustomIdInfo, giving an account without that identity.
    /// </summary>
    public static BackendResponse LoginAnswer(string ticket, string playFabId, string? customId, bool created = false, string displayName = "")
    {
        var info = new JsonObject { ["PlayFabId"] = playFabId, ["TitleInfo"] = new JsonObject { ["DisplayName"] = displayName } };
        if (customId != null) info["CustomIdInfo"] = new JsonObject { ["CustomId"] = customId };
        return Ok(new JsonObject
        {
            ["SessionTicket"] = ticket,
            ["PlayFabId"] = playFabId,
            ["NewlyCreated"] = created,
            ["InfoResultPayload"] = new JsonObject { ["AccountInfo"] = info },
        });
    }

    private sealed class FixedClock(DateTime local) : TimeProvider
    {
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
        public override DateTimeOffset GetUtcNow() => new(local, TimeSpan.Zero);
    }
}

/// <summary>What one call answered, and how often: the library must answer exactly once.</summary>
internal sealed class Answers
{
    /// <summary>
    /// Successes and failures add to the same count, so a call that reports both ends at 2.
    /// </summary>
    public int Count;
    public bool Succeeded;
    public object? Value;
    public ErrorType Error = ErrorType.None;
    public string Message = "";
    public object? CustomData;

    public CloudScriptResult Success => (value, data) =>
    {
        Count++;
        Succeeded = true;
        Value = value;
        CustomData = data;
    };

    public CustomDataError Failure => (error, msg, data) =>
    {
        Count++;
        Error = error;
        Message = msg;
        CustomData = data;
    };

    public EmptyResult Empty => () =>
    {
        Count++;
        Succeeded = true;
    };

    public Error Fail => (error, msg) =>
    {
        Count++;
        Error = error;
        Message = msg;
    };

    /// <summary>
    /// Without parameters an empty dictionary is passed, not null. The answer arrives only once the
    /// rig is pumped.
    /// </summary>
    public void Script(string function = "f", Dictionary<string, object?>? parameters = null, object? customData = null) =>
        PlayFabHelper.ExecuteCloudScript(function, parameters ?? new Dictionary<string, object?>(), Success, Failure, customData);
}
