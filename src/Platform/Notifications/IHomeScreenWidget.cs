namespace Dragstrip.Platform.Notifications;

/// <summary>A home-screen widget showing the game's countdowns. Timer numbers are the widget's; 0 means none.</summary>
public interface IHomeScreenWidget
{
    void Init(string gameId);

    /// <summary>Creates a countdown; answers its number, or 0 when none was created.</summary>
    int CreateTimer(string timerName, float durationInSeconds, string completeText);

    void UpdateTimer(int timerId, string timerName, float durationInSeconds, string completeText);

    void DeleteTimer(int timerId);

    void ClearTimers();

    void SetIcon(int timerId, Texture2D icon);
}

/// <summary>The desktop has no home-screen widget: no timer is ever created.</summary>
public sealed class NoHomeScreenWidget : IHomeScreenWidget
{
    public void Init(string gameId) { }

    public int CreateTimer(string timerName, float durationInSeconds, string completeText) => 0;

    public void UpdateTimer(int timerId, string timerName, float durationInSeconds, string completeText) { }

    public void DeleteTimer(int timerId) { }

    public void ClearTimers() { }

    public void SetIcon(int timerId, Texture2D icon) { }
}
