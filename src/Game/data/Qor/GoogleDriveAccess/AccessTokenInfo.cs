using System.Globalization;
using Qor.GoogleDriveAccess.Internal;

namespace Qor.GoogleDriveAccess;

/// <summary>A service-account access token with its expiry (local time).</summary>
public class AccessTokenInfo
{
    public const string TokenPrefsKey = "AccessToken";
    public const string TokenExpPrefsKey = "AccessTokenExp";

    public string Token { get; set; }
    public DateTime ExpirationDate { get; set; }

    public AccessTokenInfo(string token, DateTime expirationDate)
    {
        Token = token;
        ExpirationDate = expirationDate;
    }

    /// <summary>Whole seconds from now to the expiry, never below 0.</summary>
    public int ExpirationSeconds => (int)Math.Max(0, Math.Floor((ExpirationDate - DeviceClock.Now).TotalSeconds));

    /// <summary>Keeps the token in the credential store (never in the preference store).</summary>
    public void SaveToPrefs()
    {
        CredentialStore.Set(TokenPrefsKey, Token);
        CredentialStore.Set(TokenExpPrefsKey, ExpirationDate.Ticks.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The kept token, or none when there is none, its expiry does not read, or it has expired.</summary>
    public static AccessTokenInfo? GetFromPrefs()
    {
        string token = CredentialStore.Get(TokenPrefsKey);
        if (token.Length == 0) return null;
        if (!long.TryParse(CredentialStore.Get(TokenExpPrefsKey), NumberStyles.Integer, CultureInfo.InvariantCulture, out long ticks)
            || ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
            return null;
        var expiry = new DateTime(ticks, DateTimeKind.Local);
        return expiry <= DeviceClock.Now ? null : new AccessTokenInfo(token, expiry);
    }

    public static void ClearFromPrefs()
    {
        CredentialStore.Delete(TokenPrefsKey);
        CredentialStore.Delete(TokenExpPrefsKey);
    }

    // Never prints the token itself.
    public override string ToString() => $"[AccessTokenInfo: expires {ExpirationDate.ToString("s", CultureInfo.InvariantCulture)}]";
}
