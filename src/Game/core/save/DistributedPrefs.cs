using System.Globalization;
using System.Text;

namespace Dragstrip.Game.Core;

/// <summary>
/// The facade over the preference store through which the save bundle is written: each mirrored
/// write stamps its time and passes through the game-services snapshot bookkeeping, and the state of
/// a cloud copy is kept. No cloud store is attached on the desktop.
/// </summary>
public static class DistributedPrefs
{
    public enum State
    {
        NotAsked = 0,
        Asked = 1,
        NotAllowed = 2,
        Allowed = 3,
    }

    public const string DateKey = "PREFS_DATE";
    public const string StateKey = "DiPre";
    public const string ConflictKey = "SaveConflict";

    public static State state;
    public static bool useDistributedStorage = true;
    public static string? pendingSave;
    public static Action? onPermissionReceived;

    // Nothing raises it on the desktop, where no cloud copy can arrive; the menu still listens.
    private static Action? saveConflictEvent;

    public static event Action? SaveConflictEvent
    {
        add => saveConflictEvent += value;
        remove => saveConflictEvent -= value;
    }

    [ProcessReset]
    static void ResetForProcess()
    {
        state = State.NotAsked;
        useDistributedStorage = true;
        pendingSave = null;
        onPermissionReceived = null;
        saveConflictEvent = null;
    }

    public static bool Asked => state != State.NotAsked;

    public static bool Allowed => state == State.Allowed;

    public static void Init()
    {
        state = (State)Prefs.GetInt(StateKey, (int)State.NotAsked);
        useDistributedStorage = true;
        pendingSave = Prefs.GetString(ConflictKey, "");
        iCloudEvents.changedKeysEvent -= SaveConflictDetected;
        iCloudEvents.changedKeysEvent += SaveConflictDetected;
        iCloudBinding.Init();
    }

    public static void SetString(string key, string value)
    {
        if (!useDistributedStorage)
        {
            Prefs.SetString(key, value);
            return;
        }
        if (GameServices.useGoogleDrive) GameServices.SaveSnapshot(key, Encoding.UTF8.GetBytes(value));
        Prefs.SetString(key, value);
        Prefs.SetString(DateKey, EpochNowText());
    }

    public static string GetString(string key, string defaultValue) => Prefs.GetString(key, defaultValue);

    // The cloud binding drops writes on the desktop, so writes always reach the local store as well;
    // otherwise a value written through the facade would silently be lost.
    public static void SetInt(string key, int value)
    {
        if (useDistributedStorage) iCloudBinding.SetInt(key, value);
        Prefs.SetInt(key, value);
    }

    public static void SetFloat(string key, float value)
    {
        if (useDistributedStorage) iCloudBinding.SetFloat(key, value);
        Prefs.SetFloat(key, value);
    }

    public static void DeleteKey(string key)
    {
        if (useDistributedStorage) iCloudBinding.DeleteKey(key);
        Prefs.DeleteKey(key);
    }

    public static void DeleteAll()
    {
        if (useDistributedStorage) iCloudBinding.DeleteAll();
        Prefs.DeleteAll();
    }

    public static bool HasKey(string key) => useDistributedStorage ? iCloudBinding.HasKey(key) : Prefs.HasKey(key);

    public static int GetInt(string key, int defaultValue) =>
        useDistributedStorage ? iCloudBinding.GetInt(key, defaultValue) : Prefs.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue) =>
        useDistributedStorage ? iCloudBinding.GetFloat(key, defaultValue) : Prefs.GetFloat(key, defaultValue);

    public static void Save() => Prefs.Save();

    public static bool CanAsk() => false;

    public static void AskForPermission(Action callback)
    {
        iCloudEvents.useICloudResponse += PermissionResponse;
        onPermissionReceived = callback;
        iCloudBinding.UseICloudPrompt();
        state = State.Asked;
    }

    public static void PermissionResponse(bool useiCloud)
    {
        iCloudEvents.useICloudResponse -= PermissionResponse;
        if (useiCloud)
        {
            state = State.Allowed;
            useDistributedStorage = true;
            iCloudBinding.Init();
        }
        else
        {
            state = State.NotAllowed;
        }
        Prefs.SetInt(StateKey, (int)state);
        Prefs.Save();
        onPermissionReceived?.Invoke();
    }

    /// <summary>Keeps a cloud copy that holds a save bundle for the player to decide on. Text that is not a JSON object is ignored.</summary>
    public static void SaveConflictDetected(string icloudjson)
    {
        if (string.IsNullOrEmpty(icloudjson)) return;
        if (!SaveBundleJson.TryReadObject(icloudjson, out var members))
        {
            Log.Info("[DistributedPrefs] ignored a cloud copy that is not a JSON object");
            return;
        }
        if (!members.Exists(m => m.Key == SaveManager.PrefsKey && m.Kind != SaveBundleJson.MemberKind.Null)) return;
        pendingSave = icloudjson;
        Prefs.SetString(ConflictKey, icloudjson);
        Prefs.Save();
    }

    public static bool SaveConflictExists() => useDistributedStorage && !string.IsNullOrEmpty(pendingSave);

    public static void ClearSaveConflict()
    {
        pendingSave = null;
        Prefs.DeleteKey(ConflictKey);
    }

    public static DateTime ToDateTimeFromEpoch(long intDate) =>
        new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddSeconds(intDate);

    /// <summary>
    /// The stamp format of the save dates: whole seconds from 1970 to the local clock reading taken
    /// as if it were universal time, rounded half to even.
    /// </summary>
    internal static string EpochNowText()
    {
        double seconds = (DeviceClock.Now.Ticks - DateTime.UnixEpoch.Ticks) / (double)TimeSpan.TicksPerSecond;
        return ((long)Math.Round(seconds, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture);
    }
}
