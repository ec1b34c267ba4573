using System.Text.RegularExpressions;
using Qor.GoogleDriveAccess.Internal;

namespace Qor.GoogleDriveAccess;

/// <summary>
/// The registry of the sheets the developer tools read: each sheet's name and place online, a cache of
/// downloaded copies in the writable data folder, and the copies built into the game. A sheet is read
/// from its cached copy when a usable one exists, otherwise from the built-in copy; a cached copy that
/// is empty, an HTML page or no complete sheet is passed over. Normal play never uses it.
/// </summary>
public partial class TSVManager : Dragstrip.Game.Core.MonoSingleton<TSVManager>
{
    /// <summary>The registry resource; the built-in sheets sit beside it.</summary>
    public const string ResourcesConfigPath = "Sheets/tsvcfg";
    public const string ResourcesTSVFolder = "Sheets/";
    public const string TSVFileExtension = ".txt";
    public const string ConfigFileName = "tsvcfg.json";

    /// <summary>The cache folder when not the default; empty by default.</summary>
    public static string externalTSVPath = "";

    [ProcessReset]
    static void ResetPaths() => externalTSVPath = "";

    public TSVFileList files = new();
    public OrderedDictionary<string, List<TSVFile>> filesByCategory = new();
    public bool infoLogsEnabled;

    public TSVFileList Files => files;

    public OrderedDictionary<string, List<TSVFile>> FilesByCategory => filesByCategory;

    public static string DefaultExternalTSVPath =>
        (Application.PersistentDataPath ?? throw new InvalidOperationException("no persistent data folder is set"))
        + "/Qor/GoogleDriveAccess/TSV/";

    public static string ExternalTSVPath
    {
        get => string.IsNullOrEmpty(externalTSVPath) ? DefaultExternalTSVPath : externalTSVPath;
        set => externalTSVPath = value;
    }

    public static string ExternalConfigPath => ExternalTSVPath + ConfigFileName;

    /// <summary>The folder of the built-in sheet texts.</summary>
    public static string DefaultEditorTSVPath => Path.Combine(Resources.ContentRoot, "Sheets") + "/";

    public static string DefaultEditorConfigPath => DefaultEditorTSVPath + ConfigFileName;

    public bool InfoLogsEnabled
    {
        get => infoLogsEnabled;
        set
        {
            infoLogsEnabled = value;
            if (AuthManager.HasInstance()) AuthManager.Instance.logLevel = value ? AuthManager.LogLevel.All : AuthManager.LogLevel.ErrorsOnly;
        }
    }

    [GeneratedRegex("^[A-Za-z0-9_-]+$")]
    private static partial Regex SafeName();

    /// <summary>A sheet name is a file name in the cache: letters, digits, "_" and "-" only, so no name reaches outside it.</summary>
    public static bool IsSafeName(string? internalName) => internalName != null && SafeName().IsMatch(internalName);

    public override void Init()
    {
        base.Init();
        Load();
        AuthManager.Create();
        AuthManager.SetParent(Transform);
        Requester.Create();
        Requester.SetParent(Transform);
        InfoLogsEnabled = infoLogsEnabled;
    }

    public static string GetTSVPath(string name, bool external) => (external ? ExternalTSVPath : DefaultEditorTSVPath) + name + TSVFileExtension;

    public static string GetResourcesTSVPath(string internalName) => ResourcesTSVFolder + internalName;

    /// <summary>The registry's file in the content folder, when there is one.</summary>
    public static string? FindEditorConfigPath() => File.Exists(DefaultEditorConfigPath) ? DefaultEditorConfigPath : null;

    public string? FindEditorTSVPath()
    {
        if (!string.IsNullOrEmpty(files.editorTSVStorageOverride)) return files.editorTSVStorageOverride;
        string? config = FindEditorConfigPath();
        return config == null ? null : config[..^ConfigFileName.Length];
    }

