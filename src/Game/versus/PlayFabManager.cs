using Dragstrip.Platform.Social;
using Qor.PlayFabPhotonPlugin;

namespace Dragstrip.Game.Versus;

/// <summary>One line of a versus board as the versus screens show it.</summary>
public sealed class VersusLeaderboardPlayer
{
    public string id = "";
    public string facebookId = "";
    public int pos;
    public string name = "";
    public int points;
    public bool isLocal;
}

/// <summary>
/// The game's one entry to the back end. At start it logs in only when an account id is saved (a fresh
/// install sends nothing), makes a new account only when the service says the saved one does not exist,
/// and while logged in hands each race's replay to the upload outbox. Query failures reach the versus
/// screens as empty values.
/// </summary>
public sealed class PlayFabManager : MonoSingleton<PlayFabManager>
{
    /// <summary>The title our service knows the game by.</summary>
    public const string playfabTitleId = "DRAG";

    /// <summary>Longest replay text the service takes; a longer one is not uploaded (and says so in the log).</summary>
    public const int MaxReplayChars = 9999;

    public bool IsLoggingIn { get; private set; }
    // The social network's token of the last Facebook link, in memory only: a secret, never logged or saved.
    private string facebookToken = "";
    private bool? doesPlayerHaveFBDataSaved;
    private string savedFBId = "";

    public bool IsLoggedIn => PlayFabAuthentication.LoggedIn;
    public bool HasFBDataSaved => doesPlayerHaveFBDataSaved == true;
    public string SavedFBId => savedFBId;

    public override void Init()
    {
        PlayFabPluginSettings.LogEnable = true;
        PlayFabPluginSettings.ServerLogEnable = true;
        PlayFabPluginSettings.LogAction ??= text => Log.Debug(text);
        SetParent(PersistentAnchor.Get());
        PlayFabAuthentication.Init(playfabTitleId);
    }

    /// <summary>
    /// The saved account's custom id: the back-end library's own copy, or for a save made before it kept one,
    /// the id in the save bundle.
    /// </summary>
    public string GetAccountId()
    {
        string saved = PlayFabAuthentication.SavedCustomId;
        return saved.Length > 0 ? saved : PlayerData.PlayfabCustomId ?? "";
    }

    /// <summary>The start-up login: only with a saved account, and only when an online address is set.</summary>
    public void LoginSilently()
    {
        string id = GetAccountId();
        if (id.Length == 0 || !PlayFabHelper.InternetReachability) return;
        IsLoggingIn = true;
        PlayFabAuthentication.LoginWithCustomData(new CustomIDLoginData(id), () => LoginSuccess(true), CustomIDLoginFail);
    }

    /// <summary>The versus screen's login: the saved account, or a new one when none is saved.</summary>
    public void Login()
    {
        IsLoggingIn = true;
        string id = GetAccountId();
        if (id.Length == 0) PlayFabAuthentication.LoginWithCustomID(() => LoginSuccess(false), CustomIDLoginFail);
        else PlayFabAuthentication.LoginWithCustomData(new CustomIDLoginData(id), () => LoginSuccess(false), CustomIDLoginFail);
    }

    /// <summary>
    /// Only a service that does not know the account leads to a new one: a network fault, a rate limit or a
    /// server error keeps the saved account (and its pending uploads) for the next start.
    /// </summary>
    private void CustomIDLoginFail(ErrorType errorType, string msg)
    {
        if (errorType != ErrorType.NoAccountSaved)
        {
            Log.Info("Back-end login failed (" + errorType + "); the saved account is kept");
            IsLoggingIn = false;
            return;
        }
        PlayFabAuthentication.CreateAccount(CreateAccountSuccess, CreateAccountFail);
    }

    private void CreateAccountSuccess(string newCustomId) => LoginSuccess(false);

    private void CreateAccountFail(ErrorType errorType, string msg) => IsLoggingIn = false;

    private void LoginSuccess(bool checkIfPlayerHasFBData)
    {
        IsLoggingIn = false;
        PlayFabMultiplayer_v1.Restore();
        if (checkIfPlayerHasFBData) PlayFabMultiplayer_v1.GetFacebookData(GetFacebookDataSuccess, (_, _) => { });
    }

    private void GetFacebookDataSuccess(UserFacebookInfo? info)
    {
        doesPlayerHaveFBDataSaved = info != null;
        if (info != null) savedFBId = info.FacebookId ?? "";
    }

    public void UpdateFacebookData(string id, string name, Action? SuccessCallback, Action? FailureCallback) =>
        PlayFabMultiplayer_v1.UpdateFacebookData(id, name, () =>
        {
            doesPlayerHaveFBDataSaved = true;
            savedFBId = id;
            SuccessCallback?.Invoke();
        }, (_, _) => FailureCallback?.Invoke());

