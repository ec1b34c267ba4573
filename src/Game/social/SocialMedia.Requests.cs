/*
 * Moves gifts, asks and keys between friends in both directions. Outgoing, CreateRequest keeps the
 * parameters, waits for the login and sends; the answer goes to UpdateRecipents, which books the
 * friends served and may raise itemWasSend for the boxes on screen. Incoming, FetchIncoming loads
 * the friends first and the waiting entries second, and TakeIncoming passes each acceptable entry
 * to Take. The bookkeeping lives in Prefs as id lists, and currReqType and currRewardType choose
 * which exclusion list an answer belongs to.
 */
using System.Globalization;
using Dragstrip.Platform.Social;

namespace Dragstrip.Game.Social;

public partial class SocialMedia
{
    // ---- sending and asking ----

    public void CreateRequest(RequestType requestType, RewardType rewardType, bool userOwned, string recipent, string excludedRecipents)
    {
        // ContinueCreateRequest takes no arguments and reads these fields when it runs, so they
        // must be filled before WhenLoggedIn is called.
        lastRequestType = requestType;
        lastRewardType = rewardType;
        lastUserOwned = userOwned;
        lastRecipent = recipent ?? "";
        lastExcludedRecipents = excludedRecipents ?? "";
        // Take accepts a key from a friend only when this flag is set, so it is stored before the
        // ask goes out.
        if (requestType == RequestType.AskFor && rewardType == RewardType.RewardKeyCode)
        {
            Prefs.SetInt(AskedForKeysKey, 1);
            Prefs.Save();
        }
        WhenLoggedIn(ContinueCreateRequest);
    }

    public void ContinueCreateRequest()
    {
        currReqType = lastRequestType;
        currRewardType = lastRewardType;
        string data = SocialEntries.Data(currReqType, currRewardType);
        // Ids are separated by commas; empty and malformed ones are dropped, so "a,,b c" leaves
        // just "a", and "" gives an empty list.
        var recipients = lastRecipent.Split(',', StringSplitOptions.RemoveEmptyEntries).Where(SocialEntries.IsValidId).ToList();
        // Local copies for the callback, since the fields may have changed by the time the network
        // answers.
        RequestType type = currReqType;
        RewardType reward = currRewardType;
        Exchange.SendRequest(type == RequestType.Send ? SocialRequestKind.Send : SocialRequestKind.AskFor, data, recipients, (status, result) =>
        {
            if (status != SocialStatus.Success)
            {
                Log.Info(logTag + "request not sent: " + status);
                return;
            }
            // The answer belongs to the request it was sent for, whatever was asked since.
            currReqType = type;
            currRewardType = reward;
            isSharing = false;
            UpdateExcludedRecipents(result);
        });
    }

    public void ShowDialog(string message, string title, string data, int actionType, string objectId, string recipent, string excludedRecipents) { }

    public void ReadRequest(string requestObjectID) { }

    /// <summary>The request dialog's answer: "to" holds the friends' ids separated by ','.</summary>
    public void GameDialogSuccess(IReadOnlyDictionary<string, string> response)
    {
        var ids = response.TryGetValue("to", out string? to)
            ? to.Split(',', StringSplitOptions.RemoveEmptyEntries).Where(SocialEntries.IsValidId).Take(SocialEntries.MaxRecipients).ToList()
            : [];
        isSharing = false;
        UpdateRecipents(ids, SocialEntries.JoinList(ids));
    }

    /// <summary>
    /// The raw result is passed along with the parsed ids because listeners of itemWasSend, such as
    /// ReturnFavorPlayerBox, read the recipients from it themselves.
    /// </summary>
    public void UpdateExcludedRecipents(string url) => UpdateRecipents(SocialEntries.Recipients(url), url);

    public void UpdateExcludedRecipents(List<string> recipents) => UpdateRecipents(recipents, SocialEntries.JoinList(recipents));

