using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Dragstrip.Engine.Storage;

/// <summary>
/// The key-value preference store: strings, ints and floats by key. Writes are visible at once and
/// reach disk only on <see cref="Save"/>, which writes one file ("prefs.json" in
/// <see cref="Application.PersistentDataPath"/>) atomically: a temporary file, flushed to disk, then
/// renamed over the old one, so a killed process leaves either the old or the new file.
/// <para>The file is read entry by entry: a damaged entry costs only itself. When anything in it cannot
/// be read, a copy of the whole file is kept beside it under a name with the time
/// ("prefs.json.corrupt-20250101T120000Z"), each unreadable entry is logged once, and every readable entry
/// is kept. A file that is not a regular file or is larger than <see cref="MaxFileBytes"/> is never
/// opened: it is moved aside the same way. When a damaged file can be neither copied nor moved aside,
/// the store is not written for the rest of the run, so the only copy is never overwritten.</para>
/// <para>A read of a key holding another type returns the default; when a damaged file holds a key more
/// than once, a read takes the first entry of the type it asks for, which is then the one written.</para>
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.json";

    /// <summary>Far above any real store; a larger file is damage, not preferences.</summary>
    public const long MaxFileBytes = 16L << 20;

    private static readonly object gate = new();
    private static readonly Dictionary<string, object> values = new();
    // Later entries of a name a damaged file holds more than once, for reads of another type.
    private static readonly Dictionary<string, List<object>> alternates = new();
    private static bool loaded;
    private static bool dirty;
    // Why the file must not be written this run (a damaged file that could not be kept aside).
    private static string? writeRefusal;
    private static bool writeRefusalLogged;
    // Open scopes of DeferSaves, and whether a write was asked for inside them.
    private static int deferDepth;
    private static bool deferredSaveAsked;

    /// <summary>The time in the names of kept copies; tests fix it.</summary>
    internal static Func<DateTime> StampClock = UniversalNow;

    // Only a file name is made of it, so no rule of the game depends on this clock.
#pragma warning disable RS0030
    private static DateTime UniversalNow() => DateTime.UtcNow;
