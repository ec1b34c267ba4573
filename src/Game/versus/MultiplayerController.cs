/*
 * Decides at start whether the old multiplayer is on, loads the best-time boards and turns their
 * lines into opponents for career races. Init reads the stored switch and spawns the one instance,
 * whose Boot applies the downloaded switch and, when the mode is on, starts the loading queue.
 * GetPlayerScore sends for one board at a time; its answer passes through BoardAnswered and
 * InitLoadedScores to UpdatePendingLeaderboardsList, which sends for the next. GoRaceMultiplayer
 * hands a race to the method for its variant, and these end in CreateMultiplayerRace. The queue's
 * state is static, so the order of these steps matters more than who calls them.
 */
using System.Collections;
using System.Text.Json;
using Qor.PlayFabPhotonPlugin;
using Qor.ProjectPluginParameters;

namespace Dragstrip.Game.Versus;

/// <summary>
/// The older multiplayer, where career races take a real player from the best-time boards as the opponent
/// and tune the opponent car to the race's target time. It is dormant in this edition: it cannot be used, so
/// no screen takes its road; what runs is the boot (the remote switch, and with it on the boards cached by
/// earlier runs, the connectivity popups and the refresh loops) and the popups when connectivity changes.
/// </summary>
public class MultiplayerController : Behaviour
{
    public const string ObjectName = "Multiplayer";
    public const string PrefsKey = "multiplayer_enabled";
    /// <summary>The build parameter with the address of the switch document; empty (nothing fetched) by default.</summary>
    public const string SwitchUrlParameter = "multiplayer_switch_url";
    public const string SwitchMember = "multiplayer_enabled";
    /// <summary>Seconds of frame time after which the switch download is no longer counted.</summary>
    public const float SwitchWait = 5f;
    /// <summary>A switch document is a few bytes; anything much larger is not one.</summary>
    public const int MaxSwitchBytes = 16 * 1024;
    public const int MaxForcedReloads = 5;
    public const string MenuScene = "Menu";

    /// <summary>
    /// Set by Init and cleared in OnDestroy; late board answers are dropped while it is null.
    /// </summary>
    public static MultiplayerController? instance;
    public static bool multiplayerEnabled;
    public static PlatformScore? playerScore;
    public static bool lostConnectionInThisSession;
    /// <summary>
    /// The board the next answer is filed under. UpdatePendingLeaderboardsList sets it to empty_id,
    /// so whatever needs it must run before that call.
    /// </summary>
    public static LeaderboardID currentLoadingLeaderboardId = LeaderboardID.ExampleLeaderboard;
    /// <summary>
    /// True from the moment a board is asked for until its turn ends; while it is true,
    /// GetPlayerScore only queues.
    /// </summary>
    public static bool isDataLoading;
    /// <summary>
    /// Boards waiting their turn, in the order asked. Null until Boot creates it, and while null
    /// the queue neither grows nor advances. A board sent from here stays in the list until its
    /// turn ends.
    /// </summary>
    public static List<LeaderboardID>? pendingLeaderboards;
    /// <summary>How many half-mile boards have arrived; none while the mode is off.</summary>
    public static int loadedLeaderboards;
    public static bool showConnectionPopup;
    public static bool connectionState;
    public static string debugMpOpponentAvatarUrl = "";
    /// <summary>
    /// The first score position to draw opponents from, by tier counted from 1; index 0 is not a
    /// tier. Null while the mode is off, which Start reads as position 0.
    /// </summary>
    public static int[]? startPos;
    /// <summary>
    /// True while a forced pass over the boards runs. It blocks a second pass and makes the queued
    /// boards load even when saved data exists; it falls when the queue is empty.
    /// </summary>
    public static bool isForcingReload;
    /// <summary>The switch download and the continuation after it have ended (whatever they found).</summary>
    public static bool bootFinished;

    static int loadScoresInterations;

    /// <summary>
    /// How many forced reloads have been counted, held at MaxForcedReloads: a sixth one leaves it
    /// at 5. At 0, InitLoadedScores starts opponents from the top of a board; above 0 it may start
    /// further down.
    /// </summary>
    public static int LoadScoresInterations
    {
        get => loadScoresInterations;
        set => loadScoresInterations = Math.Min(value, MaxForcedReloads);
    }

    /// <summary>Set by the results screen's restart so that the next race keeps the opponent it had.</summary>
    public static bool RaceWasRestarted { get; set; }

    /// <summary>
    /// Set when the player answers no to going back to multiplayer; it keeps the connection-back
    /// popup away until the process reset.
    /// </summary>
    public static bool DeclinedMultiplayer { get; set; }

    public static bool IsInMultiplayerRace { get; set; }

