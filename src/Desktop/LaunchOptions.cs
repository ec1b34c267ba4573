/*
 * Turns the command-line arguments into one checked LaunchOptions object, or into one sentence
 * saying what was wrong. Parse walks the arguments once; each option that needs a value fetches it
 * through the local function Value, checks it and stores it in a property. The first mistake ends
 * the parse through Fail, and rules that concern two options together are checked after the loop.
 * Options that are not given keep the initial values of their properties.
 */
using System.Globalization;

namespace Dragstrip.Desktop;

/// <summary>The command line of the game, parsed once at start.</summary>
public sealed class LaunchOptions
{
    /// <summary>
    /// Nothing ties this text to the code: an option added to the switch in Parse, or a changed
    /// default such as 1280x720 or "Loader", must be changed here by hand too.
    /// </summary>
    public const string Usage =
        "Usage: dragstrip [options]\n" +
        "  --headless         run without a window or audio (fixed frame time)\n" +
        "  --frames N         stop after N frames\n" +
        "  --screenshot PATH  write the last frame as a PNG (needs the window)\n" +
        "  --data-dir DIR     folder for the preference store and all user data\n" +
        "  --lang ID          language of the texts (for example en, de, zh)\n" +
        "  --size WxH         window size in pixels (default 1280x720)\n" +
        "  --scene NAME       start this scene instead of \"Loader\"\n" +
        "  --frame-stats      print frame-time figures at exit; races show the frame rate\n" +
        "  --store-sandbox    test payments and advertisements for this run (no real money moves)\n" +
        "  --versus           developer: show the versus mode's entry on the career map for this run\n" +
        "  --publisher-keys   developer: the keys Q to O feed the publisher plugin's results\n" +
        "  --social-standin   developer: the social network's stand-in logs in as a made-up player (no network)\n" +
        "  --social-friends   developer: as --social-standin, and that player has a fixed list of friends\n" +
        "  --autodrive        the player's car drives every race by itself (demos, measurements)\n" +
        "  --menu-walk        walk through the menu's screens from the first frame it takes input, then quit\n" +
        "  --frame-time MS    every frame of the window moves the game on by MS milliseconds, however long it took\n" +
        "  --seed N           seed of the game's random numbers (a headless run without it uses 1)\n" +
        "  --clock TIME       the device clock starts at TIME (yyyy-MM-ddTHH:mm:ss, local) and runs with the game;\n" +
        "                     a headless run without it starts where the save's clock stopped\n" +
        "  --backend URL      the back-end service's address (https, or http on this machine); without it the game\n" +
        "                     stays offline and sends nothing\n" +
        "  --publisher-texts URL  where the about panel fetches the publisher's legal texts (https, or http on this\n" +
        "                     machine); without it the texts built into the game show\n" +
        "  --service-phone N  the customer-service telephone number the about panel may show\n" +
        "  --help             show this text";

