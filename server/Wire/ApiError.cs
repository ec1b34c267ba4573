/*
 * Carries a refusal from the place that detects it to the reply sent to the client. The static
 * methods fix the status, name and number of each error, and only build the exception; the caller
 * throws it, as Params does, or passes it on as a value, as ScriptOutcome.Failed does.
 * Envelope.Error later turns it into the JSON reply, so the names and numbers here are what the
 * client receives and must stay as its table has them.
 */
using System.Net;

namespace Dragstrip.Server.Wire;

/// <summary>
/// A refused call of the client API: the HTTP status, the error's name and number as the client's
/// error table knows them, and a message for the player's log.
/// </summary>
public sealed class ApiError(HttpStatusCode status, string name, int code, string message, string? details = null) : Exception(message)
{
    public HttpStatusCode Status { get; } = status;
    public string Name { get; } = name;
    public int Code { get; } = code;
    /// <summary>
    /// Null unless InvalidParams is given a value, and then Envelope.Error leaves "errorDetails"
    /// out of the reply.
    /// </summary>
    public string? Details { get; } = details;

    /// <summary>
    /// Params passes the name of the faulty member as details, so the client gets it apart from the
    /// message text.
    /// </summary>
    public static ApiError InvalidParams(string message, string? details = null) =>
        new(HttpStatusCode.BadRequest, "InvalidParams", 1000, message, details);

    /// <summary>
    /// A missing account answers 400; 404 is kept for an unknown API name, in NotFound.
    /// </summary>
    public static ApiError AccountNotFound() =>
        new(HttpStatusCode.BadRequest, "AccountNotFound", 1001, "User not found");

    /// <summary>
    /// One answer for both causes, so the reply does not tell which of the two was wrong.
    /// </summary>
    public static ApiError InvalidUsernameOrPassword() =>
        new(HttpStatusCode.BadRequest, "InvalidUsernameOrPassword", 1003, "Invalid username or password");

    public static ApiError InvalidTitleId() =>
        new(HttpStatusCode.BadRequest, "InvalidTitleId", 1004, "Invalid title id");

    public static ApiError InvalidEmailAddress() =>
        new(HttpStatusCode.BadRequest, "InvalidEmailAddress", 1005, "Invalid email address");

    public static ApiError EmailAddressNotAvailable() =>
        new(HttpStatusCode.BadRequest, "EmailAddressNotAvailable", 1006, "Email address not available");

    public static ApiError InvalidUsername() =>
        new(HttpStatusCode.BadRequest, "InvalidUsername", 1007, "Invalid username");

    public static ApiError InvalidPassword() =>
        new(HttpStatusCode.BadRequest, "InvalidPassword", 1008, "Invalid password");

    /// <summary>
    /// The argument only opens the message: "Display name" gives "Display name not available",
    /// under the same name and number.
    /// </summary>
    public static ApiError UsernameNotAvailable(string what) =>
        new(HttpStatusCode.BadRequest, "UsernameNotAvailable", 1009, $"{what} not available");

    public static ApiError AccountAlreadyLinked() =>
        new(HttpStatusCode.BadRequest, "AccountAlreadyLinked", 1011, "This account is already linked to an identity of this kind");

    public static ApiError LinkedAccountAlreadyClaimed() =>
        new(HttpStatusCode.BadRequest, "LinkedAccountAlreadyClaimed", 1012, "This identity belongs to another account");

    public static ApiError AccountNotLinked() =>
        new(HttpStatusCode.BadRequest, "AccountNotLinked", 1014, "No identity of this kind is linked to the account");

    public static ApiError InvalidRequest(string message) =>
        new(HttpStatusCode.BadRequest, "InvalidRequest", 1071, message);

    public static ApiError NotAuthenticated(string message) =>
        new(HttpStatusCode.Unauthorized, "NotAuthenticated", 1074, message);

    /// <summary>What this server does not offer: a credential it cannot verify, an e-mail it cannot send, currency a client would mint.</summary>
    public static ApiError NotAuthorized(string message) =>
        new(HttpStatusCode.Forbidden, "NotAuthorized", 1089, message);

    public static ApiError ServiceUnavailable(string message) =>
        new(HttpStatusCode.ServiceUnavailable, "ServiceUnavailable", 1123, message);

    public static ApiError InvalidContentType() =>
        new(HttpStatusCode.BadRequest, "InvalidContentType", 1144, "The request's content type must be application/json");

    /// <summary>
    /// Shares number 1071 with InvalidRequest, so only the status and the name tell the two apart.
    /// </summary>
    public static ApiError NotFound(string api) =>
        new(HttpStatusCode.NotFound, "APINotFound", 1071, $"No client API named {api}");

    /// <summary>
    /// Has the same 429 status as DataUpdateRateExceeded; a client must read the name or number to
    /// know which limit it met.
    /// </summary>
    public static ApiError RequestRateLimitExceeded() =>
        new(HttpStatusCode.TooManyRequests, "APIClientRequestRateLimitExceeded", 1199, "The client is making too many API calls too quickly");

    public static ApiError DataUpdateRateExceeded() =>
        new(HttpStatusCode.TooManyRequests, "DataUpdateRateExceeded", 1287, "The client is updating data too quickly");
}
