namespace Dragstrip.Engine.Storage;

/// <summary>
/// Resources by path ("XML/Stats/gamedata", "Prefabs/Popups/Popup"). Paths use '/' and no extension.
/// Three sources, looked up in this order: assets registered under a path (sprites, meshes, clips,
/// fonts...), made at once or on first load by a factory; object templates, each a builder registered
/// under its path whose result is kept dormant outside every scene and copied by
/// <see cref="EngineObject.Instantiate{T}(T)"/>; and data files under <see cref="ContentRoot"/>
/// (path + ".xml", ".json", ".txt", ".bytes", ".tsv", ".csv" or exact), loaded as <see cref="TextAsset"/>.
/// A missing resource loads as null.
/// </summary>
public static class Resources
{
    private static readonly string[] extensions = ["", ".xml", ".json", ".txt", ".bytes", ".tsv", ".csv"];

    private sealed class Entry
    {
        public required string Path;
        public Func<EngineObject>? Factory;
        public Func<GameObject>? TemplateBuilder;
        public EngineObject? Strong;
        public WeakReference<EngineObject>? Weak;
        public long Order;
    }

    private static readonly Dictionary<string, Entry> entries = new();
    private static readonly Dictionary<string, Entry> files = new();
    private static long order;
    private static string contentRoot = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Folder of the data files (the "content" folder copied next to the executable by default).</summary>
    public static string ContentRoot
    {
        get => contentRoot;
        set
        {
            contentRoot = Path.GetFullPath(value);
            files.Clear();
        }
    }

    internal static void Reset()
    {
        entries.Clear();
        files.Clear();
        order = 0;
        contentRoot = Path.Combine(AppContext.BaseDirectory, "content");
    }

    /// <summary>Registers (or replaces) an asset under a path.</summary>
    public static void Register(string path, EngineObject asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        var key = Normalize(path);
        if (string.IsNullOrEmpty(asset.Name)) asset.Name = LastSegment(key);
        entries[key] = new Entry { Path = key, Strong = asset, Order = ++order };
    }

    /// <summary>Registers an asset made on first load; after <see cref="UnloadUnusedAssets"/> it is made
    /// again if nothing kept the old one.</summary>
    public static void RegisterFactory<T>(string path, Func<T> factory) where T : EngineObject
    {
        var key = Normalize(path);
        entries[key] = new Entry { Path = key, Factory = () => factory(), Order = ++order };
    }

    /// <summary>Registers an object template: <paramref name="builder"/> makes the object (with children
    /// and components, fields set) once, on first load; spawning copies it.</summary>
    public static void RegisterTemplate(string path, Func<GameObject> builder)
    {
        var key = Normalize(path);
        entries[key] = new Entry { Path = key, TemplateBuilder = builder, Order = ++order };
    }

    public static bool Exists(string path) => Load<EngineObject>(path) != null;

    public static EngineObject? Load(string path) => Load<EngineObject>(path);

    /// <summary>The resource at <paramref name="path"/> as <typeparamref name="T"/>, or null. For a template,
    /// T may also be a component type: the template's first such component.</summary>
    public static T? Load<T>(string path) where T : EngineObject
    {
        string key;
        try { key = Normalize(path); }
        catch (ArgumentException) { return null; }
        if (entries.TryGetValue(key, out var e))
        {
            var obj = Materialize(e);
            if (obj is T t) return t;
            if (obj is GameObject go && typeof(Component).IsAssignableFrom(typeof(T))) return go.GetComponent(typeof(T)) as T;
            if (obj != null) return null;
        }
        if (typeof(T).IsAssignableFrom(typeof(TextAsset))) return LoadFile(key) as T;
        return null;
    }

