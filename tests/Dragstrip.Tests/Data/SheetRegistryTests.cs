/*
 * Checks how TSVManager finds, caches and guards sheet files, using two temporary folders: one
 * with the built-in content and one for the data the program writes. The constructor writes the
 * registry and one built-in sheet, then starts a host on those folders and resets the process
 * state. Tests reach the manager through its static Instance, so the host and the reset have to
 * come before the first access. Dispose takes things down in the reverse direction, with the
 * folders last.
 */
using Qor.GoogleDriveAccess;
using Qor.GoogleDriveAccess.Internal;

namespace Dragstrip.Tests;

/// <summary>The sheet registry over a content folder of its own: cached copies before built-in ones, and only usable ones.</summary>
public sealed class SheetRegistryTests : IDisposable
{
    private readonly TempDir content = new();
    private readonly TempDir data = new();
    private readonly HeadlessHost host;

    private const string BuiltInCars = "note\t\nid\tprice\n1\t100\n";

    public SheetRegistryTests()
    {
        Directory.CreateDirectory(Path.Combine(content.Path, "Sheets"));
        // The entries cover three cases: cars is complete and has a file, levels has a blank
        // category and no file, and the last key would climb out of the folder.
        File.WriteAllText(Path.Combine(content.Path, "Sheets", "tsvcfg.json"), """
            {"spreadsheetId": "book", "tsvs": {
              "cars": {"displayName": "Cars!", "category": "Cars", "id": "", "gid": "1", "descriptorRow": 2},
              "levels": {"category": "", "gid": "2"},
              "../escape": {"gid": "3"}
            }}
            """);
        File.WriteAllText(Path.Combine(content.Path, "Sheets", "cars.txt"), BuiltInCars);
        host = new HeadlessHost(new HostOptions { ContentRoot = content.Path, DataDir = data.Path });
        // Drops static state left by earlier tests, so that the manager is set up from the folders
        // written above.
        ProcessState.Reset();
    }

    public void Dispose()
    {
        host.Dispose();
        ProcessState.Reset();
        content.Dispose();
        data.Dispose();
    }

    /// <summary>
    /// A property rather than a field, so the instance is looked up on each use and not held across
    /// a reset.
    /// </summary>
    private static TSVManager Manager => TSVManager.Instance;

    /// <summary>
    /// The key with the parent path is dropped while reading, which leaves two sheets. A blank
    /// category is filed under "uncategorized". Sheets that are missing, refused or unknown load as
    /// null instead of throwing.
    /// </summary>
    [Fact]
    public void TheRegistryKeysNameTheSheetsAndSortThemIntoCategories()
    {
        TSVFileList files = Manager.Files;

        Assert.Equal(["cars", "levels"], files.Select(f => f.Key));
        Assert.All(files, f => Assert.Equal(f.Key, f.Value.internalName));
        Assert.Equal("Cars!", files["cars"]!.displayName);
        Assert.Equal(["Cars", "uncategorized"], Manager.FilesByCategory.Keys);
        Assert.Equal(["levels"], Manager.FilesByCategory["uncategorized"].Select(f => f.internalName));
        Assert.Equal(FileUpdateStatus.Missing, files["levels"]!.status);
        Assert.Null(Manager.LoadTSV("levels"));
        Assert.Null(Manager.LoadTSV("../escape"));
        Assert.Null(Manager.LoadTSV("unknown"));
    }

    [Fact]
    public void ACachedCopyIsReadBeforeTheBuiltInOneUntilTheCacheIsCleared()
    {
        Assert.Equal("100", Manager.LoadTSV("cars")![0]["price"]);
        // Saving writes the cached sheet, stamps its modified date and stores the registry in the
        // data folder. The price of 250 then shows that the cached copy wins.
        Manager.SaveTSV("cars", "downloaded\t\nid\tprice\n1\t250\n");

        Assert.Equal("250", Manager.LoadTSV("cars")![0]["price"]);
        Assert.NotNull(Manager.Files["cars"]!.modifiedDate);
        Assert.True(File.Exists(TSVManager.ExternalConfigPath));
        // No temporary file may stay behind once the save is done.
        Assert.Empty(Directory.GetFiles(TSVManager.ExternalTSVPath, "*.tmp"));

        Manager.ClearCache();
        Assert.Equal("100", Manager.LoadTSV("cars")![0]["price"]);
        Assert.False(File.Exists(TSVManager.GetTSVPath("cars", true)));
    }

