namespace Dragstrip.Game.Core;

/// <summary>The build's version and texture compression, read from "Build/build_info" at first use.</summary>
public static class BuildInfo
{
    public const int VersionCode = 1;
    public const string ResourcePath = "Build/build_info";

    public static BuildVersion version;
    public static string textureCompression = "N";

    static BuildInfo() => LoadResource();

    static void LoadResource()
    {
        var asset = Resources.Load<TextAsset>(ResourcePath);
        Load(asset?.Text);
        Resources.UnloadAsset(asset);
    }

    /// <summary>What a new process reads at first use.</summary>
    [ProcessReset]
    static void ResetForProcess()
    {
        version = default;
        textureCompression = "N";
        LoadResource();
    }

    /// <summary>The second piece is the version, the sixth the texture compression; a text short of either keeps what it set before.</summary>
    internal static void Load(string? text)
    {
        try
        {
            if (text == null)
                return;
            var pieces = text.Split(' ', '\n');
            version = new BuildVersion(pieces[1]);
            textureCompression = pieces[5];
        }
        catch (Exception e) when (e is IndexOutOfRangeException or FormatException or OverflowException)
        {
        }
    }
}