    /// <summary>Every resource of type T at or under <paramref name="path"/>: registered ones in
    /// registration order, then data files in name order.</summary>
    public static T[] LoadAll<T>(string path) where T : EngineObject
    {
        var key = Normalize(path);
        var prefix = key.Length == 0 ? "" : key + "/";
        var list = new List<T>();
        foreach (var e in entries.Values.OrderBy(e => e.Order))
        {
            if (e.Path != key && !e.Path.StartsWith(prefix, StringComparison.Ordinal)) continue;
            if (Materialize(e) is T t) list.Add(t);
        }
        if (typeof(T).IsAssignableFrom(typeof(TextAsset)))
        {
            var dir = Path.Combine(contentRoot, key);
            if (Directory.Exists(dir))
                foreach (var f in Directory.GetFiles(dir, "*", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
                {
                    var rel = Path.GetRelativePath(contentRoot, f).Replace('\\', '/');
                    var noExt = Path.ChangeExtension(rel, null)!;
                    if (entries.ContainsKey(noExt)) continue;
                    if (LoadFile(noExt) is T t) list.Add(t);
                }
        }
        return list.ToArray();
    }

    /// <summary>Lets an asset made by a factory or read from a file go; the next load makes it again.
    /// Registered assets and templates stay.</summary>
    public static void UnloadAsset(EngineObject? asset)
    {
        if (asset == null) return;
        foreach (var e in entries.Values.Concat(files.Values))
            if (ReferenceEquals(e.Strong, asset) && (e.Factory != null || files.ContainsValue(e)))
            {
                e.Strong = null;
                e.Weak = null;
            }
    }

    /// <summary>Frees what is no longer referenced: assets made by factories and data files are held
    /// only weakly from now on (and a full collection runs), so those still in use stay the same object.
    /// Assets flagged <see cref="ObjectFlags.DontUnloadUnusedAsset"/> stay held.</summary>
    public static AsyncOperation UnloadUnusedAssets()
    {
        foreach (var e in entries.Values.Concat(files.Values))
        {
            if (e.Strong == null || (e.Factory == null && !files.ContainsValue(e))) continue;
            if ((e.Strong.Flags & ObjectFlags.DontUnloadUnusedAsset) != 0) continue;
            e.Weak = new WeakReference<EngineObject>(e.Strong);
            e.Strong = null;
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var op = new AsyncOperation("");
        op.Finish();
        return op;
    }

    private static EngineObject? Materialize(Entry e)
    {
        if (e.Strong != null && e.Strong.Alive) return e.Strong;
        if (e.Weak != null && e.Weak.TryGetTarget(out var w) && w.Alive)
        {
            e.Strong = w;
            e.Weak = null;
            return w;
        }
        if (e.Factory != null)
        {
            var made = e.Factory();
            if (string.IsNullOrEmpty(made.Name)) made.Name = LastSegment(e.Path);
            return e.Strong = made;
        }
        if (e.TemplateBuilder != null)
        {
            var go = World.BuildingTemplateObject(e.TemplateBuilder);
            if (string.IsNullOrEmpty(go.Name) || go.Name == "GameObject") go.Name = LastSegment(e.Path);
            return e.Strong = go;
        }
        return null;
    }

    private static EngineObject? LoadFile(string key)
    {
        if (files.TryGetValue(key, out var cached))
        {
            var obj = Materialize(cached);
            if (obj != null) return obj;
        }
        foreach (var ext in extensions)
        {
            var full = Path.GetFullPath(Path.Combine(contentRoot, key + ext));
            if (!full.StartsWith(contentRoot, StringComparison.Ordinal) || !File.Exists(full)) continue;
            try
            {
                var asset = new TextAsset(LastSegment(key), File.ReadAllBytes(full));
                files[key] = new Entry { Path = key, Strong = asset, Order = ++order };
                return asset;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Resource {key} could not be read: {ex.Message}");
                return null;
            }
        }
        return null;
    }

    /// <summary>Forward slashes, no leading or trailing slash; no "..", so a path never leaves the root.</summary>
    private static string Normalize(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var p = path.Replace('\\', '/').Trim().Trim('/');
        if (p.Split('/').Any(s => s == "..") || Path.IsPathRooted(p))
            throw new ArgumentException($"resource path {path} leaves the content root", nameof(path));
        return p;
    }

    private static string LastSegment(string key) => key[(key.LastIndexOf('/') + 1)..];
}