    public Opponent? currentOpponent;
    public Opponent? currentPlayerAsOpp;
    /// <summary>
    /// The numbers GetRandomNumberTest has handed out in the current batch of ten.
    /// </summary>
    public List<int>? rankingRacePos;
    public Texture2D? playerAvatarTex;
    public Texture2D? opponentAvatarTex;
    /// <summary>
    /// Target times by tier, with tier 1 at index 0; empty until InitTimeSource runs, and then
    /// TargetTime answers 0.
    /// </summary>
    public TimeSource[] timeSource = [];
    /// <summary>The switch request of this boot, kept for tests and the log.</summary>
    internal HttpRequest? switchRequest;

    /// <summary>
    /// Statics outlive the instance, so a new run must clear them here. A leftover isDataLoading,
    /// for example, would make GetPlayerScore queue boards behind a request that no longer exists.
    /// A new static field needs its line here too.
    /// </summary>
    [ProcessReset]
    static void ResetForProcess()
    {
        instance = null;
        multiplayerEnabled = false;
        playerScore = null;
        lostConnectionInThisSession = false;
        currentLoadingLeaderboardId = LeaderboardID.ExampleLeaderboard;
        isDataLoading = false;
        pendingLeaderboards = null;
        loadedLeaderboards = 0;
        showConnectionPopup = false;
        connectionState = false;
        debugMpOpponentAvatarUrl = "";
        startPos = null;
        loadScoresInterations = 0;
        isForcingReload = false;
        bootFinished = false;
        RaceWasRestarted = DeclinedMultiplayer = IsInMultiplayerRace = false;
    }

    /// <summary>
    /// The values index TimeSource.raceTimes, so they must stay 0 to 4 without gaps. The names do
    /// not match the race groups one to one: LimitedRace stands for the modified group and
    /// SponsorRace for the limited group.
    /// </summary>
    public enum RaceMode
    {
        RankingRace = 0,
        StreetRace = 1,
        LimitedRace = 2,
        SponsorRace = 3,
        MasterRace = 4,
    }

    /// <summary>The target times of one tier, per race mode, copied from the balance data.</summary>
    public class TimeSource
    {
        /// <summary>
        /// One entry for each RaceMode value; adding a mode means lengthening this array.
        /// </summary>
        public MultiplayerRaceTime[] raceTimes = new MultiplayerRaceTime[5];
        public int tier;

        public TimeSource(int tierIndex)
        {
            tier = tierIndex + 1;
            // A tier the balance data does not have gives null, which leaves the time arrays empty
            // rather than failing.
            RaceTier? data = GameData.instance?.raceTiers is { } tiers && tierIndex < tiers.Length ? tiers[tierIndex] : null;
            for (int m = 0; m < raceTimes.Length; m++) raceTimes[m] = new MultiplayerRaceTime((RaceMode)m, data);
        }

        public class MultiplayerRaceTime
        {
            public int[] targetTimes = [];
            public int[] targetTimesModMinus = [];
            public int[] targetTimesModPlus = [];
            public RaceMode raceMode;

            public MultiplayerRaceTime(RaceMode mode, RaceTier? tier)
            {
                raceMode = mode;
                if (tier == null) return;
                // This mapping must agree with the modes the race-start methods pass to
                // TargetTime: ModifiedRaceGo asks for LimitedRace and LimitedGoRace for
                // SponsorRace. Changing one side alone would tune opponents to another group's
                // times.
                RaceData[] races = mode switch
                {
                    RaceMode.RankingRace => tier.influenceRaceGroup.races,
                    RaceMode.StreetRace => tier.zoneRaceGroup.races,
                    RaceMode.LimitedRace => tier.modifiedGroup.races,
                    RaceMode.SponsorRace => tier.limitedRaceGroup.races,
                    _ => tier.masterRaceGroup.races,
                };
                targetTimes = races.Select(r => r.targetTime).ToArray();
                // Street races alone spread their target time at random, so the other modes leave
                // both spread arrays empty.
                if (mode == RaceMode.StreetRace)
                {
                    targetTimesModMinus = tier.zoneRaceGroup.races.Select(r => r.targetTimeModMinus).ToArray();
                    targetTimesModPlus = tier.zoneRaceGroup.races.Select(r => r.targetTimeModPlus).ToArray();
                }
            }
        }
    }

    // ---- Boot ----

    public static void Init()
    {
        // The switch as the last run stored it. It holds for this run when no address is set, the
        // download fails or the document is not usable.
        multiplayerEnabled = Prefs.GetInt(PrefsKey, 0) == 1;
        instance = CreationHelper.SpawnScriptInstance<MultiplayerController>(PersistentAnchor.Get());
        instance.GameObject.Name = ObjectName;
        instance.StartCoroutine(instance.Boot());
    }

