/*
 * Holds one set of text parameters and moves it to and from JSON. FromJson fills the dictionary
 * and ToJson writes it back; the lookups read that same dictionary, which is public and can be
 * replaced whole through SetParams. ParameterManager loads a set from a resource, then writes the
 * secret keys straight into it.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Qor.ProjectPluginParameters;

/// <summary>A build's named text parameters and their JSON form <c>{"parameters":{...}}</c>.</summary>
public class ParameterConfig
{
    public Dictionary<string, string> parameters = new();

    /// <summary>
    /// Throws KeyNotFoundException for an absent key, unlike TryGet.
    /// </summary>
    public string Get(string key) => parameters[key];

    public bool Has(string key) => parameters.ContainsKey(key);

    public bool TryGet(string key, out string result) => parameters.TryGetValue(key, out result!);

    /// <summary>
    /// A null filter gives an empty dictionary, not the full set.
    /// </summary>
    public Dictionary<string, string> GetAll(Predicate<string>? keyFilter)
    {
        var result = new Dictionary<string, string>();
        if (keyFilter == null)
            return result;
        foreach (var (key, value) in parameters)
            if (keyFilter(key))
                result[key] = value;
        return result;
    }

    /// <summary>
    /// Keeps the caller's dictionary itself, so later changes made on either side show on both.
    /// </summary>
    public void SetParams(Dictionary<string, string> parameters) => this.parameters = parameters;

    /// <summary>One line per entry; values of secret settings are masked so the text is safe to log.</summary>
    public string GetDebugString()
    {
        var sb = new StringBuilder();
        foreach (var (key, value) in parameters)
        {
            // An empty secret is shown as empty, so the text still tells an unset secret from a
            // set one.
            string shown = ParameterManager.IsSecret(key) && value.Length > 0 ? "***" : value;
            sb.Append('\t').Append(key).Append(": ").Append(shown).Append('\n');
        }
        return sb.ToString();
    }

    public static ParameterConfig FromJson(string text)
    {
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        var config = new ParameterConfig();
        // Any other shape, such as [] or {}, gives an empty config, while malformed text throws
        // JsonException. The root's kind is tested first because TryGetProperty throws on a root
        // that is not an object.
        if (doc.RootElement.ValueKind == JsonValueKind.Object
            && doc.RootElement.TryGetProperty("parameters", out var ps) && ps.ValueKind == JsonValueKind.Object)
        {
            // Values that are not strings keep their raw JSON text, so 12 becomes "12"; a repeated
            // name keeps its last value.
            foreach (var p in ps.EnumerateObject())
                config.parameters[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
        }
        return config;
    }

    public string ToJson()
    {
        using var stream = new MemoryStream();
        // The writer's block must end before the stream is read, because disposing the writer
        // flushes its buffer.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteStartObject("parameters");
            foreach (var (key, value) in parameters)
                w.WriteString(key, value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
