using System.Text.Json;
using System.Text.Json.Nodes;

namespace Qor.PlayFabPhotonPlugin;

/// <summary>
/// One answer of the service's client API: its data, or the error the service named (its number, name and
/// message), or a failure of the exchange itself, or an answer that could not be read.
/// </summary>
internal sealed record ApiReply(JsonElement? Data, int ErrorCode, string ErrorName, string ErrorMessage, bool Unreadable)
{
    public bool Ok => Data != null;

    public static ApiReply Success(JsonElement data) => new(data, 0, "", "", false);

    public static ApiReply Refused(int code, string name, string message) => new(null, code, name, message, false);

    public static ApiReply NoExchange(string message) => new(null, 0, "ConnectionError", message, false);

    public static ApiReply Garbled(string message) => new(null, 0, "UnreadableAnswer", message, true);
}

/// <summary>
/// Our stand-in for the service's client package: speaks <c>POST {base}/Client/{call}</c> with JSON bodies,
/// keeps its own session ticket from the last successful login, and hands every answer to the main thread.
/// </summary>
internal static class PlayFabClient
{
    /// <summary>The title the logins and the legacy requests name.</summary>
    public static string TitleId { get; set; } = "";

    /// <summary>The package's own session: the ticket of its last successful login (an account creation included),
    /// sent as X-Authorization. It can differ from the library's session ticket.</summary>
    public static string? SessionTicket { get; set; }

    [ProcessReset]
    static void ResetForProcess()
    {
        TitleId = "";
        SessionTicket = null;
    }

    /// <summary>Calls <paramref name="api"/> with <paramref name="ticket"/> as X-Authorization (none for the logins).</summary>
    public static void Call(string api, JsonObject body, string? ticket, Action<ApiReply> done)
    {
        Uri? root = PlayFabPluginSettings.ServerUri;
        Action<Action> dispatch = PlayFabPluginSettings.Dispatch;
        if (root == null)
        {
            dispatch(() => done(ApiReply.NoExchange("No back-end service address is set")));
            return;
        }
        var request = new BackendRequest(new Uri(root, "Client/" + api), ticket,
            "application/json", JsonSerializer.SerializeToUtf8Bytes(body));
        Send(request, response =>
        {
            ApiReply reply = Read(response);
            if (reply.Ok && api.StartsWith("Login", StringComparison.Ordinal) &&
                JsonValues.String(reply.Data!.Value, "SessionTicket") is { Length: > 0 } ticket)
                SessionTicket = ticket;
            done(reply);
        });
    }

    /// <summary>Sends through the transport in use; <paramref name="done"/> runs on the main thread, never before this returns.</summary>
    public static void Send(BackendRequest request, Action<BackendResponse> done)
    {
        Action<Action> dispatch = PlayFabPluginSettings.Dispatch;
        Task<BackendResponse> sending;
        try
        {
            sending = PlayFabPluginSettings.Transport.SendAsync(request, CancellationToken.None);
        }
        catch (Exception e)
        {
            sending = Task.FromResult(BackendResponse.Failed(e.Message));
        }
        sending.ContinueWith(t =>
        {
            BackendResponse response = t.IsCompletedSuccessfully && t.Result != null
                ? t.Result
                : BackendResponse.Failed(t.Exception?.GetBaseException().Message ?? "cancelled");
            dispatch(() => done(response));
        }, TaskScheduler.Default);
    }

    /// <summary>The service's envelope read into a reply; never throws.</summary>
    internal static ApiReply Read(BackendResponse response)
    {
        try
        {
            if (response.TooLarge) return ApiReply.Garbled(response.Failure ?? "answer too large");
            if (response.Failure != null) return ApiReply.NoExchange(response.Failure);
            JsonElement? root = JsonValues.Parse(response.Body);
            if (response.Status == 200)
            {
                return root is { } r && JsonValues.Member(r, "data") is { ValueKind: JsonValueKind.Object } data
                    ? ApiReply.Success(data)
                    : ApiReply.Garbled("The service's answer could not be read");
            }
            if (root is { } e && JsonValues.Member(e, "errorCode") is { } code && JsonValues.Unsigned(code) is { } n && n <= int.MaxValue)
                return ApiReply.Refused((int)n, JsonValues.String(e, "error") ?? "", JsonValues.String(e, "errorMessage") ?? "");
            return ApiReply.NoExchange($"HTTP {response.Status}");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return ApiReply.Garbled("The service's answer could not be read");
        }
    }
}
