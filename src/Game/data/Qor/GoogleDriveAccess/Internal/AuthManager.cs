using System.Collections;
using System.Security.Cryptography;
using System.Text.Json;

namespace Qor.GoogleDriveAccess.Internal;

/// <summary>
/// Obtains the service account's access token with the JWT-bearer grant: a JWT signed with the
/// account's key is posted to the token endpoint, the token it returns is held until it expires and
/// kept in the credential store. The parameters, the key container and its password come from the
/// developer's own settings, never from the build; neither the assertion nor the token is ever logged.
/// </summary>
public class AuthManager : MonoSingleton<AuthManager>
{
    public enum AuthStatus
    {
        NotAuthd = 0,
        Authing = 1,
        Authd = 2,
        AuthFailed = 3,
        AuthExpired = 4,
    }

    public enum LogLevel
    {
        None = 0,
        ErrorsOnly = 1,
        All = 2,
    }

    public const string JWTParamsPath = "AuthParams/jwtParams";
    /// <summary>The longest a token is held, whatever the service says.</summary>
    public const int TokenLifetimeSeconds = 3600;

    public AuthStatus Status;
    public string AuthFailureReason = "";
    public LogLevel logLevel = LogLevel.All;
    public AccessTokenInfo? AccessToken;
    public DateTime requestDate;
    public JWTParams? jwtParams;
    private UniversalCoroutine? authRoutine;
    private UniversalCoroutine? expiryRoutine;
    private HttpRequest? tokenRequest;
    // Where the parameter file was read from; a relative key path is taken from its folder.
    private string jwtParamsFolder = "";

    public static event Action? AccessTokenRefreshedEvent;

    [ProcessReset]
    static void ResetEvents() => AccessTokenRefreshedEvent = null;

    public override void Init()
    {
        Status = AuthStatus.NotAuthd;
        Load();
    }

    public void Load()
    {
        AccessToken = AccessTokenInfo.GetFromPrefs();
        if (AccessToken == null) return;
        StartTokenInvalidation();
        Status = AuthStatus.Authd;
    }

    public bool IsReadyToRequest() => Status != AuthStatus.Authing && Application.InternetReachability != NetworkReachability.NotReachable;

    public bool IsTokenValid() => Status == AuthStatus.Authd && AccessToken != null;

    public bool LogLevelAtLeast(LogLevel level) => logLevel >= level;

    /// <summary>A routine that ends after <paramref name="time"/> seconds of real time.</summary>
    public static IEnumerator WaitForRealSeconds(float time) => UniversalCoroutine.WaitForRealSeconds(time);

    public void ClearToken()
    {
        AccessToken = null;
        Save();
    }

    public void Save()
    {
        if (AccessToken != null) AccessToken.SaveToPrefs();
        else AccessTokenInfo.ClearFromPrefs();
    }

    /// <summary>Whole seconds from 1970-01-01 00:00 UTC to now.</summary>
    public static long GetIssueTime() => (long)Math.Floor((DeviceClock.Now.ToUniversalTime() - DateTime.UnixEpoch).TotalSeconds);

    /// <summary>Reads the parameter file the settings name; none when it is not set, missing, empty or unreadable.</summary>
    public void LoadJWTParams()
    {
        jwtParams = null;
        string path = SheetSettings.JwtParamsFile;
        if (string.IsNullOrWhiteSpace(path) || !File.Exists(path)) return;
        try
        {
            string text = File.ReadAllText(path);
            if (string.IsNullOrWhiteSpace(text)) return;
            jwtParams = JWTParams.FromJson(text);
            jwtParamsFolder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            jwtParams = null;
        }
    }