    /// <summary>
    /// The per-day bookkeeping of a request's friends: each friend is served at most once a day (a key once for
    /// good), and every newly served friend of a gift counts toward the daily task. Ids match whole, never as parts
    /// of longer ids.
    /// </summary>
    public void UpdateRecipents(List<string> peopleList, string url)
    {
        bool keys = currRewardType == RewardType.RewardKeyCode;
        bool ask = currReqType == RequestType.AskFor;
        // Four separate lists, one for each pairing of ask or send with key or gift, so a friend
        // who was asked for fuel today can still be sent some.
        string key = ask ? (keys ? ExcludedAskKcKey : ExcludedAskKey) : (keys ? ExcludedSendKcKey : ExcludedSendKey);
        var excluded = SocialEntries.SplitList(Prefs.GetString(key, ""));
        var already = new List<string>();
        // With "a|" stored and a gift sent to a and b, the list becomes "a|b|", the daily task
        // counts one and a lands in already. An id repeated within peopleList is treated the same
        // way, as its first occurrence has just been added.
        foreach (string id in peopleList)
        {
            if (excluded.Contains(id))
            {
                if (!already.Contains(id)) already.Add(id);
                continue;
            }
            excluded.Add(id);
            if (!ask) DailySenderAdd();
        }
        Prefs.SetString(key, SocialEntries.JoinList(excluded));
        Prefs.Save();
        CreatePopupAlreadySentToday(SocialEntries.JoinList(already), false, url);
    }

    public void CreatePopupAlreadySentToday(string excludedIds, bool isFromDonors, string url)
    {
        responsesPassed = 0;
        // Listeners hear of the request only when none of its friends had been served before; a
        // single id in excludedIds holds the event back.
        if (SocialEntries.SplitList(excludedIds).Count == 0) itemWasSend?.Invoke(url);
    }

    /// <summary>
    /// Null when there is no "id" or its value is not a string.
    /// </summary>
    public static string? GetObjectId(IReadOnlyDictionary<string, object?> response) => response.TryGetValue("id", out object? id) ? id as string : null;

    /// <summary>Removes a friend from the stored donors or requesters (whole ids only).</summary>
    public static void RemoveFromPlayerList(string playerId, bool isRequester)
    {
        // The stored list and the loaded one on the instance are both changed, so the screen and
        // the next start agree.
        string key = isRequester ? RequestersKey : DonorsKey;
        var ids = SocialEntries.SplitList(Prefs.GetString(key, ""));
        ids.Remove(playerId);
        Prefs.SetString(key, SocialEntries.JoinList(ids));
        Prefs.Save();
        (isRequester ? instance?.fbRequesterIds : instance?.fbDonorsIds)?.Remove(playerId);
    }

    // ---- what friends sent ----

    /// <summary>Looks at the player's friends and the requests waiting for them, and takes what may be taken.</summary>
    public void FetchIncoming(Action? done = null)
    {
        // One fetch at a time. The caller's done is run on this early exit too, as on the paths
        // below, so a caller may wait for it.
        if (isFetching || !Network.IsLoggedIn)
        {
            done?.Invoke();
            return;
        }
        isFetching = true;
        // Friends must be loaded before the entries, because TakeIncoming drops requests from ids
        // missing in friendNames. A friend whose id is invalid or whose name cleans to nothing is
        // left out, and so are their requests.
        Network.GetFriends((status, friends) =>
        {
            if (status != SocialStatus.Success)
            {
                isFetching = false;
                done?.Invoke();
                return;
            }
            friendNames.Clear();
            foreach (var friend in friends)
                if (SocialEntries.IsValidId(friend.Id) && SocialEntries.CleanName(friend.Name) is { } name) friendNames[friend.Id] = name;
            Exchange.GetIncoming((incomingStatus, entries) =>
            {
                // Cleared before the entries are handled and done is run, so that done may start a
                // new fetch.
                isFetching = false;
                if (incomingStatus == SocialStatus.Success) TakeIncoming(entries);
                done?.Invoke();
            });
        });
    }

    /// <summary>Takes the served entries one by one; a malformed one, one from a stranger or one already taken is skipped.</summary>
    public void TakeIncoming(IReadOnlyList<string> entries)
    {
        var taken = SocialEntries.SplitList(Prefs.GetString(TakenIdsKey, ""));
        foreach (string entry in entries)
        {
            if (!SocialEntries.TryParseIncoming(entry, out var request)) continue;
            if (taken.Contains(request.Id))
            {
                // Taken before; the network still lists it, so ask again for its deletion.
                SocialMediaDeleter.DeleteRequest(request.Id, false);
                continue;
            }
            if (!friendNames.ContainsKey(request.FromId))
            {
                Log.Warning(logTag + "a request from someone who is not a friend is skipped");
                continue;
            }
            // False means today's gift limit was reached: the entry is neither remembered nor
            // deleted, so it can be taken when the network serves it on another day.
            if (!Take(request)) continue;
            taken.Add(request.Id);
            SocialMediaDeleter.DeleteRequest(request.Id, false);
        }
        // New ids go to the end, so the oldest are at the front: with 3 over the limit, the first
        // 3 are forgotten.
        if (taken.Count > MaxTakenIdsKept) taken.RemoveRange(0, taken.Count - MaxTakenIdsKept);
        Prefs.SetString(TakenIdsKey, SocialEntries.JoinList(taken));
        Prefs.Save();
        SocialMediaRewardChecker.instance?.CheckRewards();
    }

