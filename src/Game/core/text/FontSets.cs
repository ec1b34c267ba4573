using System.Text.Json;

namespace Dragstrip.Game.Core;

/// <summary>
/// The four font sets as resources "FontSwapper-" + set name, made from the data files "Fonts/" + set
/// name: each names font files of the system's font packages, in order of preference per character.
/// A face that is not installed is reported once with the Debian package that brings it; the set then
/// draws with its other faces (and, with none at all, the renderer's built-in font).
/// </summary>
public static class FontSets
{
    public const string DataPath = "Fonts/";
    public const string ResourcePrefix = "FontSwapper-";

    /// <summary>Folders searched, depth first, for the files the sets name.</summary>
    public static List<string> FontDirectories { get; } = DefaultDirectories();

    static readonly HashSet<string> reported = new();
    static readonly Dictionary<string, string?> found = new();
    static readonly Dictionary<string, FontSwapper> built = new();

    /// <summary>Environment variable naming the font folders to search instead of the system's (':' between them).</summary>
    public const string DirectoriesVariable = "DRAGSTRIP_FONT_DIRS";

    static List<string> DefaultDirectories()
    {
        if (Environment.GetEnvironmentVariable(DirectoriesVariable) is { Length: > 0 } own)
            return own.Split(':', StringSplitOptions.RemoveEmptyEntries).ToList();
        var dirs = new List<string> { "/usr/share/fonts", "/usr/local/share/fonts" };
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (!string.IsNullOrEmpty(home))
            dirs.Add(Path.Combine(home, ".local/share/fonts"));
        return dirs;
    }

    /// <summary>Registers the four set resources (again after a host reset).</summary>
    public static void Register()
    {
        foreach (string name in StringManager.fontSetNames)
        {
            string set = name;
            // One asset per set for the whole run: the renderer keeps its atlases per font object, so a
            // set loaded again (a language switched back and forth) must be the same font.
            Resources.RegisterFactory(ResourcePrefix + set, () =>
            {
                string key = Resources.ContentRoot + "|" + set;
                return built.TryGetValue(key, out var done) ? done : built[key] = Build(set);
            });
        }
    }

    /// <summary>One face as the data names it.</summary>
    public sealed record FaceEntry(string File, int Face, string Package);

    /// <summary>The faces a set's data file lists, with its font size; empty when the file is missing or unreadable.</summary>
    public static (List<FaceEntry> Faces, int Size) ReadSet(string set)
    {
        var faces = new List<FaceEntry>();
        int size = 48;
        var asset = Resources.Load<TextAsset>(DataPath + set);
        if (asset == null)
        {
            Report("set:" + set, $"font set data \"{DataPath}{set}\" is missing");
            return (faces, size);
        }
        try
        {
            using var doc = JsonDocument.Parse(asset.Text);
            var root = doc.RootElement;
            if (root.TryGetProperty("size", out var s) && s.TryGetInt32(out int n) && n > 0)
                size = n;
            foreach (var f in root.GetProperty("faces").EnumerateArray())
            {
                string file = f.GetProperty("file").GetString() ?? "";
                int index = f.TryGetProperty("face", out var i) && i.TryGetInt32(out int k) ? k : 0;
                string package = f.TryGetProperty("package", out var p) ? p.GetString() ?? "" : "";
                // Only a bare file name: the data never points outside the font folders.
                if (file.Length > 0 && file == Path.GetFileName(file))
                    faces.Add(new FaceEntry(file, index, package));
            }
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            Report("set:" + set, $"font set data \"{DataPath}{set}\" is unreadable: {e.Message}");
        }
        return (faces, size);
    }

    /// <summary>Builds a set's asset: one font whose fallbacks are the set's further installed faces.</summary>
    public static FontSwapper Build(string set)
    {
        var (faces, size) = ReadSet(set);
        var installed = new List<FontFace>();
        foreach (var f in faces)
        {
            string? path = Find(f.File);
            if (path != null)
                installed.Add(new FontFace(path, f.Face));
            else
                Report("file:" + f.File, $"font {f.File} of the \"{set}\" font set is not installed; install the Debian package {f.Package} " +
                    $"(apt-get install {f.Package}). Drawing with a fallback font.");
        }
        var font = new Font(ResourcePrefix + set, installed.Count > 0 ? installed[0].FilePath : null, size)
        {
            FaceIndex = installed.Count > 0 ? installed[0].FaceIndex : 0,
        };
        font.Fallbacks.AddRange(installed.Skip(1));
        return new FontSwapper { Name = ResourcePrefix + set, font = font, tmpFont = font };
    }

    /// <summary>
    /// How much larger a text in <paramref name="font"/> is set than in the main set's font for its letters
    /// to come out alike: a text's size is the height of its font's primary face from ascender to descender,
    /// and a face with room for tall marks (Noto Sans Arabic needs about one and a half times Noto Sans's)
    /// draws its letters that much smaller. 1 for the main set, for a face no taller than its primary face,
    /// and for a font whose face cannot be read.
    /// </summary>
    public static float LetterScale(Font? font)
    {
        if (font == null) return 1f;
        if (letterScales.TryGetValue(font, out float known)) return known;
        float scale = 1f;
        if (Resources.Load<FontSwapper>(ResourcePrefix + MainSet)?.font is { } main && main != font
            && LineHeightEm(main) is { } reference && LineHeightEm(font) is { } own)
            scale = Math.Clamp(own / reference, 1f, MaxLetterScale);
        letterScales[font] = scale;
        return scale;
    }

    public const string MainSet = "main";
    const float MaxLetterScale = 2f;
    static readonly Dictionary<Font, float> letterScales = new(ReferenceEqualityComparer.Instance);

    // The primary face's height from ascender to descender, in ems.
    static float? LineHeightEm(Font font)
    {
        if (string.IsNullOrEmpty(font.FilePath) || FontFaces.Tables(new FontFace(font.FilePath, font.FaceIndex)) is not { } face)
            return null;
        return face.UnitsPerEm > 0 && face.Ascender > face.Descender ? (face.Ascender - face.Descender) / (float)face.UnitsPerEm : null;
    }

    /// <summary>The full path of an installed font file, or null.</summary>
    public static string? Find(string fileName)
    {
        if (found.TryGetValue(fileName, out var hit))
            return hit;
        string? result = null;
        foreach (string dir in FontDirectories)
        {
            if (!Directory.Exists(dir))
                continue;
            try
            {
                result = Directory.EnumerateFiles(dir, fileName, SearchOption.AllDirectories).OrderBy(p => p, StringComparer.Ordinal).FirstOrDefault();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                result = null;
            }
            if (result != null)
                break;
        }
        found[fileName] = result;
        return result;
    }

    /// <summary>Forgets which files were found and what was reported (tests, changed folders).</summary>
    internal static void ResetCache()
    {
        found.Clear();
        reported.Clear();
        built.Clear();
        letterScales.Clear();
    }

    /// <summary>As <see cref="ResetCache"/>, with the folders read again as at start-up.</summary>
    [ProcessReset]
    static void ResetForProcess()
    {
        ResetCache();
        FontDirectories.Clear();
        FontDirectories.AddRange(DefaultDirectories());
    }

    static void Report(string key, string message)
    {
        if (reported.Add(key))
            Dragstrip.Engine.Hosts.Log.Warning("[Fonts] " + message);
    }
}
