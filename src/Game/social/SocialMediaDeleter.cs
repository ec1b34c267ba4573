/*
 * Keeps the ids of taken requests in two places, a list in memory for this run and the stored text
 * that outlives it. DeleteRequest writes both and then asks the network; a success answer removes
 * the id from both. SocialMedia calls Init first and CheckRequestsToDelete after it, which sends
 * again what an earlier run left unconfirmed.
 */
namespace Dragstrip.Game.Social;

/// <summary>The requests taken from the network that it must still delete, kept in "ReqsToDel" until it confirms.</summary>
public class SocialMediaDeleter : Behaviour
{
    public const string logTag = "[SocialMediaDeleter] ";
    public const string PrefsKey = "ReqsToDel";

    public static List<string> requestIdsToDelete = new();

    [ProcessReset]
    static void ResetForProcess() => requestIdsToDelete = new();

    public static void Init() => requestIdsToDelete = new List<string>();

    /// <summary>
    /// The id is stored before the network is asked, so a run that ends early, a failed call or a
    /// logged-out player leaves it for the next start. An id already in the memory list returns at
    /// once and is not sent twice.
    /// </summary>
    public static void DeleteRequest(string requestID, bool additionalDelete)
    {
        if (!SocialEntries.IsValidId(requestID) || requestIdsToDelete.Contains(requestID)) return;
        requestIdsToDelete.Add(requestID);
        UpdateRequestToDelete(requestID);
        if (!SocialMedia.Network.IsLoggedIn) return;
        SocialMedia.Exchange.DeleteRequest(requestID, status =>
        {
            if (status == Dragstrip.Platform.Social.SocialStatus.Success) RemoveFromDeleteList(requestID);
        });
    }

    public static void CheckRequestsToDelete()
    {
        foreach (string id in SocialEntries.SplitList(Prefs.GetString(PrefsKey, ""))) DeleteRequest(id, false);
    }

    /// <summary>
    /// Merges into the stored list instead of overwriting it, so ids from an earlier run that are
    /// not yet in memory survive.
    /// </summary>
    public static void UpdateRequestToDelete(string requestID)
    {
        var ids = SocialEntries.SplitList(Prefs.GetString(PrefsKey, ""));
        foreach (string id in requestIdsToDelete)
            if (!ids.Contains(id)) ids.Add(id);
        if (!ids.Contains(requestID)) ids.Add(requestID);
        Prefs.SetString(PrefsKey, SocialEntries.JoinList(ids));
        Prefs.Save();
    }

    public static void RemoveFromDeleteList(string requestID)
    {
        requestIdsToDelete.Remove(requestID);
        var ids = SocialEntries.SplitList(Prefs.GetString(PrefsKey, ""));
        ids.Remove(requestID);
        Prefs.SetString(PrefsKey, SocialEntries.JoinList(ids));
        Prefs.Save();
    }

    public static void DeleteObject(string objectID) { }

    public static void DeleteFuel(bool delFromServ) => SocialMedia.instance?.UseFuel(delFromServ);

    public static void DeletePowerBoost(bool delFromServ) => SocialMedia.instance?.UsePowerBoost(delFromServ);
}