    public void UpdateLeaderboardScore(int tier, int value) => PlayFabMultiplayer_v1.UpdateScore(value, tier);

    /// <summary>Puts a race's replay in the outbox; one too long for the service is left out with a log line.</summary>
    public void UpdateReplay(int rating, string serializedReplay)
    {
        if (serializedReplay.Length > MaxReplayChars)
        {
            Log.Warning($"A replay of {serializedReplay.Length} characters is longer than the back end takes ({MaxReplayChars}); not uploaded");
            return;
        }
        PlayFabMultiplayer_v1.UpdatePower(rating, serializedReplay);
    }

    /// <summary>Another player's replay, or null when there is none or it is not one the game could have recorded.</summary>
    public void GetReplay(string playfabId, Action<string?>? FinishedCallback) =>
        PlayFabMultiplayer_v1.GetGame(playfabId, game =>
        {
            SimCarReplay? replay = PeerRecords.ReadReplay(game, out string refusal);
            if (replay == null) Log.Warning("A player's replay was skipped: " + refusal);
            FinishedCallback?.Invoke(replay?.ToJson(false));
        }, (_, _) => FinishedCallback?.Invoke(null));

    /// <summary>
    /// Opponents for a versus race, as the service answered; the search checks each replay itself
    /// (<see cref="VersusReplayResult.AddReplay"/>) so that the refused ones are named.
    /// </summary>
    public void GetPlayers(IntRange firstRange, int firstCount, IntRange secondRange, int secondCount, Action<List<PlayerGameData>?>? FinishedCallback) =>
        PlayFabMultiplayer_v1.GetPlayers(firstRange.min, firstRange.max, firstCount, secondRange.min, secondRange.max, secondCount,
            list => FinishedCallback?.Invoke(list), (_, _) => FinishedCallback?.Invoke(null));

    public void GetLeaderboard(int tier, bool resettable, Action<bool, List<VersusLeaderboardPlayer>>? FinishedCallback) =>
        PlayFabMultiplayer_v1.GetLeaderboad(tier, resettable, list => FinishedCallback?.Invoke(true, GetLeaderboardSuccess(list)),
            (_, _) => FinishedCallback?.Invoke(false, new List<VersusLeaderboardPlayer>()));

    public void GetPreviousLeaderboard(int tier, Action<bool, List<VersusLeaderboardPlayer>>? FinishedCallback) =>
        PlayFabMultiplayer_v1.GetPreviousLeaderboad(tier, list => FinishedCallback?.Invoke(true, GetLeaderboardSuccess(list)),
            (_, _) => FinishedCallback?.Invoke(false, new List<VersusLeaderboardPlayer>()));

    /// <summary>Board lines as the versus screens show them, in the answer's order.</summary>
    public static List<VersusLeaderboardPlayer> GetLeaderboardSuccess(List<PlayerLeaderboardData> list) =>
        list.Select(l => new VersusLeaderboardPlayer { pos = l.position, points = l.score, name = "Player", facebookId = "" }).ToList();

    public static string ErrorToString(ErrorType err, string msg) => err + " => " + msg;

    /// <summary>
    /// Links the player's social-network identity to the back-end account: the social network logs the player in
    /// first (on the desktop its stand-in, which answers "not available" without its developer setting).
    /// </summary>
    public void LinkFacebook()
    {
        ISocialNetwork social = SocialNetwork.Current;
        social.Login((status, msg) =>
        {
            if (status != SocialStatus.Success || social.AccessToken.Length == 0)
            {
                FacebookLoginFail(ErrorType.Other, msg);
                return;
            }
            facebookToken = social.AccessToken;
            PlayFabAuthentication.LinkFacebook(facebookToken, new List<string>(), LinkFacebookSuccess, LinkFacebookFail);
        });
    }

    public void FacebookLoginFail(ErrorType errorType, string msg)
    {
        Log.Info("Social login failed (" + errorType + (msg.Length > 0 ? ", " + msg : "") + ")");
        IsLoggingIn = false;
    }

    public void LinkFacebookSuccess() => Log.Info("The social identity is linked to the back-end account");

    /// <summary>
    /// Another account holds the identity (the library is back on the player's own account), or the flow ended logged
    /// out: either way the player's account logs in again.
    /// </summary>
    public void LinkFacebookFail(ErrorType errorType, string msg, FacebookUserData? user)
    {
        Log.Info("Linking the social identity failed (" + errorType + (msg.Length > 0 ? ", " + msg : "") + ")");
        if ((errorType == ErrorType.AccountAlreadyLinked && user != null) || errorType == ErrorType.LogOut) Login();
    }

    public void OverrideFacebookSuccess()
    {
    }

    public void OverrideFacebookFail(ErrorType errorType, string msg)
    {
        if (errorType == ErrorType.LogOut) Login();
    }
}
