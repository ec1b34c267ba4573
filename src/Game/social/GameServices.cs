using System.Globalization;
using System.Text;
using Dragstrip.Platform.GameServices;

namespace Dragstrip.Game.Social;

/// <summary>
/// The link to the platform game services (sign-in, achievements, leaderboards, cloud snapshot),
/// reached through <see cref="GameServicesPlatform.Current"/> (on the desktop a stand-in that takes
/// everything and logs it). Best scores wait in a queue in the preference store until the service
/// confirms them, and unlocked achievements until it took them; both go once the player is signed in.
/// Every mirrored save stamps the snapshot date; no snapshot is written.
/// </summary>
public static class GameServices
{
    public const string AutoLogKey = "CanAutoLogGPS";
    public const string SavedScoresKey = "SavedReportScoreData";
    public const string SnapshotDateKey = "GPSSNAP_DATE";

    private const string IdPrefix = "DragstripGS_";
    private const string EmptyId = "empty_id";

    public static event Action? PlayerAuthdEvent;
    public static event Action? afterSignInEvent;

    public static bool initialized;
    public static string defaultShareMessage = "";
    public static string defaultShareUrl = "";
    public static bool logEnabled;
    public static bool firstSnapshotProcessed;
    public static bool isLoadingSnapshot;
    public static bool isAuthenticating;
    public static bool useGoogleDrive = true;
    public static bool firstSilent = true;
    public static bool arePrefsReady;
    public static string? snapProgress;
    /// <summary>The player is signed in to the service in this run.</summary>
    public static bool isSignedIn;
    /// <summary>When the open sign-in attempt started (real time), so a service that never answers does not block the next one.</summary>
    static float authStartedAt;
    public const float AuthTimeoutSeconds = 30f;

    public static readonly Dictionary<AchievID, string> achievIDMap = BuildAchievMap();
    public static readonly Dictionary<LeaderboardID, string> leaderboardIDMap = BuildLeaderboardMap();

    [ProcessReset]
    static void ResetForProcess()
    {
        PlayerAuthdEvent = afterSignInEvent = null;
        initialized = false;
        defaultShareMessage = defaultShareUrl = "";
        logEnabled = firstSnapshotProcessed = isLoadingSnapshot = isAuthenticating = arePrefsReady = false;
        useGoogleDrive = firstSilent = true;
        snapProgress = null;
        isSignedIn = false;
        authStartedAt = 0f;
    }

    private static Dictionary<AchievID, string> BuildAchievMap()
    {
        var map = new Dictionary<AchievID, string>();
        for (var id = AchievID.ExampleAchieve; id < AchievID.LAST_ACHIEV; id++)
            map[id] = id == AchievID.ExampleAchieve ? EmptyId : IdPrefix + "ach" + ((int)id).ToString("D3", CultureInfo.InvariantCulture);
        return map;
    }

    private static Dictionary<LeaderboardID, string> BuildLeaderboardMap()
    {
        var map = new Dictionary<LeaderboardID, string>();
        for (var id = LeaderboardID.ExampleLeaderboard; id <= LeaderboardID.empty_id; id++)
            map[id] = id is LeaderboardID.ExampleLeaderboard or LeaderboardID.empty_id
                ? EmptyId
                : IdPrefix + "lbd" + ((int)id).ToString("D3", CultureInfo.InvariantCulture);
        return map;
    }

    public static void Init()
    {
        if (initialized) return;
        initialized = true;
        if (!useGoogleDrive)
        {
            firstSnapshotProcessed = true;
            arePrefsReady = true;
        }
    }

    static IGameServicesPlatform Platform => GameServicesPlatform.Current;

