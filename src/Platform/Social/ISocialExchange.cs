namespace Dragstrip.Platform.Social;

/// <summary>What a request carries: a gift sent, or a gift asked for.</summary>
public enum SocialRequestKind
{
    Send,
    AskFor,
}

/// <summary>
/// The social network's requests and posts as the game uses them, for the player logged in on
/// <see cref="SocialNetwork.Current"/>. Answers arrive later on the main thread. Texts the network serves (request
/// entries, request results) are outside input: the game reads them as URL-encoded text and checks every field.
/// </summary>
public interface ISocialExchange
{
    /// <summary>
    /// Sends a request with <paramref name="data"/> (the game's own short text) to the given friends, or, with none
    /// given, to the friends the player picks. <paramref name="done"/> gets the outcome and the result text, which
    /// names the request and the friends it went to as URL-encoded fields "request=ID&amp;to[0]=ID&amp;to[1]=ID...".
    /// </summary>
    void SendRequest(SocialRequestKind kind, string data, IReadOnlyList<string> recipients, Action<SocialStatus, string> done);

    /// <summary>The requests waiting for the player, one URL-encoded entry each: "id=ID&amp;from=ID&amp;name=NAME&amp;data=DATA".</summary>
    void GetIncoming(Action<SocialStatus, IReadOnlyList<string>> done);

    /// <summary>Removes a request the game has taken from the network's list.</summary>
    void DeleteRequest(string requestId, Action<SocialStatus> done);

    /// <summary>Posts to the player's feed; <paramref name="done"/> gets the outcome and the post's id.</summary>
    void Share(string text, string link, Action<SocialStatus, string> done);
}

/// <summary>Where the game finds this platform's social requests and posts: on the desktop the stand-in.</summary>
public static class SocialExchange
{
    private static ISocialExchange? current;

    public static ISocialExchange Current
    {
        get => current ??= new DesktopSocialExchange(() => SocialNetwork.Current, SocialNetwork.StandIn);
        set => current = value;
    }

    [ProcessReset]
    static void ResetForProcess() => current = null;
}
