using System.Globalization;

namespace Qor.GoogleDriveAccess;

/// <summary>One registered sheet: its name, its place online and what this run knows of its download.</summary>
public class TSVFile
{
    public string displayName = "";
    /// <summary>The registry key; set from the key after every read of the registry.</summary>
    public string internalName = "";
    public string category = "";
    /// <summary>Spreadsheet id; empty means the registry's own.</summary>
    public string id = "";
    /// <summary>Tab id within the spreadsheet.</summary>
    public string gid = "";
    /// <summary>Header row of the sheet text, counted from 1.</summary>
    public int descriptorRow = TSVData.DefaultDescriptorRowNumber;
    /// <summary>Local time of the last download in this run.</summary>
    public DateTime? modifiedDate;
    public FileUpdateStatus status;
    /// <summary>Bytes received so far by the running download, 1 once it has ended.</summary>
    public float progress;
    public bool isCached;
    public bool editorUnfolded;

    public TSVFile() { }

    public TSVFile(string internalName, string id, string gid)
    {
        this.internalName = internalName;
        displayName = internalName;
        this.id = id;
        this.gid = gid;
    }

    public override string ToString() =>
        $"[TSVFile: displayName={displayName}, internalName={internalName}, id={id}, gid={gid}, modifiedDate={modifiedDate?.ToString(CultureInfo.InvariantCulture)}]";
}
