using Dragstrip.Server.Wire;

namespace Dragstrip.Server.Scripts;

/// <summary>
/// The session step after a login, and the check of a ticket. The session itself was proved before any
/// script runs (the X-Authorization ticket, and a "SessionTicket" parameter when one is sent), so both
/// answer success; a ticket that is not live never reaches them and is answered as a wrong ticket.
/// </summary>
public static class SessionScripts
{
    public static Task<ScriptOutcome> SetSessionTicket(ScriptCall call) => Task.FromResult(ScriptOutcome.Ok("session"));

    public static Task<ScriptOutcome> CheckSessionTicket(ScriptCall call) => Task.FromResult(ScriptOutcome.Ok("valid"));
}
