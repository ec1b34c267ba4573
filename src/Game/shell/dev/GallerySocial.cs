using Dragstrip.Platform.Social;

namespace Dragstrip.Game.Shell;

/// <summary>
/// The gallery's pages of the social rewards screen, with the social stand-in's made-up player and friends (their
/// first gifts land in the data folder's preferences, as in a game with `--social-friends`).
/// </summary>
public static class GallerySocial
{
    public const string RewardsPage = "SocialRewards";
    public const string LoginPage = "SocialRewardsLogin";
    public const string FavoursPage = "SocialFavours";

    public static SocialRewardsPane Build(Transform parent, string page)
    {
        bool loggedIn = page != LoginPage;
        SocialNetwork.StandIn = new SocialStandInSettings { Friends = true, Dispatch = action => action() };
        SocialNetwork.Current = new DesktopSocialNetwork(SocialNetwork.StandIn);
        Global.Init();
        Global.LateInit();
        if (loggedIn) SocialMedia.LoginToFb(null);
        var pane = SocialRewardsScreen.Build(parent);
        pane.Init();
        pane.Show();
        if (page == FavoursPage) pane.ReturnFavorAction();
        return pane;
    }
}