    public static void AuthenticatePlayer(bool force)
    {
        if (isAuthenticating)
        {
            // An attempt the service never answered ends after a while, so the player can try again.
            if (Time.RealtimeSinceStartup - authStartedAt < AuthTimeoutSeconds) return;
            isAuthenticating = false;
            afterSignInEvent = null;
        }
        bool allowed = force || Prefs.GetInt(AutoLogKey, 1) == 1;
        isAuthenticating = true;
        // Whether the service can be reached is the platform's to say (the desktop's stand-in is on this machine).
        if (!allowed || !Platform.IsAvailable)
        {
            isAuthenticating = false;
            FirstSnapshotProcessed("auth");
            return;
        }
        if (force) firstSilent = true;
        authStartedAt = Time.RealtimeSinceStartup;
        Platform.SignIn((ok, reason) =>
        {
            if (!isAuthenticating) return;
            if (ok) PlayerAuthenticated();
            else PlayerAuthFailed(reason);
        });
    }

    public static void ForceAuthenticatePlayer() { }

    public static void ListenForEvents() { }

    public static void LogOut()
    {
        if (isSignedIn) Platform.SignOut();
        isSignedIn = false;
        Prefs.SetInt(AutoLogKey, 0);
        Prefs.Save();
    }

    public static string GetPlayerName() => "玩家";

    public static void PlayerAuthenticatedAnd(string param) => PlayerAuthenticated();

    public static void PlayerAuthenticated()
    {
        isSignedIn = true;
        if (!firstSnapshotProcessed && useGoogleDrive) LoadSnapshot();
        PlayerAuthdEvent?.Invoke();
        TryReportSavedAchieves();
        TryReportSavedScores();
        isAuthenticating = false;
        var after = afterSignInEvent;
        afterSignInEvent = null;
        after?.Invoke();
        Prefs.SetInt(AutoLogKey, 1);
        Prefs.Save();
        firstSilent = true;
    }

    public static void PlayerAuthFailed(string reason)
    {
        Prefs.SetInt(AutoLogKey, 0);
        Prefs.Save();
        if (reason == "Unknown error" && firstSilent)
        {
            firstSilent = false;
            return;
        }
        afterSignInEvent = null;
        FirstSnapshotProcessed("authFailed");
        isAuthenticating = false;
    }

    public static void PlayerSignedOut()
    {
        isSignedIn = false;
        Prefs.SetInt(AutoLogKey, 0);
        Prefs.Save();
    }

    public static void ReportScore(LeaderboardID leadeboardID, int score, bool isTime) =>
        ReportScore(leadeboardID, (long)score, isTime);

    public static void ReportScore(LeaderboardID leadeboardID, long score, bool isTime) =>
        ReportScore(leaderboardIDMap[leadeboardID], score, isTime);

    public static void ReportScore(string leaderboardID, long score, bool isTime)
    {
        if (score <= 0)
        {
            ScoreReportFailed("score must be positive");
            return;
        }
        // A board the game does not have (a tier beyond the last) is not kept under a shared placeholder.
        if (!IsKnownBoard(leaderboardID))
        {
            Log.Info("[GameServices] score for an unknown board skipped: " + leaderboardID);
            return;
        }
        SaveReportScoreData(leaderboardID, score, isTime);
        if (isSignedIn) SubmitQueued(leaderboardID);
    }

    static bool IsKnownBoard(string id) => id != EmptyId && leaderboardIDMap.ContainsValue(id);

    /// <summary>Sends the queued score of a board; only the confirmation of that very score takes it off the queue.</summary>
    static void SubmitQueued(string leaderboardId)
    {
        if (QueuedScore(leaderboardId) is not long score) return;
        Platform.SubmitScore(leaderboardId, score, ok =>
        {
            if (ok) ScoreReportedAnd(leaderboardId, score.ToString(CultureInfo.InvariantCulture));
            else ScoreReportFailedAnd(leaderboardId, "refused");
        });
    }

