namespace Dragstrip.Game.Career;

/// <summary>
/// The countdown of the daily chain's wait: the seconds left, ticking down once a second until they reach
/// zero, under a caption that says whether the wait is for a retry or for the next day.
/// </summary>
public class DailyRaceCooldownDisplay : Behaviour
{
    public const string RepeatCaptionId = "map_repeat_race";
    public const string NextCaptionId = "map_next_race_delay";

    public TextMesh? display;
    public StringLabel? label;
    public int currentSeconds;

    /// <summary>Shows or hides the countdown; a hidden one stops ticking.</summary>
    public void SetActive(bool active)
    {
        if (!active) CancelInvoke(nameof(Tick));
        GameObject.SetActive(active);
    }

    /// <summary>Counts down from <paramref name="seconds"/>, the first tick one second from now.</summary>
    public void Set(int seconds)
    {
        currentSeconds = seconds;
        CancelInvoke(nameof(Tick));
        InvokeRepeating(nameof(Tick), 1f, 1f);
        Refresh();
    }

    public void Refresh()
    {
        if (display != null) display.Text = FormatHelper.FormatSeconds(Math.Max(currentSeconds, 0));
    }

    public void Tick()
    {
        currentSeconds--;
        if (currentSeconds <= 0)
        {
            currentSeconds = 0;
            CancelInvoke(nameof(Tick));
        }
        Refresh();
    }

    public void SetForRepeat() => label?.RefreshWithId(RepeatCaptionId);

    public void SetForNext() => label?.RefreshWithId(NextCaptionId);
}
