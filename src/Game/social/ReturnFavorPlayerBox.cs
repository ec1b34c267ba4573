namespace Dragstrip.Game.Social;

/// <summary>
/// One friend in the list of donors (to return a favour to) or of friends who asked: their name and a button per gift,
/// which sends that gift to this friend alone; a gift already sent shows as sent. A requester's button is offered only
/// for the gift they asked for.
/// </summary>
public class ReturnFavorPlayerBox : Behaviour
{
    public bool isRequester;
    public string playerId = "";
    public TextMesh? playerName;
    public GameObject? sendFuelBtn, sendPowerBoostBtn, fuelSentTxt, powerBoostSentTxt;
    public static bool isSendingfuel;

    [ProcessReset]
    static void ResetForProcess() => isSendingfuel = false;

    string FuelFlag => (isRequester ? "SAF" : "RFF") + playerId;
    string BoostFlag => (isRequester ? "SAPB" : "RFPB") + playerId;

    public void Init()
    {
        bool fuelSent = Prefs.GetInt(FuelFlag, 0) == 1, boostSent = Prefs.GetInt(BoostFlag, 0) == 1;
        var social = SocialMedia.instance;
        bool fuelOffered = !isRequester || (social?.fuelAskIds.Contains(playerId) ?? false);
        bool boostOffered = !isRequester || (social?.powerBoostsAskIds.Contains(playerId) ?? false);
        sendFuelBtn?.SetActive(fuelOffered && !fuelSent);
        fuelSentTxt?.SetActive(fuelSent);
        sendPowerBoostBtn?.SetActive(boostOffered && !boostSent);
        powerBoostSentTxt?.SetActive(boostSent);
    }

    public void SetPlayerName(string name)
    {
        if (playerName != null) playerName.Text = name;
    }

    protected override void OnEnable() => SocialMedia.itemWasSend += SendSuccess;

    protected override void OnDisable() => SocialMedia.itemWasSend -= SendSuccess;

    public void SendFuelAction() => Send(true);

    public void SendPowerBoostAction() => Send(false);

    void Send(bool fuel)
    {
        isSendingfuel = fuel;
        SocialMedia.instance?.CreateRequest(SocialMedia.RequestType.Send, fuel ? SocialMedia.RewardType.Fuel : SocialMedia.RewardType.PowerBoost,
            false, playerId, "");
    }

    /// <summary>A request went out: when it reached this friend, the gift shows as sent and is remembered.</summary>
    public void SendSuccess(string url)
    {
        if (!SocialEntries.Recipients(url).Contains(playerId)) return;
        Prefs.SetInt(isSendingfuel ? FuelFlag : BoostFlag, 1);
        Prefs.Save();
        Init();
        if (!isRequester)
        {
            SocialMedia.RemoveFromPlayerList(playerId, false);
            SocialRewardsPane.instance?.Invoke(nameof(SocialRewardsPane.ReturnFavorAction), 0f);
        }
        else
        {
            // A requester leaves the list once every gift they asked for was sent.
            var social = SocialMedia.instance;
            bool fuelDone = !(social?.fuelAskIds.Contains(playerId) ?? false) || Prefs.GetInt("SAF" + playerId, 0) == 1;
            bool boostDone = !(social?.powerBoostsAskIds.Contains(playerId) ?? false) || Prefs.GetInt("SAPB" + playerId, 0) == 1;
            if (fuelDone && boostDone) SocialMedia.RemoveFromPlayerList(playerId, true);
        }
    }

    public void SendFailed(string error) { }
}
