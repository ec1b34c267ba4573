namespace Dragstrip.Platform.Social;

/// <summary>How a call on the social network ended.</summary>
public enum SocialStatus
{
    Success,
    /// <summary>No network can be reached from here (the desktop without its stand-in identity).</summary>
    NotAvailable,
    /// <summary>The call needs a logged-in player.</summary>
    NotLoggedIn,
    Failed,
}

/// <summary>One friend of the player on the social network.</summary>
public readonly record struct SocialFriend(string Id, string Name);

/// <summary>
/// The social network as the game uses it: the player's login, their id and name there, and their friends. Every
/// answer arrives later on the main thread, never inside the call. The access token is a secret the back end checks
/// with the network: the game passes it on and never logs, shows or stores it.
/// </summary>
public interface ISocialNetwork
{
    /// <summary>Whether a login can succeed at all; false when the game is offline on this platform.</summary>
    bool IsAvailable { get; }

    bool IsLoggedIn { get; }

    /// <summary>The player's id on the network, "" while logged out.</summary>
    string UserId { get; }

    /// <summary>The player's name on the network, "" while logged out.</summary>
    string UserName { get; }

    /// <summary>The token of the current login, "" while logged out.</summary>
    string AccessToken { get; }

    /// <summary>Logs the player in; <paramref name="done"/> gets the outcome and a message ("" on success).</summary>
    void Login(Action<SocialStatus, string> done);

    void Logout();

    /// <summary>The player's friends; an empty list with any outcome but success.</summary>
    void GetFriends(Action<SocialStatus, IReadOnlyList<SocialFriend>> done);
}

/// <summary>Where the game finds this platform's social network: on the desktop the stand-in, built from <see cref="StandIn"/>.</summary>
public static class SocialNetwork
{
    /// <summary>The message of a call that cannot reach a network.</summary>
    public const string NotAvailableMessage = "not available";

    private static ISocialNetwork? current;

    /// <summary>The developer settings of the desktop stand-in, read when it is first used.</summary>
    public static SocialStandInSettings StandIn { get; set; } = new();

    /// <summary>The network in use; tests may put another in place.</summary>
    public static ISocialNetwork Current
    {
        get => current ??= new DesktopSocialNetwork(StandIn);
        set => current = value;
    }

    [ProcessReset]
    static void ResetForProcess()
    {
        current = null;
        StandIn = new SocialStandInSettings();
    }
}
