/*
 * Maps the FunctionName of a request to a script method and wraps what the script gives back in
 * the reply of a script run. ExecuteAsync checks the session first, then whether the function
 * exists, and only then runs the script for the authenticated account. A failure leaves in one of
 * two ways: inside a normal reply built by Reply, or as an ApiError thrown on to the caller of
 * ExecuteAsync.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Dragstrip.Server.Hosting;
using Dragstrip.Server.Scripts;
using Dragstrip.Server.Wire;

namespace Dragstrip.Server.Api;

/// <summary>
/// ExecuteCloudScript: runs one of the server's functions for the authenticated caller and answers the
/// way the service does, the function's return in <c>FunctionResult</c> and, when an inner call failed,
/// an <c>Error</c> with a log statement carrying that call's <c>apiError</c>.
/// </summary>
public static class CloudScript
{
    public const int Revision = 1;

    /// <summary>
    /// Names are matched by exact, case-sensitive text, so a request has to spell them as they
    /// stand here, GetLeaderboad included.
    /// </summary>
    private static readonly Dictionary<string, Func<ScriptCall, Task<ScriptOutcome>>> Functions = new()
    {
        ["SetSessionTicket"] = SessionScripts.SetSessionTicket,
        ["CheckSessionTicket"] = SessionScripts.CheckSessionTicket,
        ["UpdatePowerAndGame"] = ReplayScripts.UpdatePowerAndGameAsync,
        ["UpdateGame"] = ReplayScripts.UpdateGameAsync,
        ["UpdatePower"] = ReplayScripts.UpdatePowerAsync,
        ["GetGame"] = ReplayScripts.GetGameAsync,
        ["GetPlayers"] = ReplayScripts.GetPlayersAsync,
        ["UpdateScore"] = BoardScripts.UpdateScoreAsync,
        ["GetLeaderboad"] = BoardScripts.GetLeaderboadAsync,
        ["GetPreviousStatisticData"] = BoardScripts.GetPreviousStatisticDataAsync,
        ["GetPlayersLeaderboardData"] = BoardScripts.GetPlayersLeaderboardDataAsync,
        ["GetPreviousScore"] = BoardScripts.GetPreviousScoreAsync,
        ["GetFacebookData"] = ProfileScripts.GetFacebookDataAsync,
        ["UpdateFacebookData"] = ProfileScripts.UpdateFacebookDataAsync,
        ["GetUserData"] = ProfileScripts.GetUserData,
        ["GetPokerUserData"] = ProfileScripts.GetPokerUserData,
        ["OverrideFacebook"] = ProfileScripts.OverrideFacebook,
        ["GetFacebookFriends"] = ProfileScripts.GetFacebookFriends,
        ["GetFacebookFriendsUserData"] = ProfileScripts.GetFacebookFriends,
    };

    public static async Task<JsonNode?> ExecuteAsync(ApiCall call)
    {
        string name = call.Body.String("FunctionName", 100);
        // One revision of the scripts is live; asking for another is asking for something that is not there.
        if (call.Body.OptionalString("RevisionSelection", 20) == "Specific" && call.Body.OptionalInt("SpecificRevision") != Revision)
            throw ApiError.InvalidParams($"Only revision {Revision} of the scripts exists", "SpecificRevision");
        JsonObject args = call.Body.OptionalObject("FunctionParameter") ?? [];
        // An unknown name is answered only after the session check, so a caller without a live
        // session gets the wrong-ticket result whatever name it sends.
        bool known = Functions.TryGetValue(name, out var function);
        // A name outside the table is logged as "unknown", which keeps text made up by a client
        // out of the request log.
        call.Function = known ? name : "unknown";
        // Starts before the session check, so ExecutionTimeSeconds includes the session lookups as
        // well as the script.
        var clock = Stopwatch.StartNew();

        // A missing ticket or too many calls throw here and end as an HTTP error, while an unknown
        // or expired ticket gives false and a normal reply. The order matters: SameSessionAsync
        // reads the TicketHash and Caller that TryAuthenticateAsync stores on the call.
        if (!await call.TryAuthenticateAsync() || !await SameSessionAsync(call, args))
        {
            call.Note = "wrong session ticket";
            return Reply(name, ScriptOutcome.Result(ScriptOutcome.WrongSessionTicket, call.Note), clock);
        }
        if (!known)
        {
            call.Note = "no such function";
            return new JsonObject
            {
                ["FunctionName"] = name,
                ["Revision"] = Revision,
                ["Logs"] = new JsonArray(),
                ["Error"] = new JsonObject { ["Error"] = "CloudScriptNotFound", ["Message"] = $"No function named {name} was found to execute" },
            };
        }
        ScriptOutcome outcome;
        try
        {
            outcome = await function!(new ScriptCall(call.Service, call.Caller!, new Params(args)));
        }
        catch (ApiError e) when (e.Code is not (1199 or 1287))
        {
            // The failure becomes part of a reply that still goes out with HTTP status 200. Codes
            // 1199 and 1287 are not caught, so they fail the whole call with their own status.
            outcome = ScriptOutcome.Failed(e);
        }
        call.Note = outcome.Note;
        return Reply(name, outcome, clock);
    }

    /// <summary>
    /// A client may still send its ticket as the "SessionTicket" parameter; when it does, it must be a
    /// live session of the same account as the header's. Callers that send none are judged by the header alone.
    /// </summary>
    private static async Task<bool> SameSessionAsync(ApiCall call, JsonObject args)
    {
        // A missing parameter, or one that is not a string, counts as not sent.
        if (args["SessionTicket"] is not JsonValue value || !value.TryGetValue(out string? ticket)) return true;
        // Removed before the script runs, so the ticket is not among the parameters it receives.
        args.Remove("SessionTicket");
        if (ticket.Length > 512) return false;
        string hash = Secrets.Hash("ticket", ticket);
        // Equal hashes need no second store query, since the header's ticket has just been found
        // live.
        return hash == call.TicketHash || await call.Service.Store.IsSessionOfAsync(hash, call.Caller!, call.Service.NowMs);
    }

    private static JsonObject Reply(string name, ScriptOutcome outcome, Stopwatch clock)
    {
        var reply = new JsonObject
        {
            ["FunctionName"] = name,
            ["Revision"] = Revision,
            ["Logs"] = new JsonArray(),
            ["ExecutionTimeSeconds"] = clock.Elapsed.TotalSeconds,
            ["APIRequestsIssued"] = 0,
            ["HttpRequestsIssued"] = 0,
        };
        // The HTTP-like status of the inner call is carried only in this apiError object; a reply
        // has either Error or FunctionResult, never both.
        if (outcome.Failure is { } e)
        {
            var apiError = new JsonObject
            {
                ["code"] = (int)e.Status,
                ["status"] = e.Status.ToString(),
                ["error"] = e.Name,
                ["errorCode"] = e.Code,
                ["errorMessage"] = e.Message,
            };
            if (e.Details != null) apiError["errorDetails"] = e.Details;
            reply["Logs"] = new JsonArray(new JsonObject
            {
                ["Level"] = "Error",
                ["Message"] = e.Message,
                ["Data"] = new JsonObject { ["apiError"] = apiError },
            });
            reply["Error"] = new JsonObject { ["Error"] = "JavascriptException", ["Message"] = e.Message, ["StackTrace"] = "" };
        }
        else
        {
            reply["FunctionResult"] = outcome.FunctionResult();
        }
        return reply;
    }
}
