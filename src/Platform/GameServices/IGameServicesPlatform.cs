namespace Dragstrip.Platform.GameServices;

/// <summary>
/// The platform's game services as the game uses them: sign-in, best scores on leaderboards and achievements, by the
/// platform's own identifiers. Every answer arrives later on the main thread, never inside the call.
/// </summary>
public interface IGameServicesPlatform
{
    /// <summary>Whether a sign-in can reach the service from here.</summary>
    bool IsAvailable { get; }

    /// <summary>Signs the player in; <paramref name="done"/> gets whether it worked and, when not, why.</summary>
    void SignIn(Action<bool, string> done);

    void SignOut();

    /// <summary>Submits a score; <paramref name="done"/> gets whether the service took it.</summary>
    void SubmitScore(string leaderboardId, long score, Action<bool> done);

    /// <summary>Unlocks an achievement; <paramref name="done"/> gets whether the service took it.</summary>
    void UnlockAchievement(string achievementId, Action<bool> done);
}

/// <summary>Where the game finds this platform's game services: on the desktop the stand-in.</summary>
public static class GameServicesPlatform
{
    private static IGameServicesPlatform? current;

    /// <summary>The services in use; tests may put others in place.</summary>
    public static IGameServicesPlatform Current
    {
        get => current ??= new DesktopGameServices();
        set => current = value;
    }

    [ProcessReset]
    static void ResetForProcess() => current = null;
}
