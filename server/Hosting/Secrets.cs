using System.Security.Cryptography;
using System.Text;

namespace Dragstrip.Server.Hosting;

/// <summary>
/// Tickets, ids and the one-way forms in which bearer secrets are stored and logged. A custom id or a
/// device id is all a player needs to sign in, so the database keeps only its hash, like a password's.
/// </summary>
public static class Secrets
{
    public static string NewTicket() => Base64Url(RandomNumberGenerator.GetBytes(32));

    /// <summary>An account id in the service's form: sixteen hexadecimal digits.</summary>
    public static string NewPlayFabId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(8));

    public static long NewPick() => BitConverter.ToInt64(RandomNumberGenerator.GetBytes(8)) & long.MaxValue;

    /// <summary>The stored form of a bearer secret of one kind (custom id, device id, ticket).</summary>
    public static string Hash(string kind, string secret) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(kind + "\n" + secret)));

    /// <summary>A short tag that tells a log's lines of one account apart without naming it.</summary>
    public static string LogTag(string id) => Hash("log", id)[..10].ToLowerInvariant();

    private const int PasswordIterations = 100_000;

    public static string HashPassword(string password)
    {
        byte[] salt = RandomNumberGenerator.GetBytes(16);
        byte[] hash = Rfc2898DeriveBytes.Pbkdf2(password, salt, PasswordIterations, HashAlgorithmName.SHA256, 32);
        return $"pbkdf2-sha256${PasswordIterations}${Convert.ToBase64String(salt)}${Convert.ToBase64String(hash)}";
    }

    public static bool VerifyPassword(string password, string stored)
    {
        string[] parts = stored.Split('$');
        if (parts.Length != 4 || parts[0] != "pbkdf2-sha256" || !int.TryParse(parts[1], out int iterations)) return false;
        byte[] salt = Convert.FromBase64String(parts[2]);
        byte[] expected = Convert.FromBase64String(parts[3]);
        byte[] actual = Rfc2898DeriveBytes.Pbkdf2(password, salt, iterations, HashAlgorithmName.SHA256, expected.Length);
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
