using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using System.Text.Json;

namespace Qor.GoogleDriveAccess.Internal;

/// <summary>
/// A JSON Web Token signed with RS256 (RSASSA-PKCS1-v1_5 over SHA-256) by the service account's private
/// key, taken from a PKCS#12 key container: the assertion of the JWT-bearer grant.
/// </summary>
public class JWT
{
    public const string Header = "{\"alg\":\"RS256\",\"typ\":\"JWT\"}";
    public const long DefaultExpirationSeconds = 3600;

    public string user = "";
    public string scope = "";
    public string aud = "";
    public long issueSeconds;
    public long expireSeconds = DefaultExpirationSeconds;
    public byte[]? certData;
    /// <summary>Opens the key container; from the secret settings, never stored elsewhere.</summary>
    public string? password;

    public JWT() { }

    public JWT(string user, string scope, string aud, long startSeconds)
    {
        this.user = user;
        this.scope = scope;
        this.aud = aud;
        issueSeconds = startSeconds;
    }

    public JWT(string user, string scope, string aud, long startSeconds, long expireSeconds)
        : this(user, scope, aud, startSeconds) => this.expireSeconds = expireSeconds;

    /// <summary>From the parameters; a lifetime left out or not above 0 is the default hour, since an assertion
    /// that expires as it is issued is refused by every token service.</summary>
    public JWT(JWTParams jwtParams)
        : this(jwtParams.user, jwtParams.scope, jwtParams.aud, 0,
            jwtParams.expireSeconds > 0 ? jwtParams.expireSeconds : DefaultExpirationSeconds)
    {
    }

    public JWT SetUser(string value)
    {
        user = value;
        return this;
    }

    public JWT SetScope(string value)
    {
        scope = value;
        return this;
    }

    public void SetCertData(byte[] data) => certData = data;

    /// <summary>header.claims.signature, each part unpadded base64url.</summary>
    public string Get()
    {
        string header = EncodeToBase64Url(Header);
        string claims = EncodeToBase64Url(GetClaimJson());
        return header + "." + claims + "." + EncodeToBase64Url(GetSignature(header, claims));
    }

    public string GetClaimJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("iss", user);
            w.WriteString("scope", scope);
            w.WriteString("aud", aud);
            w.WriteNumber("exp", issueSeconds + expireSeconds);
            w.WriteNumber("iat", issueSeconds);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    public byte[] GetSignature(string base64Header, string base64Claim)
    {
        using X509Certificate2 certificate = LoadCertificate();
        using RSA key = GetKey(certificate);
        return key.SignData(Encoding.ASCII.GetBytes(base64Header + "." + base64Claim), HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
    }

    /// <summary>Opens the key container; <see cref="CryptographicException"/> when it is missing or cannot be opened.</summary>
    public X509Certificate2 LoadCertificate()
    {
        if (certData == null || certData.Length == 0) throw new CryptographicException("there is no key container");
        return X509CertificateLoader.LoadPkcs12(certData, password, X509KeyStorageFlags.EphemeralKeySet);
    }

    public static RSA GetKey(X509Certificate2 certificate) =>
        certificate.GetRSAPrivateKey() ?? throw new CryptographicException("the key container holds no RSA private key");

    public static string EncodeToBase64Url(string text) => EncodeToBase64Url(Encoding.UTF8.GetBytes(text));

    public static string EncodeToBase64Url(byte[] textBytes) =>
        Convert.ToBase64String(textBytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>Decodes base64, padded or not, standard or URL-safe, into UTF-8 text.</summary>
    public static string DecodeFromBase64Url(string text)
    {
        string s = text.Replace('-', '+').Replace('_', '/');
        s = s.PadRight(s.Length + (4 - s.Length % 4) % 4, '=');
        return Encoding.UTF8.GetString(Convert.FromBase64String(s));
    }
}
