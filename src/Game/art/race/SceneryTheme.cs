/*
 * Describes six race scenes as shared, read-only records of colours, light and fog, found by tier
 * number through ForTier or by scene name through ForScene. ForTier falls back to Factory for an
 * unknown number, while ForScene returns null for an unknown name, so its callers must handle
 * that. RaceTextures takes the themes of tiers 1 to 5 and paints the cars' reflection panoramas
 * from their sky, ground, glow and night values, so editing those changes the reflections as well
 * as the theme.
 */
using System.Numerics;

namespace Dragstrip.Game.Art;

/// <summary>The kind of surroundings a race scene has along its road.</summary>
public enum SceneryKind
{
    FactoryYard,
    NightStreet,
    DesertHighway,
    LanternQuarter,
    NeonStrip,
    CarrierDeck,
}

/// <summary>The look of one race scene: sky, light, fog, ground, road and the props beside it.</summary>
public sealed record SceneryTheme
{
    /// <summary>
    /// The key ForScene compares, exactly and with case, so it has to be unique among the themes.
    /// Being required, it and the other required values must be set in an initializer or the theme
    /// does not compile.
    /// </summary>
    public required string SceneName { get; init; }
    public required SceneryKind Kind { get; init; }
    /// <summary>The map tier whose reflections the cars show in this scene.</summary>
    public required int ReflectionTier { get; init; }
    public required Color SkyTop { get; init; }
    public required Color SkyHorizon { get; init; }
    /// <summary>
    /// Also fills the lower 45 percent of the reflection panorama, rising from 0.6 of this colour
    /// at the bottom to the full colour, and tints the skyline above it.
    /// </summary>
    public required Color Ground { get; init; }
    public required Color Asphalt { get; init; }
    public required Color LaneLine { get; init; }
    public required Color KerbA { get; init; }
    public required Color KerbB { get; init; }
    public required Color Barrier { get; init; }
    public required Color SunColor { get; init; }
    public required float SunIntensity { get; init; }
    /// <summary>Euler angles (degrees) of the sun's light direction.</summary>
    public required Vector3 SunAngles { get; init; }
    public required Color Ambient { get; init; }
    /// <summary>
    /// In each theme FogStart is below FogEnd, and FogEnd is below RaceTrack.RoadEndZ (1060), so
    /// from the start line the end of the road lies beyond the fog's far distance.
    /// </summary>
    public required float FogStart { get; init; }
    public required float FogEnd { get; init; }
    /// <summary>
    /// Turns on the lit windows in the reflection panorama: about a fifth of the 2 by 2 pixel
    /// blocks in the skyline take the Glow colour. Without it Glow does not appear there.
    /// </summary>
    public bool Night { get; init; }
    /// <summary>Lamp heads and lit windows.</summary>
    public Color Glow { get; init; } = new(1f, 0.85f, 0.55f);
    /// <summary>
    /// The themes are shared instances and an array's elements can still be overwritten, so a
    /// caller that changes one changes it for all users of the theme.
    /// </summary>
    public Color[] Accents { get; init; } = [new(0.8f, 0.3f, 0.1f)];

    /// <summary>Tier 1 to 6 as the loading screens number the race scenes; any other value the factory.</summary>
    public static SceneryTheme ForTier(int tier) => tier switch
    {
        2 => Ghetto,
        3 => Highway,
        4 => ChinaTown,
        5 => Vegas,
        6 => Carrier,
        _ => Factory,
    };

    /// <summary>
    /// "Game_Vegas" gives Vegas. "Factory_Game" is no theme's SceneName, so the search finds
    /// nothing and the second step gives Factory; any other unknown name gives null.
    /// </summary>
    public static SceneryTheme? ForScene(string sceneName) => All.FirstOrDefault(t => t.SceneName == sceneName)
        ?? (sceneName == FallbackSceneName ? Factory : null);

    /// <summary>The scene of any tier outside 1 to 6.</summary>
    public const string FallbackSceneName = "Factory_Game";

