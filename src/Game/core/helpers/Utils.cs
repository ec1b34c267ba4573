namespace Dragstrip.Game.Core;

public static class Utils
{
    /// <summary>The text resource at the path (".xml" removed from paths ending in it); none when there is no such resource.</summary>
    public static string? LoadConfig(string assetFile)
    {
        if (assetFile.EndsWith(".xml", StringComparison.Ordinal)) assetFile = assetFile.Replace(".xml", "", StringComparison.Ordinal);
        return Resources.Load<TextAsset>(assetFile)?.Text;
    }

    public static string getDataPath() => Application.PersistentDataPath ?? Path.GetTempPath();

    /// <summary>Fisher-Yates in place; an element may keep its place.</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        int n = list.Count;
        while (n > 1)
        {
            int j = RandomSource.Range(0, n);
            n--;
            (list[j], list[n]) = (list[n], list[j]);
        }
    }
}
