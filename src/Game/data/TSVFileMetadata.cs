namespace Dragstrip.Game.Data;

/// <summary>When a sheet was last updated.</summary>
public class TSVFileMetadata
{
    public DateTime? updatedTime;
}