    /// <summary>
    /// The cases are an empty file, two web pages (one with leading blanks), a last row cut off
    /// after its first cell, and a header with cost in place of price. Loading falls back to the
    /// built-in price of 100 for each.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("<!DOCTYPE html><html><body>Sign in</body></html>")]
    [InlineData("  <html>\n<head><title>Error 500</title></head>")]
    [InlineData("note\t\nid\tprice\n1\t250\n2")]
    [InlineData("note\t\nid\tcost\n1\t250\n")]
    public void ACachedCopyThatIsNoCompleteSheetIsPassedOver(string cached)
    {
        Directory.CreateDirectory(TSVManager.ExternalTSVPath);
        File.WriteAllText(TSVManager.GetTSVPath("cars", true), cached);

        Assert.Equal("100", Manager.LoadTSV("cars")![0]["price"]);
        // The check reports a problem as a non-empty message and leaves the sheet null; an empty
        // message would mean that the text is usable.
        Assert.NotEqual("", TSVManager.CheckSheetText("cars", cached, 2, out TSVData? sheet));
        Assert.Null(sheet);
    }

    /// <summary>
    /// Adding ignores both a known key and an unsafe name without an error, and the known key does
    /// not even write the registry. Saving under an unsafe name throws instead.
    /// </summary>
    [Fact]
    public void AddingAKnownSheetChangesNothingAndUnsafeNamesAreRefused()
    {
        Manager.AddTSVDefinition(new TSVFile("cars", "other", "9"));
        Assert.Equal("1", Manager.Files["cars"]!.gid);
        Assert.False(File.Exists(TSVManager.ExternalConfigPath));

        Manager.AddTSVDefinition(new TSVFile("../../prefs", "x", "0"));
        Assert.Null(Manager.Files["../../prefs"]);
        Assert.Throws<ArgumentException>(() => Manager.SaveTSV("../../prefs", "x"));

        Manager.AddTSVDefinition(new TSVFile("names", "", "4") { category = "Tables" });
        Assert.Contains("Tables", Manager.FilesByCategory.Keys);
        Assert.Contains("\"names\"", File.ReadAllText(TSVManager.ExternalConfigPath));
        Manager.RemoveTSVDefinition("names");
        Assert.Null(Manager.Files["names"]);
    }

    /// <summary>
    /// Clearing works only strictly inside the data folder. The second path, "/sub/../", leads back
    /// to the data folder itself, so paths have to be resolved before they are compared.
    /// </summary>
    [Fact]
    public void ClearingACacheOutsideTheDataFolderOrTheDataFolderItselfDoesNothing()
    {
        using var elsewhere = new TempDir();
        File.WriteAllText(elsewhere.File("keep.txt"), "x");
        TSVManager.ExternalTSVPath = elsewhere.Path + "/";
        Manager.ClearCache();
        Assert.True(File.Exists(elsewhere.File("keep.txt")));

        File.WriteAllText(Path.Combine(data.Path, "prefs.json"), "{}");
        TSVManager.ExternalTSVPath = data.Path + "/sub/../";
        Manager.ClearCache();
        Assert.True(File.Exists(Path.Combine(data.Path, "prefs.json")));
    }

    [Fact]
    public void TheRegistryWritesAndReadsBackTheSameDocument()
    {
        string json = Manager.Files.ToJson();
        TSVFileList again = TSVFileList.FromJson(json);

        Assert.Equal(json, again.ToJson());
        Assert.Equal("book", again.spreadsheetId);
        // Even an empty object gives a list with one entry, so callers find something in tsvs; a
        // document that is not an object is a FormatException.
        Assert.Single(TSVFileList.FromJson("{}").tsvs);
        Assert.Throws<FormatException>(() => TSVFileList.FromJson("[1]"));
    }

    /// <summary>
    /// The "deep" folder does not exist yet, so the write has to create it. A single file in it
    /// after two writes shows that the second replaced the first and left nothing beside it.
    /// </summary>
    [Fact]
    public void AnAtomicWriteLeavesNoPartFileAndReplacesTheOldOne()
    {
        string path = Path.Combine(data.Path, "deep", "sheet.txt");
        FileHelper.WriteAllText(path, "one", false);
        FileHelper.WriteAllText(path, "two", false);

        Assert.Equal("two", File.ReadAllText(path));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
    }
}
