namespace Dragstrip.Game.Core;

public static class IOHelper
{
    public static void CreateDirIfDoesntExist(string path)
    {
        if (!Directory.Exists(path)) Directory.CreateDirectory(path);
    }

    /// <summary>Names (without folder) of the files directly in the folder whose name contains the text.</summary>
    public static List<string> GetFilesInDir(string path, string containedString)
    {
        var result = new List<string>();
        foreach (string file in Directory.EnumerateFiles(path))
        {
            string name = Path.GetFileName(file);
            if (name.Contains(containedString, StringComparison.Ordinal)) result.Add(name);
        }
        return result;
    }

    public static int CountFilesInDir(string path, string containedString) => GetFilesInDir(path, containedString).Count;
}