    /// <summary>Reads the registry: the cached one when it exists, else the built-in one.</summary>
    public void Load()
    {
        string? text = File.Exists(ExternalConfigPath) ? FileHelper.ReadAllText(ExternalConfigPath) : LoadText(ResourcesConfigPath);
        if (text == null)
        {
            files = new TSVFileList();
            Save();
            text = LoadText(ResourcesConfigPath);
            if (text == null) return;
        }
        files = TSVFileList.FromJson(text);
        foreach (var (name, file) in files.tsvs.ToList())
        {
            if (IsSafeName(name)) continue;
            Log.Warning(GetTag() + $"the registry's sheet \"{name}\" is left out: a sheet name may hold letters, digits, \"_\" and \"-\" only");
            files.Remove(file);
        }
        RebuildCategories();
        RefreshStatuses();
    }

    private static string? LoadText(string path)
    {
        var asset = Resources.Load<TextAsset>(path);
        if (asset == null) return null;
        string text = asset.Text;
        Resources.UnloadAsset(asset);
        return text;
    }

    private void RefreshStatuses()
    {
        foreach (var (name, file) in files)
        {
            if (!File.Exists(GetTSVPath(name, false))) file.status = FileUpdateStatus.Missing;
            else file.modifiedDate = null;
        }
    }

    private void RebuildCategories()
    {
        const string None = "uncategorized";
        filesByCategory = new OrderedDictionary<string, List<TSVFile>>();
        var uncategorized = new List<TSVFile>();
        foreach (var (_, file) in files)
        {
            if (string.IsNullOrEmpty(file.category) || file.category == None)
            {
                uncategorized.Add(file);
                continue;
            }
            if (!filesByCategory.TryGetValue(file.category, out var list))
            {
                list = [];
                filesByCategory.Add(file.category, list);
            }
            list.Add(file);
        }
        filesByCategory[None] = uncategorized;
    }

    /// <summary>The sheet of that name, from its cached copy when usable, else from its built-in copy; none when
    /// not registered or without either copy. A built-in copy that does not parse raises the parse error.</summary>
    public TSVData? LoadTSV(string internalName)
    {
        if (!IsSafeName(internalName) || !files.TryGetValue(internalName, out TSVFile file)) return null;
        string cached = GetTSVPath(internalName, true);
        if (File.Exists(cached))
        {
            string problem = CheckSheetText(internalName, FileHelper.ReadAllText(cached), file.descriptorRow, out TSVData? fromCache);
            if (fromCache != null) return fromCache;
            Log.Warning(GetTag() + $"the cached copy of sheet \"{internalName}\" is not used: {problem}");
        }
        string? text = LoadText(GetResourcesTSVPath(internalName));
        return text == null ? null : TSVData.GetDataFromTSVText(text, file.descriptorRow);
    }

