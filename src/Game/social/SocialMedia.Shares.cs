/*
 * Posts a share and pays its reward when the network confirms it. TryShare records the share as
 * current and waits for the login, Post sends it, and the answer ends in ShareSuccess or
 * ShareFailed, which both clear the current share. Comparing object references with currentShare
 * is what ties an answer to its post. TweetForFuel is the way in for the fuel reward and keeps to
 * the 12 hour wait.
 */
using System.Globalization;
using Dragstrip.Platform.Social;

namespace Dragstrip.Game.Social;

public partial class SocialMedia
{
    public const string PrevTweetTimeKey = "PrevTweetTimeTicks";
    public static readonly TimeSpan ShareForFuelWait = TimeSpan.FromHours(12);
    public const string ShareRewardBodyId = "share_reward_fuel";

    /// <summary>Records the share in progress; only the network's success for this very share pays it.</summary>
    public static void TryShare(Share share, Share.ShareType shareType)
    {
        currentShare = share;
        share.shareType = shareType;
        isSharing = true;
        instance?.WhenLoggedIn(() => Post(share));
    }

    static void Post(Share share)
    {
        // Another share may have been started while this one waited for the login; then this one
        // is not posted at all.
        if (currentShare != share) return;
        Exchange.Share(share.Text, shareLink, (status, postId) =>
        {
            // A later share replaced this one: its answer pays nothing.
            if (currentShare != share) return;
            if (status == SocialStatus.Success) ShareSuccess(postId);
            else ShareFailed(status.ToString());
        });
    }

    /// <summary>Whether the share for fuel may be posted now (12 h after the last one that went out).</summary>
    public static bool CanShareForFuel()
    {
        string stored = Prefs.GetString(PrevTweetTimeKey, "");
        // With no stored time, or one that is not a number, sharing is allowed.
        if (stored.Length == 0 || !long.TryParse(stored, NumberStyles.Integer, CultureInfo.InvariantCulture, out long ticks)) return true;
        // The clamp keeps a stored number outside DateTime's range from throwing. The wait must be
        // exceeded: after a share at 08:00, 20:00 exactly is still too early.
        return DeviceClock.Now - new DateTime(Math.Clamp(ticks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks)) > ShareForFuelWait;
    }

    public void TweetForFuel()
    {
        if (!IsOnline)
        {
            PopupManager.CreateNoNetPopup(null);
            return;
        }
        if (!CanShareForFuel()) return;
        // Creates a new Share for each attempt, so a late answer to an earlier attempt no longer
        // matches currentShare.
        ShareList.UpdateShareParameters(ShareList.ShareName.ShareForFuel, [shareLink], null, "1", "0");
        TryShare(ShareList.Shares[ShareList.ShareName.ShareForFuel], Share.ShareType.Twitter);
    }

    /// <summary>Pays the share that went out, as it names its reward, once; the wait for the next share for fuel starts now.</summary>
    public static void ShareSuccess(string url)
    {
        if (isSharing && currentShare is { } share)
        {
            // Cleared before anything is paid, so a repeated success finds no share and pays
            // nothing.
            currentShare = null;
            isSharing = false;
            int fuel = share.reward[Share.RewardType.Fuel], silver = share.reward[Share.RewardType.Silver];
            // The wait is stored ahead of the payment, so a stop in between cannot lead to a
            // second reward within the 12 hours.
            if (share.shareType == Share.ShareType.Twitter)
            {
                Prefs.SetString(PrevTweetTimeKey, DeviceClock.Now.Ticks.ToString(CultureInfo.InvariantCulture));
                Prefs.Save();
            }
            if (fuel > 0) PlayerData.AddFuel(fuel);
            if (silver > 0) PlayerData.AddCurrency(CurrencyType.Cash, silver);
            PlayerData.Save();
            var popup = PopupManager.GetCleanPopup();
            if (popup != null)
            {
                popup.Init(null);
                popup.SetLabel("popup_iap_label", null);
                popup.SetBody(ShareRewardBodyId, [fuel.ToString(CultureInfo.InvariantCulture)]);
                popup.SetButtons([new PopupButtonParams(PopupButton.Variant.Green, null, true, "popup_ok")]);
            }
            SocialRewardsPane.instance?.Refresh();
        }
        else if (!string.IsNullOrEmpty(url))
        {
            instance?.UpdateExcludedRecipents(url);
        }
        isSharing = false;
    }

    /// <summary>
    /// Stores no time, so a failed share can be tried again at once.
    /// </summary>
    public static void ShareFailed(string error)
    {
        Log.Info(logTag + "share failed: " + error);
        currentShare = null;
        isSharing = false;
    }
}
