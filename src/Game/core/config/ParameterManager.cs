using System.Globalization;

namespace Qor.ProjectPluginParameters;

/// <summary>The build parameters, read once from the configuration the platform resource names.</summary>
public class ParameterManager
{
    public const string ResourceConfigPath = "project-plugin-params-config-";
    public const string ResourceCurrentPlatformPath = "project-plugin-params-current";

    /// <summary>Secrets never ship in the build: these keys come from the environment or a file of the player's own.</summary>
    public static readonly string[] secretKeys = { "social_twitter_key_secret", "sheets_jwt_params_file", "sheets_key_password" };

    /// <summary>File in the data folder that may hold the secret settings, in the same JSON form as the parameters.</summary>
    public const string SecretsFileName = "secret-params.json";

    static ParameterManager? instance;

    public ParameterConfig currentConfig;

    ParameterManager()
    {
        // A missing or unreadable configuration counts as an empty one, so every lookup has an answer.
        currentConfig = LoadConfig() ?? new ParameterConfig();
        ApplySecrets(currentConfig);
    }

    /// <summary>A manager over a given parameter set, for tools and tests.</summary>
    internal ParameterManager(ParameterConfig config) => currentConfig = config;

    public static ParameterManager Instance => instance ??= new ParameterManager();

    /// <summary>Makes a given parameter set the one in use, for tools and tests; the next reset reads the files again.</summary>
    internal static ParameterManager Use(ParameterConfig config) => instance = new ParameterManager(config);

    /// <summary>The value of a key, or "" when the configuration lacks it.</summary>
    public string GetOrEmpty(string key) => currentConfig.TryGet(key, out string v) ? v : "";

    public string Get(string key) => currentConfig.Get(key);

    public bool Has(string key) => currentConfig.Has(key);

    public bool GetBool(string key)
    {
        string v = currentConfig.Get(key);
        return v == "YES" || v == "true";
    }

    public int GetInt(string key) =>
        int.TryParse(currentConfig.Get(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;

    public Dictionary<string, string> GetAll(Predicate<string>? keyFilter) => currentConfig.GetAll(keyFilter);

    /// <summary>The platform name, trimmed: a line break saved at the end of the file must not change which configuration is read.</summary>
    public string GetCurrentPlatformString() => (LoadText(ResourceCurrentPlatformPath) ?? "").Trim();

    static string? LoadText(string path)
    {
        var asset = Resources.Load<TextAsset>(path);
        if (asset == null)
            return null;
        string text = asset.Text;
        Resources.UnloadAsset(asset);
        return text;
    }

    public ParameterConfig? LoadConfig()
    {
        string platform = GetCurrentPlatformString();
        string? text = LoadText(ResourceConfigPath + platform);
        if (text == null)
            return null;
        try
        {
            return ParameterConfig.FromJson(text);
        }
        catch (System.Text.Json.JsonException e)
        {
            Log.Warning("[ParameterManager] the build parameters do not parse: " + e.Message);
            return null;
        }
    }

    public static bool IsSecret(string key) => Array.IndexOf(secretKeys, key) >= 0;

    /// <summary>Environment variable that sets a secret key: DRAGSTRIP_ and the key in capitals.</summary>
    public static string SecretVariableName(string key) => "DRAGSTRIP_" + key.ToUpperInvariant();

    static void ApplySecrets(ParameterConfig config)
    {
        ParameterConfig? file = null;
        string? folder = Application.PersistentDataPath;
        string path = folder == null ? "" : Path.Combine(folder, SecretsFileName);
        try
        {
            if (folder != null && File.Exists(path))
                file = ParameterConfig.FromJson(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            Log.Warning("[ParameterManager] " + SecretsFileName + " is unreadable; secret settings stay empty");
        }
        foreach (string key in secretKeys)
        {
            string value = Environment.GetEnvironmentVariable(SecretVariableName(key)) ?? "";
            if (value.Length == 0 && file != null && file.TryGet(key, out var fromFile))
                value = fromFile;
            config.parameters[key] = value;
        }
    }

    /// <summary>Forgets the loaded parameters so the next use reads them again.</summary>
    [ProcessReset]
    internal static void ResetInstance() => instance = null;
}