    /// <summary>Whether a text is a complete sheet worth keeping: not empty, not a web page, every line as wide as
    /// the first, and, when the built-in copy exists, holding every column of it. The problem, or "" with the sheet.</summary>
    public static string CheckSheetText(string internalName, string? text, int descriptorRow, out TSVData? sheet)
    {
        sheet = null;
        if (string.IsNullOrWhiteSpace(text)) return "the text is empty";
        if (IsWebPage(text)) return "the text is a web page, not a sheet";
        TSVData parsed;
        try
        {
            parsed = TSVData.GetDataFromTSVText(text, descriptorRow);
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            return "the text is no complete sheet: " + e.Message;
        }
        if (parsed.keys.Length == 0) return "the sheet has no header row";
        string? builtIn = LoadText(GetResourcesTSVPath(internalName));
        if (builtIn != null)
        {
            string[] expected;
            try
            {
                expected = TSVData.GetDataFromTSVText(builtIn, descriptorRow).keys;
            }
            catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException)
            {
                expected = [];
            }
            string? missing = expected.FirstOrDefault(k => Array.IndexOf(parsed.keys, k) < 0);
            if (missing != null) return $"the sheet lacks the column \"{missing}\"";
        }
        sheet = parsed;
        return "";
    }

    // An error or sign-in page served in place of the export.
    private static bool IsWebPage(string text)
    {
        string start = text.TrimStart('\uFEFF', ' ', '\t', '\r', '\n');
        string head = start.Length > 1024 ? start[..1024] : start;
        return start.StartsWith("<!doctype", StringComparison.OrdinalIgnoreCase)
            || start.StartsWith("<?xml", StringComparison.OrdinalIgnoreCase)
            || head.Contains("<html", StringComparison.OrdinalIgnoreCase)
            || head.Contains("<head", StringComparison.OrdinalIgnoreCase)
            || head.Contains("<body", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Downloads the sheet into the cache; the cached copy is replaced only by a complete sheet.</summary>
    public void DownloadTSV(string internalName, Action? onSuccess, Action<string>? onFailure)
    {
        if (!IsSafeName(internalName) || !files.TryGetValue(internalName, out TSVFile file)) return;
        file.status = FileUpdateStatus.Working;
        string spreadsheet = string.IsNullOrEmpty(file.id) ? files.spreadsheetId ?? "" : file.id;
        string? url = SheetSettings.Endpoint(SheetSettings.ExportBaseUrl,
            "/spreadsheets/export?id=" + Uri.EscapeDataString(spreadsheet) + "&gid=" + Uri.EscapeDataString(file.gid) + "&exportFormat=tsv",
            "sheet export", out string problem);
        if (url == null)
        {
            Failed(problem);
            return;
        }
        Requester.Instance.StartRequest<AuthorizedRequest>(url, text =>
        {
            string check = CheckSheetText(internalName, text, file.descriptorRow, out TSVData? sheet);
            if (sheet == null)
            {
                Failed("the download is not kept: " + check);
                return;
            }
            SaveTSV(internalName, text);
            file.status = FileUpdateStatus.Ready;
            onSuccess?.Invoke();
        }, Failed, p => file.progress = p, SheetSettings.MaxSheetBytes);

        void Failed(string reason)
        {
            file.status = FileUpdateStatus.Error;
            onFailure?.Invoke(reason);
        }
    }

    /// <summary>Writes the text as the sheet's cached copy and notes the time in the registry.</summary>
    public void SaveTSV(string internalName, string tsvText)
    {
        if (!IsSafeName(internalName) || !files.TryGetValue(internalName, out TSVFile file))
            throw new ArgumentException($"sheet \"{internalName}\" is not registered", nameof(internalName));
        FileHelper.WriteAllText(GetTSVPath(internalName, true), tsvText, true);
        file.modifiedDate = DeviceClock.Now;
        Save();
    }

    public void Save() => FileHelper.WriteAllText(ExternalConfigPath, files.ToJson(), false);

    public void AddTSVDefinition(TSVFile file)
    {
        if (!IsSafeName(file.internalName))
        {
            Log.Warning(GetTag() + $"sheet \"{file.internalName}\" is not added: a sheet name may hold letters, digits, \"_\" and \"-\" only");
            return;
        }
        if (files.TryGetValue(file.internalName, out _)) return;
        files.Add(file);
        Save();
        RebuildCategories();
    }

    public void RemoveTSVDefinition(string internalName)
    {
        if (!files.TryGetValue(internalName, out TSVFile file)) return;
        files.Remove(file);
        Save();
        RebuildCategories();
    }

    /// <summary>Empties the cache folder, but only one that lies strictly inside the writable data folder.</summary>
    public void ClearCache()
    {
        string? persistent = Application.PersistentDataPath;
        if (persistent == null || !FileHelper.IsStrictlyInside(ExternalTSVPath, persistent)) return;
        FileHelper.ClearDirectory(ExternalTSVPath);
        Load();
    }
}
