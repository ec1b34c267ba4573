using Dragstrip.Server.Replays;
using Dragstrip.Server.Storage;

namespace Dragstrip.Server.Hosting;

/// <summary>What every call reaches: the settings, the data layer, the balance data and the clock.</summary>
public sealed class Service(ServerSettings settings, Store store, Balance balance, RequestLog log)
{
    public ServerSettings Settings { get; } = settings;
    public Store Store { get; } = store;
    public Balance Balance { get; } = balance;
    public RequestLog Log { get; } = log;

    public DateTimeOffset Now => Settings.Clock.GetUtcNow();

    public long NowMs => Now.ToUnixTimeMilliseconds();

    /// <summary>Start of the current one-minute window of the rate limits.</summary>
    public long Window => NowMs / 60_000 * 60_000;

    /// <summary>The number of the week a moment falls in, weeks starting on Monday 00:00 UTC (1970-01-05 begins week 1).</summary>
    public static int WeekOf(DateTimeOffset moment) => (int)((moment.ToUnixTimeMilliseconds() / 86_400_000 + 3) / 7);

    public int Week => WeekOf(Now);
}