    IEnumerator Boot()
    {
        // The switch must be settled first, since it decides whether anything below runs at all.
        yield return DownloadSwitch();
        if (multiplayerEnabled)
        {
            Connectivity.networkStateChange += ConnectionState;
            // One longer than the number of tiers because tiers count from 1: with five tiers the
            // indexes in use are 1 to 5. It must exist before boards are read, or InitLoadedScores
            // skips the half-mile work.
            startPos = new int[RaceManager.Instance.TierCount + 1];
            InitTimeSource();
            // The stored boards come back before the queue exists, so reading them moves no queue.
            MultiplayerPlayerData.Init();
            pendingLeaderboards = new List<LeaderboardID>();
            // Not forced, so boards that came back from the saved data are not asked for again.
            GetAllDataForTier(false, false);
            MultiplayerDataRefresher.Init();
            MultiplayerDataRefresher.instance!.StartRefreshCheck();
            MultiplayerDataRefresher.instance.RankingRefresh();
            yield return null;
        }
        // Reached with the mode off as well, so it tells that the boot is over, not that
        // multiplayer runs.
        bootFinished = true;
    }

    IEnumerator DownloadSwitch()
    {
        ParameterManager parameters = ParameterManager.Instance;
        string url = parameters.Has(SwitchUrlParameter) ? parameters.Get(SwitchUrlParameter) : "";
        if (url.Length == 0) yield break;
        switchRequest = HttpRequest.Get(url).SetMaxResponseBytes(MaxSwitchBytes).Send();
        float counted = 0f;
        while (!switchRequest.IsDone)
        {
            // Past the wait the request is no longer counted, only waited for: its own end comes with the transfer's.
            if (counted <= SwitchWait) counted += Time.DeltaTime;
            yield return null;
        }
        // A failed download leaves both the running and the stored switch as they were.
        if (switchRequest.Error != null)
        {
            Log.Info("[Multiplayer] The multiplayer switch could not be downloaded: " + switchRequest.Error);
            yield break;
        }
        ApplySwitch(switchRequest.Text);
    }

    /// <summary>Reads the switch document: "multiplayer_enabled" "true" turns the mode on, any other text off,
    /// no such member (or a text that is not such a document) changes nothing.</summary>
    public static void ApplySwitch(string text)
    {
        string? value;
        try
        {
            // The values must be JSON strings. {"multiplayer_enabled": true} with a bare true
            // throws JsonException and changes nothing, while a document that is just null gives
            // no map and also changes nothing.
            var members = JsonSerializer.Deserialize<Dictionary<string, string>>(text);
            if (members == null || !members.TryGetValue(SwitchMember, out value)) return;
        }
        catch (JsonException e)
        {
            Log.Warning("[Multiplayer] The multiplayer switch document is not a map of texts: " + e.Message);
            return;
        }
        // The comparison is exact, so "True" or "1" turns the mode off. The result is stored as
        // well and becomes the starting value of the next run.
        multiplayerEnabled = value == "true";
        Prefs.SetInt(PrefsKey, multiplayerEnabled ? 1 : 0);
        Prefs.Save();
    }

    /// <summary>
    /// Does not look at multiplayerEnabled: turning the switch on starts the loading in Boot but
    /// leaves this answer false.
    /// </summary>
    public static bool CanUseMultiplayer() => false;

    public static bool CanUseMultiplayer(RaceVariant raceVariant) => false;

    public static bool IsInMenu() => SceneManager.GetActiveScene()?.Name == MenuScene;

    public static LeaderboardID GetLeaderboardIdForTier(int tier, bool isHalfMile)
    {
        // A tier outside 1 to 5 falls back to the first tier's quarter-mile board instead of
        // computing an id that belongs to something else.
        if (tier is < 1 or > 5) return LeaderboardID.Tier_1_BestTimeQuarterMile;
        // Relies on the enum listing the boards as quarter then half mile, tier after tier. Tier 3
        // half mile is 2 * 2 + 1 = 5 places after the first board.
        return LeaderboardID.Tier_1_BestTimeQuarterMile + (tier - 1) * 2 + (isHalfMile ? 1 : 0);
    }

    public void InitTimeSource()
    {
        int tiers = RaceManager.Instance.TierCount;
        timeSource = new TimeSource[tiers];
        for (int i = 0; i < tiers; i++) timeSource[i] = new TimeSource(i);
    }

    // ---- The boards' loading queue ----

