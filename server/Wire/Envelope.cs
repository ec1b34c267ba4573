/*
 * Builds the JSON body of a reply, from a call's data on success or from an ApiError on refusal.
 * Both forms repeat the HTTP status as "code" and "status" inside the body.
 */
using System.Net;
using System.Text.Json.Nodes;

namespace Dragstrip.Server.Wire;

/// <summary>The service's two reply forms: <c>{"code":200,"status":"OK","data":…}</c> and the error form.</summary>
public static class Envelope
{
    /// <summary>
    /// Null data becomes an empty object, so "data" is present in every success. A node that
    /// already has a parent makes the assignment throw; pass a fresh or cloned one.
    /// </summary>
    public static JsonObject Ok(JsonNode? data) => new()
    {
        ["code"] = 200,
        ["status"] = "OK",
        ["data"] = data ?? new JsonObject(),
    };

    public static JsonObject Error(ApiError error)
    {
        var reply = new JsonObject
        {
            ["code"] = (int)error.Status,
            ["status"] = StatusText(error.Status),
            ["error"] = error.Name,
            ["errorCode"] = error.Code,
            ["errorMessage"] = error.Message,
        };
        if (error.Details != null) reply["errorDetails"] = new JsonObject { ["details"] = new JsonArray(error.Details) };
        return reply;
    }

    /// <summary>
    /// A status without its own case falls back to the enum's name.
    /// </summary>
    private static string StatusText(HttpStatusCode status) => status switch
    {
        HttpStatusCode.BadRequest => "BadRequest",
        HttpStatusCode.Unauthorized => "Unauthorized",
        HttpStatusCode.Forbidden => "Forbidden",
        HttpStatusCode.NotFound => "NotFound",
        HttpStatusCode.TooManyRequests => "TooManyRequests",
        HttpStatusCode.ServiceUnavailable => "ServiceUnavailable",
        _ => status.ToString(),
    };
}
