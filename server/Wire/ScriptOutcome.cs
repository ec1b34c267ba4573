using System.Text.Json.Nodes;

namespace Dragstrip.Server.Wire;

/// <summary>
/// What a cloud script answers. A result is the script's return, <c>{"ResultType":n,"Value":…}</c>;
/// a failed inner call is reported the way the service reports a script that threw: an <c>Error</c>
/// beside the logs, whose last "Error" statement carries the call's <c>apiError</c>.
/// </summary>
public sealed class ScriptOutcome
{
    public const int Success = 0;
    public const int WrongLeaderboardId = 1;
    public const int ServerScript = 2;
    public const int WrongSessionTicket = 7;

    public int ResultType { get; private init; }
    public JsonNode? Value { get; private init; }
    public bool HasValue { get; private init; }
    /// <summary>Set when the script failed: the inner call's error.</summary>
    public ApiError? Failure { get; private init; }
    /// <summary>A word or two for the request log: what became of the call.</summary>
    public string Note { get; private init; } = "";

    public static ScriptOutcome Ok(string note = "") => new() { ResultType = Success, Note = note };

    public static ScriptOutcome Ok(JsonNode? value, string note = "") =>
        new() { ResultType = Success, Value = value, HasValue = true, Note = note };

    /// <summary>A script-defined failure: the client reads the text as its message.</summary>
    public static ScriptOutcome Refused(string text) =>
        new() { ResultType = ServerScript, Value = JsonValue.Create(text), HasValue = true, Note = "refused: " + text };

    public static ScriptOutcome Result(int resultType, string note) => new() { ResultType = resultType, Note = note };

    public static ScriptOutcome Failed(ApiError error) => new() { Failure = error, Note = "failed: " + error.Name };

    /// <summary>The return value as the script hands it to the service.</summary>
    public JsonObject FunctionResult()
    {
        var result = new JsonObject { ["ResultType"] = ResultType };
        if (HasValue) result["Value"] = Value?.DeepClone();
        return result;
    }
}
