/*
 * Holds the sheet registry in memory and converts it to and from JSON. TSVManager reads it with
 * FromJson, looks sheets up by name, and writes ToJson back after a change. The dictionary key is
 * a sheet's identity: the JSON stores it only as the property name, and RefreshKeys copies it into
 * each file's internalName after reading. Add and Remove work by internalName, so it must stay
 * equal to the key.
 */
using System.Collections;
using System.Text.Json;

namespace Qor.GoogleDriveAccess;

/// <summary>The sheet registry ("tsvcfg.json"): the sheets by internal name, in registry order.</summary>
public class TSVFileList : IEnumerable<KeyValuePair<string, TSVFile>>
{
    /// <summary>The spreadsheet of the sheet a new registry holds; a build of its own sets it.</summary>
    public const string TestSpreadsheetId = "";

    /// <summary>
    /// When not empty, TSVManager.FindEditorTSVPath returns this instead of the folder where it
    /// finds the registry file.
    /// </summary>
    public string? editorTSVStorageOverride;
    public string? externalTSVStorageOverride;
    /// <summary>
    /// Used by TSVManager.DownloadTSV for a sheet whose own id is empty.
    /// </summary>
    public string? spreadsheetId;
    public OrderedDictionary<string, TSVFile> tsvs = new() { ["testfile"] = new TSVFile("testfile", TestSpreadsheetId, "0") };

    /// <summary>
    /// Gives null for an unregistered name, where the dictionary's own indexer would throw.
    /// </summary>
    public TSVFile? this[string tsvName] => tsvs.TryGetValue(tsvName, out var file) ? file : null;

    public int Count => tsvs.Count;

    public bool TryGetValue(string name, out TSVFile file) => tsvs.TryGetValue(name, out file!);

    /// <summary>Adds the sheet under its internal name; a second sheet of one name is an error.</summary>
    public void Add(TSVFile tsvFile) => tsvs.Add(tsvFile.internalName, tsvFile);

    public void Remove(TSVFile tsvFile) => tsvs.Remove(tsvFile.internalName);

    public IEnumerator<KeyValuePair<string, TSVFile>> GetEnumerator() => tsvs.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public void RefreshKeys()
    {
        // Only the file objects change here, not the dictionary, so the enumeration stays valid.
        foreach (var (key, file) in tsvs) file.internalName = key;
    }

    /// <summary>
    /// Writes the settings that last between runs; status, progress and modifiedDate are left out
    /// and start afresh on reading. A null override is written as JSON null, which OptionalString
    /// turns back into null.
    /// </summary>
    public string ToJson()
    {
        using var stream = new MemoryStream();
        // The writer is disposed before the stream is read, since that flushes its buffered
        // output; without it the text could be cut short. The relaxed encoder leaves characters
        // such as "&" and accented letters readable.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("editorTSVStorageOverride", editorTSVStorageOverride);
            w.WriteString("externalTSVStorageOverride", externalTSVStorageOverride);
            w.WriteString("spreadsheetId", spreadsheetId);
            w.WriteStartObject("tsvs");
            foreach (var (name, file) in tsvs)
            {
                w.WriteStartObject(name);
                w.WriteString("displayName", file.displayName);
                w.WriteString("category", file.category);
                w.WriteString("id", file.id);
                w.WriteString("gid", file.gid);
                w.WriteNumber("descriptorRow", file.descriptorRow);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        // Indented output follows the platform's line break, so it is brought to "\n" for the same
        // text everywhere. Breaks inside values are escaped by the writer and are not touched.
        return System.Text.Encoding.UTF8.GetString(stream.ToArray()).Replace("\r\n", "\n") + "\n";
    }

    /// <summary>Reads a registry; a document without "tsvs" keeps the test sheet of a new list. Text that is no
    /// registry raises <see cref="FormatException"/>.</summary>
    public static TSVFileList FromJson(string json)
    {
        var list = new TSVFileList();
        try
        {
            using var doc = JsonDocument.Parse(json);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the sheet registry is not a JSON object");
            list.editorTSVStorageOverride = OptionalString(root, "editorTSVStorageOverride");
            list.externalTSVStorageOverride = OptionalString(root, "externalTSVStorageOverride");
            list.spreadsheetId = OptionalString(root, "spreadsheetId");
            if (root.TryGetProperty("tsvs", out JsonElement tsvs) && tsvs.ValueKind == JsonValueKind.Object)
            {
                // The test sheet is discarded only once a "tsvs" object is found, so an empty
                // object gives an empty registry, while null or an array keeps the test sheet.
                list.tsvs = new OrderedDictionary<string, TSVFile>();
                foreach (JsonProperty entry in tsvs.EnumerateObject())
                {
                    if (entry.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"sheet \"{entry.Name}\" is not a JSON object");
                    var file = new TSVFile
                    {
                        displayName = OptionalString(entry.Value, "displayName") ?? "",
                        category = OptionalString(entry.Value, "category") ?? "",
                        id = OptionalString(entry.Value, "id") ?? "",
                        gid = OptionalString(entry.Value, "gid") ?? "",
                    };
                    // A missing, fractional or too large number leaves the default row 2. The
                    // range is not checked here: a 0 is stored, and TSVData refuses it when the
                    // sheet is parsed.
                    if (entry.Value.TryGetProperty("descriptorRow", out JsonElement row) && row.ValueKind == JsonValueKind.Number && row.TryGetInt32(out int n))
                        file.descriptorRow = n;
                    // Assigning by key instead of adding lets a repeated name replace the earlier
                    // entry rather than throw.
                    list.tsvs[entry.Name] = file;
                }
            }
        }
        catch (JsonException e)
        {
            // Callers thus meet one exception type for both broken JSON and JSON of the wrong
            // shape; the FormatExceptions thrown above pass this handler unchanged.
            throw new FormatException("the sheet registry does not parse: " + e.Message, e);
        }
        list.RefreshKeys();
        return list;
    }

    /// <summary>
    /// A value of another kind, such as a number, counts as absent instead of raising an error.
    /// </summary>
    private static string? OptionalString(JsonElement obj, string name) =>
        obj.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
