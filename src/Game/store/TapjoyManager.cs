using Dragstrip.Platform.Offerwall;

namespace Dragstrip.Game.Store;

/// <summary>
/// The offerwall wrapper: credits the premium currency the player earned in the platform's offerwall and can open
/// the wall. The package it wraps starts by itself; the wrapper only listens. On the desktop there is no such
/// package, and the platform's stand-in offers nothing, so nothing is ever credited.
/// A notice is trusted only as far as it can be checked here: an amount below 1 gives nothing, and a transaction
/// already credited is never credited again (its id is written with the currency, in one write).
/// </summary>
public class TapjoyManager : Behaviour
{
    public const string LogTag = "[TapjoyManager] ";
    public const string PlacementName = "offerwall";
    /// <summary>The ids of the transactions credited last, '|'-separated, newest last.</summary>
    public const string CreditedPrefsKey = "OfferwallCredits";
    public const int KeptCredits = 64;

    public static bool initialized;
    public static IOfferwall? offerwall;
    public static TapjoyManager? instance;
    public bool viewIsShowing;
    IOfferwall? subscribed;

    [ProcessReset]
    static void ResetForProcess()
    {
        initialized = false;
        offerwall = null;
        instance = null;
    }

    public static void Init()
    {
        if (initialized) return;
        // The platform's package comes first, so the wrapper subscribes to it when it is created.
        offerwall = OfferwallPlatform.Current;
        instance = CreationHelper.SpawnScriptInstance<TapjoyManager>(PersistentAnchor.Get());
        initialized = true;
    }

    protected override void Awake()
    {
        subscribed = offerwall ?? OfferwallPlatform.Current;
        subscribed.EarnedCurrency += HandleOnEarnedCurrency;
        subscribed.ConnectSucceeded += HandleOnConnectSuccess;
        subscribed.ConnectFailed += HandleOnConnectFailure;
    }

    protected override void OnDestroy()
    {
        if (subscribed != null)
        {
            subscribed.EarnedCurrency -= HandleOnEarnedCurrency;
            subscribed.ConnectSucceeded -= HandleOnConnectSuccess;
            subscribed.ConnectFailed -= HandleOnConnectFailure;
        }
        if (instance == this) instance = null;
    }

    /// <summary>The package's notice of premium currency earned in an offer; the currency's name is not used.</summary>
    public void HandleOnEarnedCurrency(string transactionId, string currencyName, int amount)
    {
        if (amount <= 0)
        {
            Log.Info(LogTag + "earned amount " + amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " ignored");
            return;
        }
        var credited = CreditedIds();
        if (string.IsNullOrEmpty(transactionId) || transactionId.Contains('|') || credited.Contains(transactionId))
        {
            Log.Info(LogTag + "earned currency for a transaction without id or already credited ignored");
            return;
        }
        credited.Add(transactionId);
        if (credited.Count > KeptCredits) credited.RemoveRange(0, credited.Count - KeptCredits);
        using (Prefs.DeferSaves())
        {
            PlayerData.AddCurrency(CurrencyType.Premium, amount);
            ProfileData.AddPremium(amount);
            Prefs.SetString(CreditedPrefsKey, string.Join('|', credited));
            SaveManager.Instance.ForceSave();
            DistributedPrefs.Save();
        }
        if (CanShowPopup()) PopupManager.CreateIAPSuccessPopup(CurrencyType.Premium, amount);
    }

    static List<string> CreditedIds() =>
        Prefs.GetString(CreditedPrefsKey, "").Split('|', StringSplitOptions.RemoveEmptyEntries).ToList();

    public void HandleOnConnectSuccess() { }

    public void HandleOnConnectFailure() { }

    public static bool CanShowPopup() => SceneManager.ActiveSceneName == "Menu";

    public static bool IsTapjoyEnabled() => true;

    /// <summary>Asks the package for the offer wall; nothing in the game opens it.</summary>
    public static void ShowOffers() => offerwall?.RequestPlacement(PlacementName);
}
