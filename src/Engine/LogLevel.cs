/*
 * Orders the severities from mildest to gravest, Info being the zero value.
 */
namespace Dragstrip.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
