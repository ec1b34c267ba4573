using Dragstrip.Engine;

namespace Dragstrip.Game;

public static class Utils
{
    /// <summary>The text resource at the path (".xml" removed from paths ending in it); none when there is no such resource.</summary>
    public static string? LoadConfig(string assetFile)
    {
        if (assetFile.EndsWith(".xml", StringComparison.Ordinal)) assetFile = assetFile.Replace(".xml", "", StringComparison.Ordinal);
        return Resources.Load<TextAsset>(assetFile)?.Text;
    }

    public static string getDataPath() => Application.PersistentDataPath ?? Path.GetTempPath();
}
