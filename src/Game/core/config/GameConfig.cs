namespace Dragstrip.Game.Core;

/// <summary>A process-wide record with one text field.</summary>
public class GameConfig
{
    static GameConfig? instance;

    [ProcessReset]
    static void ResetForProcess() => instance = null;

    public string lang = "data";

    public static GameConfig Instance => instance ??= new GameConfig();
}