    /// <summary>The key container's bytes, or none when the parameters name no readable file.</summary>
    public byte[]? GetCertData()
    {
        if (jwtParams == null || string.IsNullOrWhiteSpace(jwtParams.keyPath)) return null;
        string path = Path.IsPathRooted(jwtParams.keyPath) ? jwtParams.keyPath : Path.Combine(jwtParamsFolder, jwtParams.keyPath);
        try
        {
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void RequestAuth()
    {
        LoadJWTParams();
        if (Application.InternetReachability == NetworkReachability.NotReachable)
        {
            Failed("No net");
            return;
        }
        if (jwtParams == null)
        {
            Failed("No JWT params");
            return;
        }
        AccessToken = null;
        Save();
        string packed;
        try
        {
            var jwt = new JWT(jwtParams) { issueSeconds = GetIssueTime(), password = SheetSettings.KeyPassword };
            jwt.SetCertData(GetCertData() ?? throw new CryptographicException("the key container named by the token parameters cannot be read"));
            packed = jwt.Get();
        }
        catch (CryptographicException e)
        {
            Failed("Key container: " + e.Message);
            return;
        }
        StopTokenInvalidation();
        StopAuth();
        StartAuth(packed);
    }

    public void StartAuth(string packedJWT)
    {
        Status = AuthStatus.Authing;
        requestDate = DeviceClock.Now;
        authRoutine = UniversalCoroutine.Start(this, Authorize(packedJWT), null);
    }

    public void StopAuth()
    {
        authRoutine?.Stop();
        authRoutine = null;
        tokenRequest?.Abort();
        tokenRequest = null;
    }

    public void StartTokenInvalidation()
    {
        StopTokenInvalidation();
        expiryRoutine = UniversalCoroutine.Start(this, ExpireToken(), null);
    }

    public void StopTokenInvalidation()
    {
        expiryRoutine?.Stop();
        expiryRoutine = null;
    }

    private IEnumerator Authorize(string packedJWT)
    {
        string? url = SheetSettings.Endpoint(SheetSettings.TokenBaseUrl, "/oauth2/v3/token", "token", out string problem);
        if (url == null)
        {
            Failed("WWW error:\n" + problem);
            yield break;
        }
        tokenRequest = HttpRequest.PostForm(url,
        [
            new("grant_type", "urn:ietf:params:oauth:grant-type:jwt-bearer"),
            new("assertion", packedJWT),
        ]).SetMaxResponseBytes(SheetSettings.MaxTokenResponseBytes).Send();
        while (!tokenRequest.IsDone) yield return null;
        HttpRequest done = tokenRequest;
        tokenRequest = null;
        if (!string.IsNullOrEmpty(done.Error))
        {
            Failed("WWW error:\n" + done.Error);
            yield break;
        }
        string text = done.Text;
        if (!TryReadToken(text, out string token, out int lifetime))
        {
            Failed("No token returned:\n" + (text.Length <= 300 ? text : text[..300] + "..."));
            yield break;
        }
        AccessToken = new AccessTokenInfo(token, requestDate.AddSeconds(lifetime));
        Status = AuthStatus.Authd;
        AuthFailureReason = "";
        if (LogLevelAtLeast(LogLevel.All)) Log.Info("[AuthManager] access token received, held for " + lifetime + " s");
        StartTokenInvalidation();
        AccessTokenRefreshedEvent?.Invoke();
        Save();
    }

    // The token and how long to hold it: an hour at most, less when the service says so, since a token used after
    // the service let it expire fails every download.
    private static bool TryReadToken(string text, out string token, out int lifetime)
    {
        token = "";
        lifetime = TokenLifetimeSeconds;
        try
        {
            using var doc = JsonDocument.Parse(text);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("access_token", out JsonElement t) || t.ValueKind != JsonValueKind.String)
                return false;
            token = t.GetString() ?? "";
            if (root.TryGetProperty("expires_in", out JsonElement e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int s) && s > 0)
                lifetime = Math.Min(lifetime, s);
            return token.Length > 0;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private IEnumerator ExpireToken()
    {
        int seconds = AccessToken?.ExpirationSeconds ?? 0;
        yield return WaitForRealSeconds(seconds);
        Status = AuthStatus.AuthExpired;
        AccessToken = null;
        Save();
    }

    private void Failed(string reason)
    {
        Status = AuthStatus.AuthFailed;
        AuthFailureReason = reason;
        if (LogLevelAtLeast(LogLevel.ErrorsOnly)) Log.Warning("[AuthManager] no access token: " + reason.Replace('\n', ' '));
    }

    protected override void OnDestroyInternal()
    {
        tokenRequest?.Abort();
        base.OnDestroyInternal();
    }
}
