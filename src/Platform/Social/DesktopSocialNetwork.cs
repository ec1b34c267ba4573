using System.Security.Cryptography;

namespace Dragstrip.Platform.Social;

/// <summary>
/// The desktop's social network: there is none, so without a developer setting every login answers "not available".
/// With <see cref="SocialStandInSettings.Identity"/> on, a login succeeds as a made-up player with a random token,
/// and with <see cref="SocialStandInSettings.Friends"/> that player has a fixed list of friends.
/// </summary>
public sealed class DesktopSocialNetwork : ISocialNetwork
{
    /// <summary>The stand-in player's friends: made-up people, the same in every run.</summary>
    public static readonly IReadOnlyList<SocialFriend> FixedFriends =
    [
        new("standin-friend-01", "Mara Voss"),
        new("standin-friend-02", "Tobi Lindqvist"),
        new("standin-friend-03", "Ines Caldera"),
        new("standin-friend-04", "Juno Park"),
        new("standin-friend-05", "Dario Feld"),
    ];

    private readonly SocialStandInSettings settings;
    private string token = "";

    public DesktopSocialNetwork(SocialStandInSettings settings) => this.settings = settings;

    public bool IsAvailable => settings.HasIdentity;

    public bool IsLoggedIn => token.Length > 0;

    public string UserId => IsLoggedIn ? settings.UserId : "";

    public string UserName => IsLoggedIn ? settings.UserName : "";

    public string AccessToken => token;

    public void Login(Action<SocialStatus, string> done)
    {
        if (!IsAvailable)
        {
            settings.Dispatch(() => done(SocialStatus.NotAvailable, SocialNetwork.NotAvailableMessage));
            return;
        }
        // Each login gets a token of its own, as a real network's would: nothing may take the old one for the new.
        token = "standin-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        Log.Info("Social stand-in: logged in as " + settings.UserName);
        settings.Dispatch(() => done(SocialStatus.Success, ""));
    }

    public void Logout() => token = "";

    public void GetFriends(Action<SocialStatus, IReadOnlyList<SocialFriend>> done)
    {
        SocialStatus status = !IsAvailable ? SocialStatus.NotAvailable : !IsLoggedIn ? SocialStatus.NotLoggedIn : SocialStatus.Success;
        IReadOnlyList<SocialFriend> friends = status == SocialStatus.Success && settings.Friends ? FixedFriends : [];
        settings.Dispatch(() => done(status, friends));
    }
}
