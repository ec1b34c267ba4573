namespace Dragstrip.Engine.Raylib;

/// <summary>
/// Finds font files of the system's font packages by file name. Fonts are never shipped with the
/// game; the scripts install the packages, and this looks where Debian and the user keep them.
/// </summary>
public static class SystemFonts
{
    static Dictionary<string, string>? byName;

    public static IReadOnlyList<string> Folders { get; } = BuildFolders();

    static List<string> BuildFolders()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string data = Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } x
            ? x : Path.Combine(home, ".local", "share");
        return [Path.Combine(data, "fonts"), Path.Combine(home, ".fonts"), "/usr/local/share/fonts", "/usr/share/fonts"];
    }

    /// <summary>The full path of the first of <paramref name="fileNames"/> found, or null.</summary>
    public static string? Find(params string[] fileNames)
    {
        var index = byName ??= BuildIndex();
        foreach (string name in fileNames)
            if (index.TryGetValue(name, out string? path)) return path;
        return null;
    }

    static Dictionary<string, string> BuildIndex()
    {
        // Earlier folders win, so a user's own copy of a font takes precedence over the package's.
        var index = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true };
        foreach (string folder in Folders)
        {
            if (!Directory.Exists(folder)) continue;
            foreach (string file in Directory.EnumerateFiles(folder, "*", options))
            {
                string ext = Path.GetExtension(file);
                if (ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) || ext.Equals(".otf", StringComparison.OrdinalIgnoreCase)
                    || ext.Equals(".ttc", StringComparison.OrdinalIgnoreCase))
                    index.TryAdd(Path.GetFileName(file), file);
            }
        }
        return index;
    }
}
