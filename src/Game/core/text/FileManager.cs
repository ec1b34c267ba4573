/*
 * Turns translation XML into id-to-text tables, builds that XML from tab-separated sheets, and
 * converts objects to and from XML text. The two translation halves meet in one format:
 * TranslationXmlFromSheet writes a strings element with one child per id, and ParseTranslationText
 * reads the same shape back, so a change to either needs the other. The object half funnels
 * through GetFromXMLText and XMLTextFromObject, which share the serialisers cached per type list.
 * That cache is the class's only shared mutable state, and no method has to be called before
 * another.
 */
using System.Collections.Concurrent;
using System.Text;
using System.Xml;
using System.Xml.Serialization;
using Qor.GoogleDriveAccess;

namespace Dragstrip.Game.Core;

/// <summary>Reads translation resources, builds them from translation sheets, and wraps the XML object serialiser.</summary>
public static class FileManager
{
    public const string TranslationSheetFolder = "/Res/Content/TSV/";
    public const string TranslationOutputFolder = "/Res/Content/Resources/Translations/";
    public const string AllCharsId = "allchars";
    const string SheetPrefix = "tl-";

    /// <summary>Reads the text resource at filePath as a translation table.</summary>
    public static Dictionary<string, string> ParseTranslationFile(string filePath)
    {
        var asset = Resources.Load<TextAsset>(filePath)
            ?? throw new FileNotFoundException($"No translation resource \"{filePath}\".", filePath);
        // Only the table stays in memory.
        string text = asset.Text;
        Resources.UnloadAsset(asset);
        return ParseTranslationText(text);
    }