    public bool Headless { get; private set; }
    /// <summary>
    /// Null means that no limit was given; a given limit is at least 1.
    /// </summary>
    public int? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    /// <summary>
    /// The initializer runs for each new object, so the default folder is worked out even when
    /// --data-dir replaces it afterwards.
    /// </summary>
    public string DataDir { get; private set; } = DefaultDataDir();
    public string? Language { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public string Scene { get; private set; } = "Loader";
    public bool FrameStats { get; private set; }
    public bool Autodrive { get; private set; }
    public bool MenuWalk { get; private set; }
    public bool StoreSandbox { get; private set; }
    public bool Versus { get; private set; }
    public bool PublisherKeys { get; private set; }
    public bool SocialStandIn { get; private set; }
    public bool SocialFriends { get; private set; }
    /// <summary>
    /// Nullable so that --seed 0 can be told from no seed at all, for which the usage text promises
    /// a headless run the seed 1.
    /// </summary>
    public ulong? Seed { get; private set; }
    public double? FrameTimeMs { get; private set; }
    public DateTime? Clock { get; private set; }
    public bool Help { get; private set; }
    /// <summary>The back-end service's base address, "" when offline.</summary>
    public string Backend { get; private set; } = "";
    public string PublisherTexts { get; private set; } = "";
    public string ServicePhone { get; private set; } = "";

    /// <summary>Parses the arguments; on a mistake returns null and says what was wrong.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new LaunchOptions();
        error = null;
        // Value moves i on when it takes an argument, so the loop then continues behind that
        // value. An option given twice is simply stored twice, and the later value stays.
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? Value()
            {
                // An argument that starts with two dashes counts as the next option and is left in
                // place: "--frames --versus" fails with the message for --frames. A single dash is
                // taken as a value, so "--frames -5" reads -5 and fails in the number check
                // instead.
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    return args[++i];
                return null;
            }
            // Names must match exactly, case included, and a value must be an argument of its own:
            // "--frames=10" matches no case and ends as an unknown option.
            switch (arg)
            {
                case "--headless": o.Headless = true; break;
                case "--frame-stats": o.FrameStats = true; break;
                case "--autodrive": o.Autodrive = true; break;
                case "--menu-walk": o.MenuWalk = true; break;
                case "--store-sandbox": o.StoreSandbox = true; break;
                case "--versus": o.Versus = true; break;
                case "--publisher-keys": o.PublisherKeys = true; break;
                case "--social-standin": o.SocialStandIn = true; break;
                // Sets SocialFriends alone; SocialStandIn stays false unless its own option is
                // given.
                case "--social-friends": o.SocialFriends = true; break;
                // Parsing goes on after this, so a mistake in a later argument still makes the
                // whole parse fail.
                case "--help" or "-h": o.Help = true; break;
                case "--frames":
                {
                    string? v = Value();
                    // NumberStyles.None lets only digits through, so "+5", "1,000" and " 5" are
                    // refused. A number beyond the int range, such as 2147483648, fails in
                    // TryParse, and 0 fails the last test.
                    if (v is null || !int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                        return Fail(out error, "--frames needs a whole number of frames, at least 1");
                    o.Frames = n;
                    break;
                }
                case "--seed":
                {
                    string? v = Value();
                    // The full ulong range is open, up to 18446744073709551615; a minus sign is
                    // refused by the digits-only style.
                    if (v is null || !ulong.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out ulong seed))
                        return Fail(out error, "--seed needs a whole number, at least 0");
                    o.Seed = seed;
                    break;
                }
                case "--frame-time":
                {
                    string? v = Value();
                    // The invariant culture makes the point the decimal sign on every machine:
                    // 16.67 is taken, while 16,67 and 1e2 are refused. A value of 0.5 parses but
                    // falls below the lower limit.
                    if (v is null || !double.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double ms) || ms < 1 || ms > 1000)
                        return Fail(out error, "--frame-time needs the milliseconds a frame lasts, 1 to 1000");
                    o.FrameTimeMs = ms;
                    break;
                }
                case "--clock":
                {
                    string? v = Value();
                    // The formats are tried as exact patterns, so the seconds or the whole time
                    // may be left out; a date alone means midnight.
                    if (v is null || !DateTime.TryParseExact(v, ["yyyy-MM-ddTHH:mm:ss", "yyyy-MM-ddTHH:mm", "yyyy-MM-dd"],
                            CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out DateTime at))
                        return Fail(out error, "--clock needs a local time such as 2027-03-14T12:00:00");
                    // SpecifyKind only labels the value as local time and does not shift the
                    // hours.
                    o.Clock = DateTime.SpecifyKind(at, DateTimeKind.Local);
                    break;
                }
                case "--screenshot":
                {
                    string? v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail(out error, "--screenshot needs a file path");
                    // The path is made absolute now, against the current folder, so a later change
                    // of that folder does not move the file. Whether it can be written is not
                    // tested here.
                    if (FullPath(v) is not { } full) return Fail(out error, $"--screenshot \"{v}\" is not a usable path");
                    o.ScreenshotPath = full;
                    break;
                }
                case "--data-dir":
                {
                    string? v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail(out error, "--data-dir needs a folder");
                    // Only the form of the path is checked; the folder is neither made nor opened
                    // while parsing.
                    if (FullPath(v) is not { } full) return Fail(out error, $"--data-dir \"{v}\" is not a usable path");
                    o.DataDir = full;
                    break;
                }
                case "--lang":
                {
                    string? v = Value();
                    // Takes 1 to 16 characters, so pt-BR and pt_BR pass, while a dot or a slash is
                    // refused and the id cannot lead to another folder. Whether texts exist for
                    // the language is not checked.
                    if (v is null || !IsLanguageId(v)) return Fail(out error, "--lang needs a language id such as en or pt-BR");
                    o.Language = v;
                    break;
                }
                case "--size":
                {
                    string? v = Value();
                    if (v is null || !TryParseSize(v, out int w, out int h))
                        return Fail(out error, "--size needs WIDTHxHEIGHT, for example 1280x720 (320x240 to 7680x4320)");
                    o.Width = w;
                    o.Height = h;
                    break;
                }
                case "--backend":
                {
                    string? v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail(out error, "--backend needs the service's address, such as https://example.org/");
                    // Only checks the address, by the same rules that TrySetServerAddress applies;
                    // the library is not taken online here. The URI that CheckAddress returns,
                    // with its closing slash, is dropped and the text is kept as typed.
                    if (Qor.PlayFabPhotonPlugin.PlayFabPluginSettings.CheckAddress(v, out string? why) is null)
                        return Fail(out error, $"--backend {why}");
                    o.Backend = v;
                    break;
                }
                case "--publisher-texts":
                {
                    string? v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail(out error, "--publisher-texts needs the texts' address, such as https://example.org/apk/raw/");
                    // Unlike the --backend case, this hands the address on during the parse,
                    // before the remaining arguments have been read.
                    if (!Dragstrip.Game.Store.PublisherTexts.TrySetDownloadBase(v, out string? why))
                        return Fail(out error, $"--publisher-texts {why}");
                    o.PublisherTexts = v;
                    break;
                }
                case "--service-phone":
                {
                    string? v = Value();
                    // A value with spaces must reach the program as one argument, for example "+00
                    // (0) 000-000". Letters, digits of other scripts and anything over 32
                    // characters are refused.
                    if (string.IsNullOrWhiteSpace(v) || v.Length > 32 || !v.All(c => char.IsAsciiDigit(c) || c is '+' or '-' or ' ' or '(' or ')'))
                        return Fail(out error, "--service-phone needs a telephone number of digits, spaces and + - ( )");
                    o.ServicePhone = v;
                    break;
                }
                case "--scene":
                {
                    string? v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail(out error, "--scene needs a scene name");
                    // The name is stored as typed; whether such a scene exists is not known here.
                    o.Scene = v;
                    break;
                }
                default:
                    return Fail(out error, $"unknown option '{arg}'");
            }
        }
        // Checked after the loop because the options may come in either order: "--headless
        // --screenshot a.png" and the reverse must fail alike. The same holds for --frame-time
        // below.
        if (o.Headless && o.ScreenshotPath is not null)
            return Fail(out error, "--screenshot needs the window; it cannot be used with --headless");
        if (o.Headless && o.FrameTimeMs is not null)
            return Fail(out error, "--frame-time is for the window; a headless run's frames always last 1/60 s");
        return o;
    }

    /// <summary>
    /// Turns a path that the platform cannot form, such as one with a null character, into null, so
    /// that Parse can report it as a mistake on the command line. Other exceptions pass through.
    /// </summary>
    static string? FullPath(string path)
    {
        try
        {
            return Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }

    /// <summary>
    /// Sets the message and returns null in one step, so that each check can leave Parse with a
    /// single return. A null result therefore comes with a message, and a finished object with a
    /// null error.
    /// </summary>
    static LaunchOptions? Fail(out string error, string message)
    {
        error = message;
        return null;
    }

    // Language ids name translation files, so only letters, digits and dashes get through.
    static bool IsLanguageId(string v) =>
        v.Length is > 0 and <= 16 && v.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>
    /// Each side has its own range and the ratio is free, so 320x4320 passes. "1280X720" works too,
    /// while "1280x720x60" splits into three parts and fails. On false, the out values may hold a
    /// rejected number and must not be used.
    /// </summary>
    internal static bool TryParseSize(string v, out int width, out int height)
    {
        // Both need a value up front, because the chain below stops at the first failed test and
        // may not reach the parse that sets them.
        width = height = 0;
        string[] parts = v.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 320 and <= 7680 && height is >= 240 and <= 4320;
    }

    /// <summary>
    /// DoNotVerify returns the path even when the folder does not exist yet; without it, a missing
    /// folder would give an empty string.
    /// </summary>
    static string DefaultDataDir()
    {
        // XDG_DATA_HOME, else ~/.local/share on Linux; the platform's own folder elsewhere.
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData,
            Environment.SpecialFolderOption.DoNotVerify);
        // Reached when the platform names no such folder; the usual Linux location is then built
        // from the user's home.
        if (string.IsNullOrEmpty(root))
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        // For example, /home/user/.local/share gives /home/user/.local/share/dragstrip; the folder
        // itself is not made here.
        return Path.Combine(root, "dragstrip");
    }
}