    /// <summary>
    /// Built anew on each read, in tier order. As a static field placed here it would be filled
    /// before the themes below are initialised and would hold nulls.
    /// </summary>
    public static IReadOnlyList<SceneryTheme> All => [Factory, Ghetto, Highway, ChinaTown, Vegas, Carrier];

    /// <summary>
    /// Also what ForTier returns for numbers outside 1 to 6, and what ForScene returns for
    /// FallbackSceneName. It sets no Glow and so keeps the default.
    /// </summary>
    public static readonly SceneryTheme Factory = new()
    {
        SceneName = "Game_Factory", Kind = SceneryKind.FactoryYard, ReflectionTier = 1,
        SkyTop = new(0.38f, 0.52f, 0.7f), SkyHorizon = new(0.82f, 0.8f, 0.74f),
        Ground = new(0.42f, 0.4f, 0.36f), Asphalt = new(0.75f, 0.75f, 0.76f), LaneLine = new(0.95f, 0.95f, 0.9f),
        KerbA = new(0.85f, 0.15f, 0.1f), KerbB = new(0.95f, 0.95f, 0.95f), Barrier = new(0.72f, 0.7f, 0.66f),
        SunColor = new(1f, 0.93f, 0.8f), SunIntensity = 1.0f, SunAngles = new(42, 35, 0), Ambient = new(0.42f, 0.44f, 0.48f),
        FogStart = 120, FogEnd = 620,
        Accents = [new(0.85f, 0.42f, 0.12f), new(0.2f, 0.42f, 0.62f), new(0.62f, 0.16f, 0.12f), new(0.24f, 0.5f, 0.3f), new(0.86f, 0.7f, 0.2f)],
    };

    public static readonly SceneryTheme Ghetto = new()
    {
        SceneName = "Game_Ghetto", Kind = SceneryKind.NightStreet, ReflectionTier = 2, Night = true,
        SkyTop = new(0.02f, 0.03f, 0.08f), SkyHorizon = new(0.16f, 0.12f, 0.2f),
        Ground = new(0.12f, 0.12f, 0.13f), Asphalt = new(0.42f, 0.42f, 0.46f), LaneLine = new(0.9f, 0.8f, 0.35f),
        KerbA = new(0.55f, 0.55f, 0.52f), KerbB = new(0.4f, 0.4f, 0.4f), Barrier = new(0.4f, 0.4f, 0.42f),
        SunColor = new(0.55f, 0.6f, 0.85f), SunIntensity = 0.55f, SunAngles = new(55, -40, 0), Ambient = new(0.2f, 0.2f, 0.28f),
        FogStart = 60, FogEnd = 420, Glow = new(1f, 0.72f, 0.38f),
        Accents = [new(1f, 0.2f, 0.55f), new(0.2f, 0.85f, 1f), new(1f, 0.75f, 0.2f), new(0.5f, 1f, 0.4f)],
    };

    public static readonly SceneryTheme Highway = new()
    {
        SceneName = "Game_Highway", Kind = SceneryKind.DesertHighway, ReflectionTier = 3,
        SkyTop = new(0.2f, 0.42f, 0.78f), SkyHorizon = new(0.98f, 0.78f, 0.55f),
        Ground = new(0.8f, 0.62f, 0.42f), Asphalt = new(0.62f, 0.62f, 0.64f), LaneLine = new(0.98f, 0.85f, 0.3f),
        KerbA = new(0.95f, 0.95f, 0.95f), KerbB = new(0.25f, 0.25f, 0.25f), Barrier = new(0.78f, 0.8f, 0.82f),
        SunColor = new(1f, 0.85f, 0.65f), SunIntensity = 1.1f, SunAngles = new(22, -60, 0), Ambient = new(0.45f, 0.4f, 0.42f),
        FogStart = 200, FogEnd = 850,
        Accents = [new(0.7f, 0.38f, 0.25f), new(0.55f, 0.3f, 0.22f), new(0.3f, 0.5f, 0.25f)],
    };

