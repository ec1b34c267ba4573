using System.Text;

namespace Dragstrip.Game.Store;

/// <summary>Where the game's usage events go when an analytics service is attached.</summary>
public interface IAnalyticsSink
{
    void ReportEvent(string eventName, IReadOnlyDictionary<string, object?> eventParams);

    void ReportTransaction(string id, decimal price, string? receipt);
}

/// <summary>
/// The one way the game reports usage. The game builds its events at fixed points with fixed names and
/// keys; this edition attaches no analytics service, so with no <see cref="Sink"/> every report returns
/// at once and the event is dropped. Pending events collect parameters under a name and are reported
/// later by that name; they are collected only while a sink is attached.
/// </summary>
public static class Analytics
{
    public const string Tag = "[Analytics] ";

    /// <summary>The attached service; none in this edition.</summary>
    public static IAnalyticsSink? Sink { get; set; }

    static readonly Dictionary<string, Dictionary<string, object?>> pending = new(StringComparer.Ordinal);

    [ProcessReset]
    static void ResetForProcess()
    {
        Sink = null;
        pending.Clear();
    }

    public static void Init() { }

    public static void AddPendingEvent(string eventName, Dictionary<string, object?> eventParams)
    {
        if (Sink == null) return;
        if (!pending.TryGetValue(eventName, out var collected)) pending[eventName] = collected = new(StringComparer.Ordinal);
        foreach (var (key, value) in eventParams) collected[key] = value;
    }

    public static void ReportPendingEvent(string eventName)
    {
        if (!pending.Remove(eventName, out var collected)) return;
        Sink?.ReportEvent(eventName, collected);
    }

    public static void ReportAllPendingEvents()
    {
        foreach (string name in pending.Keys.ToArray()) ReportPendingEvent(name);
    }

    public static void ReportEvent(string eventName, Dictionary<string, object?> eventParams) => Sink?.ReportEvent(eventName, eventParams);

    /// <summary>A purchase event; reported as any other.</summary>
    public static void ReportStoreEvent(string eventName, Dictionary<string, object?> eventParams) => Sink?.ReportEvent(eventName, eventParams);

    /// <summary>A completed payment.</summary>
    public static void ReportTransaction(string id, decimal price, string? receipt) => Sink?.ReportTransaction(id, price, receipt);

    public static void ReportGoogleIAPEvent(string transactionId, string name, string sku, string category, float price, int quantity, string currency) { }

    /// <summary>Each entry as key, " => ", the value's text and a line break.</summary>
    public static string PrintDictionary(Dictionary<string, object?>? map)
    {
        if (map == null) return "";
        var text = new StringBuilder();
        foreach (var (key, value) in map) text.Append(key).Append(" => ").Append(value?.ToString() ?? "").Append('\n');
        return text.ToString();
    }
}
