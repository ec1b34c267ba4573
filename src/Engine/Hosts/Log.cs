namespace Dragstrip.Engine.Hosts;

/// <summary>Debug output. Nothing in the game depends on it; the host chooses where it goes.</summary>
public static class Log
{
    private static readonly object gate = new();

    /// <summary>Where lines go; the default writes to standard error. Set to null to silence.</summary>
    public static Action<LogLevel, string>? Sink { get; set; } = DefaultSink;

    /// <summary>Lowest level passed to the sink.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    /// <summary>Raised for every line (after the level filter), on the thread that logged it.</summary>
    public static event Action<LogLevel, string>? Logged;

    /// <summary>A detail that belongs in the log file only, such as the stack trace of a fault whose message was shown.</summary>
    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception ex) => Write(LogLevel.Error, ex.ToString());

    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        lock (gate)
        {
            Sink?.Invoke(level, message);
            Logged?.Invoke(level, message);
        }
    }

    // The console carries what a person reads; details wait for a log file.
    private static void DefaultSink(LogLevel level, string message)
    {
        if (level == LogLevel.Debug) return;
        Console.Error.WriteLine(level == LogLevel.Info ? message : $"{level}: {message}");
    }
}
