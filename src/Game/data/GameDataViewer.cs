namespace Dragstrip.Game.Data;

/// <summary>Holds the loaded balance data on an object so tools can inspect it; no behaviour of its own.</summary>
public class GameDataViewer : Behaviour
{
    public GameData? data;
}
