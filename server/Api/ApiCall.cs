using Dragstrip.Server.Hosting;
using Dragstrip.Server.Wire;
using Microsoft.AspNetCore.Http;

namespace Dragstrip.Server.Api;

/// <summary>One call of the client API: its body, and once authenticated, the account that makes it.</summary>
public sealed class ApiCall(Service service, HttpContext http, string api, Params body)
{
    public const string TicketHeader = "X-Authorization";

    public Service Service { get; } = service;
    public HttpContext Http { get; } = http;
    public string Api { get; } = api;
    public Params Body { get; } = body;

    /// <summary>The authenticated caller: the account of the X-Authorization ticket, never an id the body names.</summary>
    public string? Caller { get; private set; }
    public string? TicketHash { get; private set; }
    /// <summary>The cloud script run, for the request log.</summary>
    public string Function { get; set; } = "";
    /// <summary>What became of the call, for the request log.</summary>
    public string Note { get; set; } = "";

    /// <summary>
    /// Finds the account of the call's session ticket and counts the call against its rate limit. False
    /// when the ticket is unknown or has expired; a missing ticket or too many calls end the call.
    /// </summary>
    /// <summary>The account a login signed in, for the request log.</summary>
    public void SignedIn(string id) => Caller = id;

    public async Task<bool> TryAuthenticateAsync()
    {
        string ticket = Http.Request.Headers[TicketHeader].ToString();
        if (ticket.Length == 0) throw ApiError.NotAuthenticated("This call needs the session ticket of a login in X-Authorization");
        if (ticket.Length > 512) return false;
        TicketHash = Secrets.Hash("ticket", ticket);
        var session = await Service.Store.AuthenticateAsync(TicketHash, Service.NowMs, Service.Window);
        if (session == null) return false;
        Caller = session.Value.id;
        if (session.Value.hits > Service.Settings.RequestsPerMinute) throw ApiError.RequestRateLimitExceeded();
        return true;
    }

    /// <summary>The caller, or the end of the call when its ticket is not a live session.</summary>
    public async Task<string> AuthenticateAsync()
    {
        if (!await TryAuthenticateAsync()) throw ApiError.NotAuthenticated("The session ticket is unknown or has expired; log in again");
        return Caller!;
    }
}
