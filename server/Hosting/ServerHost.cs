/*
 * Wires the store, balance, request log and web application together, then routes requests until
 * the instance is disposed. A client call goes from ClientAsync through the Handlers table to a
 * handler, and its result or error is wrapped in an envelope, written out and logged. The legacy
 * and archive routes follow the same course of fault check, work, response and log line, but
 * without the table. Beside the requests, one background loop cleans the store at intervals.
 * Instances are made only by StartAsync, and DisposeAsync takes the pieces down in an order that
 * keeps the log and store usable until their users have stopped.
 */
using System.Data.Common;
using System.Diagnostics;
using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;
using Dragstrip.Server.Api;
using Dragstrip.Server.Legacy;
using Dragstrip.Server.Replays;
using Dragstrip.Server.Storage;
using Dragstrip.Server.Wire;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Dragstrip.Server.Hosting;

/// <summary>
/// A running instance of the service on Kestrel: <c>POST /Client/{api}</c>, the legacy endpoint, the
/// archive files and, when switched on for tests, the fault switch. Stopping it closes its port; the
/// data stays in the store for the next start.
/// </summary>
public sealed class ServerHost : IAsyncDisposable
{
    /// <summary>
    /// 262,144 bytes. Kestrel enforces the limit while the body is being read, and ReadBodyAsync
    /// turns the resulting exception into an invalid-request answer.
    /// </summary>
    public const int MaxBodyBytes = 256 * 1024;

    private readonly WebApplication app;
    /// <summary>
    /// Cancelled by DisposeAsync to end the housekeeping loop, which otherwise waits for its next
    /// tick.
    /// </summary>
    private readonly CancellationTokenSource upkeep = new();
    private readonly Task housekeeping;

    public Service Service { get; }
    public Faults Faults { get; } = new();
    public Uri BaseAddress { get; }
    public int Port => BaseAddress.Port;

    private ServerHost(WebApplication app, Service service, Uri baseAddress)
    {
        this.app = app;
        Service = service;
        BaseAddress = baseAddress;
        // Started last, because the loop reads Service as soon as it runs.
        housekeeping = Task.Run(HousekeepAsync);
    }

    /// <summary>Starts an instance; a balance already read may be handed in, as tests that start many instances do.</summary>
    public static async Task<ServerHost> StartAsync(ServerSettings settings, bool quiet = true, Balance? balance = null)
    {
        balance ??= Balance.Load(settings.BalanceFile.Length > 0 ? settings.BalanceFile : Balance.DefaultPath);
        Store store = Store.Open(settings.Postgres, settings.DataDir);
        // The schema is brought up to date before the port opens, so no request meets a store that
        // is still being migrated.
        await store.MigrateAsync();
        var log = new RequestLog(settings.DataDir);
        var service = new Service(settings, store, balance, log);

        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        if (!quiet) builder.Logging.AddSimpleConsole().SetMinimumLevel(LogLevel.Warning);
        builder.WebHost.UseKestrel(o =>
        {
            // The host has to be a numeric IP address; a name such as "localhost" makes Parse
            // throw and the start fail.
            o.Listen(IPAddress.Parse(settings.Host), settings.Port);
            o.Limits.MaxRequestBodySize = MaxBodyBytes;
            o.AddServerHeader = false;
        });
        WebApplication app = builder.Build();
        // The route lambdas below capture this variable, not its present null. It is filled in
        // after the application has started, because the instance needs the address that was
        // really bound.
        ServerHost? host = null;
        app.MapPost("/Client/{api}", (HttpContext http, string api) => host!.ClientAsync(http, api));
        app.MapPost(LegacyEndpoint.Path, (HttpContext http) => host!.LegacyAsync(http));
        app.MapGet(LegacyEndpoint.ArchivePath + "/{statistic}/{file}", (HttpContext http, string statistic, string file) => host!.ArchiveAsync(http, statistic, file));
        app.MapGet("/health", () => "ok");
        // Without fault injection the route is not mapped at all, so nothing can be armed and Take
        // finds an empty list.
        if (settings.FaultInjection)
        {
            app.MapPost(Faults.Path, async (HttpContext http) =>
            {
                host!.Faults.Arm((JsonObject)(await JsonNode.ParseAsync(http.Request.Body))!);
                return "armed";
            });
        }
        await app.StartAsync();
        // Read after the start, when the list holds the bound address: with port 0 in the settings
        // the system picks a free port, and this is where it becomes known.
        string address = app.Urls.First();
        host = new ServerHost(app, service, new Uri(address.EndsWith('/') ? address : address + "/"));
        return host;
    }