    /// <summary>
    /// The lowest sun of the six, 14 degrees of pitch.
    /// </summary>
    public static readonly SceneryTheme ChinaTown = new()
    {
        SceneName = "Game_ChinaTown", Kind = SceneryKind.LanternQuarter, ReflectionTier = 4, Night = true,
        SkyTop = new(0.12f, 0.08f, 0.25f), SkyHorizon = new(0.85f, 0.42f, 0.32f),
        Ground = new(0.25f, 0.22f, 0.22f), Asphalt = new(0.5f, 0.48f, 0.5f), LaneLine = new(0.95f, 0.95f, 0.9f),
        KerbA = new(0.75f, 0.12f, 0.1f), KerbB = new(0.9f, 0.8f, 0.3f), Barrier = new(0.55f, 0.5f, 0.48f),
        SunColor = new(1f, 0.62f, 0.45f), SunIntensity = 0.75f, SunAngles = new(14, 70, 0), Ambient = new(0.3f, 0.25f, 0.32f),
        FogStart = 80, FogEnd = 480, Glow = new(1f, 0.35f, 0.2f),
        Accents = [new(0.75f, 0.1f, 0.1f), new(0.12f, 0.45f, 0.35f), new(0.85f, 0.65f, 0.2f), new(0.55f, 0.2f, 0.15f)],
    };

    public static readonly SceneryTheme Vegas = new()
    {
        SceneName = "Game_Vegas", Kind = SceneryKind.NeonStrip, ReflectionTier = 5, Night = true,
        SkyTop = new(0.03f, 0.02f, 0.1f), SkyHorizon = new(0.35f, 0.12f, 0.4f),
        Ground = new(0.14f, 0.12f, 0.16f), Asphalt = new(0.45f, 0.44f, 0.5f), LaneLine = new(1f, 1f, 1f),
        KerbA = new(1f, 0.85f, 0.2f), KerbB = new(0.2f, 0.2f, 0.25f), Barrier = new(0.5f, 0.48f, 0.55f),
        SunColor = new(0.6f, 0.5f, 0.9f), SunIntensity = 0.6f, SunAngles = new(50, 20, 0), Ambient = new(0.28f, 0.22f, 0.35f),
        FogStart = 100, FogEnd = 600, Glow = new(1f, 0.9f, 0.7f),
        Accents = [new(1f, 0.15f, 0.6f), new(0.1f, 0.9f, 1f), new(1f, 0.85f, 0.1f), new(0.6f, 0.3f, 1f), new(0.3f, 1f, 0.5f)],
    };

    /// <summary>
    /// RaceTextures.MapName sends tier 6 to its last map, "vegas", so a car with this
    /// ReflectionTier shows the panorama painted from the Vegas theme, not from these colours.
    /// </summary>
    public static readonly SceneryTheme Carrier = new()
    {
        SceneName = "Game_Carrier", Kind = SceneryKind.CarrierDeck, ReflectionTier = 6,
        SkyTop = new(0.25f, 0.45f, 0.78f), SkyHorizon = new(0.78f, 0.86f, 0.92f),
        Ground = new(0.08f, 0.22f, 0.36f), Asphalt = new(0.5f, 0.52f, 0.54f), LaneLine = new(0.98f, 0.85f, 0.15f),
        KerbA = new(0.95f, 0.95f, 0.95f), KerbB = new(0.3f, 0.32f, 0.35f), Barrier = new(0.45f, 0.47f, 0.5f),
        SunColor = new(1f, 0.97f, 0.9f), SunIntensity = 1.05f, SunAngles = new(48, -25, 0), Ambient = new(0.42f, 0.48f, 0.56f),
        FogStart = 250, FogEnd = 900,
        Accents = [new(0.45f, 0.48f, 0.52f), new(0.95f, 0.8f, 0.15f), new(0.8f, 0.2f, 0.15f)],
    };
}
