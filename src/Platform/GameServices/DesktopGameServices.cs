namespace Dragstrip.Platform.GameServices;

/// <summary>
/// The desktop's game services: there is no service, so the stand-in signs in at once, takes every score and
/// achievement, writes it to the log and keeps the last ones for tests. Nothing leaves the machine.
/// </summary>
public sealed class DesktopGameServices : IGameServicesPlatform
{
    public const int KeptEntries = 200;

    private readonly List<string> accepted = new();
    private readonly Action<Action> dispatch;

    public DesktopGameServices(Action<Action>? dispatch = null) => this.dispatch = dispatch ?? MainThread.Post;

    /// <summary>What the stand-in took, oldest first: "score BOARD VALUE" and "achievement ID".</summary>
    public IReadOnlyList<string> Accepted => accepted;

    public bool SignedIn { get; private set; }

    public bool IsAvailable => true;

    public void SignIn(Action<bool, string> done)
    {
        SignedIn = true;
        Record("signed in");
        dispatch(() => done(true, ""));
    }

    public void SignOut()
    {
        SignedIn = false;
        Record("signed out");
    }

    public void SubmitScore(string leaderboardId, long score, Action<bool> done)
    {
        Record($"score {leaderboardId} {score}");
        bool ok = SignedIn;
        dispatch(() => done(ok));
    }

    public void UnlockAchievement(string achievementId, Action<bool> done)
    {
        Record("achievement " + achievementId);
        bool ok = SignedIn;
        dispatch(() => done(ok));
    }

    private void Record(string entry)
    {
        Log.Info("[GameServices stand-in] " + entry);
        if (accepted.Count == KeptEntries) accepted.RemoveAt(0);
        accepted.Add(entry);
    }
}
