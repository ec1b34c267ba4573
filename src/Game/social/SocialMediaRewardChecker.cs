/*
 * Copies the stored gift counts, request ids and friend-list sizes into SocialMedia, whose fields
 * the screens read. CheckRewards schedules its own next run, and other code may also call it
 * directly for fresh values.
 */
namespace Dragstrip.Game.Social;

/// <summary>Reloads the stored gift state every 5 s for the whole run.</summary>
public class SocialMediaRewardChecker : Behaviour
{
    public const string logTag = "[SocialMediaRewardChecker] ";
    public const float Interval = 5f;
    public static SocialMediaRewardChecker? instance;
    public bool logsEnabled;

    [ProcessReset]
    static void ResetForProcess() => instance = null;

    public static void Init(Transform parent)
    {
        var go = new GameObject("SocialMediaRewardChecker");
        go.Transform.SetParent(parent, false);
        instance = go.AddComponent<SocialMediaRewardChecker>();
    }

    public void StartCheck() => CheckRewards();

    public void CheckRewards()
    {
        // Cancelling first keeps one pending run: a direct call restarts the 5 s wait instead of
        // starting a second chain. Scheduling comes before the null check, so the chain goes on
        // while there is no SocialMedia.
        CancelInvoke(nameof(CheckRewards));
        Invoke(nameof(CheckRewards), Interval);
        var social = SocialMedia.instance;
        if (social == null) return;
        social.prevFuelCnt = Prefs.GetInt(SocialMedia.FuelCntKey, 0);
        social.prevPowerBoostCnt = Prefs.GetInt(SocialMedia.PbCntKey, 0);
        // Empty parts are no ids: a stored list never adds an empty request.
        Merge(SocialMedia.FuelIdsKey, social.fuelRequestIds);
        Merge(SocialMedia.PbIdsKey, social.powerBoostsRequestIds);
        Merge(SocialMedia.FuelAskIdsKey, social.fuelAskIds);
        Merge(SocialMedia.PbAskIdsKey, social.powerBoostsAskIds);
        social.donorsCnt = SocialEntries.SplitList(Prefs.GetString(SocialMedia.DonorsKey, "")).Count;
        social.requestersCnt = SocialEntries.SplitList(Prefs.GetString(SocialMedia.RequestersKey, "")).Count;
        if (social.donorFuelCnt > social.prevFuelCnt || social.donorPbCnt > social.prevPowerBoostCnt)
            SocialMedia.dailyNotifCenterNotifOnce = false;
    }

    /// <summary>
    /// Only adds: an id missing from the stored text stays in the memory list, so code that uses up
    /// a gift must remove it from both, as SocialMedia.UseGift does.
    /// </summary>
    static void Merge(string key, List<string> list)
    {
        foreach (string id in SocialEntries.SplitList(Prefs.GetString(key, "")))
            if (!list.Contains(id)) list.Add(id);
    }

    public static bool IsSameDay(DateTime a, DateTime b) => a.Year == b.Year && a.Month == b.Month && a.Day == b.Day;
}
