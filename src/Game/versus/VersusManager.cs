using System.Globalization;
using Qor.PlayFabPhotonPlugin;

namespace Dragstrip.Game.Versus;

/// <summary>
/// The versus mode's core: the versus tables of the balance data, each tier's versus progress (car,
/// points, daily win streak), the end of the streak day and the opponent cards of the last search. It
/// also hands the player's replay of every finished race to the back end while logged in. Kept in the
/// save bundle under "Versus".
/// </summary>
public sealed partial class VersusManager : MonoSingleton<VersusManager>
{
    public const string PrefsKey = "Versus";
    public const int MinReplayCount = 5;

    /// <summary>The saved date's form: month/day/year and 24-hour time, no fraction, no zone.</summary>
    public const string StreakDateFormat = "MM/dd/yyyy HH:mm:ss";

    /// <summary>One tier's versus progress.</summary>
    public sealed class TierProgress
    {
        public int tier;
        public string? carId;
        /// <summary>Wins already paid in the current streak day.</summary>
        public int streakStep;
        public int versusPoints;
        /// <summary>The streak step whose cash waits to be paid on the versus screen; -1 for none.</summary>
        public int streakToRedeem = -1;
    }

    /// <summary>The saved document.</summary>
    public sealed class VersusSave
    {
        public string? streakEndDate;
        public List<TierProgress>? progresses;
    }

    public List<VersusReplay> debugReplays = [];
    public VersusSearchData[] searchConditions = [];
    public VersusBetData[] betConditions = [];
    public VersusReplayGroup[] fallbackReplayGroups = [];
    public VersusLeaderboardData[] leaderboards = [];
    public VersusStreakData[] streaks = [];
    public VersusVisibilityData[] visibilityRequirements = [];
    public VersusRaceRewardData[] raceRewards = [];
    public bool searchingForReplays;
    public List<VersusReplay> foundReplays = [];
    public List<VersusReplay> disabledReplays = [];
    public List<TierProgress> tierProgresses = [];
    public string localPlayerId = "Local_Player";
    public VersusReplayRequester? replayRequester;
    public DateTime dailyStreakEnd = DateTime.MinValue;
    public bool modeEnabled = true;
    public bool previousWeekLeaderboardEnabled;

    /// <summary>Raised after the tier progress changed (points, streak, car), for the versus screens.</summary>
    public static event Action? ProgressChanged;

    [ProcessReset]
    static void ResetForProcess() => ProgressChanged = null;

    public override void Init()
    {
        SetParent(PersistentAnchor.Get());
        GameData? data = GameData.instance;
        debugReplays = data?.mockReplayHolder?.replays ?? [];
        searchConditions = data?.versusSearchConditions ?? [];
        betConditions = data?.versusBetConditions ?? [];
        fallbackReplayGroups = data?.versusReplayGroups ?? [];
        leaderboards = data?.versusLeaderboards ?? [];
        streaks = data?.versusStreaks ?? [];
        visibilityRequirements = data?.versusRequirements ?? [];
        raceRewards = data?.versusRaceRewards ?? [];
        replayRequester = CreationHelper.SpawnScriptInstance<VersusReplayRequester>(Transform);
        AppStateEventDispatcher.WillResume += WillAppResume;
        Load();
        Refresh();
    }

    protected override void OnDestroyInternal()
    {
        AppStateEventDispatcher.WillResume -= WillAppResume;
        base.OnDestroyInternal();
    }

    // ---- saved state ----

    public void Load()
    {
        string? text = SaveManager.Instance.GetString(PrefsKey);
        if (string.IsNullOrEmpty(text)) return;
        try
        {
            VersusSave save = Json.Parse<VersusSave>(text);
            var progresses = save.progresses ?? [];
            if (progresses.Any(p => p == null)) throw new FormatException("a tier's progress is null");
            DateTime end = DateTime.ParseExact(save.streakEndDate ?? "", StreakDateFormat, CultureInfo.InvariantCulture);
            dailyStreakEnd = end;
            tierProgresses = progresses;
            foreach (TierProgress p in tierProgresses) p.versusPoints = Math.Max(0, p.versusPoints);
        }
        catch (Exception e)
        {
            // An unreadable text leaves the defaults: a new streak day and no progress.
            Log.Warning(GetTag() + "the saved versus state cannot be read (" + e.Message + ")");
        }
    }

    public void Save()
    {
        var save = new VersusSave
        {
            streakEndDate = dailyStreakEnd.ToString(StreakDateFormat, CultureInfo.InvariantCulture),
            progresses = tierProgresses,
        };
        SaveManager.Instance.SetString(PrefsKey, Json.Write(save));
        ProgressChanged?.Invoke();
    }

    // ---- streak day ----

    /// <summary>Whole seconds left in the streak day, on the game clock; negative once it is over.</summary>
    public int DailyStreakRemainingSeconds
    {
        get
        {
            double seconds = (dailyStreakEnd - DateTimeStore.Now).TotalSeconds;
            return (int)Math.Clamp(Math.Truncate(seconds), int.MinValue, int.MaxValue);
        }
        set => dailyStreakEnd = DateTimeStore.Now.AddSeconds(value);
    }

    /// <summary>Starts a new streak day once the last is over (every step back to 0, pending cash dropped); runs again when this one ends.</summary>
    public void Refresh()
    {
        if (DailyStreakRemainingSeconds < 0)
        {
            DailyStreakRemainingSeconds = DateTimeUtils.GetSecondsUntilMidnight(DeviceClock.Now);
            foreach (TierProgress p in tierProgresses)
            {
                p.streakStep = 0;
                p.streakToRedeem = -1;
            }
            Save();
        }
        this.Reinvoke(nameof(Refresh), Math.Max(1, DailyStreakRemainingSeconds));
    }

