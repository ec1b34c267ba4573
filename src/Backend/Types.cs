/*
 * Defines the library's shared vocabulary: failure codes, log and script tags, login kinds, and
 * the delegate types through which operations answer. An operation takes a success delegate beside
 * a failure delegate, as PlayFabMultiplayer_v1 does with EmptyResult or StringResult beside Error.
 * The enum members have fixed numbers, and nothing here holds state or runs by itself.
 */
namespace Qor.PlayFabPhotonPlugin;

/// <summary>The library's failure codes; <see cref="None"/> means no error.</summary>
public enum ErrorType
{
    /// <summary>
    /// Zero is a real failure, so an unset ErrorType reads as PlayFab and not as success.
    /// </summary>
    PlayFab = 0,
    InternetNotReachable = 1,
    PluginNotInitialized = 2,
    UserNotLoggedIn = 3,
    WrongLeaderboardID = 4,
    ValueNotHigher = 5,
    AmountExceededMaximum = 6,
    InvalidParams = 7,
    NameNotAvailable = 8,
    PreviousIterationDoesntExist = 9,
    ServerScript = 10,
    CantBeDefined = 11,
    IterationNotFound = 12,
    PhpScript = 13,
    LeaderboardNotResettable = 14,
    TimeDifferenceNotSet = 15,
    UserNotInLeaderboard = 16,
    InvalidSharedGroupId = 17,
    AccountAlreadyLinked = 18,
    NoAccountSaved = 19,
    WrongSessionTicket = 20,
    RequestRateLimitExceeded = 21,
    LogOut = 22,
    TournamentConfiguration = 23,
    PlayerAlreadyInTournament = 24,
    TournamentNotOpened = 25,
    PlayerFinishTournament = 26,
    PlayerNotInTournament = 27,
    TournamentNotExist = 28,
    TournamentJoinClosed = 29,
    GuildNameOwned = 30,
    PlayerAlreadyInGuild = 31,
    InvalidGuildConfiguration = 32,
    GuildNotExist = 33,
    GuildMaxMemberCount = 34,
    PlayerNotInGuild = 35,
    PlayerNotLeader = 36,
    PlayerNotRequested = 37,
    LeaderCantLeave = 38,
    InvalidMultiplayerConfiguration = 39,
    /// <summary>
    /// GetGame also reports this when the script's reply is not a string.
    /// </summary>
    WrongUserId = 40,
    Other = 41,
    /// <summary>
    /// Success is 42, not 0, so compare with None by name, as Refuse does with the result of
    /// CheckAccess.
    /// </summary>
    None = 42,
}

/// <summary>The tag of a log line and the key of the pinned script revisions.</summary>
public enum ScriptType
{
    PlayFabAuthentication = 0,
    PlayFabLeaderboards = 1,
    RegionHelper = 2,
    Helper = 3,
    ArchiveFileManager = 4,
    PlayerPrefsData = 5,
    PlayerPrefsManager = 6,
    PlayFabFriends = 7,
    PlayFabTournament = 8,
    /// <summary>
    /// The number 9 is skipped, so a cast from a running index can give a value without a name.
    /// </summary>
    PlayFabGuild = 10,
    /// <summary>
    /// PlayFabMultiplayer_v1 finds its pinned revision in cloudScriptVersions under this key.
    /// </summary>
    PlayFabMultiplayer_v1 = 11,
}

/// <summary>The kinds of login and link.</summary>
public enum AccountType
{
    /// <summary>
    /// An unset AccountType holds this value, so the default cannot stand for "no account".
    /// </summary>
    AndroidDeviceID = 0,
    CustomID = 1,
    EmailAddress = 2,
    Facebook = 3,
    GameCenter = 4,
    GoogleAccount = 5,
    IOSDeviceID = 6,
    Kongregate = 7,
    PlayFab = 8,
    Steam = 9,
    Twitch = 10,
}

public delegate void AccountTypeListResult(List<AccountType> successList, List<AccountType> failList);
public delegate void AccountTypeResult(AccountType accountType);
public delegate void AuthenticationFail(AccountType linkType, ErrorType errorType, string msg, object? customData);
public delegate void AuthenticationSuccess(AccountType linkType, object? customData);
public delegate void BoolResult(bool value);
/// <summary>A script's "Value": dictionaries, lists, strings, booleans, null, and numbers as ulong, long or double.</summary>
public delegate void CloudScriptResult(object? value, object? customData);
public delegate void CustomDataError(ErrorType errorType, string msg, object? customData);
public delegate void CustomDataResult(object? customData);
public delegate void DateTimeResult(DateTime dateTime);
public delegate void EmptyResult();
/// <summary>
/// The message can be empty, as it is after a refused access check, so decide by errorType.
/// </summary>
public delegate void Error(ErrorType errorType, string msg);
public delegate void FloatResult(float value);
public delegate void IntResult(int value);
/// <summary>
/// Unlike the other delegates here, this one returns a value: it is a question the library asks,
/// set through CheckInternetConnection in the settings.
/// </summary>
public delegate bool InternetConnectionResult();
public delegate void IterationArchiveListResult(List<IterationArchive> iterationArchiveList, object? customData);
/// <summary>
/// Carries a single archive, whatever the parameter's name suggests; IterationArchiveListResult
/// carries several.
/// </summary>
public delegate void IterationArchiveResult(IterationArchive iterationArchiveList);
public delegate void LeaderboardArchiveResult(LeaderboardArchive leaderboardData);
public delegate void LeaderboardDataResult(LeaderboardData leaderboardData);
public delegate void PlayerLeaderboardListResult(List<PlayerLeaderboard> playerLeaderboardList);
public delegate void RunPhpScriptResult(PhpResult phpResult, object? customData);
public delegate void StringDictionaryResult(Dictionary<string, string> stringDictionary);
public delegate void StringListResult(List<string> list);
/// <summary>
/// Used both for results, such as GetGame's replay text, and for the log sink LogAction.
/// </summary>
public delegate void StringResult(string text);
public delegate void UserListResult(List<UserLeaderboardData> userList);
/// <summary>
/// The user can be null, so a handler must check it before reading from it.
/// </summary>
public delegate void LinkFacebookError(ErrorType errorType, string msg, FacebookUserData? user);
public delegate void LinkFacebookPokerError(ErrorType errorType, string msg, FacebookUserPokerData? user);
public delegate void FacebookUserPOkerDataListResult(List<FacebookUserPokerData> list);
public delegate void UserDataResult(UserData userData);
