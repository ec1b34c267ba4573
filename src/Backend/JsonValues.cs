using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Qor.PlayFabPhotonPlugin;

/// <summary>
/// JSON as the library hands it on: objects as dictionaries, arrays as lists, and numbers told apart three
/// ways, as ulong for a literal without sign, fraction or exponent, long for one with a minus sign and no
/// fraction or exponent, and double otherwise.
/// </summary>
public static class JsonValues
{
    public const int MaxDepth = 64;

    internal static readonly JsonDocumentOptions ReadOptions = new() { MaxDepth = MaxDepth };

    /// <summary>Reads a whole document; none when it is not JSON.</summary>
    public static JsonElement? Parse(ReadOnlySpan<byte> utf8)
    {
        try
        {
            using var document = JsonDocument.Parse(utf8.ToArray(), ReadOptions);
            return document.RootElement.Clone();
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public static object? ToObject(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => ToDictionary(e),
        JsonValueKind.Array => e.EnumerateArray().Select(ToObject).ToList(),
        // A string that cannot be read makes the whole value unreadable.
        JsonValueKind.String => e.GetString(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Number => Number(e),
        _ => null,
    };

    private static Dictionary<string, object?> ToDictionary(JsonElement e)
    {
        var map = new Dictionary<string, object?>();
        foreach (JsonProperty p in e.EnumerateObject()) map[p.Name] = ToObject(p.Value);
        return map;
    }

    private static object Number(JsonElement e)
    {
        string raw = e.GetRawText();
        bool whole = raw.AsSpan().IndexOfAny('.', 'e', 'E') < 0;
        if (whole && raw[0] != '-' && ulong.TryParse(raw, NumberStyles.None, CultureInfo.InvariantCulture, out ulong unsigned)) return unsigned;
        if (whole && raw[0] == '-' && long.TryParse(raw, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long signed)) return signed;
        return double.Parse(raw, NumberStyles.Float, CultureInfo.InvariantCulture);
    }

    /// <summary>The value of a literal without sign, fraction or exponent; none for any other value.</summary>
    public static ulong? Unsigned(JsonElement e) =>
        e.ValueKind == JsonValueKind.Number && Number(e) is ulong n ? n : null;

    /// <summary>The member of an object, none when the value is not an object or lacks it.</summary>
    public static JsonElement? Member(JsonElement e, string name)
    {
        if (e.ValueKind != JsonValueKind.Object) return null;
        try
        {
            return e.TryGetProperty(name, out JsonElement v) ? v : null;
        }
        catch (InvalidOperationException)
        {
            // A member name whose escapes do not make a string is no name at all.
            return null;
        }
    }

    /// <summary>A string member, none when absent, of another kind, or not a readable string (a lone surrogate).</summary>
    public static string? String(JsonElement e, string name) =>
        Member(e, name) is { ValueKind: JsonValueKind.String } v ? ReadString(v) : null;

    /// <summary>A string value, none when its escapes do not make a string.</summary>
    public static string? ReadString(JsonElement e)
    {
        try
        {
            return e.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>A string taken unchanged; any other value (or a string that cannot be read) as its JSON text.</summary>
    public static string Text(JsonElement e) => e.ValueKind == JsonValueKind.String ? ReadString(e) ?? e.GetRawText() : e.GetRawText();

    /// <summary>A value the caller passes as a parameter, as a JSON node.</summary>
    public static JsonNode? ToNode(object? value) => value switch
    {
        null => null,
        JsonNode node => node.DeepClone(),
        JsonElement element => JsonNode.Parse(element.GetRawText()),
        string s => JsonValue.Create(s),
        bool b => JsonValue.Create(b),
        int i => JsonValue.Create(i),
        long l => JsonValue.Create(l),
        ulong u => JsonValue.Create(u),
        float f => JsonValue.Create(f),
        double d => JsonValue.Create(d),
        IDictionary<string, object?> map => ToObjectNode(map),
        IDictionary map => ToObjectNode(map.Keys.Cast<object>().ToDictionary(k => Convert.ToString(k, CultureInfo.InvariantCulture) ?? "", k => map[k])),
        IEnumerable list => new JsonArray(list.Cast<object?>().Select(ToNode).ToArray()),
        _ => JsonSerializer.SerializeToNode(value, value.GetType()),
    };

    private static JsonObject ToObjectNode(IDictionary<string, object?> map)
    {
        var o = new JsonObject();
        foreach (var (key, value) in map) o[key] = ToNode(value);
        return o;
    }
}