    /// <summary>
    /// Returns whether the entry is finished with, not whether it gave anything: skipped keys and
    /// asks for keys also return true, so the caller records and deletes them. Its writes are saved
    /// to disk by TakeIncoming after the loop.
    /// </summary>
    bool Take(IncomingRequest request)
    {
        switch (request.Type, request.Reward)
        {
            case (RequestType.Send, RewardType.Fuel):
            case (RequestType.Send, RewardType.PowerBoost):
                // The limit is checked before anything is written, so a refused gift leaves no
                // trace in the lists or counts.
                if (!TakeGiftToday()) return false;
                bool fuel = request.Reward == RewardType.Fuel;
                Append(fuel ? FuelIdsKey : PbIdsKey, request.Id);
                string countKey = fuel ? FuelCntKey : PbCntKey;
                Prefs.SetInt(countKey, Prefs.GetInt(countKey, 0) + 1);
                Append(DonorsKey, request.FromId);
                return true;
            case (RequestType.AskFor, RewardType.Fuel):
            case (RequestType.AskFor, RewardType.PowerBoost):
                // Asks are stored by the friend's id, unlike gifts, which use the request's id:
                // ReturnFavorPlayerBox looks for its playerId in the ask lists. A repeated ask
                // adds nothing.
                Append(request.Reward == RewardType.Fuel ? FuelAskIdsKey : PbAskIdsKey, request.FromId);
                Append(RequestersKey, request.FromId);
                return true;
            case (RequestType.Send, RewardType.RewardKeyCode):
                var senders = SocialEntries.SplitList(Prefs.GetString(KeySendersKey, ""));
                // A key counts when the player has asked for keys and this friend has not given
                // one yet, so three keys need three different friends.
                if (Prefs.GetInt(AskedForKeysKey, 0) != 1 || senders.Contains(request.FromId))
                {
                    Log.Info(logTag + "a key nobody asked for, or a second from one friend, is skipped");
                    return true;
                }
                Append(KeySendersKey, request.FromId);
                // Held in memory first; UpdateSavedKeyCodes writes it to the stored keys once the
                // tutorial is done.
                if (!receivedKeys.Contains(request.Id)) receivedKeys.Add(request.Id);
                UpdateSavedKeyCodes();
                return true;
            default:
                // A friend asking for a key: the promotion answers only through its own button.
                return true;
        }
    }

    /// <summary>
    /// Uses up one of the day's gifts, fuel and power boosts together. The count restarts when the
    /// stored day differs from the device's day; at MaxGiftsPerDay it returns false and leaves the
    /// count alone.
    /// </summary>
    bool TakeGiftToday()
    {
        string today = DeviceClock.Now.ToString("yyyyMMdd", CultureInfo.InvariantCulture);
        if (Prefs.GetString(GiftsDayKey, "") != today)
        {
            Prefs.SetString(GiftsDayKey, today);
            Prefs.SetInt(GiftsTodayKey, 0);
        }
        int n = Prefs.GetInt(GiftsTodayKey, 0);
        if (n >= MaxGiftsPerDay)
        {
            Log.Info(logTag + "today's gifts are all taken; the rest wait for tomorrow");
            return false;
        }
        Prefs.SetInt(GiftsTodayKey, n + 1);
        return true;
    }

    /// <summary>
    /// Adds an id to a stored list unless it is there already. It does not call Prefs.Save; the
    /// caller has to.
    /// </summary>
    static void Append(string key, string id)
    {
        var ids = SocialEntries.SplitList(Prefs.GetString(key, ""));
        if (ids.Contains(id)) return;
        ids.Add(id);
        Prefs.SetString(key, SocialEntries.JoinList(ids));
    }

    /// <summary>
    /// Falls back to the id for someone who is not in the last friend list loaded.
    /// </summary>
    public string FriendName(string id) => friendNames.TryGetValue(id, out string? name) ? name : id;
}