    public static void GetAllDataForTier(bool forceReload, bool lockDataIncrease)
    {
        // A forced pass still running, or no connection, ends the call before any state changes.
        if (isForcingReload || !Connectivity.IsInternetConnected()) return;
        isForcingReload = forceReload;
        // With lockDataIncrease the boards are reloaded but the count stays, so the choice of
        // starting positions is not moved by it.
        if (forceReload && !lockDataIncrease) LoadScoresInterations += 1;
        int unlocked = RaceManager.Instance.ClampedUnlockedTier;
        for (int tier = 1; tier <= 5; tier++)
        {
            // Tier 1 is asked for whatever is unlocked; the first locked tier ends the pass.
            if (tier > 1 && unlocked < tier) break;
            GetPlayerScore(GetLeaderboardIdForTier(tier, false), forceReload);
            GetPlayerScore(GetLeaderboardIdForTier(tier, true), forceReload);
        }
    }

    /// <summary>
    /// Asks for a board's scores, one board at a time. The desktop has no platform boards: with a back-end
    /// address set, the board comes from the service's legacy endpoint; without one nothing is sent and the
    /// board stays the one being loaded.
    /// </summary>
    public static void GetPlayerScore(LeaderboardID id, bool forceReload)
    {
        if (!forceReload && MultiplayerPlayerData.HasSavedData(id)) return;
        if (isDataLoading)
        {
            // The Contains check keeps a board from being loaded twice in one pass. Before Boot
            // has made the list, a request that finds another one loading is dropped.
            if (pendingLeaderboards != null && !pendingLeaderboards.Contains(id)) pendingLeaderboards.Add(id);
            return;
        }
        isDataLoading = true;
        currentLoadingLeaderboardId = id;
        // The board travels with the request as its last argument, so that BoardAnswered can tell
        // a late answer from the current one.
        if (PlayFabHelper.phpLink.Length > 0)
            PlayFabHelper.RunPhpScript(PhpActionType.LeaderboardData, id.ToString(), PlayFabAuthentication.PlayFabId ?? "", BoardAnswered, id);
    }

    /// <summary>The service's answer for a board: the player's own line, then the board; a failed transfer is
    /// the platform's "no data", any other refusal ends the board's turn in the queue.</summary>
    static void BoardAnswered(PhpResult result, object? asked)
    {
        // An answer for a board that is no longer the current one is ignored; filing it would put
        // its scores under the wrong board.
        if (instance == null || asked is not LeaderboardID board || board != currentLoadingLeaderboardId) return;
        if (result.resultType != PhpResultType.Success)
        {
            instance.PlayerScoreLoadFailed(board.ToString(), result.resultType == PhpResultType.ConnectionFailed ? "STATUS_NETWORK_ERROR_NO_DATA" : "STATUS_" + result.resultType);
            return;
        }
        // The service counts positions from 0 and gives times in thousandths: position 0 with
        // value 12345 becomes rank 1 with "12.345". The invariant culture keeps the decimal point
        // whatever the player's language.
        var scores = PlayFabHelper.PlayerLeaderboardEntryJsonToUserLeaderboardDataList(result.data ?? "[]")
            .Select(line => new PlatformScore
            {
                displayName = line.displayName ?? "",
                rank = line.position + 1,
                playerId = line.playFabId ?? "",
                formattedScore = (line.value / 1000.0).ToString("0.000", System.Globalization.CultureInfo.InvariantCulture),
            }).ToList();
        string me = PlayFabAuthentication.PlayFabId ?? "";
        // The player's line goes first: InitLoadedScores needs playerScore to take that line out
        // of the opponents, and it ends by resetting the current board id, under which the
        // player's record is filed.
        if (me.Length > 0 && scores.FirstOrDefault(s => s.playerId == me) is { } own)
            instance.PlayerScoreLoaded(new PlatformScore { displayName = own.displayName, rank = own.rank, playerId = own.playerId, formattedScore = own.formattedScore });
        instance.ScoresLoaded(scores);
    }

    public void PlayerScoreLoaded(PlatformScore record)
    {
        playerScore = record;
        MultiplayerPlayerData.AddCurrentPlayerData(currentLoadingLeaderboardId, record);
    }

    public void PlayerScoreLoadFailed(string leaderboardId, string error)
    {
        // For these two statuses the board keeps its turn and isDataLoading stays true. After a
        // network failure, ConnectionStatePopup frees the queue when it runs while offline.
        if (error is not ("STATUS_NETWORK_ERROR_NO_DATA" or "STATUS_OK")) UpdatePendingLeaderboardsList();
    }

