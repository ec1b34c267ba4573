namespace Dragstrip.Engine.Hosts;

/// <summary>What a host is started with.</summary>
public sealed class HostOptions
{
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    /// <summary>Folder of the preference store and user data; null keeps everything in memory.</summary>
    public string? DataDir { get; set; }

    /// <summary>Seed of the game's random numbers (<see cref="RandomSource"/>); null lets the host choose: a headless
    /// host a fixed one, so that runs repeat, a window host one from the clock.</summary>
    public ulong? Seed { get; set; }

    /// <summary>Folder of data files loaded by path; null means "content" next to the executable.</summary>
    public string? ContentRoot { get; set; }
}
