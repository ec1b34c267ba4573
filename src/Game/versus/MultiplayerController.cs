namespace Dragstrip.Game.Versus;

/// <summary>The older leaderboard multiplayer; switched off in this edition.</summary>
public static class MultiplayerController
{
    /// <summary>Set by the results screen's restart so that the next race keeps the opponent it had.</summary>
    public static bool RaceWasRestarted { get; set; }

    public static bool IsInMultiplayerRace { get; set; }

    /// <summary>How many tiers' leaderboards have arrived; none while the mode is off.</summary>
    public static int loadedLeaderboards;

    [ProcessReset]
    static void ResetForProcess()
    {
        RaceWasRestarted = IsInMultiplayerRace = false;
        loadedLeaderboards = 0;
    }

    public static bool CanUseMultiplayer() => false;

    public static bool CanUseMultiplayer(RaceVariant variant) => false;
}