    public void UpdatePendingLeaderboardsList()
    {
        if (pendingLeaderboards == null) return;
        // A board that was sent at once was never in the list, and removing it then does nothing.
        pendingLeaderboards.Remove(currentLoadingLeaderboardId);
        isDataLoading = false;
        currentLoadingLeaderboardId = LeaderboardID.empty_id;
        // The next board inherits the forced state, so a forced pass stays forced to its end. The
        // state falls only once nothing is waiting.
        if (pendingLeaderboards.Count > 0) GetPlayerScore(pendingLeaderboards[0], isForcingReload);
        else isForcingReload = false;
    }

    public void ScoresLoaded(List<PlatformScore> scores) => InitLoadedScores(scores, false);

    public void InitLoadedScores(List<PlatformScore> scores, bool isFromCache)
    {
        // Best rank first.
        if (scores.Count > 0 && scores[0].rank > 1) scores.Reverse();
        int idx = 0;
        if (playerScore != null)
        {
            // The player must not race against their own time, so their line is taken out; idx
            // remembers where it stood, or is -1 when the board does not hold it.
            idx = scores.FindIndex(s => s.playerId == playerScore.playerId);
            if (idx >= 0) scores.RemoveAt(idx);
        }
        // Half the remaining board below the player's old place, or the top when that runs past
        // the end. With 20 lines left, a player from index 4 gives 4 + 10 = 14, while one from
        // index 12 gives 22 and so 0.
        int start = idx + scores.Count / 2;
        if (start >= scores.Count || LoadScoresInterations == 0) start = 0;
        // Scores that came from the cache are not written back to it.
        if (!isFromCache) MultiplayerPlayerData.AddData(currentLoadingLeaderboardId, scores);
        // The half-mile board is the second one asked for in a tier, so its arrival counts the
        // tier as loaded. The count itself serves as the tier number for startPos, which relies on
        // the boards arriving in tier order.
        if (currentLoadingLeaderboardId.ToString().Contains("Half", StringComparison.Ordinal) && startPos != null)
        {
            loadedLeaderboards += 1;
            if (loadedLeaderboards < startPos.Length) startPos[loadedLeaderboards] = start;
            SetRankingOpponents();
        }
        // Comes after the lines that use the current board id, since it resets the id and may
        // already send for the next board.
        UpdatePendingLeaderboardsList();
        if (!isFromCache && IsInMenu() && loadedLeaderboards >= 1) TellMapTier(loadedLeaderboards);
    }

    static void TellMapTier(int tier)
    {
        // The count can run past the tiers the map shows; such a call is ignored.
        if (MenuControl.instance?.mapPane is not MapPane map || tier > map.tiers.Length) return;
        foreach (MapItem.Type kind in RaceKinds)
            map.tiers[tier - 1]?.GetRaceItem(kind)?.CheckMultiplayerLoadStatus(tier);
    }

    static readonly MapItem.Type[] RaceKinds = [MapItem.Type.RaceInfluence, MapItem.Type.RaceZone, MapItem.Type.RaceLimited, MapItem.Type.RaceModified, MapItem.Type.RaceMaster];

    // ---- Opponents ----

    public void SetRankingOpponents()
    {
        // Without the player data set up there is no board to take opponents from, so the grid
        // stays as it is.
        if (!MultiplayerPlayerData.initialized) return;
        int unlocked = RaceManager.Instance.ClampedUnlockedTier;
        var grid = MultiplayerPlayerData.rankingOpponents;
        // Tier 1 takes the top positions in order, column 0 the best time; the tiers below take
        // random positions among the first ten.
        for (int p = 0; p < MultiplayerPlayerData.RankingColumns; p++)
            grid[1, p] = MultiplayerPlayerData.OpponentFromScorePosition(p, LeaderboardID.Tier_1_BestTimeQuarterMile, true);
        for (int t = 2; t <= 5 && unlocked >= t; t++)
            for (int p = 0; p < MultiplayerPlayerData.RankingColumns; p++)
                grid[t, p] = MultiplayerPlayerData.OpponentFromScorePosition(GetRandomNumberTest(), GetLeaderboardIdForTier(t, false), true);
    }

    /// <summary>0 to 9 in a random order over each batch of ten calls.</summary>
    public int GetRandomNumberTest()
    {
        if (rankingRacePos == null || rankingRacePos.Count >= 10) rankingRacePos = new List<int>();
        return DrawUnused(10, rankingRacePos);
    }

    public int GetRandomNumber(int interval, List<int>? list)
    {
        // An empty interval has nothing to draw from and answers 0.
        if (interval <= 0) return 0;
        // Without a list nothing is remembered, so repeated calls may give the same number.
        if (list == null) return RandomSource.Range(0, interval);
        if (list.Count >= interval) list = new List<int>();
        return DrawUnused(interval, list);
    }

