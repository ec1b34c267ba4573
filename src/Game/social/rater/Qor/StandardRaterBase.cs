/*
 * Connects one player's stored rating state to the static AppRaterController. A derived class
 * implements the public Init and calls the protected one with its progress getters and window
 * callbacks. The controller then asks back through HasRatedAlready and HasSkippedTooMuchTimes
 * whenever it decides on the prompt. The three answer methods update the state, report to
 * analytics and save to the preferences.
 */
using Dragstrip.Platform.Browser;
using Qor.Rater.Controller;

namespace Qor.Rater.Standard;

/// <summary>
/// The per-player side of the rating prompt: whether the player rated and how often they answered
/// "later", kept in the preference store, and the three answers. A game derives its rater from it.
/// </summary>
public abstract class StandardRaterBase<T> : Behaviour where T : StandardRaterBase<T>, new()
{
    public const string PrefsKey = "Rater";
    public const string SkippedTimesPrefsKey = "RaterSkips";
    /// <summary>
    /// Stored in place of the skip count once the limit is reached, so the prompt stays off after a
    /// restart.
    /// </summary>
    public const int DisabledBySkipsValue = -1;
    public const string ObjectName = "StandardRater";

    protected static T? instance;

    protected bool rated;
    protected int skips;
    /// <summary>
    /// Kept in memory only: set by the high answer and cleared at the next resume.
    /// </summary>
    protected bool ratedHighAndMinimized;
    protected Action<string, string>? analyticsAction;

    /// <summary>Opens a checked review link: the system browser, which takes https pages only.</summary>
    public static Action<string> openLink = url => SystemBrowser.TryOpen(url);

    [ProcessReset]
    static void ResetForProcess()
    {
        instance = null;
        openLink = url => SystemBrowser.TryOpen(url);
    }

    public static T Instance
    {
        get
        {
            // An instance whose object was destroyed is replaced by a new one, which has not had
            // Init called on it.
            if (instance == null || !instance.IsAlive()) CreateNew();
            return instance!;
        }
    }

    static void CreateNew()
    {
        var go = new GameObject(ObjectName);
        GameObject.DontDestroyOnLoad(go);
        instance = go.AddComponent<T>();
    }

    public abstract void Init();

    protected void Init(Func<int> sessionGetter, Func<int> gameCounterGetter, Func<int> gameBalanceGetter, Func<int> wonInARowGetter,
        Func<bool> canLaunchWindowFunc, Action launchWindowAction)
    {
        // The stored state and the has-rated callback must be in place before the controller's
        // Init, which skips the download for a player who has rated. The conditions can follow it
        // because they look up their targets only when evaluated.
        Load();
        AppRaterController.SetRaterHasRatedFunc(HasRatedAlready);
        AppRaterController.SetRaterHasSkippedTooMuchTimes(HasSkippedTooMuchTimes);
        AppRaterController.Init();
        AppRaterController.SetCondition(AppRaterController.GameSessionKey, sessionGetter, ConditionOperator.GEqualThan);
        AppRaterController.SetCondition(AppRaterController.GameCounterKey, gameCounterGetter, ConditionOperator.GEqualThan);
        AppRaterController.SetCondition(AppRaterController.GameBalanceKey, gameBalanceGetter, ConditionOperator.GEqualThan);
        AppRaterController.SetCondition(AppRaterController.WinInRowKey, wonInARowGetter, ConditionOperator.GEqualThan);
        AppRaterController.SetRaterWindowReadinessGetter(canLaunchWindowFunc);
        AppRaterController.SetRaterLaunchAction(launchWindowAction);
    }

    public bool CanShow(string trigger) => AppRaterController.CanShowRaterForTrigger(trigger) == RaterShowResult.Ok;

    public bool Show(string trigger) => AppRaterController.ShowAppRater(trigger);

    public void NoAction()
    {
        ReportToAnalytics(RaterResult.Later);
        // Without a limit, skips are neither counted nor saved.
        if (MaxSkips <= 0) return;
        skips += 1;
        // With a limit of 3, the count goes 0, 1, 2 and then -1, after which the controller
        // answers SkippedTooManyTimes.
        if (skips >= MaxSkips) skips = DisabledBySkipsValue;
        Save();
    }

    public void LowAction()
    {
        rated = true;
        ReportToAnalytics(RaterResult.Low);
        Save();
    }

    public void HighAction()
    {
        rated = true;
        ReportToAnalytics(RaterResult.High);
        // Set before the link opens, since opening it may send the game to the background and the
        // return is what gets reported.
        ratedHighAndMinimized = true;
        OpenReviewURL();
        Save();
    }

    public int MaxSkips => AppRaterController.MaxSkipsToDisable;
    public string ReviewUrl => AppRaterController.ReviewUrl;
    public bool HasRatedAlready() => rated;
    public bool HasSkippedTooMuchTimes() => skips == DisabledBySkipsValue;
    public int Skips => skips;

    public void SetAnalyticsAction(Action<string, string>? callback) => analyticsAction = callback;
    public void SetParent(Transform parent) => Transform.SetParent(parent, false);
    public void SetConfigUrlOverride(string url) => AppRaterController.SetConfigUrlOverride(url);
    public RaterShowResult GetDebugResultForTrigger(string trigger) => AppRaterController.CanShowRaterForTrigger(trigger);

    public string GetDebugString()
    {
        string skipsText = HasSkippedTooMuchTimes() ? "Disabled (" + MaxSkips + ")"
            : MaxSkips <= 0 ? "Not used"
            : skips + "/" + MaxSkips;
        return AppRaterController.GetDebugString() + "\nSkips to disable: " + skipsText;
    }

    public string GetTag() => "[StandardRater] ";

    protected void ReportToAnalytics(RaterResult result)
    {
        // Reports nothing when no callback is set or the configuration names no event for this
        // answer.
        if (analyticsAction != null && AppRaterController.GetAnalyticsEventFor(result) is { } e)
            analyticsAction(e.category, e.action);
    }

    /// <summary>Opens the review link, which the controller only keeps when it is https on an allowed host.</summary>
    protected void OpenReviewURL()
    {
        if (ReviewUrl.Length > 0) openLink(ReviewUrl);
    }

    protected void Save()
    {
        Prefs.SetInt(PrefsKey, rated ? 1 : 0);
        Prefs.SetInt(SkippedTimesPrefsKey, skips);
        Prefs.Save();
    }

    protected void Load()
    {
        // With nothing stored, the player counts as not having rated and as having no skips.
        rated = Prefs.GetInt(PrefsKey, 0) == 1;
        skips = Prefs.GetInt(SkippedTimesPrefsKey, 0);
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Only a resume matters. The flag is cleared after it, so one high answer reports at most
        // one return.
        if (paused) return;
        if (ratedHighAndMinimized) ReportToAnalytics(RaterResult.CameBackAfterHigh);
        ratedHighAndMinimized = false;
    }
}
