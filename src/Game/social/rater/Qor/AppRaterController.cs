/*
 * Keeps the rating settings in static state and answers from them whether the prompt may show.
 * Init applies the build parameters through LoadInitialValues, then may start a download that ends
 * in SetConfig or ConfigDownloadFailure. Build values and downloaded documents both pass through
 * TryLoadValues, so the same rules hold for both. CanShowRaterForTrigger only reads this state and
 * asks the game's callbacks, while ShowAppRater also marks the session and launches the window.
 * The has-rated callback and any address override must be set before Init, because Init uses them
 * to decide on the download and its address.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Qor.Rater.Controller;

/// <summary>
/// Decides whether the rating prompt may show at a named point of the game's flow, from a flat set of
/// "apprater_" settings: first the build parameters, then, unless the player has rated, a document
/// downloaded from the configured address. A document is checked as a whole before any of it is used.
/// The configuration address comes from the build parameters only; a document cannot move it.
/// </summary>
public static class AppRaterController
{
    public sealed class AnalyticsEvent
    {
        public readonly string category;
        public readonly string action;

        public AnalyticsEvent(string category, string action)
        {
            this.category = category;
            this.action = action;
        }

        /// <summary>Category and action joined by '|'; a text without '|' is refused.</summary>
        public AnalyticsEvent(string joined)
        {
            // Parts after the second are dropped: "rate|low|x" gives category "rate" and action
            // "low".
            string[] parts = joined.Split('|');
            if (parts.Length < 2) throw new FormatException("analytics event without '|': " + joined);
            category = parts[0];
            action = parts[1];
        }
    }

    public const string ConfigIdKey = "apprater_config_id";
    public const string GameSessionKey = "apprater_cond_gamesession";
    public const string GameCounterKey = "apprater_cond_game_counter";
    public const string GameBalanceKey = "apprater_cond_minimum_game_balance";
    public const string WinInRowKey = "apprater_cond_minimum_win_in_row";
    public const string TriggerKey = "apprater_trigger";
    public const string EnabledKey = "apprater_enabled";
    public const string ConfigUrlKey = "apprater_config_url";
    public const string LinkKey = "apprater_link";
    public const string NeverShowKey = "apprater_not_now_never_show";
    /// <summary>Hosts the configuration address and the review link may name, separated by ','; none by default.</summary>
    public const string HostsKey = "apprater_hosts";
    /// <summary>
    /// A key containing this text is a condition target: its value must be an integer or
    /// true/false, and once accepted the key is required of later configurations too.
    /// </summary>
    public const string CondMarker = "_cond_";

    /// <summary>A configuration document larger than this is refused unread.</summary>
    public const int MaxDocumentBytes = 16 * 1024;
    /// <summary>
    /// Counted in characters, and applied to names and values in a document as well as to
    /// addresses.
    /// </summary>
    public const int MaxValueLength = 2048;

    /// <summary>
    /// The starting content of requiredKeys, kept apart so that a reset can restore it after
    /// configurations have added condition keys.
    /// </summary>
    static readonly string[] initialRequiredKeys =
        [ConfigIdKey, GameSessionKey, GameCounterKey, GameBalanceKey, WinInRowKey, TriggerKey, EnabledKey, ConfigUrlKey, LinkKey];

    public static event Action? RaterWillOpen;

    /// <summary>The review link, checked against the allowed hosts; empty when none is set or the one set is refused.</summary>
    public static string ReviewUrl { get; private set; } = "";

    static string raterTrigger = "";
    static string jsonUrl = "";
    static string jsonUrlOverride = "";
    static bool raterEnabled = true;
    static string currentConfigName = "";
    static AnalyticsEvent? analyticsEventLater, analyticsEventLow, analyticsEventHigh, analyticsEventCameBackAfterHigh;
    public static bool ShownInSession;
    static Func<bool>? isRaterWindowReady;
    static Action? launchRaterWindow;
    static Func<bool>? alreadyRated;
    static Func<bool>? skippedTooMuchTimes;
    static int maxSkipsToDisable;
    /// <summary>
    /// Keeps insertion order, so conditions are tested and printed in the order they were first
    /// set.
    /// </summary>
    static readonly OrderedDictionary<string, ICondition> conditions = new();
    /// <summary>
    /// Boxed int or bool by condition key. The kind must match the condition's type, since unboxing
    /// to another type throws; Condition catches that and counts as not satisfied.
    /// </summary>
    static readonly Dictionary<string, object> targetValues = new();
    static readonly List<string> requiredKeys = new(initialRequiredKeys);
    /// <summary>
    /// Null means no answer yet, true that a document arrived, even a refused one, and false that
    /// the download failed. Together with debugConfigDownloadAttempted, null means a download is
    /// still pending.
    /// </summary>
    static bool? configReceived;
    static bool debugConfigDownloadAttempted;
    static bool? debugConfigValid;
    /// <summary>
    /// Lower-case host names. While this is empty, CheckedAddress refuses every address.
    /// </summary>
    static string[] allowedHosts = [];

    /// <summary>Whether the device can reach the internet; the game may say the prompt needs no network.</summary>
    public static Func<bool> isReachable = () => Application.InternetReachability != NetworkReachability.NotReachable;

    /// <summary>Why the last configuration was refused or failed to arrive, for the log and tests.</summary>
    public static string? lastConfigProblem;

    /// <summary>
    /// The collections are readonly, so they are emptied in place, and requiredKeys is seeded again
    /// to drop the condition keys that earlier configurations added.
    /// </summary>
    [ProcessReset]
    static void ResetForProcess()
    {
        RaterWillOpen = null;
        ReviewUrl = "";
        raterTrigger = jsonUrl = jsonUrlOverride = currentConfigName = "";
        raterEnabled = true;
        analyticsEventLater = analyticsEventLow = analyticsEventHigh = analyticsEventCameBackAfterHigh = null;
        ShownInSession = false;
        isRaterWindowReady = null;
        launchRaterWindow = null;
        alreadyRated = null;
        skippedTooMuchTimes = null;
        maxSkipsToDisable = 0;
        conditions.Clear();
        targetValues.Clear();
        requiredKeys.Clear();
        requiredKeys.AddRange(initialRequiredKeys);
        configReceived = null;
        debugConfigDownloadAttempted = false;
        debugConfigValid = null;
        allowedHosts = [];
        isReachable = () => Application.InternetReachability != NetworkReachability.NotReachable;
        lastConfigProblem = null;
    }

    public static bool? ConfigReceived => configReceived;
    public static int MaxSkipsToDisable => maxSkipsToDisable;
    public static string Trigger => raterTrigger;
    public static bool Enabled => raterEnabled;
    /// <summary>
    /// Gives the override as it was set; the check against the allowed hosts happens in
    /// DownloadConfig.
    /// </summary>
    public static string ConfigUrl => jsonUrlOverride.Length > 0 ? jsonUrlOverride : jsonUrl;
    public static IReadOnlyList<string> RequiredKeys => requiredKeys;

    /// <summary>The initial values come from the build parameters; the game hands them over.</summary>
    public static Func<Dictionary<string, string>> initialValuesSource = () => new Dictionary<string, string>();

    public static void Init()
    {
        // Must come before the download, which needs the allowed hosts and the address read here.
        LoadInitialValues();
        if (ShouldTryDownloading()) DownloadConfig();
    }

    public static void SetRaterLaunchAction(Action? callback) => launchRaterWindow = callback;
    public static void SetRaterHasRatedFunc(Func<bool>? function) => alreadyRated = function;
    public static void SetRaterHasSkippedTooMuchTimes(Func<bool>? function) => skippedTooMuchTimes = function;
    public static void SetRaterWindowReadinessGetter(Func<bool>? function) => isRaterWindowReady = function;
    public static void SetConfigUrlOverride(string urlOverride) => jsonUrlOverride = urlOverride ?? "";

    /// <summary>
    /// Setting the same name again replaces the condition. The target is looked up by name at each
    /// evaluation, so a condition may be set before its target is loaded; a missing key throws
    /// inside the getter, and Condition turns that into not satisfied.
    /// </summary>
    public static void SetCondition(string conditionName, Func<bool> gameValue, ConditionOperator op) =>
        conditions[conditionName] = new Condition<bool>(() => (bool)targetValues[conditionName], gameValue, op);

    public static void SetCondition(string conditionName, Func<int> gameValue, ConditionOperator op) =>
        conditions[conditionName] = new Condition<int>(() => (int)targetValues[conditionName], gameValue, op);

    /// <summary>
    /// Returns the first obstacle found, so the order of the tests decides which reason is reported
    /// when several apply. A callback that was not set is no obstacle. Nothing is changed here, so
    /// it can be asked repeatedly.
    /// </summary>
    public static RaterShowResult CanShowRaterForTrigger(string trigger)
    {
        // Blocks only while a download is pending. After a failed one configReceived is false, and
        // the values already loaded decide.
        if (configReceived == null && debugConfigDownloadAttempted) return RaterShowResult.ConfigBeingDownloaded;
        if (ShownInSession) return RaterShowResult.AlreadyShown;
        if (!raterEnabled) return RaterShowResult.IsNotEnabled;
        if (trigger != raterTrigger) return RaterShowResult.InactiveTrigger;
        if (alreadyRated != null && alreadyRated()) return RaterShowResult.AlreadyRated;
        if (skippedTooMuchTimes != null && skippedTooMuchTimes()) return RaterShowResult.SkippedTooManyTimes;
        if (isRaterWindowReady != null && !isRaterWindowReady()) return RaterShowResult.WindowNotReady;
        if (!isReachable()) return RaterShowResult.NoConnection;
        // Every condition must hold; with none set, this step passes.
        foreach (var condition in conditions.Values)
            if (!condition.IsSatisfied()) return RaterShowResult.ConditionsNotSatisfied;
        return RaterShowResult.Ok;
    }

    public static bool ShowAppRater(string trigger)
    {
        if (CanShowRaterForTrigger(trigger) != RaterShowResult.Ok) return false;
        // Set before the handlers and the window run, so a nested request from one of them gets
        // AlreadyShown instead of opening the prompt twice.
        ShownInSession = true;
        RaterWillOpen?.Invoke();
        LaunchRater();
        return true;
    }

    public static AnalyticsEvent? GetAnalyticsEventFor(RaterResult result) => result switch
    {
        RaterResult.Later => analyticsEventLater,
        RaterResult.Low => analyticsEventLow,
        RaterResult.High => analyticsEventHigh,
        RaterResult.CameBackAfterHigh => analyticsEventCameBackAfterHigh,
        _ => null,
    };

    public static string GetDebugString()
    {
        var sb = new StringBuilder();
        sb.Append("Config download attempted: ").Append(debugConfigDownloadAttempted).Append('\n');
        sb.Append("Received config: ").Append(configReceived?.ToString() ?? "-").Append('\n');
        sb.Append("Config valid: ").Append(debugConfigValid?.ToString() ?? "-").Append('\n');
        sb.Append("Config name: ").Append(currentConfigName).Append('\n');
        sb.Append("Review url: ").Append(ReviewUrl).Append('\n');
        sb.Append("Condition count: ").Append(conditions.Count).Append('\n');
        sb.Append("Trigger: ").Append(raterTrigger).Append('\n');
        foreach (var (name, condition) in conditions)
            sb.Append(name).Append(" => ").Append(condition.GetDebugString()).Append('\n');
        return sb.ToString();
    }

    internal static void LoadInitialValues()
    {
        var values = initialValuesSource();
        // The hosts come first because both the configuration address below and the review link in
        // TryLoadValues are checked against them.
        allowedHosts = ParseHosts(values.GetValueOrDefault(HostsKey, ""));
        // The address is taken here and not in TryLoadValues, which requires the key but does not
        // apply its value. A refused address becomes empty, and DownloadConfig then reports "No
        // url".
        jsonUrl = CheckedAddress(values.GetValueOrDefault(ConfigUrlKey, ""), allowLoopbackHttp: true) ?? "";
        if (!TryLoadValues(values, out string? problem))
        {
            // The build's own values are trusted but may still be unusable: keep them off rather than half-applied.
            Log.Warning("[AppRater] the build's rating settings are refused: " + problem);
            // This holds until a set of values is accepted: a good downloaded document sets the
            // flag again from its own enabled value.
            raterEnabled = false;
        }
    }

    /// <summary>
    /// Without a callback the player counts as not having rated, so the download goes ahead.
    /// </summary>
    internal static bool ShouldTryDownloading() => alreadyRated == null || !alreadyRated();

    internal static void DownloadConfig()
    {
        // The flags are set before the request because GetText can report a failure at once when
        // offline; resetting them afterwards would erase that result and leave the prompt waiting.
        configReceived = null;
        debugConfigValid = null;
        debugConfigDownloadAttempted = true;
        // The override is checked only now, when the allowed hosts are loaded. A refused override
        // gives no address at all; it does not fall back to the build's one.
        string url = jsonUrlOverride.Length > 0
            ? CheckedAddress(jsonUrlOverride, allowLoopbackHttp: true) ?? ""
            : jsonUrl;
        if (url.Length == 0)
        {
            ConfigDownloadFailure("No url");
            return;
        }
        var request = HttpRequest.Get(url).SetMaxResponseBytes(MaxDocumentBytes);
        DownloadManager.GetText(request, text => SetConfig(text, url), ConfigDownloadFailure);
    }

    internal static void SetConfig(string json, string configSource)
    {
        // Set even if the document is then refused, because it ends the pending state. The earlier
        // values then stay in force and debugConfigValid records the refusal.
        configReceived = true;
        if (TryReadDocument(json, out var values, out string? problem) && TryLoadValues(values!, out problem))
        {
            debugConfigValid = true;
            lastConfigProblem = null;
            return;
        }
        lastConfigProblem = problem;
        Log.Info("[AppRater] configuration refused: " + problem);
        debugConfigValid = false;
    }

    internal static void ConfigDownloadFailure(string error)
    {
        // Ends the pending state, so the prompt can still show on the values already loaded.
        configReceived = false;
        lastConfigProblem = error;
    }

    /// <summary>A flat JSON object of strings, within the size limits; anything else is refused whole.</summary>
    static bool TryReadDocument(string json, out Dictionary<string, string>? values, out string? problem)
    {
        values = null;
        problem = null;
        // This counts characters of the decoded text, while the request's own limit counts bytes.
        if (json.Length > MaxDocumentBytes)
        {
            problem = "document too large";
            return false;
        }
        try
        {
            // Depth 2 lets a value be one object or array, which the string check below refuses by
            // name; deeper nesting makes the parser throw, and the catch reports it as not JSON.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 2 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "document is not an object";
                return false;
            }
            var map = new Dictionary<string, string>();
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind != JsonValueKind.String)
                {
                    problem = "value of " + member.Name + " is not a string";
                    return false;
                }
                string text = member.Value.GetString() ?? "";
                if (text.Length > MaxValueLength || member.Name.Length > MaxValueLength)
                {
                    problem = "value of " + member.Name + " too long";
                    return false;
                }
                // When a name occurs twice, the last value wins.
                map[member.Name] = text;
            }
            values = map;
            return true;
        }
        catch (JsonException e)
        {
            problem = "not JSON: " + e.Message;
            return false;
        }
    }

    /// <summary>
    /// Checks a full set of values and only then applies it: the required keys, integer condition
    /// targets, the analytics pairs and the review link. A refused set changes nothing.
    /// </summary>
    static bool TryLoadValues(Dictionary<string, string> vals, out string? problem)
    {
        problem = null;
        // Works on a copy, so the condition keys of a refused set do not become required.
        var newRequired = new List<string>(requiredKeys);
        foreach (string key in vals.Keys)
            if (key.Contains(CondMarker, StringComparison.Ordinal) && !newRequired.Contains(key)) newRequired.Add(key);
        // The list includes condition keys from sets accepted earlier: once a set with an extra
        // "_cond_" key is applied, a later set lacking that key is refused.
        foreach (string key in newRequired)
        {
            if (!vals.TryGetValue(key, out string? value))
            {
                problem = "No required key in new config: " + key;
                return false;
            }
            // An empty review link or address is how a configuration keeps them off.
            if (value.Length == 0 && key is not (LinkKey or ConfigUrlKey))
            {
                problem = "No value for required key in new config: " + key;
                return false;
            }
        }
        var targets = new Dictionary<string, object>();
        foreach (var (key, value) in vals)
        {
            if (!key.Contains(CondMarker, StringComparison.Ordinal)) continue;
            // The match is exact: "5" and "-3" become integers, while "True", "1.5", " 5" and
            // "3000000000", which overflows an int, give null and refuse the whole set.
            object? target = value switch
            {
                "true" => true,
                "false" => false,
                _ => int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? n : null,
            };
            if (target == null)
            {
                problem = "condition " + key + " is neither a number nor true/false";
                return false;
            }
            targets[key] = target;
        }
        // An event whose key is absent stays null and, when the set is applied, clears the one
        // loaded before. A text without '|' throws in the constructor and refuses the set.
        AnalyticsEvent? later = null, low = null, high = null, back = null;
        try
        {
            later = ReadEvent(vals, "apprater_analytics_later");
            low = ReadEvent(vals, "apprater_analytics_1-3");
            high = ReadEvent(vals, "apprater_analytics_4-5");
            back = ReadEvent(vals, "apprater_analytics_back-4-5");
        }
        catch (FormatException e)
        {
            problem = e.Message;
            return false;
        }
        // The key is surely present, since it is one of the required keys. An empty link is
        // accepted as no link, while null from the check means it was refused.
        string link = vals[LinkKey];
        string? checkedLink = link.Length == 0 ? "" : CheckedAddress(link, allowLoopbackHttp: false);
        if (checkedLink == null)
        {
            problem = "review link is not https on an allowed host: " + link;
            return false;
        }

        // From here on nothing can refuse the set. A new check belongs above this line, or a
        // refused set would be left half applied.
        requiredKeys.Clear();
        requiredKeys.AddRange(newRequired);
        // Overwrites key by key without clearing. Earlier condition keys are required, so their
        // targets are replaced here too.
        foreach (var (key, target) in targets) targetValues[key] = target;
        currentConfigName = vals[ConfigIdKey];
        raterTrigger = vals[TriggerKey];
        // Only these two exact spellings switch the prompt on; another value, such as "yes" or
        // "1", switches it off without refusing the set.
        raterEnabled = vals[EnabledKey] is "true" or "YES";
        ReviewUrl = checkedLink;
        // Optional: a missing or unreadable number gives 0, which StandardRaterBase takes as no
        // limit on skips.
        maxSkipsToDisable = vals.TryGetValue(NeverShowKey, out string? skips)
                            && int.TryParse(skips, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int max)
            ? max
            : 0;
        analyticsEventLater = later;
        analyticsEventLow = low;
        analyticsEventHigh = high;
        analyticsEventCameBackAfterHigh = back;
        return true;
    }

    static AnalyticsEvent? ReadEvent(Dictionary<string, string> vals, string key) =>
        vals.TryGetValue(key, out string? text) ? new AnalyticsEvent(text) : null;

    /// <summary>
    /// Blank entries are dropped after trimming: " A.com, ,b.com" gives "a.com" and "b.com".
    /// </summary>
    static string[] ParseHosts(string text) =>
        text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(h => h.ToLowerInvariant())
            .ToArray();

    /// <summary>
    /// The address when it is an absolute https address (http only for this machine's own addresses, where
    /// <paramref name="allowLoopbackHttp"/>) on one of the allowed hosts, without a user part; else null.
    /// </summary>
    public static string? CheckedAddress(string text, bool allowLoopbackHttp)
    {
        if (string.IsNullOrEmpty(text) || text.Length > MaxValueLength) return null;
        if (!Uri.TryCreate(text, UriKind.Absolute, out Uri? uri)) return null;
        bool https = uri.Scheme == Uri.UriSchemeHttps;
        bool loopbackHttp = allowLoopbackHttp && uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback;
        if (!https && !loopbackHttp) return null;
        if (uri.UserInfo.Length > 0) return null;
        // The whole host must match an entry, so a subdomain needs its own. Loopback http
        // addresses must be listed too.
        if (!allowedHosts.Contains(uri.Host.ToLowerInvariant())) return null;
        // Returns the parsed address in normal form, which can differ from the given text, for
        // example in the case of the host.
        return uri.AbsoluteUri;
    }

    internal static void LaunchRater() => launchRaterWindow?.Invoke();
}
