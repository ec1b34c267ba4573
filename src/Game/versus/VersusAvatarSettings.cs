namespace Dragstrip.Game.Versus;

/// <summary>
/// Where players' pictures may come from. An avatar id that is an https address on one of
/// <see cref="AllowedHosts"/> is downloaded (no redirects, at most <see cref="MaxBytes"/>, a PNG of at most
/// <see cref="MaxSide"/> pixels a side, given up after <see cref="TimeoutSeconds"/>); every other id, and one
/// whose download fails, shows one of the game's own pictures. The list is empty by default, so nothing
/// is downloaded.
/// </summary>
public static class VersusAvatarSettings
{
    public const int MaxBytes = 256 * 1024;
    public const int MaxSide = 256;
    public const float TimeoutSeconds = 10f;
    /// <summary>Avatar ids come from other players: a longer one is no id at all.</summary>
    public const int MaxIdLength = 512;

    public static IReadOnlyList<string> AllowedHosts { get; set; } = [];

    [ProcessReset]
    static void ResetForProcess() => AllowedHosts = [];

    /// <summary>The address to download an avatar id from, or null when it is not one the list allows.</summary>
    public static Uri? DownloadAddress(string? avatarId)
    {
        if (string.IsNullOrEmpty(avatarId) || AllowedHosts.Count == 0) return null;
        if (!Uri.TryCreate(avatarId, UriKind.Absolute, out Uri? uri) || uri.Scheme != Uri.UriSchemeHttps || uri.UserInfo.Length > 0) return null;
        return AllowedHosts.Contains(uri.Host, StringComparer.OrdinalIgnoreCase) ? uri : null;
    }
}