    static int DrawUnused(int interval, List<int> list)
    {
        // Pick among the numbers not yet drawn, so the draw ends however the random source falls.
        var free = Enumerable.Range(0, interval).Where(n => !list.Contains(n)).ToList();
        // Never empty here: both callers start a new list once it holds as many numbers as the
        // interval, so at least one is left.
        int drawn = free[RandomSource.Range(0, free.Count)];
        list.Add(drawn);
        return drawn;
    }

    // ---- Race start ----

    public static bool GoRaceMultiplayer(RaceData raceData)
    {
        // False means that nothing was started here; true means that the variant has a method here
        // and it was called.
        if (instance == null) return false;
        switch (raceData.Variant)
        {
            case RaceVariant.Influence: instance.InfluenceGoRace(raceData.Clone()); return true;
            case RaceVariant.Zone:
                // CreateMultiplayerRace writes name, engine tuning and paint into the race's
                // opponent, so the race and its opponent are both copied to keep those changes out
                // of the source data.
                RaceData street = raceData.Clone();
                street.opponent = raceData.GetOpponent()?.Clone();
                instance.StreetGoRace(street);
                return true;
            case RaceVariant.Modified: instance.ModifiedRaceGo(raceData.Clone()); return true;
            case RaceVariant.Limited: instance.LimitedGoRace(raceData.Clone()); return true;
            case RaceVariant.Master: instance.MasterRaceGo(raceData.Clone()); return true;
            default: return false;
        }
    }

    /// <summary>
    /// Clamped so that an odd tier number still finds a group and step; the callers keep the
    /// unclamped tier for the times and boards.
    /// </summary>
    static RaceTier TierData(RaceData race) => RaceManager.Instance.GetTierData(Math.Clamp(race.Tier, 1, RaceManager.Instance.TierCount));

    int Start(int tier) => startPos != null && tier >= 0 && tier < startPos.Length ? startPos[tier] : 0;

    static int TargetTime(TimeSource[] source, int tier, RaceMode mode, int step)
    {
        // 0 means no target, and CreateMultiplayerRace then leaves the opponent's engine alone. A
        // step past the last race uses the last race's time.
        if (tier < 1 || tier > source.Length) return 0;
        int[] times = source[tier - 1].raceTimes[(int)mode].targetTimes;
        return times.Length == 0 ? 0 : times[Math.Clamp(step, 0, times.Length - 1)];
    }

    public void InfluenceGoRace(RaceData raceData)
    {
        int t = raceData.Tier, s = TierData(raceData).influenceRaceGroup.CurrentStep;
        // Taken from the grid SetRankingOpponents filled, by tier and step. Outside the grid there
        // is no opponent, and the race keeps its own name and picture.
        Opponent? opponent = t is >= 1 and <= 5 && s is >= 0 and < MultiplayerPlayerData.RankingColumns ? MultiplayerPlayerData.rankingOpponents[t, s] : null;
        CreateMultiplayerRace(t, TargetTime(timeSource, t, RaceMode.RankingRace, s), opponent, raceData, false);
    }

    public void StreetGoRace(RaceData raceData)
    {
        int t = raceData.Tier;
        int position = Start(t) + GetRandomNumber(10, null);
        var rank = raceData is ZoneRaceData zone ? zone.rank : ZoneRaceData.Rank.Rookie;
        // Amateur is the one rank here that draws its opponent from the half-mile board.
        bool half = rank == ZoneRaceData.Rank.Amateur;
        Opponent? opponent = MultiplayerPlayerData.OpponentFromScorePosition(position, GetLeaderboardIdForTier(t, half), false);
        int k = (int)rank, refTime = 0;
        if (t >= 1 && t <= timeSource.Length && timeSource[t - 1].raceTimes[(int)RaceMode.StreetRace] is { } street && k < street.targetTimes.Length)
        {
            int minus = k < street.targetTimesModMinus.Length ? street.targetTimesModMinus[k] : 0;
            int plus = k < street.targetTimesModPlus.Length ? street.targetTimesModPlus[k] : 0;
            // Spreads the target around its base: 12000 with minus 200 and plus 100 gives a time
            // from 11800 up to 12100. When both are 0 the range would be empty, so the base is
            // used as it is.
            refTime = street.targetTimes[k] + (plus > -minus ? RandomSource.Range(-minus, plus) : 0);
        }
        CreateMultiplayerRace(t, refTime, opponent, raceData, half);
    }

