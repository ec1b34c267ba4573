/*
 * Writes a named save from SaveFixtures into a folder for use as test data. Run checks the
 * arguments, the name and then the folder, and touches the disk only when all three pass; each
 * refusal returns 2.
 */
namespace Dragstrip.Tools;

/// <summary>save-fixture NAME --data-dir DIR: writes one of the named saves into an empty or new data folder.</summary>
public sealed class SaveFixtureVerb : IVerb
{
    public string Name => "save-fixture";

    public string Usage => "NAME --data-dir DIR   write a named save (" + string.Join(", ", SaveFixtures.All.Select(f => f.Name)) + ") into an empty folder";

    public int Run(string[] args, TextWriter output, TextWriter error)
    {
        int dirAt = Array.IndexOf(args, "--data-dir");
        // NAME counts only as the first argument, while --data-dir may stand anywhere after it
        // with its value next.
        string? name = args.Length > 0 && args[0] != "--data-dir" ? args[0] : null;
        string? dir = dirAt >= 0 && dirAt + 1 < args.Length ? args[dirAt + 1] : null;
        if (name == null || dir == null)
        {
            error.WriteLine("usage: Dragstrip.Tools save-fixture " + Usage);
            return 2;
        }
        if (SaveFixtures.Find(name) is not { } fixture)
        {
            error.WriteLine($"no save fixture \"{name}\"; there are: " + string.Join(", ", SaveFixtures.All.Select(f => f.Name)));
            return 2;
        }
        // Checked before anything is created, so existing files are not mixed with the fixture's.
        // A missing folder passes and is made below.
        if (Directory.Exists(dir) && Directory.EnumerateFileSystemEntries(dir).Any())
        {
            error.WriteLine($"\"{dir}\" is not empty; a fixture is written only into an empty or new folder");
            return 2;
        }
        Directory.CreateDirectory(dir);
        SaveFixtures.Write(name, dir);
        output.WriteLine($"wrote \"{name}\" ({fixture.Description}) into {dir}");
        return 0;
    }
}
