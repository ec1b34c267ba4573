/*
 * Keeps one persistent listener object and translates the text messages passed to it into typed
 * static events. iCloudBinding calls EnsureExists before it touches the store, so the listener is
 * in place before a write or synchronize goes out. Subscribers attach to the static events, not to
 * the instance, so their handlers outlast a replaced listener and stay until the process reset.
 */
namespace Dragstrip.Game.Social;

/// <summary>Receives the cloud store's native notifications (addressed to its object by name) and raises them as events.</summary>
public class iCloudEvents : Behaviour
{
    public const string ObjectName = "iCloudEventListener";

    public enum NSUbiquitousKeyValueStoreChangeReason
    {
        NSUbiquitousKeyValueStoreServerChange = 0,
        NSUbiquitousKeyValueStoreInitialSyncChange = 1,
        NSUbiquitousKeyValueStoreQuotaViolationChange = 2,
        NSUbiquitousKeyValueStoreAccountChange = 3,
        Unknown = 4,
    }

    internal static iCloudEvents? instance;

    public static event Action<NSUbiquitousKeyValueStoreChangeReason>? storageChangedExternallyEvent;
    public static event Action<string>? changedKeysEvent;
    public static event Action<bool>? useICloudResponse;

    [ProcessReset]
    static void ResetForProcess()
    {
        instance = null;
        storageChangedExternallyEvent = null;
        changedKeysEvent = null;
        useICloudResponse = null;
    }

    internal static void EnsureExists()
    {
        // A non-null reference is not enough, it must also pass IsAlive. The search comes before
        // creation so that a listener already present is adopted, not doubled.
        if (instance != null && instance.IsAlive()) return;
        instance = GameObject.FindObjectOfType<iCloudEvents>();
        if (instance != null) return;
        var go = new GameObject(ObjectName);
        GameObject.DontDestroyOnLoad(go);
        instance = go.AddComponent<iCloudEvents>();
    }

    public void StorageChangedExternallyEventPasser(string message)
    {
        // Matching is exact and case-sensitive: "quotaviolation" gives the quota reason, while
        // "QuotaViolation", empty or null text gives Unknown, and the event is still raised.
        var reason = message switch
        {
            "serverchange" => NSUbiquitousKeyValueStoreChangeReason.NSUbiquitousKeyValueStoreServerChange,
            "initialsync" => NSUbiquitousKeyValueStoreChangeReason.NSUbiquitousKeyValueStoreInitialSyncChange,
            "quotaviolation" => NSUbiquitousKeyValueStoreChangeReason.NSUbiquitousKeyValueStoreQuotaViolationChange,
            "accountchange" => NSUbiquitousKeyValueStoreChangeReason.NSUbiquitousKeyValueStoreAccountChange,
            _ => NSUbiquitousKeyValueStoreChangeReason.Unknown,
        };
        storageChangedExternallyEvent?.Invoke(reason);
    }

    public void ChangedKeysEventPasser(string message) => changedKeysEvent?.Invoke(message);

    /// <summary>
    /// Just the exact text "1" counts as yes; "true", empty or null text reports false.
    /// </summary>
    public void UseICloudResponse(string message) => useICloudResponse?.Invoke(message == "1");
}