    public void ModifiedRaceGo(RaceData raceData)
    {
        int t = raceData.Tier, s = TierData(raceData).modifiedGroup.CurrentStep;
        Opponent? opponent = MultiplayerPlayerData.OpponentFromScorePosition(s + Start(t), GetLeaderboardIdForTier(t, false), false);
        CreateMultiplayerRace(t, TargetTime(timeSource, t, RaceMode.LimitedRace, s), opponent, raceData, false);
    }

    public void LimitedGoRace(RaceData raceData)
    {
        LimitedRaceGroup group = TierData(raceData).limitedRaceGroup;
        int t = raceData.Tier, s = group.CurrentStep, low = s + Start(t);
        // A random position from the current step up to the group's last, so later steps draw from
        // a narrower span. Once low reaches MaxStep there is no span, and low itself is used.
        int position = group.MaxStep > low ? RandomSource.Range(low, group.MaxStep) : low;
        Opponent? opponent = MultiplayerPlayerData.OpponentFromScorePosition(position, GetLeaderboardIdForTier(t, false), false);
        CreateMultiplayerRace(t, TargetTime(timeSource, t, RaceMode.SponsorRace, s), opponent, raceData, false);
    }

    public void MasterRaceGo(RaceData raceData)
    {
        int t = raceData.Tier, s = TierData(raceData).masterRaceGroup.CurrentStep;
        Opponent? opponent = MultiplayerPlayerData.OpponentFromScorePosition(s + Start(t), GetLeaderboardIdForTier(t, false), false);
        CreateMultiplayerRace(t, TargetTime(timeSource, t, RaceMode.MasterRace, s), opponent, raceData, false);
    }

    public static void CreateMultiplayerRace(int tier, int refTime, Opponent? multiOp, RaceData raceData, bool isHalfMile)
    {
        // A race without an opponent gets an empty one, so the lines below can always write into
        // it.
        Opponent o = raceData.opponent ??= new Opponent();
        if (multiOp != null)
        {
            o.name = multiOp.name;
            o.multiplayerAvatarUrl = multiOp.multiplayerAvatarUrl;
            o.multiPlayerId = multiOp.multiPlayerId;
        }
        // Tuning needs both a car and a target. The simulator works on a copy of the car's
        // parameters and searches for the engine multiplier whose run best meets refTime; only
        // that multiplier is kept.
        if (o.carParams != null && refTime > 0)
        {
            var simulator = new GameSimulator();
            simulator.Setup(o.carParams.Clone(), RaceDistance.Quarter, raceData.DifficultyRating);
            o.baseEngineMultPercent = simulator.FindBestEngineMult(refTime);
        }
        debugMpOpponentAvatarUrl = o.multiplayerAvatarUrl ?? "";
        if (instance != null)
        {
            instance.currentOpponent = o;
            instance.currentPlayerAsOpp = MultiplayerPlayerData.OpponentCurrentPlayerFromScorePosition(GetLeaderboardIdForTier(tier, isHalfMile));
            // Drops the last opponent's picture so that it cannot show beside the new name.
            instance.opponentAvatarTex = null;
        }
        o.currentDecal = "random";
        o.currentColor = null;
        // Last, because the race must be complete when the menu takes it over; with no menu
        // present nothing starts.
        MenuControl.instance?.GoRace(raceData);
    }

    // ---- Connectivity popups ----

    public static void ConnectionState(bool state)
    {
        connectionState = state;
        // Remembers the change even outside the menu, where no popup may open; it stays due until
        // ConnectionStatePopup is called.
        showConnectionPopup = true;
        if (IsInMenu()) ConnectionStatePopup();
    }

    public static void ConnectionStatePopup()
    {
        if (!showConnectionPopup) return;
        // Never opens over another popup or during the tutorial.
        if (!PopupManager.HasActivePopups() && TutorialManager.Instance.IsDone() && IsInMenu())
        {
            // The loss is told once, until SwitchBackToMultiplayer clears the flag, so a
            // flickering connection does not repeat it.
            if (!connectionState && !lostConnectionInThisSession)
            {
                lostConnectionInThisSession = true;
                ShowLostConnectionPopup();
            }
            else if (connectionState && !DeclinedMultiplayer)
                ShowConnectionBackPopup();
        }
        // The change is used up here whether or not a popup could open.
        showConnectionPopup = false;
        // A request cut off by the lost connection may never end its turn, so the queue is freed
        // and the next GetPlayerScore can send again.
        if (!connectionState) isDataLoading = false;
    }

    public static Popup? ShowLostConnectionPopup()
    {
        Popup? popup = PopupManager.GetCleanPopup();
        if (popup == null) return null;
        popup.Init(null);
        popup.HideLabel();
        popup.SetBody("fork_no_internet", null);
        popup.SetButtons([new PopupButtonParams(PopupButton.Variant.Green, RefreshMapPane, true, "popup_ok")]);
        return popup;
    }