    public void WillAppResume() => Refresh();

    // ---- tier progress ----

    public TierProgress? GetProgress(int tier) => tierProgresses.FirstOrDefault(p => p.tier == tier);

    public TierProgress GetOrCreateProgress(int tier)
    {
        if (GetProgress(tier) is { } found) return found;
        var created = new TierProgress { tier = tier, streakToRedeem = -1 };
        tierProgresses.Add(created);
        return created;
    }

    public void SetCarId(int tier, string? carId)
    {
        GetOrCreateProgress(tier).carId = carId;
        Save();
    }

    public string? GetCarId(int tier) => GetProgress(tier)?.carId;

    public bool HasCarForTier(int tier) => !string.IsNullOrEmpty(GetCarId(tier));

    /// <summary>The tier's versus car as it races; null without one, or when the car is no longer owned.</summary>
    public CarParams? GetCarParams(int tier) => CarManager.Instance.GetPlayerCar(GetCarId(tier))?.GetParams();

    public int GetVersusPoints(int tier) => GetProgress(tier)?.versusPoints ?? 0;

    public int GetStreakStep(int tier) => GetProgress(tier)?.streakStep ?? 0;

    public int GetPendingStreak(int tier) => GetProgress(tier)?.streakToRedeem ?? -1;

    public bool HasPendingStreak(int tier) => GetPendingStreak(tier) != -1;

    public VersusStreakData? GetStreakData(int tier) => streaks.FirstOrDefault(s => s != null && s.tier == tier);

    public int GetStreakMax(int tier) => GetStreakData(tier)?.rewards is { } rewards ? rewards.Length : 1;

    public int GetNextStreakReward(int tier)
    {
        int[]? rewards = GetStreakData(tier)?.rewards;
        TierProgress? p = GetProgress(tier);
        return p != null && rewards != null && p.streakStep >= 0 && p.streakStep < rewards.Length ? rewards[p.streakStep] : 0;
    }

    /// <summary>
    /// Moves the tier's points (never below 0 here) and, while logged in, hands the change to the back
    /// end's outbox, which delivers it once.
    /// </summary>
    public void ChangeVersusPoints(int tier, int delta)
    {
        TierProgress p = GetOrCreateProgress(tier);
        p.versusPoints = Math.Max(0, p.versusPoints + delta);
        if (PlayFabAuthentication.LoggedIn && PlayFabManager.Instance is { } backend) backend.UpdateLeaderboardScore(tier, delta);
        Save();
    }

    /// <summary>The pending streak cash was paid: the streak moves one step on.</summary>
    public void MarkPendingStreakAsShown(int tier)
    {
        if (GetProgress(tier) is not { } p) return;
        p.streakStep = p.streakToRedeem + 1;
        p.streakToRedeem = -1;
        Save();
    }

    /// <summary>A finished versus race: a win uses the replay up and leaves the streak's cash pending (once per step).</summary>
    public void RaceFinished(VersusRaceData race, bool hasWon)
    {
        if (!hasWon) return;
        if (race.replay != null) MarkReplayUsed(race.replay);
        TierProgress p = GetOrCreateProgress(race.Tier);
        if (p.streakStep < GetStreakMax(race.Tier)) p.streakToRedeem = p.streakStep;
        Save();
    }

    /// <summary>After any finished race: the player's replay goes to the back end's outbox while logged in.</summary>
    public static void SaveLocalPlayerReplay(SimCarReplay? replay)
    {
        if (replay == null || !PlayFabAuthentication.LoggedIn || PlayFabManager.Instance is not { } backend) return;
        backend.UpdateReplay(replay.rating, replay.ToJson(false));
    }

    public void DebugSetStreak(int tier, int step) => GetOrCreateProgress(tier).streakStep = Math.Clamp(step, 0, GetStreakMax(tier));

    // ---- unlock rows ----

    public VersusVisibilityData? GetVisibility(int tier) => visibilityRequirements.FirstOrDefault(v => v != null && v.tier == tier);

    public BossRaceData? GetRequiredBossRace(int tier)
    {
        if (GetVisibility(tier) is not { } row) return null;
        if (row.tier < 1 || row.tier > RaceManager.Instance.GetTierDatas().Length) return null;
        BossRaceData[] races = RaceManager.Instance.GetTierData(row.tier).bossRaceGroup.races;
        return races.Length == 0 ? null : races[Math.Clamp(row.reqRace - 1, 0, races.Length - 1)];
    }

    public bool IsModeUnlocked(int tier)
    {
        if (GetVisibility(tier) is not { } row) return false;
        if (row.tier < 1 || row.tier > RaceManager.Instance.GetTierDatas().Length) return false;
        BossRaceGroup bosses = RaceManager.Instance.GetTierData(row.tier).bossRaceGroup;
        if (!bosses.isUnlocked) return false;
        return row.reqRace == 0 || bosses.CurrentTotalStep >= row.reqRace;
    }

    // ---- the cards of the last search ----

    public bool HasReplays() => foundReplays.Count > 0 && foundReplays.Count != disabledReplays.Count;

    public void ReplaysReceived(List<VersusReplay> list)
    {
        searchingForReplays = false;
        foundReplays = list;
        disabledReplays = [];
    }

    public void MarkReplayUsed(VersusReplay replay) => disabledReplays.Add(replay);

    public void ClearReplays()
    {
        if (searchingForReplays) return;
        foundReplays = [];
        disabledReplays = [];
    }
}
