/*
 * Turns the command line into a running verb and a process exit code. Main picks the verb, parses
 * the remaining arguments into one Options object and hands it to that verb. Options reads
 * leniently at first: it records names and raw values, and type checks happen only when a verb
 * asks for a value. Because CheckAllUsed compares the names given with those asked for, it must
 * run after the last read. Bad input surfaces as an ArgumentException, which Main turns into a
 * message, the usage text and exit code 2.
 */
using Dragstrip.Server.Hosting;
using Dragstrip.Server.Tools;

namespace Dragstrip.Server;

/// <summary>
/// <c>serve</c> (the default) runs the service; <c>bench</c> and <c>load</c> measure it on the loopback.
/// </summary>
public static class Program
{
    public const string PostgresVariable = "DRAGSTRIP_SERVER_POSTGRES";

    public const string Usage =
        """
        usage: Dragstrip.Server [serve] [--data-dir DIR] [--port N] [--host ADDRESS] [--postgres CONNECTION]
                                [--title-id ID] [--public-url URL] [--balance FILE] [--fault-injection]
                                [--requests-per-minute N] [--updates-per-minute N] [--logins-per-minute N]
               Dragstrip.Server bench [--accounts N] [--seconds N] [--clients N] [--store sqlite|postgres|both]
               Dragstrip.Server load [--seconds N] [--clients N] [--kill-midway] [--postgres CONNECTION]
        The PostgreSQL connection string may also come from the environment variable DRAGSTRIP_SERVER_POSTGRES.
        """;

    public static async Task<int> Main(string[] args)
    {
        string verb = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : "serve";
        // An omitted verb leaves nothing to strip: "--port 9000" keeps both arguments, while
        // "serve --port 9000" drops the first.
        string[] rest = verb == "serve" && (args.Length == 0 || args[0].StartsWith("--", StringComparison.Ordinal)) ? args : args[1..];
        try
        {
            var options = new Options(rest);
            return verb switch
            {
                "serve" => await ServeAsync(options),
                "bench" => await BenchVerb.RunAsync(options, Console.Out),
                "load" => await LoadVerb.RunAsync(options, Console.Out),
                _ => throw new ArgumentException($"unknown verb \"{verb}\""),
            };
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
    }

    /// <summary>The default data folder: beside the game's, under the user's data home.</summary>
    public static string DefaultDataDir()
    {
        string? home = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // An empty XDG_DATA_HOME counts as unset, which gives .local/share/dragstrip-server under
        // the user's profile folder.
        if (string.IsNullOrEmpty(home)) home = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(home, "dragstrip-server");
    }

    /// <summary>
    /// The fallbacks here override the initial values in ServerSettings, so a default must be
    /// changed in both places. For PostgreSQL the option wins over the environment variable, and
    /// with neither the empty string selects SQLite.
    /// </summary>
    public static ServerSettings SettingsFrom(Options o) => new()
    {
        DataDir = o.Text("--data-dir") ?? DefaultDataDir(),
        Host = o.Text("--host") ?? "127.0.0.1",
        Port = o.Int("--port") ?? 8040,
        Postgres = o.Text("--postgres") ?? Environment.GetEnvironmentVariable(PostgresVariable) ?? "",
        TitleId = o.Text("--title-id") ?? "DRAG",
        PublicUrl = o.Text("--public-url") ?? "",
        BalanceFile = o.Text("--balance") ?? "",
        FaultInjection = o.Flag("--fault-injection"),
        RequestsPerMinute = o.Int("--requests-per-minute") ?? 600,
        UpdatesPerMinute = o.Int("--updates-per-minute") ?? 60,
        LoginsPerMinute = o.Int("--logins-per-minute") ?? 60,
    };

    private static async Task<int> ServeAsync(Options options)
    {
        ServerSettings settings = SettingsFrom(options);
        // Comes after SettingsFrom has read its options and before the host starts, so a mistyped
        // name ends the run before anything listens.
        options.CheckAllUsed();
        await using ServerHost host = await ServerHost.StartAsync(settings, quiet: false);
        string store = host.Service.Store.IsPostgres ? "PostgreSQL" : "SQLite in " + Path.Combine(settings.DataDir, Storage.Store.SqliteFileName);
        Console.WriteLine($"Dragstrip server on {host.BaseAddress} ({store}); request log {host.Service.Log.Path}");
        if (settings.FaultInjection) Console.WriteLine("Fault injection is on: this instance is for tests only.");
        await host.WaitForShutdownAsync();
        return 0;
    }
}

/// <summary>Options of the form <c>--name value</c> and <c>--flag</c>; a name given but never read is a mistake.</summary>
public sealed class Options
{
    /// <summary>
    /// A null value marks a name given without one, which Text rejects and Flag accepts.
    /// </summary>
    private readonly Dictionary<string, string?> values = [];
    private readonly HashSet<string> used = [];

    public Options(string[] args)
    {
        for (int i = 0; i < args.Length; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException($"unexpected argument \"{args[i]}\"");
            // Only a leading "--" marks the next name, so "--port -1" stores "-1" and leaves the
            // refusal to Int. When a name is repeated, the last value stays.
            bool hasValue = i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal);
            values[args[i]] = hasValue ? args[++i] : null;
        }
    }

    public string? Text(string name)
    {
        // Recorded even when the option is absent, since asking for a name is what makes it known
        // to CheckAllUsed.
        used.Add(name);
        if (!values.TryGetValue(name, out string? value)) return null;
        return value ?? throw new ArgumentException($"{name} needs a value");
    }

    /// <summary>
    /// Absent gives null so the caller can supply its default; negative, non-numeric or overflowing
    /// text throws.
    /// </summary>
    public int? Int(string name) =>
        Text(name) is { } text ? int.TryParse(text, out int n) && n >= 0 ? n : throw new ArgumentException($"{name} takes a whole number, not \"{text}\"") : null;

    public bool Flag(string name)
    {
        used.Add(name);
        return values.ContainsKey(name);
    }

    public void CheckAllUsed()
    {
        foreach (string name in values.Keys)
            if (!used.Contains(name)) throw new ArgumentException($"unknown option \"{name}\"");
    }
}
