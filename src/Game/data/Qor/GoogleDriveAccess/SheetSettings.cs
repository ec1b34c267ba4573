using Qor.ProjectPluginParameters;

namespace Qor.GoogleDriveAccess;

/// <summary>
/// Where the sheet library may go online, all from the build parameters and empty by default, so that
/// nothing is requested unless a developer sets them. The key file's parameters and its password are
/// secret settings: they come from the environment or the developer's own "secret-params.json", never
/// from the shipped configuration.
/// </summary>
public static class SheetSettings
{
    /// <summary>The https address the export path ("/spreadsheets/export?...") is appended to.</summary>
    public const string ExportUrlKey = "sheets_export_url";
    /// <summary>The https address the token path ("/oauth2/v3/token") is appended to.</summary>
    public const string TokenUrlKey = "sheets_token_url";
    /// <summary>Path of the service account's parameter file (JSON: user, scope, aud, expireSeconds, keyPath).</summary>
    public const string JwtParamsFileKey = "sheets_jwt_params_file";
    /// <summary>Password of the key container.</summary>
    public const string KeyPasswordKey = "sheets_key_password";

    /// <summary>The largest sheet text accepted from the export endpoint.</summary>
    public const long MaxSheetBytes = 8L * 1024 * 1024;
    /// <summary>The largest answer accepted from the token endpoint.</summary>
    public const long MaxTokenResponseBytes = 64L * 1024;

    public static string ExportBaseUrl => ParameterManager.Instance.GetOrEmpty(ExportUrlKey);

    public static string TokenBaseUrl => ParameterManager.Instance.GetOrEmpty(TokenUrlKey);

    public static string JwtParamsFile => ParameterManager.Instance.GetOrEmpty(JwtParamsFileKey);

    public static string KeyPassword => ParameterManager.Instance.GetOrEmpty(KeyPasswordKey);

    /// <summary>The base address with <paramref name="pathAndQuery"/> appended, or null with the reason when the
    /// base is empty or not an https address.</summary>
    public static string? Endpoint(string baseUrl, string pathAndQuery, string what, out string problem)
    {
        problem = "";
        if (string.IsNullOrWhiteSpace(baseUrl))
        {
            problem = $"no {what} address is set";
            return null;
        }
        if (!Uri.TryCreate(baseUrl.TrimEnd('/') + pathAndQuery, UriKind.Absolute, out Uri? uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            problem = $"the {what} address must be an https address";
            return null;
        }
        return uri.AbsoluteUri;
    }
}
