using System.Text.Encodings.Web;
using System.Text.Json;

namespace Dragstrip.Engine.Storage;

/// <summary>
/// JSON over System.Text.Json, as the game needs it: typed reads of objects (public fields included),
/// a generic read into dictionaries and lists, and compact or indented writing that escapes only what
/// JSON requires. Malformed text, or text whose top level is not an object where one is expected,
/// throws <see cref="FormatException"/>.
/// </summary>
public static class Json
{
    private static readonly JsonSerializerOptions compact = new()
    {
        IncludeFields = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonSerializerOptions indented = new(compact) { WriteIndented = true };

    /// <summary>The object in <paramref name="text"/> as <typeparamref name="T"/>.</summary>
    public static T Parse<T>(string text)
    {
        var root = ParseElement(text);
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("JSON text is not an object");
        try
        {
            return root.Deserialize<T>(compact) ?? throw new FormatException("JSON text is null");
        }
        catch (JsonException ex)
        {
            throw new FormatException($"JSON does not fit {typeof(T).Name}: {ex.Message}", ex);
        }
    }

    /// <summary>Any JSON value as plain objects: objects as <see cref="Dictionary{TKey,TValue}"/> of string to
    /// object (members in order), arrays as <see cref="List{T}"/> of object, numbers as long when integral
    /// else double, strings, booleans and null.</summary>
    public static object? ParseValue(string text) => ToPlain(ParseElement(text));

    /// <summary>A JSON object as a dictionary (see <see cref="ParseValue"/>).</summary>
    public static Dictionary<string, object?> ParseObject(string text) =>
        ParseValue(text) as Dictionary<string, object?> ?? throw new FormatException("JSON text is not an object");

    /// <summary>Writes <paramref name="value"/> (public fields and properties) compactly or indented.</summary>
    public static string Write(object? value, bool pretty = false) =>
        JsonSerializer.Serialize(value, value?.GetType() ?? typeof(object), pretty ? indented : compact);

    private static JsonElement ParseElement(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text ?? throw new FormatException("no JSON text"));
            return doc.RootElement.Clone();
        }
        catch (JsonException ex)
        {
            throw new FormatException($"malformed JSON: {ex.Message}", ex);
        }
    }

    private static object? ToPlain(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => e.EnumerateObject().Aggregate(new Dictionary<string, object?>(), (d, p) => { d[p.Name] = ToPlain(p.Value); return d; }),
        JsonValueKind.Array => e.EnumerateArray().Select(ToPlain).ToList(),
        JsonValueKind.String => e.GetString(),
        JsonValueKind.Number => e.TryGetInt64(out var l) ? (object)l : e.GetDouble(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => null,
    };
}
