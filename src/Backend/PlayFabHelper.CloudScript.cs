/*
 * Runs named server scripts through PlayFabClient and turns each reply into one final answer for
 * the caller. ExecuteCloudScript packs the request into a ScriptCall, which travels through Send,
 * OnScriptReply and then either the success or the failure branch. A script that asks to be
 * repeated and a rate-limited request both go back through WaitThenSend to Send with the same
 * ScriptCall, so its counters, ticket and start time carry over between sends. Reading a reply is
 * kept apart from acting on it: the JSON is first reduced to a Verdict, and callbacks run only
 * afterwards.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Qor.PlayFabPhotonPlugin;

public static partial class PlayFabHelper
{
    /// <summary>
    /// Reported with ErrorType.ServerScript both when the reply itself is unreadable and when the
    /// script's return value breaks the result protocol.
    /// </summary>
    public const string WrongResultTypeMessage = "Wromg result type";

    /// <summary>One cloud-script call from its first send to its one answer; every resend shares it.</summary>
    private sealed class ScriptCall(string functionName, JsonObject request, CloudScriptResult? onSuccess, CustomDataError? onFail, object? customData)
    {
        public readonly string FunctionName = functionName;
        /// <summary>
        /// Serialised anew at each send, so it must stay unchanged once the call has started.
        /// </summary>
        public readonly JsonObject Request = request;
        public readonly object? CustomData = customData;
        /// <summary>
        /// Set once at construction and never restarted by a resend; WaitThenSend measures the
        /// whole call against it.
        /// </summary>
        public readonly double Started = PlayFabPluginSettings.Scheduler.Now;
        /// <summary>
        /// Taken when the call is created and reused by its resends, even if a login replaces
        /// PlayFabClient.SessionTicket in between.
        /// </summary>
        public string? Ticket;
        /// <summary>
        /// Power of ten for the next rate-limit wait. It starts at 0 and grows only on rate-limit
        /// refusals, while Repeats counts only the repeats a script asks for.
        /// </summary>
        public float Exponent;
        public int Repeats;
        private bool done;

        public bool Done => done;

        public void Succeed(object? value)
        {
            // The flag is set before the callback runs, so a callback that leads back into this
            // call, or throws, cannot bring about a second answer.
            if (done) return;
            done = true;
            onSuccess?.Invoke(value, CustomData);
        }

        public void Fail(ErrorType error, string message)
        {
            if (done) return;
            done = true;
            onFail?.Invoke(error, message, CustomData);
        }

        public bool HasFailureCallback => onFail != null;

        /// <summary>Ends the call without a callback (a script error with no one to tell).</summary>
        public void End() => done = true;
    }

    /// <summary>
    /// Runs a cloud script and answers through exactly one of the callbacks. The caller's parameters go as they
    /// are: the service knows the caller from the session, so no ticket travels among them.
    /// </summary>
    public static void ExecuteCloudScript(string functionName, Dictionary<string, object?> parameters, CloudScriptResult? OnSuccess,
        CustomDataError? OnFail, object? customData, int? revision = null)
    {
        Log("ExecuteCloudScript: functionName - " + functionName);
        var arguments = new JsonObject();
        // A caller's "SessionTicket" entry is dropped here, whatever its value; other entries are
        // converted to JSON nodes.
        foreach (var (key, value) in parameters)
            if (key != "SessionTicket") arguments[key] = JsonValues.ToNode(value);
        var request = new JsonObject { ["FunctionName"] = functionName, ["FunctionParameter"] = arguments };
        // Without a revision the request names none. The cloudScriptVersions table is not
        // consulted here, so a caller that wants a pinned revision has to pass it.
        if (revision is { } r)
        {
            request["RevisionSelection"] = "Specific";
            request["SpecificRevision"] = r;
        }
        var call = new ScriptCall(functionName, request, OnSuccess, OnFail, customData) { Ticket = PlayFabClient.SessionTicket };
        if (!InternetReachability)
        {
            // Handed to Dispatch instead of being called directly, the same route by which replies
            // from PlayFabClient arrive.
            PlayFabPluginSettings.Dispatch(() => call.Fail(ErrorType.InternetNotReachable, ""));
            return;
        }
        Send(call);
    }

    private static void Send(ScriptCall call) =>
        PlayFabClient.Call("ExecuteCloudScript", call.Request, call.Ticket, reply => OnScriptReply(call, reply));

    private static void OnScriptReply(ScriptCall call, ApiReply reply)
    {
        if (call.Done) return;
        // Must come before the Ok test: an unreadable reply has no data either, and would
        // otherwise be reported as a plain PlayFab error.
        if (reply.Unreadable)
        {
            Log("ExecuteCloudScriptFail - " + reply.ErrorMessage);
            call.Fail(ErrorType.ServerScript, WrongResultTypeMessage);
        }
        else if (!reply.Ok)
            ExecuteCloudScriptFail(call, reply);
        else
            ExecuteCloudScriptSuccess(call, reply.Data!.Value);
    }

    private enum Verdict { Success, Failure, Repeat, ScriptError }

    private static void ExecuteCloudScriptSuccess(ScriptCall call, JsonElement data)
    {
        Verdict verdict;
        object? value = null;
        ErrorType error = ErrorType.None;
        string message = "";
        // Only the reading is guarded. The callbacks run in the switch below, outside the try, so
        // an exception from a caller's code is not mistaken for a malformed answer.
        try
        {
            Log("ExecuteCloudScriptSuccess - " + (JsonValues.Member(data, "APIRequestsIssued") is { ValueKind: JsonValueKind.Number } n ? n.GetRawText() : "0"));
            if (PlayFabPluginSettings.ServerLogEnable && JsonValues.Member(data, "Logs") is { ValueKind: JsonValueKind.Array } logs)
                foreach (JsonElement statement in logs.EnumerateArray())
                    Log("server log: " + (JsonValues.String(statement, "Message") ?? ""));
            // A script error outranks any FunctionResult in the same answer.
            if (JsonValues.Member(data, "Error") is { ValueKind: JsonValueKind.Object } scriptError)
            {
                verdict = Verdict.ScriptError;
                (error, message) = ScriptErrorOf(data, scriptError);
            }
            else
                (verdict, value, error, message) = Judge(JsonValues.Member(data, "FunctionResult"));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            (verdict, value, error, message) = (Verdict.Failure, null, ErrorType.ServerScript, WrongResultTypeMessage);
        }

        switch (verdict)
        {
            case Verdict.Success:
                call.Succeed(value);
                break;
            case Verdict.Repeat:
                Repeat(call);
                break;
            case Verdict.ScriptError:
                // A script error with no one to tell ends the call quietly.
                if (call.HasFailureCallback) call.Fail(error, message);
                else call.End();
                break;
            case Verdict.Failure:
                // A ticket refused during a login's own session step is that login's failure, not a reason to log in again.
                bool logInAgain = error == ErrorType.WrongSessionTicket && !PlayFabAuthentication.LoginRunning;
                call.Fail(error, message);
                if (error == ErrorType.WrongSessionTicket)
                {
                    WrongSessionTicket?.Invoke();
                    if (logInAgain) PlayFabAuthentication.TicketRefused();
                }
                break;
        }
    }

    /// <summary>The script's return value judged by the result protocol.</summary>
    private static (Verdict, object?, ErrorType, string) Judge(JsonElement? result)
    {
        // A missing, non-object, non-numeric or above-24 result type all end as ServerScript.
        // Types 8 to 24 map onto ErrorType by adding 15, so 8 becomes value 23 and 24 becomes 39;
        // reordering that enum would change these answers.
        if (result is not { ValueKind: JsonValueKind.Object } r || JsonValues.Member(r, "ResultType") is not { } type ||
            JsonValues.Unsigned(type) is not { } rt || rt > 24)
            return (Verdict.Failure, null, ErrorType.ServerScript, WrongResultTypeMessage);
        JsonElement? value = JsonValues.Member(r, "Value");
        return rt switch
        {
            0 => (Verdict.Success, value is { } v ? JsonValues.ToObject(v) : null, ErrorType.None, ""),
            1 => (Verdict.Failure, null, ErrorType.WrongLeaderboardID, ""),
            2 => (Verdict.Failure, null, ErrorType.ServerScript, value is { } text ? JsonValues.Text(text) : ""),
            3 => (Verdict.Failure, null, ErrorType.ValueNotHigher, ""),
            4 => (Verdict.Failure, null, ErrorType.PreviousIterationDoesntExist, ""),
            5 => (Verdict.Failure, null, ErrorType.UserNotInLeaderboard, ""),
            6 => (Verdict.Repeat, null, ErrorType.None, ""),
            7 => (Verdict.Failure, null, ErrorType.WrongSessionTicket, ""),
            _ => (Verdict.Failure, null, (ErrorType)((int)rt + 15), ""),
        };
    }

    /// <summary>A failed script: the last "Error" statement that carries an inner call's apiError decides.</summary>
    private static (ErrorType, string) ScriptErrorOf(JsonElement data, JsonElement scriptError)
    {
        string errorMessage = JsonValues.String(scriptError, "Message") ?? "";
        if (JsonValues.Member(data, "Logs") is { ValueKind: JsonValueKind.Array } logs)
        {
            // Walks from the newest statement back and skips those that do not fit. With an
            // apiError 1195 at index 0 and an "Error" without apiError at index 1, index 1 is
            // passed over and the answer is WrongLeaderboardID.
            for (int i = logs.GetArrayLength() - 1; i >= 0; i--)
            {
                JsonElement statement = logs[i];
                if (JsonValues.String(statement, "Level") != "Error" ||
                    JsonValues.Member(statement, "Data") is not { } details ||
                    JsonValues.Member(details, "apiError") is not { ValueKind: JsonValueKind.Object } apiError ||
                    JsonValues.Member(apiError, "errorCode") is not { } codeValue || JsonValues.Unsigned(codeValue) is not { } code)
                    continue;
                return code switch
                {
                    1000 => (ErrorType.InvalidParams, JsonValues.Member(apiError, "errorDetails") is { } d ? JsonValues.Text(d) : errorMessage),
                    1001 => (ErrorType.InvalidParams, "user not found"),
                    1195 => (ErrorType.WrongLeaderboardID, ""),
                    _ => (ErrorType.PlayFab, JsonValues.Member(apiError, "errorMessage") is { } m ? JsonValues.Text(m) : errorMessage),
                };
            }
        }
        return (ErrorType.PlayFab, errorMessage);
    }

    private static void Repeat(ScriptCall call)
    {
        // With MaxRepeats at 3, the script is sent again three times and its fourth request to
        // repeat fails the call.
        if (call.Repeats >= PlayFabPluginSettings.MaxRepeats)
        {
            call.Fail(ErrorType.PlayFab, $"The server asked for {call.FunctionName} again more than {PlayFabPluginSettings.MaxRepeats} times");
            return;
        }
        call.Repeats++;
        float wait = RandomSource.Range(0.5f, 1.5f);
        Log("ExecuteCloudScriptAgain, function - " + call.FunctionName + ", waitTime - " + wait.ToString(CultureInfo.InvariantCulture));
        WaitThenSend(call, wait);
    }

    private static void ExecuteCloudScriptFail(ScriptCall call, ApiReply reply)
    {
        Log("ExecuteCloudScriptFail - " + reply.ErrorName + ", " + reply.ErrorMessage);
        // Only these two codes lead to a resend; a failed exchange carries code 0 and is final.
        if (reply.ErrorCode is not (1287 or 1199))
        {
            call.Fail(ErrorType.PlayFab, reply.ErrorMessage);
            return;
        }
        // Waits grow by a factor of about 1.58: 1 s, 1.58 s, 2.51 s, and 10 s at the sixth. With
        // MaxRequestTime at 180, the wait of about 158 s is still taken and the next, about 251 s,
        // fails the call.
        float p = call.Exponent;
        float wait = (float)Math.Pow(10, p);
        call.Exponent = p + 0.2f;
        Log("ExecuteCloudScriptAgain, function - " + call.FunctionName + ", waitTime - " + wait.ToString(CultureInfo.InvariantCulture));
        if (wait > PlayFabPluginSettings.MaxRequestTime)
        {
            call.Fail(ErrorType.RequestRateLimitExceeded, "");
            return;
        }
        WaitThenSend(call, wait);
    }

    private static void WaitThenSend(ScriptCall call, float seconds)
    {
        IBackendScheduler scheduler = PlayFabPluginSettings.Scheduler;
        // Counts the coming wait as well: with a limit of 300 s, 290 s elapsed and a 15.8 s wait,
        // the call fails now instead of after waiting. A request already under way is not cut
        // short by this.
        if (scheduler.Now - call.Started + seconds > PlayFabPluginSettings.MaxCallTime)
        {
            call.Fail(ErrorType.PlayFab, $"{call.FunctionName} got no answer within {PlayFabPluginSettings.MaxCallTime:0} s");
            return;
        }
        scheduler.After(seconds, waited =>
        {
            if (!waited) call.Fail(ErrorType.PlayFab, "The back-end host was closed before " + call.FunctionName + " was sent again");
            else if (!call.Done) Send(call);
        });
    }

    /// <summary>Asks the server whether the session is still valid; "ResultType" 0 is a valid one.</summary>
    public static void CheckSessionTicket(CustomDataResult? OnSuccess, CustomDataError? OnFail, object? customData)
    {
        // Since this runs as an ordinary script call, result type 7 also raises WrongSessionTicket
        // and may log in again, after OnFail has run.
        Log("CheckSessionTicket");
        ExecuteCloudScript("CheckSessionTicket", new Dictionary<string, object?>(),
            (_, _) =>
            {
                Log("CheckSessionTicketSuccess");
                OnSuccess?.Invoke(customData);
            },
            (error, msg, _) =>
            {
                Log("CheckSessionTicketFail - " + error + (msg.Length > 0 ? ", " + msg : ""));
                OnFail?.Invoke(error, msg, customData);
            },
            null);
    }
}
