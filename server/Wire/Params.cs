/*
 * Wraps the JSON body of a request so that handlers can read members by name, type and size limit.
 * The optional readers look a member up through Node and answer null when it is absent; the
 * required ones call them and turn that null into an error. A wrong kind is refused in both, and
 * the ApiError thrown ends the call.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Dragstrip.Server.Wire;

/// <summary>
/// Typed reading of a request object. A member that is missing or of the wrong kind is the caller's
/// fault and ends the call with <see cref="ApiError.InvalidParams"/> naming the member.
/// </summary>
public readonly struct Params(JsonObject? body)
{
    /// <summary>
    /// Without a body, each read gives a new empty object, so changes made to it are lost.
    /// </summary>
    public JsonObject Body => body ?? [];

    /// <summary>
    /// A member set to JSON null counts as absent, as it does for the readers below.
    /// </summary>
    public bool Has(string name) => body != null && body.TryGetPropertyValue(name, out JsonNode? v) && v != null;

    public string String(string name, int maxLength) =>
        OptionalString(name, maxLength) ?? throw Missing(name, "a string");

    /// <summary>
    /// The length counts UTF-16 units, and an empty string passes.
    /// </summary>
    public string? OptionalString(string name, int maxLength)
    {
        JsonNode? node = Node(name);
        if (node == null) return null;
        if (node is not JsonValue value || !value.TryGetValue(out string? text)) throw Missing(name, "a string");
        if (text.Length > maxLength) throw ApiError.InvalidParams($"{name} is longer than {maxLength} characters", name);
        return text;
    }

    public int Int(string name) => OptionalInt(name) ?? throw Missing(name, "an integer");

    public int? OptionalInt(string name)
    {
        JsonNode? node = Node(name);
        if (node == null) return null;
        // Whole numbers only: 1.5 or "1" is a fault of the caller, not something to round or parse.
        if (node is JsonValue value && value.GetValueKind() == JsonValueKind.Number && value.TryGetValue(out int number))
            return number;
        // Also reached by whole numbers out of range, such as 3000000000.
        throw Missing(name, "a 32-bit integer");
    }

    public bool Bool(string name) => OptionalBool(name) ?? throw Missing(name, "a boolean");

    public bool? OptionalBool(string name)
    {
        JsonNode? node = Node(name);
        if (node == null) return null;
        return node.GetValueKind() switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Missing(name, "a boolean"),
        };
    }

    public JsonObject? OptionalObject(string name)
    {
        JsonNode? node = Node(name);
        if (node == null) return null;
        return node as JsonObject ?? throw Missing(name, "an object");
    }

    /// <summary>
    /// An absent member gives an empty list, not an error. With a maxCount of 2, two entries pass
    /// and three are refused before any is read.
    /// </summary>
    public List<string> StringList(string name, int maxCount, int maxLength)
    {
        JsonNode? node = Node(name);
        if (node == null) return [];
        if (node is not JsonArray array) throw Missing(name, "an array of strings");
        if (array.Count > maxCount) throw ApiError.InvalidParams($"{name} holds more than {maxCount} entries", name);
        var list = new List<string>(array.Count);
        foreach (JsonNode? item in array)
        {
            // A null entry is no JsonValue, so it fails here; an entry that is too long gets the
            // same message as one of the wrong kind.
            if (item is not JsonValue v || !v.TryGetValue(out string? s) || s.Length > maxLength)
                throw Missing(name, "an array of strings");
            list.Add(s);
        }
        return list;
    }

    private JsonNode? Node(string name) => body != null && body.TryGetPropertyValue(name, out JsonNode? v) ? v : null;

    /// <summary>
    /// Only builds the error, for the caller to throw: "amount" and "an integer" give "amount must
    /// be an integer", with "amount" as details.
    /// </summary>
    private static ApiError Missing(string name, string what) => ApiError.InvalidParams($"{name} must be {what}", name);
}
