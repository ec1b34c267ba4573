namespace Dragstrip.Platform.Social;

/// <summary>
/// Developer settings of the desktop's social stand-in. With both off (the default) the stand-in is offline: a login
/// answers "not available" and there are no friends. The stand-in reaches no network and needs no keys.
/// </summary>
public sealed class SocialStandInSettings
{
    /// <summary>A login succeeds as <see cref="UserName"/>, with a fresh token each time (tests and demos).</summary>
    public bool Identity { get; set; }

    /// <summary>The logged-in player has the fixed friends of <see cref="DesktopSocialNetwork.FixedFriends"/>; implies <see cref="Identity"/>.</summary>
    public bool Friends { get; set; }

    public string UserId { get; set; } = "standin-player";

    public string UserName { get; set; } = "Rin Okada";

    /// <summary>Where answers are delivered; the main thread unless a test runs them itself.</summary>
    public Action<Action> Dispatch { get; set; } = MainThread.Post;

    public bool HasIdentity => Identity || Friends;
}
