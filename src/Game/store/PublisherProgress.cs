namespace Dragstrip.Game.Store;

/// <summary>Progress counters for the publisher: a named counter with its value and the level it is about.</summary>
public interface IPublisherProgress
{
    void GameProgress(string counter, string value, int levelId, string levelName);
}

/// <summary>
/// Where progress counters go. The desktop edition has no publisher bridge, so no reporter is set and a
/// counter that fires once per installation is not marked as sent.
/// </summary>
public static class PublisherProgress
{
    public static IPublisherProgress? Reporter { get; set; }

    [ProcessReset]
    static void ResetForProcess() => Reporter = null;
}