    /// <summary>The first <c>strings</c> element: each child's name is an id, its <c>tl</c> attribute the text.</summary>
    public static Dictionary<string, string> ParseTranslationText(string xml)
    {
        // With no resolver, nothing outside the text is fetched while it loads.
        var doc = new XmlDocument { XmlResolver = null };
        try
        {
            using var reader = XmlReader.Create(new StringReader(xml), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit });
            doc.Load(reader);
        }
        catch (XmlException e) when (e.LineNumber == 0 && GameDataXml.LineOf(xml, "<!DOCTYPE") is var (line, position) && line > 0)
        {
            // A refused document type declaration is reported before the reader has a position.
            throw new XmlException(e.Message, e, line, position);
        }
        // The search covers every depth including the root, in document order, so strings may be
        // the root itself or nested.
        var strings = doc.GetElementsByTagName("strings");
        if (strings.Count == 0)
            throw new XmlException("The translation has no strings element.");
        var table = new Dictionary<string, string>();
        foreach (XmlNode child in strings[0]!.ChildNodes)
        {
            // Comments and white space between entries are not entries.
            if (child.NodeType is XmlNodeType.Comment or XmlNodeType.Whitespace or XmlNodeType.SignificantWhitespace)
                continue;
            // Loose text, CDATA or a processing instruction between entries stops the load instead
            // of being dropped silently.
            if (child is not XmlElement element)
                throw new XmlException($"The strings element holds a {child.NodeType} where an entry belongs.");
            // An entry without a tl attribute gives an empty text, not an error. A backslash
            // followed by n, two characters in the file, becomes one line feed.
            string text = element.GetAttribute("tl").Replace("\\n", "\n");
            // When an id is repeated the first entry wins and later ones are ignored.
            table.TryAdd(element.Name, text);
        }
        return table;
    }

    /// <summary>Developer tool: turns every "tl-*.txt" sheet of the data folder into a translation resource.</summary>
    public static void CreateAllTranslations()
    {
        string dataFolder = Application.DataPath;
        string folder = dataFolder + TranslationSheetFolder;
        if (!Directory.Exists(folder))
            return;
        foreach (string file in Directory.GetFiles(folder, "*.txt"))
        {
            string fileName = Path.GetFileName(file);
            if (!fileName.Contains(SheetPrefix, StringComparison.Ordinal))
                continue;
            string dir = Path.GetDirectoryName(file)!.Replace('\\', '/');
            // With the data folder at "/p/Assets", a sheet becomes
            // "Assets/Res/Content/TSV/tl-en.txt", and its resource name is "en".
            // ResolveProjectPath turns the path back before reading.
            string path = dir.Replace(dataFolder.Replace('\\', '/'), "Assets") + "/" + fileName;
            string name = Path.GetFileNameWithoutExtension(fileName).Replace(SheetPrefix, "");
            CreateTranslationFromRaw(path, name, false);
        }
    }

    /// <summary>Developer tool: one translation sheet (columns "string_id" and "string") to one resource.</summary>
    public static void CreateTranslationFromRaw(string path, string name, bool refresh)
    {
        var sheet = TSVData.GetDataFromTSVFile(ResolveProjectPath(path), 1);
        string xml = TranslationXmlFromSheet(sheet);
        string outFolder = Application.DataPath + TranslationOutputFolder;
        Directory.CreateDirectory(outFolder);
        // The XML is complete before this line, so a sheet that fails to convert leaves an earlier
        // output file as it was. An existing file is replaced, and no byte order mark is written.
        File.WriteAllText(Path.Combine(outFolder, name + ".xml"), xml, new UTF8Encoding(false));
    }

    internal static string TranslationXmlFromSheet(TSVData sheet)
    {
        var doc = new XmlDocument();
        doc.AppendChild(doc.CreateXmlDeclaration("1.0", "utf-8", null));
        var root = doc.CreateElement("strings");
        doc.AppendChild(root);
        // These characters are listed under allchars even when no text uses them.
        var chars = new List<char> { 'o', '0', '1', '2', '3', '4', '5', '6', '7', '8', '9' };
        foreach (var row in sheet)
        {
            string id = row["string_id"];
            // A row without an id is left out entirely, so its characters do not reach allchars
            // either.
            if (id.Length == 0)
                continue;
            string text = row["string"];
            // An id must be a valid XML name, because it becomes the element's name. One such as
            // "2nd_place", which starts with a digit, throws and ends the whole conversion.
            var element = doc.CreateElement(XmlConvert.VerifyName(id));
            element.SetAttribute("tl", text);
            root.AppendChild(element);
            AddDistinctChars(chars, text);
        }
        // This is an entry like the others, so ParseTranslationText returns it in the table under
        // its id.
        var all = doc.CreateElement(AllCharsId);
        all.SetAttribute("tl", new string(chars.ToArray()));
        root.AppendChild(all);
        return XmlText(doc);
    }

    // The sheet paths are project-relative ("Assets/..."): the data folder stands for "Assets".
    static string ResolveProjectPath(string path) =>
        path.StartsWith("Assets/", StringComparison.Ordinal) ? Application.DataPath + path["Assets".Length..] : path;

    /// <summary>
    /// Extends the caller's list in place, in order of first appearance. With the starting list
    /// above, "good" adds only g and d, as o is already there.
    /// </summary>
    public static void AddDistinctChars(List<char> distinctCharList, string line)
    {
        foreach (char c in line)
            if (!distinctCharList.Contains(c))
                distinctCharList.Add(c);
    }

    /// <summary>
    /// Malformed XML, or a document type declaration, surfaces as the serialiser's
    /// InvalidOperationException with the XML error inside it.
    /// </summary>
    public static T GetFromXMLText<T>(string text, Type[]? extraTypes)
    {
        var serializer = Serializer<T>(extraTypes);
        using var reader = XmlReader.Create(new StringReader(text), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit });
        return (T)serializer.Deserialize(reader)!;
    }

    /// <summary>The same on a text resource already loaded.</summary>
    public static T GetFromXMLFile<T>(TextAsset resource, Type[]? extraTypes) => GetFromXMLText<T>(resource.Text, extraTypes);

    public static T GetFromXMLFile<T>(string path, Type[]? extraTypes) => GetFromXMLText<T>(File.ReadAllText(path), extraTypes);

    public static string XMLTextFromObject<T>(T serializableObject, Type[]? extraTypes)
    {
        var serializer = Serializer<T>(extraTypes);
        var sb = new StringBuilder();
        var settings = new XmlWriterSettings { Indent = true, IndentChars = "\t", Encoding = new UTF8Encoding(false) };
        // The writer buffers, so it must be disposed before the builder is read; otherwise the end
        // of the text could be missing.
        using (var writer = XmlWriter.Create(new Utf8StringWriter(sb), settings))
            serializer.Serialize(writer, serializableObject);
        return sb.ToString();
    }

    public static void XMLFileFromObject<T>(string path, T serializableObject, Type[]? extraTypes)
    {
        string? dir = Path.GetDirectoryName(path);
        // A bare file name has an empty directory part, which CreateDirectory would reject.
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        File.WriteAllText(path, XMLTextFromObject(serializableObject, extraTypes), new UTF8Encoding(false));
    }

    public static bool DoesFileExist(string path) => File.Exists(path);

    public static void BackupFile(string path)
    {
        if (!File.Exists(path))
            return;
        int at = path.LastIndexOf(".xml", StringComparison.Ordinal);
        // The 4 is the length of ".xml": "car.xml" gives "car_backup.xml", "car.xml.old" gives
        // "car_backup.xml.old", and "car.dat" gives "car.dat_backup.xml".
        string backup = at < 0 ? path + "_backup.xml" : path[..at] + "_backup.xml" + path[(at + 4)..];
        // Only one backup exists per path, since each copy overwrites the previous one.
        File.Copy(path, backup, true);
    }

    // A serialiser made with extra types is a new generated assembly each time and is never unloaded,
    // so one is kept per type list.
    [KeptAcrossResets("serialisers of fixed types; each made again would be another assembly never unloaded")]
    static readonly ConcurrentDictionary<string, XmlSerializer> serializers = new(StringComparer.Ordinal);

    static XmlSerializer Serializer<T>(Type[]? extraTypes)
    {
        // The framework itself caches serialisers made by this constructor, so they need no entry
        // here. An empty array does not count as null and takes the keyed path.
        if (extraTypes == null) return new XmlSerializer(typeof(T));
        // The root type comes first, then the extra types in the order given; the same types in
        // another order make a second entry.
        string key = string.Join("|", extraTypes.Select(t => t.AssemblyQualifiedName).Prepend(typeof(T).AssemblyQualifiedName));
        return serializers.GetOrAdd(key, _ => new XmlSerializer(typeof(T), extraTypes));
    }

    static string XmlText(XmlDocument doc)
    {
        var sb = new StringBuilder();
        var settings = new XmlWriterSettings { Indent = true, IndentChars = "\t", Encoding = new UTF8Encoding(false) };
        using (var writer = XmlWriter.Create(new Utf8StringWriter(sb), settings))
            doc.Save(writer);
        return sb.ToString();
    }

    // So the declaration says utf-8, which is how the text is written to disk.
    sealed class Utf8StringWriter(StringBuilder sb) : StringWriter(sb)
    {
        /// <summary>
        /// An XmlWriter over a TextWriter takes the declared encoding from that writer, not from
        /// its settings, and a plain StringWriter reports utf-16.
        /// </summary>
        public override Encoding Encoding => new UTF8Encoding(false);
    }
}