    /// <summary>The score waiting in the queue for a board, if any.</summary>
    public static long? QueuedScore(string leaderboardId)
    {
        string[] parts = Prefs.GetString(SavedScoresKey, "").Split('|');
        for (int i = 0; i + 1 < parts.Length; i += 2)
            if (parts[i] == leaderboardId && long.TryParse(parts[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out long score))
                return score;
        return null;
    }

    /// <summary>Records a race time on its tier's board, the lifetime distance (miles, times 100) and, for a personal best, the best-time board.</summary>
    public static void TryReportTimeAndDistance(int time, int tier, string carId, RaceDistance distance, float totalDistance, bool overallBest)
    {
        ReportScore(BestTimeBoard(tier, distance), time, true);
        ReportScore(LeaderboardID.TotalDistance, (long)MathF.Round(totalDistance * 100f, MidpointRounding.ToEven), false);
        if (overallBest && distance is RaceDistance.Quarter or RaceDistance.Half)
            ReportScore(distance == RaceDistance.Quarter ? LeaderboardID.PersonalBestTimeQuarterMile : LeaderboardID.PersonalBestTimeHalfMile, time, true);
    }

    private static LeaderboardID BestTimeBoard(int tier, RaceDistance distance)
    {
        if (tier < 1 || tier > 5 || distance is not (RaceDistance.Quarter or RaceDistance.Half)) return LeaderboardID.empty_id;
        return LeaderboardID.Tier_1_BestTimeQuarterMile + (tier - 1) * 2 + (distance == RaceDistance.Half ? 1 : 0);
    }

    public static void TryReportTotalCash(long totalCash) => ReportScore(LeaderboardID.TotalCashEarned, totalCash, false);

    public static void TryReportPerfetShiftsAndPerfectStarts(int idealshifts, int idealStarts)
    {
        ReportScore(LeaderboardID.AllPerfectShifts, idealshifts, false);
        ReportScore(LeaderboardID.AllPerfectStarts, idealStarts, false);
    }

    public static void TryReportCollectedCars(int carsCount) => ReportScore(LeaderboardID.CollectedCars, carsCount, false);

    /// <summary>Keeps the better of the queued and the new score: lower for times, higher otherwise.</summary>
    public static void SaveReportScoreData(string leaderboardId, long score, bool isTime)
    {
        string queue = Prefs.GetString(SavedScoresKey, "");
        string[] parts = queue.Length == 0 ? [] : queue.Split('|');
        for (int i = 0; i < parts.Length; i++)
        {
            if (parts[i] != leaderboardId) continue;
            if (i + 1 < parts.Length)
            {
                bool better = !long.TryParse(parts[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out long stored)
                              || (isTime ? score < stored : score > stored);
                if (better) parts[i + 1] = score.ToString(CultureInfo.InvariantCulture);
            }
            else
            {
                parts = [.. parts, score.ToString(CultureInfo.InvariantCulture)];
            }
            Prefs.SetString(SavedScoresKey, JoinQueue(parts));
            return;
        }
        Prefs.SetString(SavedScoresKey, JoinQueue(parts) + leaderboardId + "|" + score.ToString(CultureInfo.InvariantCulture) + "|");
    }

    public static void UpdateReportScoreData(LeaderboardID leaderboardId) => UpdateReportScoreData(leaderboardIDMap[leaderboardId]);

    public static void UpdateReportScoreData(string leaderboardId)
    {
        string queue = Prefs.GetString(SavedScoresKey, "");
        if (queue.Length == 0) return;
        string[] parts = queue.Split('|');
        for (int i = 0; i < parts.Length; i++)
        {
            if (parts[i] != leaderboardId) continue;
            parts[i] = "";
            if (i + 1 < parts.Length) parts[i + 1] = "";
        }
        Prefs.SetString(SavedScoresKey, JoinQueue(parts));
    }

    public static void TryReportSavedScores()
    {
        string[] parts = Prefs.GetString(SavedScoresKey, "").Split('|');
        for (int i = 0; i + 1 < parts.Length; i += 2)
        {
            if (parts[i].Length == 0) continue;
            if (long.TryParse(parts[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out long score))
                ReportScore(parts[i], score, false);
        }
    }

    private static string JoinQueue(string[] parts)
    {
        var sb = new StringBuilder();
        foreach (string part in parts)
            if (part.Length > 0) sb.Append(part).Append('|');
        return sb.ToString();
    }

    public static void ScoreReported(string message) => UpdateReportScoreData(message);

    /// <summary>A confirmation of one score: a better one queued since then stays queued.</summary>
    public static void ScoreReportedAnd(string leaderboardId, string scoreReport)
    {
        if (long.TryParse(scoreReport, NumberStyles.Integer, CultureInfo.InvariantCulture, out long confirmed)
            && QueuedScore(leaderboardId) is long queued && queued != confirmed)
            return;
        ScoreReported(leaderboardId);
    }

    public static void ScoreReportFailed(string reason) { }

    public static void ScoreReportFailedAnd(string leaderboardId, string error) { }

    public static long ProcessScore(int score) => score;

    public static void LoadLeaderboardData(LeaderboardID id, int positionsToGet, bool getTop) { }

    public static void ShowLeaderboards() { }

    /// <summary>The platform identifier of an achievement given by its decimal id; "empty_id" for an id the game does not have.</summary>
    public static string GetAchieveBundleId(string achieveId)
    {
        if (int.TryParse(achieveId, NumberStyles.None, CultureInfo.InvariantCulture, out int value)
            && achievIDMap.TryGetValue((AchievID)value, out string? id))
            return id;
        return EmptyId;
    }

    /// <summary>Hands an unlocked achievement to the service while signed in; otherwise it waits, unreported, for the next sign-in.</summary>
    public static void ReportAchiev(string achievID)
    {
        if (!isSignedIn || achievID == EmptyId || !achievIDMap.ContainsValue(achievID)) return;
        Platform.UnlockAchievement(achievID, ok =>
        {
            if (ok) AchievReported(achievID);
            else AchievReportFailed(achievID);
        });
    }

    public static void ReportAchiev(AchievID achievID)
    {
        if (achievIDMap.TryGetValue(achievID, out string? id)) ReportAchiev(id);
    }

    public static void IncrementAchiev(AchievID achievID, int numSteps) { }

    public static void ShowAchievements() { }

    public static void LoadAchievementsData() { }

    public static void TryReportSavedAchieves()
    {
        if (!AchievementManager.instance.IsAlive()) return;
        foreach (var achievement in AchievementManager.instance!.achievements.Values.ToList())
            if (achievement.unlocked && !achievement.reportedToServices) achievement.TryReportToGameServices();
    }

    /// <summary>The service took an achievement: it is marked reported and the table written, so it is not sent again.</summary>
    public static void AchievReported(string message)
    {
        if (!AchievementManager.instance.IsAlive()) return;
        bool changed = false;
        foreach (var achievement in AchievementManager.instance!.achievements.Values)
        {
            if (achievement.reportedToServices || GetAchieveBundleId(achievement.id ?? "") != message) continue;
            achievement.reportedToServices = true;
            changed = true;
        }
        if (changed) AchievementManager.instance.SaveAchievs();
    }

    public static void AchieveUnlockedSuccess(string achievementId, bool newlyUnlocked) => AchievReported(achievementId);

    public static void AchieveUnlockFailed(string achievementId, string error) { }

    public static void AchievReportFailed(string reason) { }

    /// <summary>Stamps the time of the last cloud snapshot; no snapshot is written on the desktop.</summary>
    public static void SaveSnapshot(string key, byte[] data)
    {
        if (!useGoogleDrive) return;
        if (IsInLoader() && !SaveManager.isForcedDelayedSave) return;
        Prefs.SetString(SnapshotDateKey, DistributedPrefs.EpochNowText());
        Prefs.Save();
        SaveManager.isForcedDelayedSave = false;
    }

    public static void LoadSnapshot() { }

    public static void SaveSnapshotSuccess() { }

    public static void SaveSnapshotFailed(string error) { }

    public static void ResetPlayerData() { }

    public static void LoadSnapshotFailed(string error)
    {
        if (!useGoogleDrive) return;
        if (!firstSnapshotProcessed) FirstSnapshotProcessed("loadFailed");
        isLoadingSnapshot = false;
    }

    public static void FirstSnapshotProcessed(string placeName)
    {
        firstSnapshotProcessed = true;
        arePrefsReady = true;
    }

    public static bool IsInLoader() => SceneManager.ActiveSceneName == "Loader";

    public static List<string>? GetPlayerData() => null;

    public static void Share() { }

    public static void Share(string initialMessage) { }

    public static void Share(string initialMessage, string url) { }
}
