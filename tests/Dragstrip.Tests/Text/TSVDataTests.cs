/*
 * Pins how TSVData turns tab-separated text into named rows or a plain matrix. The second argument
 * is the one-based line of the header, and the first line sets the width that later lines are cut
 * to. Most tests pass text directly and compare keys and cells; one goes through a temporary file
 * to cover the encoding.
 */
using Qor.GoogleDriveAccess;

namespace Dragstrip.Tests;

// Touches none of the game's or the engine's state, so it runs beside other such classes.
[Trait("Statics", "none")]
public class TSVDataTests
{
    /// <summary>
    /// Here -1 takes the second line as the header. The note line has two tabs and so three cells,
    /// which is why the fourth cell, "ignored", is dropped. Cell values keep their spaces.
    /// </summary>
    [Fact]
    public void HeaderRowTwoSkipsTheNoteLineButTakesItsWidth()
    {
        var data = TSVData.GetDataFromTSVText("notes\t\t\nid\tname\tvalue\n1\tone\t 5 \tignored", -1);
        Assert.Equal(new[] { "id", "name", "value" }, data.keys);
        Assert.Equal(1, data.Count);
        Assert.Equal(" 5 ", data[0]["value"]);
        Assert.Equal(3, data[0].Count);
    }

    /// <summary>
    /// Of four headers, the second repeats "id" once trimmed and the third is blank. The kept
    /// columns hold their positions, so the row reads "a" and "d". Rows share the table's key array
    /// instead of copying it.
    /// </summary>
    [Fact]
    public void TrimmedDuplicateAndBlankHeadersAreDropped()
    {
        var data = TSVData.GetDataFromTSVText(" id \tid\t  \tx\na\tb\tc\td", 1);
        Assert.Equal(new[] { "id", "x" }, data.keys);
        Assert.Equal(new[] { "a", "d" }, data[0].values);
        Assert.Same(data.keys, data[0].keys);
    }

    [Fact]
    public void IgnoreAndEofMarkersWorkOnTheFirstColumnEvenWhenItIsDropped()
    {
        // Markers match by exact case and without a leading space, so only the first marked row is
        // skipped. The line "short" has too few cells and would throw if reading went on past
        // #EOF.
        string text = "\tid\n#IGNORE\tskipped\n#ignore\tkept\n #IGNORE\tkept too\nx\tlast\n#EOF\tgone\nshort";
        var data = TSVData.GetDataFromTSVText(text, 1);
        Assert.Equal(new[] { "id" }, data.keys);
        Assert.Equal(new[] { "kept", "kept too", "last" }, data.Select(r => r["id"]));
    }

    /// <summary>
    /// The first line has two cells and "c" only one; it is not padded.
    /// </summary>
    [Fact]
    public void ALineShorterThanTheFirstFails() =>
        Assert.Throws<IndexOutOfRangeException>(() => TSVData.GetDataFromTSVText("a\tb\nc\n", 1));

    [Theory]
    [InlineData("a\tb\r\n1\t2", 1)]
    [InlineData("a\tb\n1\t2\n", 1)]
    [InlineData("a\tb\r\n1\t2\r\n", 1)]
    [InlineData("a\n1", 1)]
    [InlineData("a\n1\n", 2)]
    public void AFinalLineBreakIsNoRecordOfWideSheets(string text, int rows)
    {
        // One column keeps the literal reading: the empty last line is a row with one empty cell.
        var data = TSVData.GetDataFromTSVText(text, 1);
        Assert.Equal(rows, data.Count);
        Assert.Equal("1", data[0].values[0]);
    }

    /// <summary>
    /// The keys come back empty as well, even where a header line is present.
    /// </summary>
    [Theory]
    [InlineData("notes\nid")]
    [InlineData("notes\tx\nid\ty\n")]
    [InlineData("only")]
    public void NoLineAfterTheHeaderGivesAnEmptyTable(string text)
    {
        var data = TSVData.GetDataFromTSVText(text, 2);
        Assert.Empty(data.keys);
        Assert.Equal(0, data.Count);
    }

    /// <summary>
    /// -1 is missing from the rows because it is an accepted value.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void AHeaderRowBelowOneFails(int row) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => TSVData.GetDataFromTSVText("a\nb", row));

    [Fact]
    public void RowsAreReadByName()
    {
        var data = TSVData.GetDataFromTSVText("id\tname\n7\tseven\n8\teight", 1);
        var row = data.FindRow(r => r["id"] == "8");
        Assert.NotNull(row);
        Assert.True(row!.TryGetValue("name", out var name));
        Assert.Equal("eight", name);
        Assert.False(row.TryGetValue("nope", out _));
        Assert.False(row.ContainsKey("nope"));
        // The indexer throws for an unknown name, so TryGetValue or ContainsKey is the way to read
        // an optional column.
        Assert.Throws<IndexOutOfRangeException>(() => row["nope"]);
        Assert.Throws<ArgumentOutOfRangeException>(() => data[2]);
        Assert.Equal(new[] { "id", "name" }, row.Select(p => p.Key));
        Assert.Equal("id\tname\n7, seven\n8, eight\n", data.GetDebugString());
        Assert.Equal("{\n\tid: 8\n\tname: eight\n}", row.ToDebugString());
    }

    [Fact]
    public void MatrixCutsEveryLineToTheFirstLinesWidth()
    {
        // The last line is a single tab, which makes two empty cells, not an empty record.
        var grid = TSVData.GetMatrixFromTSVText("a\tb\n1\t2\t3\n\t");
        Assert.Equal(3, grid.Length);
        Assert.Equal(new[] { "1", "2" }, grid[1]);
        Assert.Equal(new[] { "", "" }, grid[2]);
    }

    [Fact]
    public void FilesAreReadAsUtf8WithOrWithoutAMark()
    {
        string path = Path.GetTempFileName();
        try
        {
            // Writes a byte order mark. Were it not removed on reading, the first key would begin
            // with an invisible character and differ from "id".
            File.WriteAllText(path, "id\ttext\nx\tÜber\n", new System.Text.UTF8Encoding(true));
            var data = TSVData.GetDataFromTSVFile(path, 1);
            Assert.Equal("id", data.keys[0]);
            Assert.Equal("Über", data[0]["text"]);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
