using System.Text;

namespace Dragstrip.Tools;

/// <summary>The shipped balance file, read as the game reads it.</summary>
public static class BalanceFile
{
    /// <summary>Reads and sets up the balance file under <paramref name="root"/>; faults raise <see cref="BalanceDataException"/> or an I/O error.</summary>
    public static GameData Load(string root)
    {
        string path = Path.Combine(root, BalanceGenVerb.DataFile);
        string text = File.ReadAllText(path, Encoding.UTF8);
        GameData data = GameDataXml.Read(text, path);
        GameDataXml.InitCars(data, text, path);
        data.Setup();
        return data;
    }

    /// <summary>
    /// Runs a report on the balance file under the root the arguments name: <paramref name="print"/> writes it
    /// (given the root and the data) and says whether it passes; the report goes to <paramref name="output"/>,
    /// and with --write also to <paramref name="reportFile"/> under the root. Exit code 0 when it passes, 1 when
    /// it fails, 2 when the file cannot be read.
    /// </summary>
    public static int Report(string[] args, TextWriter output, TextWriter error, string reportFile, Func<string, GameData, TextWriter, bool> print)
    {
        string root = BalanceGenVerb.FindRoot(args);
        GameData data;
        try
        {
            data = Load(root);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BalanceDataException)
        {
            error.WriteLine(e.Message);
            return 2;
        }

        var report = new StringWriter { NewLine = "\n" };
        bool pass = print(root, data, report);
        string text = report.ToString();
        output.Write(text);
        if (args.Contains("--write")) File.WriteAllText(Path.Combine(root, reportFile), text, new UTF8Encoding(false));
        return pass ? 0 : 1;
    }
}
