namespace Dragstrip.Engine.Hosts;

public enum LogLevel
{
    /// <summary>Details for the log file (a stack trace behind a message already shown); never on the console.</summary>
    Debug,
    Info,
    Warning,
    Error,
}
