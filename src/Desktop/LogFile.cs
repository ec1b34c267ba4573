using System.Globalization;

namespace Dragstrip.Desktop;

/// <summary>
/// Where the engine's log goes while the game runs: every line into <see cref="FileName"/> in the data
/// folder (the run before keeps its log as <see cref="PreviousFileName"/>), and only warnings and errors
/// onto the console, so the game's own messages stay readable there.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "dragstrip.log";
    public const string PreviousFileName = "dragstrip.previous.log";
    /// <summary>A log this long stops taking lines, so a long session cannot fill the disk.</summary>
    public const long MaxBytes = 16L << 20;

    readonly StreamWriter? writer;
    readonly Action<LogLevel, string>? previousSink;
    long written;
    bool full;

    public string Path { get; }

    LogFile(string dataDir)
    {
        Path = System.IO.Path.Combine(dataDir, FileName);
        previousSink = Log.Sink;
        try
        {
            if (File.Exists(Path)) File.Move(Path, System.IO.Path.Combine(dataDir, PreviousFileName), overwrite: true);
            // Written through line by line: a run that dies still leaves what it logged.
            writer = new StreamWriter(new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Warning: the log cannot be written to {Path} ({e.Message}); only warnings and errors are shown");
        }
        Log.Sink = Write;
    }

    /// <summary>Sends the engine's log to the data folder's log file from now on.</summary>
    public static LogFile Open(string dataDir) => new(dataDir);

    void Write(LogLevel level, string message)
    {
        if (level >= LogLevel.Warning) Console.Error.WriteLine($"{level}: {message}");
        if (writer == null || full) return;
        string line = $"{DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture)} {LevelTag(level)} {message}";
        written += line.Length + 1;
        try
        {
            if (written > MaxBytes)
            {
                full = true;
                writer.WriteLine($"(the log stops here at {MaxBytes >> 20} MB)");
                return;
            }
            writer.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            full = true;
        }
    }

    static string LevelTag(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARN ",
        LogLevel.Error => "ERROR",
        LogLevel.Debug => "debug",
        _ => "info ",
    };

    public void Dispose()
    {
        Log.Sink = previousSink;
        writer?.Dispose();
    }
}