#pragma warning restore RS0030

    /// <summary>The file the store uses, or null when no data folder is set.</summary>
    public static string? FilePath =>
        Application.PersistentDataPath is { } dir ? Path.Combine(dir, FileName) : null;

    public static void SetString(string key, string value) => Set(key, value ?? "");
    public static void SetInt(string key, int value) => Set(key, value);
    public static void SetFloat(string key, float value) => Set(key, value);

    public static string GetString(string key, string defaultValue = "") => Get(key, defaultValue);
    public static int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue);

    /// <summary>The value under <paramref name="key"/> as text whatever its type (numbers invariant), or null when absent.</summary>
    public static string? GetValueText(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            EnsureLoaded();
            return values.TryGetValue(key, out var v) ? Convert.ToString(v, CultureInfo.InvariantCulture) : null;
        }
    }

    /// <summary>Every key the store holds, in no particular order.</summary>
    public static IReadOnlyList<string> Keys()
    {
        lock (gate)
        {
            EnsureLoaded();
            return [.. values.Keys];
        }
    }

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
            alternates.Remove(key);
            if (values.Remove(key)) dirty = true;
        }
    }

    public static void DeleteAll()
    {
        lock (gate)
        {
            EnsureLoaded();
            values.Clear();
            alternates.Clear();
            dirty = true;
        }
    }

    /// <summary>
    /// Holds back every <see cref="Save"/> until the returned scope (and any scope around it) ends, then
    /// writes once if a write was asked for: changes made together reach the disk together or not at all.
    /// </summary>
    public static IDisposable DeferSaves()
    {
        lock (gate) deferDepth++;
        return new DeferredSaves();
    }

    private sealed class DeferredSaves : IDisposable
    {
        private bool ended;

        public void Dispose()
        {
            bool write;
            lock (gate)
            {
                if (ended) return;
                ended = true;
                deferDepth--;
                write = deferDepth == 0 && deferredSaveAsked;
                if (deferDepth == 0) deferredSaveAsked = false;
            }
            if (write) Save();
        }
    }

    /// <summary>Writes the store to disk. A failure is logged and the values stay in memory.</summary>
    public static void Save()
    {
        lock (gate)
        {
            if (deferDepth > 0)
            {
                deferredSaveAsked = true;
                return;
            }
            EnsureLoaded();
            var path = FilePath;
            if (path == null || (!dirty && File.Exists(path))) return;
            if (writeRefusal != null)
            {
                if (!writeRefusalLogged) Log.Error($"Preferences are not written to {path} this run: {writeRefusal}");
                writeRefusalLogged = true;
                return;
            }
            var tmp = path + ".tmp";
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                // Whatever a killed run left there goes, and a new file is made: a name that still exists
                // (a folder, say) stops the write instead of being written through.
                TryDelete(tmp);
                using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                {
                    using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
                        Write(w);
                    fs.Flush(flushToDisk: true);
                }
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

    internal static void Reset()
    {
        lock (gate)
        {
            values.Clear();
            alternates.Clear();
            loaded = false;
            dirty = false;
            writeRefusal = null;
            writeRefusalLogged = false;
            deferDepth = 0;
            deferredSaveAsked = false;
            StampClock = UniversalNow;
        }
    }

    private static void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            EnsureLoaded();
            values[key] = value;
            alternates.Remove(key);
            dirty = true;
        }
    }

    private static T Get<T>(string key, T defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            EnsureLoaded();
            if (values.TryGetValue(key, out var v) && v is T t) return t;
            if (alternates.TryGetValue(key, out var others))
            {
                int i = others.FindIndex(o => o is T);
                if (i >= 0)
                {
                    // The entry the game reads is the one it keeps.
                    var found = others[i];
                    others[i] = values[key];
                    values[key] = found;
                    dirty = true;
                    return (T)found;
                }
            }
            return defaultValue;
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
                case float f: w.WriteString("f", f.ToString("R", CultureInfo.InvariantCulture)); break;
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    private static void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        var path = FilePath;
        if (path == null) return;
        string? refusal = Refusal(path, out bool exists);
        if (!exists) return;
        byte[]? bytes = null;
        if (refusal == null)
        {
            try
            {
                bytes = ReadAtMost(path, MaxFileBytes);
                if (bytes == null) refusal = $"is larger than {MaxFileBytes >> 20} MB";
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                refusal = $"could not be read ({ex.Message})";
            }
        }
        if (refusal != null)
        {
            var moved = KeepAside(path, move: true);
            if (moved == null) writeRefusal = $"{path} {refusal} and could not be moved aside";
            Log.Error($"Preferences file {path} {refusal}; it was not read and " +
                (moved != null ? $"was moved to {moved}; the store starts empty" : "could not be moved aside, so it will not be written over"));
            return;
        }

        var read = PrefsFileReader.Read(bytes!);
        var problems = read.Problems;
        foreach (var (key, found) in read.Entries)
        {
            bool again = values.ContainsKey(key);
            if (again) problems.Add($"entry \"{key}\" appears more than once; a read takes the first of its type");
            foreach (var value in found)
            {
                if (values.TryAdd(key, value)) continue;
                if (!alternates.TryGetValue(key, out var others)) alternates[key] = others = new List<object>();
                others.Add(value);
            }
        }
        if (problems.Count == 0) return;
        var copy = KeepAside(path, move: false);
        if (copy == null) writeRefusal = $"{path} is damaged and no copy of it could be kept";
        // Written again soon, without the damage, so the next run does not copy it once more.
        else dirty = true;
        string kept = copy != null ? $"a copy of the file is kept as {copy}" : "no copy could be kept, so it will not be written over";
        foreach (var problem in problems) Log.Warning($"Preferences file {path}: {problem}; {kept}");
    }

    /// <summary>Why the file must not be opened (a folder, a link to nothing, a device or pipe, too large); <paramref name="exists"/> false when there is nothing at the path.</summary>
    private static string? Refusal(string path, out bool exists)
    {
        exists = true;
        try
        {
            if (Directory.Exists(path)) return "is a folder";
            FileSystemInfo info = new FileInfo(path);
            if (!info.Exists)
            {
                exists = false;
                return null;
            }
            if (info.LinkTarget != null)
            {
                var target = info.ResolveLinkTarget(returnFinalTarget: true);
                if (target is not FileInfo { Exists: true }) return "is a link to nothing readable";
                info = target;
            }
            long length = ((FileInfo)info).Length;
            // Pipes, devices and sockets report no length, and an empty file holds nothing to read.
            if (length == 0) return "is empty or not a regular file";
            return length > MaxFileBytes ? $"is larger than {MaxFileBytes >> 20} MB" : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"cannot be looked at ({ex.Message})";
        }
    }

    private static byte[]? ReadAtMost(string path, long limit)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int n;
        while ((n = fs.Read(chunk, 0, chunk.Length)) > 0)
        {
            buffer.Write(chunk, 0, n);
            if (buffer.Length > limit) return null;
        }
        return buffer.ToArray();
    }

    /// <summary>Copies (or moves) the file to a name of its own with the time; the new name, or null when that failed.</summary>
    private static string? KeepAside(string path, bool move)
    {
        string stamp = StampClock().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        for (int n = 1; n <= 100; n++)
        {
            var target = n == 1 ? $"{path}.corrupt-{stamp}" : $"{path}.corrupt-{stamp}-{n}";
            if (File.Exists(target) || Directory.Exists(target) || IsLink(target)) continue;
            try
            {
                if (!move) File.Copy(path, target, overwrite: false);
                else if (Directory.Exists(path)) Directory.Move(path, target);
                else File.Move(path, target, overwrite: false);
                return target;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Taken in the meantime, or not allowed: only the former is worth another name.
                if (File.Exists(target) || Directory.Exists(target)) continue;
                return null;
            }
        }
        return null;
    }

    private static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget != null; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
