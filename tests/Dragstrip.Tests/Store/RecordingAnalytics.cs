/*
 * Stands in for the analytics service: Attach installs a fresh recorder as the static
 * Analytics.Sink, and tests then read back what the game reported.
 */
namespace Dragstrip.Tests;

/// <summary>An analytics service that keeps every event it is handed, in order.</summary>
internal sealed class RecordingAnalytics : IAnalyticsSink
{
    public readonly List<(string name, Dictionary<string, object?> parameters)> events = [];
    public readonly List<(string id, decimal price, string? receipt)> transactions = [];

    public static RecordingAnalytics Attach()
    {
        var sink = new RecordingAnalytics();
        Analytics.Sink = sink;
        return sink;
    }

    /// <summary>
    /// Copies the parameters, so a caller that reuses or changes its dictionary afterwards cannot
    /// alter the record.
    /// </summary>
    public void ReportEvent(string eventName, IReadOnlyDictionary<string, object?> eventParams) =>
        events.Add((eventName, new Dictionary<string, object?>(eventParams)));

    public void ReportTransaction(string id, decimal price, string? receipt) => transactions.Add((id, price, receipt));

    public IEnumerable<string> Names => events.Select(e => e.name);

    /// <summary>
    /// Throws when no event of that name was recorded, which fails the test.
    /// </summary>
    public Dictionary<string, object?> Last(string name) => events.Last(e => e.name == name).parameters;
}
