namespace Dragstrip.Game.Store;

/// <summary>The publisher plugin's codes, written as text, one per action the game asks of it.</summary>
public static class ADsID
{
    public static readonly string BuySpecialPackage1 = "0";
    public static readonly string BuySpecialPackage2 = "1";
    public static readonly string BuySpecialPackage3 = "2";
    public static readonly string InfiniteFuel = "3";
    public static readonly string ExpansionTank = "4";
    public static readonly string BuyCash_45000 = "5";
    public static readonly string BuyCash_79500 = "6";
    public static readonly string BuyCash_168000 = "7";
    public static readonly string BuyCash_375000 = "8";
    public static readonly string BuyCash_1125000 = "9";
    public static readonly string BuyCash_3000000 = "10";
    public static readonly string BuyCions_90 = "11";
    public static readonly string BuyCions_170 = "12";
    public static readonly string BuyCions_360 = "13";
    public static readonly string BuyCions_800 = "14";
    public static readonly string BuyCions_3100 = "15";
    public static readonly string BuyCions_5650 = "16";
    /// <summary>Our own codes for the two items the publisher's table has none for: a boss car and the
    /// results screen's special offer. Their item travels with the order.</summary>
    public static readonly string BuyBossCar = "17";
    public static readonly string BuySpecialOffer = "18";
    public static readonly string SmartieAds = "67";
    public static readonly string AngelloAds = "68";
    public static readonly string ExquisiteGSAds = "69";
    public static readonly string SLGUltraAds = "70";
    public static readonly string VenomAds = "71";
    public static readonly string FuleNotEnoughAds = "72";
    public static readonly string PackageAds = "73";
    public static readonly string FreeCionsAds = "74";
    public static readonly string DoubleAwardAds = "75";
    public static readonly string kefu = "100";
    public static readonly string GetSth = "101";
    public static readonly string OpenBannerTop = "104";
    public static readonly string Paush = "105";
    public static readonly string InsertAD_01 = "106";
    public static readonly string StartGame = "107";
    public static readonly string QuitGame = "111";
    public static readonly string CloseBanner = "112";
    public static readonly string Loading = "113";
    public static readonly string GameComplete = "114";
    public static readonly string ShowShop = "118";
    public static readonly string OpenBannerBottom = "126";
    public static readonly string OpenOriginateBannerTop = "128";
    public static readonly string OpenOriginateBannerBottom = "129";
    public static readonly string GameOver = "131";
    public static readonly string InformationBoard = "132";
    public static readonly string initAndroid = "800";
    public static readonly string DontOpen = "暂不开放";

    /// <summary>The codes used as plain literals: the splash, the second start code and the plugin's own reports.</summary>
    public const string KaiPing = "103";
    public const string Start = "500";
    public const string Initialised = "801";
    public const string InitFailed = "802";
    public const string BannerClosed = "150";
    public const string OpenBoard = "151";

    /// <summary>The item each purchase code pays for, in code order "0" to "16".</summary>
    public static readonly string[] PurchaseItems =
    [
        "starterpack_7", "starterpack_8", "starterpack_5", "unlimited_fuel", "ext_fuel",
        "cash_1", "cash_2", "cash_3", "cash_4", "cash_5", "cash_6",
        "gold_1", "gold_2", "gold_3", "gold_4", "gold_5", "gold_6",
    ];

    /// <summary>Whether a code is one of the purchases: "0" to "16" and our own two, written without sign or leading zero.</summary>
    public static bool IsPurchaseCode(string code) =>
        int.TryParse(code, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) && n is >= 0 and <= 18 &&
        code == n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The purchase code of an item: its own for the publisher's table, else the code of its kind.</summary>
    public static string PurchaseCodeFor(string itemId, bool bossCar = false)
    {
        int i = Array.IndexOf(PurchaseItems, itemId);
        if (i >= 0) return i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return bossCar ? BuyBossCar : BuySpecialOffer;
    }
}
