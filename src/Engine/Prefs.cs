/*
 * Keeps preferences in one static dictionary that is filled from disk on first use and written
 * back only on request. Public getters and setters go through Get and Set, which check the key,
 * take the lock and call EnsureLoaded before touching the dictionary. Save turns each entry into a
 * small object whose single property name records the type, so a count of 3 becomes
 * {"count":{"i":3}}, and EnsureLoaded reads that name to restore the same type. Without a data
 * folder the store works in memory alone.
 */
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Dragstrip.Engine;

/// <summary>
/// The key-value preference store: strings, ints and floats by key. Writes are visible at once and
/// reach disk only on <see cref="Save"/>, which writes one file ("prefs.json" in
/// <see cref="Application.PersistentDataPath"/>) atomically: a temporary file, flushed to disk, then
/// renamed over the old one, so a killed process leaves either the old or the new file. A file that
/// cannot be read is moved aside (to "prefs.json.corrupt", numbered if taken), logged once, and the
/// store starts empty. A read of a key holding another type returns the default.
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.json";

    /// <summary>
    /// Guards the dictionary and both flags; the private helpers that touch them rely on the caller
    /// already holding it.
    /// </summary>
    private static readonly object gate = new();
    /// <summary>
    /// Holds boxed string, int or float values only, since Write has a case for just these three; a
    /// new type needs a case there and in EnsureLoaded.
    /// </summary>
    private static readonly Dictionary<string, object> values = new();
    private static bool loaded;
    /// <summary>
    /// Set by changes and cleared only after the rename in Save succeeds, so a failed save is tried
    /// again by the next call.
    /// </summary>
    private static bool dirty;

    /// <summary>The file the store uses, or null when no data folder is set.</summary>
    public static string? FilePath =>
        Application.PersistentDataPath is { } dir ? Path.Combine(dir, FileName) : null;

    /// <summary>
    /// Null is stored as an empty string, so the dictionary holds no null values.
    /// </summary>
    public static void SetString(string key, string value) => Set(key, value ?? "");
    public static void SetInt(string key, int value) => Set(key, value);
    public static void SetFloat(string key, float value) => Set(key, value);

    public static string GetString(string key, string defaultValue = "") => Get(key, defaultValue);
    public static int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue);

    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            EnsureLoaded();
            return values.ContainsKey(key);
        }
    }

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            EnsureLoaded();
            // Removing an absent key changes nothing, so it does not cause a write.
            if (values.Remove(key)) dirty = true;
        }
    }

    public static void DeleteAll()
    {
        lock (gate)
        {
            EnsureLoaded();
            values.Clear();
            dirty = true;
        }
    }

    /// <summary>Writes the store to disk. A failure is logged and the values stay in memory.</summary>
    public static void Save()
    {
        lock (gate)
        {
            EnsureLoaded();
            var path = FilePath;
            // An unchanged store is still written when the file is missing, for instance after an
            // unreadable one was moved aside.
            if (path == null || (!dirty && File.Exists(path))) return;
            var tmp = path + ".tmp";
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    // Disposing the writer pushes its buffered JSON into the stream, so this block
                    // must close before the flush to disk below.
                    using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
                        Write(w);
                    fs.Flush(flushToDisk: true);
                }
                // The stream is closed by now and its bytes are on disk, so the rename only ever
                // puts a complete file in place.
                File.Move(tmp, path, overwrite: true);
                dirty = false;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Preferences could not be written to {path}: {ex.Message}");
                TryDelete(tmp);
            }
        }
    }

    /// <summary>
    /// Forgets the values without saving them; the next access reads the file again.
    /// </summary>
    internal static void Reset()
    {
        lock (gate)
        {
            values.Clear();
            loaded = false;
            dirty = false;
        }
    }

    private static void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            EnsureLoaded();
            values[key] = value;
            dirty = true;
        }
    }

    private static T Get<T>(string key, T defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            EnsureLoaded();
            // The type test matches the boxed type exactly, with no conversion: after SetInt("k",
            // 3), GetFloat("k", 1f) returns 1.
            return values.TryGetValue(key, out var v) && v is T t ? t : defaultValue;
        }
    }

    private static void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        foreach (var (key, value) in values)
        {
            w.WriteStartObject(key);
            switch (value)
            {
                case string s: w.WriteString("s", s); break;
                case int i: w.WriteNumber("i", i); break;
                case float f when float.IsFinite(f): w.WriteNumber("f", f); break;
                // JSON numbers cannot express NaN or the infinities and the writer rejects them,
                // so they go out as invariant text under the same "f" name.
                case float f: w.WriteString("f", f.ToString("R", CultureInfo.InvariantCulture)); break;
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    private static void EnsureLoaded()
    {
        if (loaded) return;
        // Set before reading, so the file is tried once, whether it is missing, unreadable or
        // fine, until Reset.
        loaded = true;
        var path = FilePath;
        if (path == null || !File.Exists(path)) return;
        try
        {
            var bytes = File.ReadAllBytes(path);
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("not a JSON object");
            // Entries collect here first, so a file that fails halfway contributes none of its
            // values.
            var read = new Dictionary<string, object>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"entry {p.Name} is not an object");
                // An entry normally has one property; with several the last wins, and an empty one
                // adds no key.
                foreach (var v in p.Value.EnumerateObject())
                {
                    read[p.Name] = v.Name switch
                    {
                        "s" => v.Value.GetString() ?? "",
                        "i" => v.Value.GetInt32(),
                        "f" => v.Value.ValueKind == JsonValueKind.String
                            ? float.Parse(v.Value.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)
                            : v.Value.GetSingle(),
                        _ => throw new FormatException($"entry {p.Name} has unknown type {v.Name}"),
                    };
                }
            }
            foreach (var kv in read) values[kv.Key] = kv.Value;
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or OverflowException or IOException or UnauthorizedAccessException)
        {
            // Failures that land here include broken JSON, a value of the wrong kind and an int
            // out of range.
            values.Clear();
            var aside = KeepAside(path);
            Log.Warning($"Preferences file {path} could not be read ({ex.Message}); kept as {aside ?? "(could not move)"}, starting empty");
        }
    }

    private static string? KeepAside(string path)
    {
        try
        {
            var target = path + ".corrupt";
            // Takes the first free name: .corrupt, then .corrupt1, then .corrupt2, so earlier
            // copies are kept.
            for (var n = 1; File.Exists(target); n++) target = $"{path}.corrupt{n}";
            File.Move(path, target);
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void TryDelete(string path)
    {
        // Clean-up is best effort: a leftover temporary file is overwritten by the next Save,
        // which opens it with FileMode.Create.
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
