namespace Dragstrip.Server.Hosting;

/// <summary>What an instance of the service is started with. Every limit is a setting so that tests and
/// the load verbs can tighten or widen it; the defaults suit a public service.</summary>
public sealed class ServerSettings
{
    /// <summary>Folder of the embedded database, the request log and nothing else.</summary>
    public string DataDir { get; set; } = "";
    /// <summary>Address to listen on; port 0 takes a free one.</summary>
    public string Host { get; set; } = "127.0.0.1";
    public int Port { get; set; } = 8040;
    /// <summary>A PostgreSQL connection string; empty keeps the data in SQLite under <see cref="DataDir"/>.</summary>
    public string Postgres { get; set; } = "";
    /// <summary>The title the game names in its logins and legacy requests; empty accepts any.</summary>
    public string TitleId { get; set; } = "DRAG";
    /// <summary>The balance file whose catalogue replays are checked against.</summary>
    public string BalanceFile { get; set; } = "";
    /// <summary>Address the archive links name; empty takes the address the request came to.</summary>
    public string PublicUrl { get; set; } = "";

    public TimeSpan TicketLifetime { get; set; } = TimeSpan.FromHours(24);
    /// <summary>Longest replay text accepted: the game itself never sends more.</summary>
    public int ReplayMaxChars { get; set; } = 9999;
    /// <summary>Largest change of versus points one call may make, either way.</summary>
    public int MaxScoreChange { get; set; } = 1000;
    public int RequestsPerMinute { get; set; } = 600;
    public int UpdatesPerMinute { get; set; } = 60;
    public int LoginsPerMinute { get; set; } = 60;
    /// <summary>Most rows of one archived week; a larger board keeps its top.</summary>
    public int ArchiveMaxRows { get; set; } = 10000;
    /// <summary>Lines of a best-time board the legacy endpoint gives, the asking player's own line besides.</summary>
    public int BestTimesMaxRows { get; set; } = 100;
    /// <summary>Test-only: lets a test arm rate limits, errors, delays and aborts through /_test/faults.</summary>
    public bool FaultInjection { get; set; }
    public TimeSpan HousekeepingInterval { get; set; } = TimeSpan.FromMinutes(10);
    /// <summary>The clock; tests move it across weeks.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;
}
