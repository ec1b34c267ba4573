namespace Dragstrip.Game.Versus;

/// <summary>Prepared versus replays loaded as a data resource.</summary>
public class MockReplaysHolder
{
    public List<VersusReplay> replays = [];
}
