using System.Globalization;

namespace Dragstrip.Engine.Raylib;

/// <summary>The process's resident memory as the kernel counts it (Linux only; elsewhere none).</summary>
public static class ProcessMemory
{
    /// <summary>The most resident memory the process has had, in bytes; null where it cannot be read.</summary>
    public static long? PeakResidentBytes() => Read().Peak;

    /// <summary>Resident memory now, in bytes; null where it cannot be read.</summary>
    public static long? ResidentBytes() => Read().Now;

    // Both from one read of the kernel's status file, so the peak is never below what is resident.
    static (long? Peak, long? Now) Read()
    {
        if (!OperatingSystem.IsLinux()) return (null, null);
        long? peak = null, now = null;
        try
        {
            foreach (string line in File.ReadLines("/proc/self/status"))
            {
                // "VmHWM:	  376704 kB"
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) peak = Kilobytes(line);
                else if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) now = Kilobytes(line);
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return (peak, now);
    }

    static long? Kilobytes(string line)
    {
        string[] parts = line[(line.IndexOf(':') + 1)..].Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        return parts.Length > 0 && long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long kb) ? kb * 1024 : null;
    }

    /// <summary>One line for the frame figures: the peak, what is resident now and the managed heap's share.</summary>
    public static string Summary()
    {
        static string Mb(long? bytes) => bytes is { } b ? (b / (1024.0 * 1024.0)).ToString("0", CultureInfo.InvariantCulture) + " MB" : "unknown";
        var gc = GC.GetGCMemoryInfo();
        var (peak, now) = Read();
        return $"memory: peak resident {Mb(peak)}, resident now {Mb(now)}, " +
            $"managed heap {Mb(gc.HeapSizeBytes)} ({Mb(gc.TotalCommittedBytes)} committed)";
    }
}
