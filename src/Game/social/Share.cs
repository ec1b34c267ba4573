/*
 * Builds the posts the game can share and the reward each one names. SetNewShare looks up the
 * translated texts for a share name, turns the two reward texts into numbers and hands the lot to
 * a Share. ShareList keeps these in a table built at its first read and dropped by the process
 * reset. SocialMedia replaces the entry with fresh parameters before posting, sends its Text and
 * pays from its reward table.
 */
using System.Globalization;

namespace Dragstrip.Game.Social;

/// <summary>One post the game offers to share, with the reward it names.</summary>
public class Share
{
    public enum ShareType
    {
        Facebook = 0,
        Twitter = 1,
    }

    public enum RewardType
    {
        Fuel = 0,
        Silver = 1,
    }

    public ShareType shareType = ShareType.Facebook;
    public readonly Dictionary<string, object?> fbParameters = new();
    public readonly Dictionary<string, string> twParameters = new();
    public readonly Dictionary<RewardType, int> reward = new();

    /// <summary>
    /// Both reward kinds are stored even when they are 0, because SocialMedia.ShareSuccess indexes
    /// them without checking that the key exists.
    /// </summary>
    public Share(string linkName, string caption, string description, int fuelReward, int silverReward)
    {
        fbParameters["contentURL"] = SocialMedia.shareLink;
        fbParameters["name"] = linkName;
        fbParameters["imageURL"] = SocialMedia.pictureUrl;
        fbParameters["title"] = caption;
        fbParameters["description"] = description;
        twParameters["status"] = linkName;
        reward[RewardType.Fuel] = fuelReward;
        reward[RewardType.Silver] = silverReward;
    }

    public string Text => twParameters["status"];
}

/// <summary>The shares the game offers, by name, with their texts from the translations.</summary>
public static class ShareList
{
    public enum ShareName
    {
        ShareForFuel = 0,
        LevelUp = 1,
        RaceWon = 2,
        CarBought = 3,
        DecalBought = 4,
        CarPhoto = 5,
    }

    static Dictionary<ShareName, Share>? shares;

    [ProcessReset]
    static void ResetForProcess() => shares = null;

    /// <summary>Only the share for fuel has a caller and texts in this game; the other names are kept for their keys.</summary>
    public static Dictionary<ShareName, Share> Shares => shares ??= new Dictionary<ShareName, Share>
    {
        [ShareName.ShareForFuel] = SetNewShare(ShareName.ShareForFuel, [""], null, "1", "0"),
    };

    public static string Key(ShareName name) => name switch
    {
        ShareName.ShareForFuel => "sff",
        ShareName.LevelUp => "levelUp",
        ShareName.RaceWon => "raceWon",
        ShareName.CarBought => "carBought",
        ShareName.DecalBought => "decalBought",
        ShareName.CarPhoto => "carPhoto",
        _ => "",
    };

    /// <summary>
    /// Null parameters return the text as it stands; an empty array still passes through Format.
    /// </summary>
    public static string SetText(string id, string[]? parameters) =>
        parameters == null ? StringManager.Get(id) : StringManager.Format(StringManager.Get(id), parameters);

    /// <summary>A reward text that does not read as a whole number pays nothing.</summary>
    static int Amount(string text) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 0;

    /// <summary>
    /// Rewards take a detour through the translations: for ShareForFuel, "1" is filled into the
    /// text "share_sff_fuelReward" and the result is parsed, so "1" pays 1 while "1 fuel" pays 0.
    /// </summary>
    public static Share SetNewShare(ShareName shareName, string[]? linkNameParams, string[]? descriptionParams, string fuelRewParams, string silverRewParams)
    {
        string prefix = "share_" + Key(shareName);
        return new Share(
            SetText(prefix + "_linkName", linkNameParams),
            SetText(prefix + "_caption", []),
            SetText(prefix + "_description", descriptionParams),
            Amount(SetText(prefix + "_fuelReward", [fuelRewParams])),
            Amount(SetText(prefix + "_silverReward", [silverRewParams])));
    }

    public static void UpdateShareParameters(ShareName shareName, string[]? linkNameParams, string[]? descriptionParams, string fuelRewParams, string silverRewParams)
    {
        // Puts a new Share in the table instead of changing the old one, so a post in progress
        // keeps its own texts and reward. A name that is not in the table is ignored.
        if (Shares.ContainsKey(shareName)) Shares[shareName] = SetNewShare(shareName, linkNameParams, descriptionParams, fuelRewParams, silverRewParams);
    }
}