    public Task WaitForShutdownAsync() => app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        // Order matters from here on. The loop is told to stop and the web application ends its
        // requests first; the log is closed after that, so their last lines are still written, and
        // the store goes last because both requests and housekeeping use it.
        await upkeep.CancelAsync();
        await app.StopAsync();
        await app.DisposeAsync();
        try
        {
            // Cancelling the timer's wait surfaces here as OperationCanceledException, which is
            // the normal end of the loop.
            await housekeeping;
        }
        catch (OperationCanceledException)
        {
        }
        await Service.Log.DisposeAsync();
        await Service.Store.DisposeAsync();
    }

    /// <summary>
    /// Built once and shared by all instances. Handlers therefore keep no instance state and reach
    /// the service through the ApiCall they are given.
    /// </summary>
    private static readonly Dictionary<string, Func<ApiCall, Task<JsonNode?>>> Handlers = BuildHandlers();

    private static Dictionary<string, Func<ApiCall, Task<JsonNode?>>> BuildHandlers()
    {
        var handlers = new Dictionary<string, Func<ApiCall, Task<JsonNode?>>>
        {
            ["ExecuteCloudScript"] = CloudScript.ExecuteAsync,
            ["LoginWithEmailAddress"] = c => Logins.PasswordAsync(c, byEmail: true),
            ["LoginWithPlayFab"] = c => Logins.PasswordAsync(c, byEmail: false),
            ["GetAccountInfo"] = AccountServices.GetAccountInfoAsync,
            ["UpdateUserTitleDisplayName"] = AccountServices.UpdateDisplayNameAsync,
            ["AddUsernamePassword"] = AccountServices.AddUsernamePasswordAsync,
            ["SendAccountRecoveryEmail"] = AccountServices.SendAccountRecoveryEmailAsync,
            ["GetTime"] = AccountServices.GetTimeAsync,
            ["GetTitleData"] = AccountServices.GetTitleDataAsync,
            ["GetUserInventory"] = AccountServices.GetUserInventoryAsync,
            ["AddUserVirtualCurrency"] = AccountServices.VirtualCurrencyAsync,
            ["SubtractUserVirtualCurrency"] = AccountServices.VirtualCurrencyAsync,
        };
        // Each pass has its own kind and member for the lambda to capture. LoginWithIOSDeviceID,
        // for example, becomes BearerAsync with "ios" and "DeviceId".
        foreach (var (api, (kind, member)) in Logins.BearerLogins) handlers[api] = c => Logins.BearerAsync(c, kind, member);
        foreach (string api in Logins.UnverifiableLogins) handlers[api] = Logins.UnverifiableAsync;
        foreach (var (link, unlink, kind, member) in AccountServices.DeviceLinks)
        {
            handlers[link] = c => AccountServices.LinkDeviceAsync(c, kind, member);
            handlers[unlink] = c => AccountServices.UnlinkDeviceAsync(c, kind);
        }
        foreach (string api in AccountServices.UnverifiableLinks) handlers[api] = AccountServices.UnverifiableLinkAsync;
        return handlers;
    }

    private async Task ClientAsync(HttpContext http, string api)
    {
        var clock = Stopwatch.StartNew();
        // Stays null when the api is unknown or the body cannot be read; the log line then has no
        // function, caller or note.
        ApiCall? call = null;
        JsonObject reply;
        int status = 200;
        try
        {
            // Checked before the body is read, so an unknown api is refused whatever was sent with
            // it.
            if (!Handlers.TryGetValue(api, out var handler)) throw ApiError.NotFound(api);
            JsonObject body = await ReadBodyAsync(http);
            call = new ApiCall(Service, http, api, new Params(body));
            // The fault comes before the handler, so even authentication has not happened yet. A
            // fault that answers or aborts the call returns here and leaves no line in the request
            // log; after a delay the call goes on as usual.
            if (Faults.Take(api, (body["FunctionName"] as JsonValue)?.ToString() ?? "") is { } fault && await ServeFaultAsync(http, fault))
                return;
            reply = Envelope.Ok(await handler(call));
        }
        catch (ApiError e)
        {
            status = (int)e.Status;
            reply = Envelope.Error(e);
            // A note the handler has already set says more than the error's name, so it is kept.
            if (call != null && call.Note.Length == 0) call.Note = e.Name;
        }
        catch (Exception e) when (e is DbException or TimeoutException or InvalidOperationException { InnerException: DbException })
        {
            // The store is down or overloaded: a failure the client may retry, never a success.
            var error = ApiError.ServiceUnavailable("The service's store is not answering; try again later");
            status = (int)error.Status;
            reply = Envelope.Error(error);
            // The exception's details go to the error stream only; the client gets the general
            // message.
            Console.Error.WriteLine($"store failure in {api}: {e.GetType().Name}: {e.Message}");
        }
        http.Response.StatusCode = status;
        http.Response.ContentType = "application/json";
        await http.Response.WriteAsync(reply.ToJsonString());
        Service.Log.Add(Service.Now, "/Client", api, call?.Function ?? "", call?.Caller, status, call?.Note ?? "", clock.Elapsed);
    }

    private static async Task<JsonObject> ReadBodyAsync(HttpContext http)
    {
        string? type = http.Request.ContentType;
        // A request without a content type is accepted, and the prefix test lets parameters
        // through, as in "application/json; charset=utf-8".
        if (type != null && !type.StartsWith("application/json", StringComparison.OrdinalIgnoreCase)) throw ApiError.InvalidContentType();
        try
        {
            // Valid JSON that is not an object, such as an array or a bare null, fails the cast
            // and is refused too.
            return await JsonNode.ParseAsync(http.Request.Body) as JsonObject ?? throw ApiError.InvalidRequest("The request body must be a JSON object");
        }
        catch (JsonException)
        {
            throw ApiError.InvalidRequest("The request body is not JSON");
        }
        catch (BadHttpRequestException)
        {
            throw ApiError.InvalidRequest($"The request body is larger than {MaxBodyBytes} bytes");
        }
    }

    /// <summary>Serves an armed fault; false when the call goes on afterwards (a delay).</summary>
    private async Task<bool> ServeFaultAsync(HttpContext http, Faults.Fault fault)
    {
        // Delay and Abort have no error to send and give null. A Delay of 500 waits half a second
        // and returns false, an Abort drops the connection and returns true, and the other kinds
        // write their error and return true.
        ApiError? error = fault.Kind switch
        {
            Faults.Kind.RateLimit => ApiError.RequestRateLimitExceeded(),
            Faults.Kind.DataRate => ApiError.DataUpdateRateExceeded(),
            Faults.Kind.Error500 => new ApiError(HttpStatusCode.InternalServerError, "InternalServerError", 1110, "Injected server error"),
            Faults.Kind.Error503 => ApiError.ServiceUnavailable("Injected outage"),
            _ => null,
        };
        if (fault.Kind == Faults.Kind.Delay) await Task.Delay(fault.DelayMs);
        if (fault.Kind == Faults.Kind.Abort) http.Abort();
        if (error == null) return fault.Kind == Faults.Kind.Abort;
        http.Response.StatusCode = (int)error.Status;
        http.Response.ContentType = "application/json";
        await http.Response.WriteAsync(Envelope.Error(error).ToJsonString());
        return true;
    }

    private async Task LegacyAsync(HttpContext http)
    {
        var clock = Stopwatch.StartNew();
        string note = "";
        // Tests arm this route under the api name "PlayFab.php". No script name is passed, so a
        // fault armed for a particular script does not match.
        if (Faults.Take("PlayFab.php", "") is { } fault && await ServeFaultAsync(http, fault)) return;
        // RunAsync hands its log note back through the callback, beside the answer it returns.
        JsonObject answer = await LegacyEndpoint.RunAsync(Service, http, n => note = n);
        http.Response.ContentType = "application/json";
        await http.Response.WriteAsync(answer.ToJsonString());
        // The HTTP status is 200 whatever the outcome, so the log line adds the answer's
        // resultType to tell results apart.
        Service.Log.Add(Service.Now, LegacyEndpoint.Path, "", "", null, 200, $"{note} result {answer["resultType"]}", clock.Elapsed);
    }

    private async Task ArchiveAsync(HttpContext http, string statistic, string file)
    {
        var clock = Stopwatch.StartNew();
        if (Faults.Take("archive", "") is { } fault && await ServeFaultAsync(http, fault)) return;
        string? text = await LegacyEndpoint.ArchiveAsync(Service, statistic, file);
        // A null text means there is no such archive and gives 404 with an empty body; an empty
        // text is still a 200.
        http.Response.StatusCode = text == null ? 404 : 200;
        http.Response.ContentType = "text/plain; charset=utf-8";
        await http.Response.WriteAsync(text ?? "");
        Service.Log.Add(Service.Now, LegacyEndpoint.ArchivePath, "", "", null, http.Response.StatusCode, "", clock.Elapsed);
    }

    private async Task HousekeepAsync()
    {
        using var timer = new PeriodicTimer(Service.Settings.HousekeepingInterval);
        // The first pass comes one full interval after the start. Passes cannot overlap, since the
        // next tick is awaited only when the last pass is done.
        while (await timer.WaitForNextTickAsync(upkeep.Token))
        {
            long now = Service.NowMs;
            try
            {
                // The last argument is the moment 30 days ago in Unix milliseconds, which is now
                // minus 2,592,000,000.
                await Service.Store.HousekeepAsync(now, Service.Window - 60_000, now - (long)TimeSpan.FromDays(30).TotalMilliseconds);
            }
            catch (DbException e)
            {
                // A store failure costs this pass only; the loop goes on and tries again at the
                // next tick.
                Console.Error.WriteLine($"housekeeping failed: {e.Message}");
            }
        }
    }
}
