using System.Text;
using Dragstrip.Game;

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
}
