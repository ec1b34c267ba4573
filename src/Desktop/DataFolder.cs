namespace Dragstrip.Desktop;

/// <summary>Checks the data folder before anything is written there, so a bad one is one clear line, not a crash.</summary>
public static class DataFolder
{
    // Kernel views of the running system: folders there exist but hold no files of ours.
    static readonly string[] SystemViews = ["/proc", "/sys", "/dev"];

    /// <summary>Why the folder cannot hold the game's files (it is made when missing), or null when it can.</summary>
    public static string? WhyUnusable(string folder)
    {
        string? view = Array.Find(SystemViews, v => folder == v || folder.StartsWith(v + "/", StringComparison.Ordinal));
        if (OperatingSystem.IsLinux() && view != null) return $"it lies under {view}, which is a view of the system, not a place for files";
        try
        {
            for (string? at = folder; !string.IsNullOrEmpty(at); at = Path.GetDirectoryName(at))
            {
                if (!File.Exists(at) || Directory.Exists(at)) continue;
                return at == folder ? "it is a file, not a folder" : $"{at} is a file, not a folder";
            }
            Directory.CreateDirectory(folder);
            // Writing is the only sure test: permissions, read-only mounts and full disks all show here.
            string probe = Path.Combine(folder, ".dragstrip-write-test-" + Environment.ProcessId);
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (PathTooLongException)
        {
            return "its path is too long";
        }
        catch (UnauthorizedAccessException)
        {
            return "it cannot be made or written here (permission denied)";
        }
        catch (Exception e) when (e is IOException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }
}
