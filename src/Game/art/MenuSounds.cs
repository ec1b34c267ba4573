using System.Collections.Concurrent;

namespace Dragstrip.Game.Art;

/// <summary>
/// Every menu sound by resource path, synthesised on first load (mono, 22.05 kHz). The music and the
/// effects the menu player plays use its own paths (<see cref="MenuAudio"/>); the extra effects below
/// are for popups, refusals and level-ups.
/// </summary>
public static class MenuSounds
{
    public const string Music1 = MenuAudio.Music1Path;
    public const string Music2 = MenuAudio.Music2Path;
    public const string Garage = MenuAudio.GaragePath;
    public const string Button = MenuAudio.ButtonPath;
    public const string CurrencyUp = MenuAudio.CurrencyUpPath;
    public const string Gratification = MenuAudio.GratificationPath;
    public const string KaChing = MenuAudio.KaChingPath;
    public const string ResultsRoll = MenuAudio.ResultsRollPath;
    public const string Swish = MenuAudio.SwishPath;
    public const string Woosh2 = MenuAudio.Woosh2Path;
    public const string WinImpact = MenuAudio.WinImpactPath;
    public const string PopupOpen = "Audio/Menu/sfx_popup_open";
    public const string PopupClose = "Audio/Menu/sfx_popup_close";
    public const string Error = "Audio/Menu/sfx_error";
    public const string LevelUp = "Audio/Menu/sfx_level_up";

    /// <summary>Every clip's path with the synthesiser that makes it.</summary>
    public static readonly IReadOnlyList<(string path, Func<float[]> make)> All =
    [
        (Music1, () => MenuMusic.Render(MenuMusic.NightCruise)),
        (Music2, () => MenuMusic.Render(MenuMusic.Redline)),
        (Garage, () => MenuMusic.Render(MenuMusic.WrenchTime)),
        (Button, MenuSfx.Button),
        (CurrencyUp, MenuSfx.CurrencyUp),
        (Gratification, MenuSfx.Gratification),
        (KaChing, MenuSfx.KaChing),
        (ResultsRoll, MenuSfx.ResultsRoll),
        (Swish, MenuSfx.Swish),
        (Woosh2, MenuSfx.Woosh2),
        (WinImpact, MenuSfx.WinImpact),
        (PopupOpen, MenuSfx.PopupOpen),
        (PopupClose, MenuSfx.PopupClose),
        (Error, MenuSfx.Error),
        (LevelUp, MenuSfx.LevelUp),
    ];

    static ConcurrentDictionary<string, float[]> made = new(StringComparer.Ordinal);
    // Clips loaded at least once: making them ahead after that would only keep a copy nobody takes.
    static ConcurrentDictionary<string, bool> loaded = new(StringComparer.Ordinal);

    /// <summary>Forgets the clips made ahead and which were loaded; making still running fills the old tables.</summary>
    [ProcessReset]
    static void ResetForProcess()
    {
        made = new ConcurrentDictionary<string, float[]>(StringComparer.Ordinal);
        loaded = new ConcurrentDictionary<string, bool>(StringComparer.Ordinal);
    }

    public static void Register()
    {
        ResetForProcess();
        var cache = made;
        var taken = loaded;
        foreach (var (path, make) in All)
        {
            string name = path[(path.LastIndexOf('/') + 1)..];
            var render = make;
            string p = path;
            Resources.RegisterFactory(path, () =>
            {
                taken[p] = true;
                return new AudioClip(name, cache.TryRemove(p, out var ready) ? ready : render(), 1, MenuMusic.SampleRate);
            });
        }
    }

    /// <summary>Synthesises every clip on a worker thread, in the order of <see cref="All"/> (the menu's music
    /// first), so that loading one later is immediate; a clip asked for before its turn is made on the spot.
    /// One at a time: each track's synthesis holds several times its own size while it runs.
    /// <paramref name="releaseMemory"/>, when given, is called after each track (the desktop host collects after its next frame).</summary>
    public static Task MakeAhead(Action? releaseMemory = null)
    {
        var cache = made;
        var taken = loaded;
        return Task.Run(() =>
        {
            foreach (var (path, make) in All)
            {
                if (taken.ContainsKey(path)) continue;
                var clip = make();
                cache.TryAdd(path, clip);
                if (taken.ContainsKey(path)) cache.TryRemove(path, out _);
                // A track's synthesis leaves several times its size behind: handed back before the next one.
                if (clip.Length >= ReleaseAfterSamples) releaseMemory?.Invoke();
            }
        });
    }

    // Clips from this length up (the music) have their leftovers released as soon as they are made.
    const int ReleaseAfterSamples = 1 << 18;
}
