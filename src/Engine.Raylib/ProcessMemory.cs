using System.Globalization;

namespace Dragstrip.Engine.Raylib;

/// <summary>The process's resident memory as the kernel counts it (Linux only; elsewhere none).</summary>
public static class ProcessMemory
{
    /// <summary>The most resident memory the process has had, in bytes; null where it cannot be read.</summary>
    public static long? PeakResidentBytes() => StatusField("VmHWM:");

    /// <summary>Resident memory now, in bytes; null where it cannot be read.</summary>
    public static long? ResidentBytes() => StatusField("VmRSS:");

    static long? StatusField(string name)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            foreach (string line in File.ReadLines("/proc/self/status"))
            {
                if (!line.StartsWith(name, StringComparison.Ordinal)) continue;
                // "VmHWM:	  376704 kB"
                string[] parts = line[name.Length..].Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
                return parts.Length > 0 && long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long kb)
                    ? kb * 1024 : null;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }

    /// <summary>One line for the frame figures: the peak, what is resident now and the managed heap's share.</summary>
    public static string Summary()
    {
        static string Mb(long? bytes) => bytes is { } b ? (b / (1024.0 * 1024.0)).ToString("0", CultureInfo.InvariantCulture) + " MB" : "unknown";
        var gc = GC.GetGCMemoryInfo();
        return $"memory: peak resident {Mb(PeakResidentBytes())}, resident now {Mb(ResidentBytes())}, " +
            $"managed heap {Mb(gc.HeapSizeBytes)} ({Mb(gc.TotalCommittedBytes)} committed)";
    }
}