    public static Popup? ShowConnectionBackPopup()
    {
        Popup? popup = PopupManager.GetCleanPopup();
        if (popup == null) return null;
        popup.Init(DontSwitchBackToMultiplayer);
        popup.HideLabel();
        popup.SetBody("fork_internet_back", null);
        popup.SetButtons(
        [
            new PopupButtonParams(PopupButton.Variant.Orange, DontSwitchBackToMultiplayer, true, "popup_no"),
            new PopupButtonParams(PopupButton.Variant.Green, SwitchBackToMultiplayer, true, "popup_yes"),
        ]);
        return popup;
    }

    public static void DontSwitchBackToMultiplayer() => DeclinedMultiplayer = true;

    public static void SwitchBackToMultiplayer()
    {
        // Checked again because the connection may have gone, or the menu been left, while the
        // popup stood open.
        if (!Connectivity.IsInternetConnected() || !IsInMenu()) return;
        lostConnectionInThisSession = false;
        ContinueSwitchToMultiplayer();
    }

    public static void ContinueSwitchToMultiplayer()
    {
        GetAllDataForTier(false, false);
        RefreshMapPane();
    }

    public static void PlayerAuthenticatedAnd(string param) => ContinueSwitchToMultiplayer();

    public static void RefreshMapPane()
    {
        if (MenuControl.instance?.mapPane is not MapPane map) return;
        try
        {
            foreach (MapTier tier in map.tiers) tier.RefreshMultiplayerStatus();
        }
        catch (Exception e) when (e is NullReferenceException or InvalidOperationException or IndexOutOfRangeException)
        {
            // A tier page that cannot refresh ends the pass; the next connectivity change tries again.
        }
    }

    // ---- Pictures ----

    /// <summary>
    /// A picture from a file of the game's own data folder, or none: a path from anywhere else, a missing
    /// file, a file over <see cref="VersusAvatarSettings.MaxBytes"/> or one that is not a PNG within the limits.
    /// </summary>
    public static Texture2D? LoadPNG(string filePath)
    {
        string? home = Application.PersistentDataPath;
        if (string.IsNullOrEmpty(filePath) || home == null) return null;
        // The separator at the end matters: without it, a root of /data/game would also match
        // /data/game2/a.png.
        string full, root = Path.GetFullPath(home) + Path.DirectorySeparatorChar;
        try
        {
            // Resolves relative parts before the comparison: with home /data/game, "../a.png"
            // becomes /data/a.png and is refused, while "a.png" becomes /data/game/a.png.
            full = Path.GetFullPath(filePath, home);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
        if (!full.StartsWith(root, StringComparison.Ordinal))
        {
            Log.Warning("[Multiplayer] A picture outside the game's data folder was not read");
            return null;
        }
        var file = new FileInfo(full);
        // The size is checked before reading, so an oversized file never reaches memory.
        if (!file.Exists || file.Length > VersusAvatarSettings.MaxBytes) return null;
        return VersusAvatarPicture.Decode(File.ReadAllBytes(full), "ProfileImage", out _);
    }

    public void ProfileImageLoaded(string path) => playerAvatarTex = LoadPNG(path);

    public void LoadMultiplayerAvatar(string avatarUrl) =>
        MultiplayerPictures.Load(this, avatarUrl, picture =>
        {
            // The picture may arrive after this object was destroyed, or not at all; in both cases
            // the present picture stays.
            if (picture != null && this.IsAlive()) playerAvatarTex = picture;
        });

    public void GetPlayerAvatar() { }

    public void GetTopScores(string leaderboardId) { }

    public void GetCenteredScores(string leaderboardId) { }

    public void GetMoreScores() { }

    public void DebugLoadLeaderboards() => StartCoroutine(DebugLoadLeaderboardsRoutine());

    IEnumerator DebugLoadLeaderboardsRoutine()
    {
        yield return new WaitForSeconds(10f);
        // Plays the arrival of boards without loading any: the count rises every ten seconds until
        // it passes 5, and the map is told each time.
        while (loadedLeaderboards <= 5)
        {
            loadedLeaderboards += 1;
            TellMapTier(loadedLeaderboards);
            yield return new WaitForSeconds(10f);
        }
    }

    protected override void OnApplicationPause(bool paused) { }

    protected override void OnDestroy()
    {
        // The handler is static and would go on running after the object is gone. Removing it is
        // harmless when the mode was off and it was never added.
        Connectivity.networkStateChange -= ConnectionState;
        // Only the current instance clears the reference, so a late destruction cannot wipe out a
        // newer one.
        if (instance == this) instance = null;
    }
}
