using System.Text.Json;

namespace Qor.GoogleDriveAccess.Internal;

/// <summary>The service account's token parameters, read from the developer's own parameter file.</summary>
public class JWTParams
{
    public string user = "";
    public string scope = "";
    public string aud = "";
    /// <summary>Lifetime of the signed assertion in seconds; 0 when the file leaves it out.</summary>
    public long expireSeconds;
    /// <summary>The key container's file, relative to the parameter file's folder unless rooted.</summary>
    public string keyPath = "";

    /// <summary>Reads the parameter object; <see cref="FormatException"/> when the text is no such object.</summary>
    public static JWTParams FromJson(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the token parameters are not a JSON object");
            var p = new JWTParams
            {
                user = Text(root, "user"),
                scope = Text(root, "scope"),
                aud = Text(root, "aud"),
                keyPath = Text(root, "keyPath"),
            };
            if (root.TryGetProperty("expireSeconds", out JsonElement e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out long s))
                p.expireSeconds = s;
            return p;
        }
        catch (JsonException e)
        {
            throw new FormatException("the token parameters do not parse: " + e.Message, e);
        }
    }

    private static string Text(JsonElement obj, string name) =>
        obj.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    public override string ToString() => $"[JWTParams: user={user}, scope={scope}, aud={aud}, expireSeconds={expireSeconds}, keyPath={keyPath}]";
}
