using Dragstrip.Platform.Social;

namespace Dragstrip.Game.Versus;

public sealed partial class VersusManager
{
    VersusAvatarKeeper? keeper;
    VersusAvatarFetcher? playerFetcher, opponentFetcher;

    /// <summary>The one cache of players' pictures, a child of the manager, made on first use.</summary>
    public VersusAvatarKeeper avatarKeeper => keeper.IsAlive() ? keeper : keeper = CreationHelper.SpawnScriptInstance<VersusAvatarKeeper>(Transform);

    /// <summary>The player's picture for the race badges.</summary>
    public VersusAvatarFetcher playerAvatarFetcher => playerFetcher.IsAlive() ? playerFetcher : playerFetcher = Holder("PlayerAvatar");

    /// <summary>The opponent's picture for the race badges.</summary>
    public VersusAvatarFetcher opponentAvatarFetcher => opponentFetcher.IsAlive() ? opponentFetcher : opponentFetcher = Holder("OpponentAvatar");

    VersusAvatarFetcher Holder(string name)
    {
        VersusAvatarFetcher fetcher = CreationHelper.SpawnScriptInstance<VersusAvatarFetcher>(Transform);
        fetcher.GameObject.Name = name;
        fetcher.keeper = avatarKeeper;
        return fetcher;
    }

    /// <summary>The player's own picture: by the social id the back end keeps for the account, else the social network's.</summary>
    public void RefreshPlayerAvatar()
    {
        PlayFabManager facade = PlayFabManager.Instance;
        playerAvatarFetcher.FetchAvatar(facade.HasFBDataSaved ? facade.SavedFBId : SocialNetwork.Current.UserId);
    }
}
