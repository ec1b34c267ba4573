using System.Text;

namespace Qor.GoogleDriveAccess.Internal;

/// <summary>File helpers of the sheet library.</summary>
public static class FileHelper
{
    private static readonly UTF8Encoding Utf8 = new(false);

    /// <summary>Writes the text whole, creating the folder when missing: a new file is written beside the old one and
    /// renamed over it, so an interrupted write leaves the old file or the new one, never a part.</summary>
    public static void WriteAllText(string path, string text, bool writeTime)
    {
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full) ?? throw new IOException($"\"{path}\" has no folder");
        Directory.CreateDirectory(folder);
        string temp = Path.Combine(folder, "." + Path.GetFileName(full) + ".tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                byte[] bytes = Utf8.GetBytes(text);
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    public static string ReadAllText(string path) => File.ReadAllText(path, Encoding.UTF8);

    public static bool DoesFileExist(string path) => File.Exists(path);

    /// <summary>Deletes every file of the folder and every subfolder with its contents.</summary>
    public static bool ClearDirectory(string path)
    {
        var folder = new DirectoryInfo(path);
        if (!folder.Exists) return true;
        foreach (FileInfo file in folder.GetFiles()) file.Delete();
        foreach (DirectoryInfo sub in folder.GetDirectories()) sub.Delete(recursive: true);
        return true;
    }

    public static DateTime? ReadModifiedTime(string path) => null;

    public static void WriteModifiedTime(string path, DateTime time) { }

    public static void RefreshIfEditor() { }

    public static bool IsEditor() => false;

    public static string GetEditorAssetPath(object asset) => "";

    /// <summary>A path under the data folder with that part replaced by "Assets"; other paths unchanged.</summary>
    public static string GetRelativeEditorPath(string path)
    {
        string data = Application.DataPath;
        return path.StartsWith(data, StringComparison.Ordinal) ? "Assets" + path[data.Length..] : path;
    }

    /// <summary>Copies an existing file beside itself with "_backup" before its extension.</summary>
    public static void BackupFile(string path)
    {
        if (!File.Exists(path)) return;
        string folder = Path.GetDirectoryName(path) ?? "";
        string backup = Path.Combine(folder, Path.GetFileNameWithoutExtension(path) + "_backup" + Path.GetExtension(path));
        File.Copy(path, backup, overwrite: true);
    }

    /// <summary>Whether <paramref name="path"/> is a folder strictly inside <paramref name="parent"/> (never the parent itself),
    /// both taken as full paths.</summary>
    public static bool IsStrictlyInside(string path, string parent)
    {
        string child = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(parent));
        string relative = Path.GetRelativePath(root, child);
        return relative != "." && !relative.StartsWith("..", StringComparison.Ordinal) && !Path.IsPathRooted(relative);
    }
}
