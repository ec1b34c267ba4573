namespace Dragstrip.Game.Store;

/// <summary>The countdown of an offer: the seconds to its end, ticking down once a second and stopping at zero.</summary>
public class OfferCountdownDisplay : Behaviour
{
    public TextMesh? display;
    public int currentSeconds;

    public void Set(int seconds)
    {
        currentSeconds = Math.Max(seconds, 0);
        this.ReinvokeRepeating(Tick, 1f, 1f);
        Refresh();
    }

    public void Refresh()
    {
        if (display != null) display.Text = FormatHelper.FormatSeconds(currentSeconds);
    }

    public void Tick()
    {
        currentSeconds = Math.Max(currentSeconds - 1, 0);
        Refresh();
    }

    /// <summary>Shows or hides the label; a hidden one stops ticking.</summary>
    public void SetActive(bool active)
    {
        if (!active) this.CancelInvoke(Tick);
        GameObject.SetActive(active);
    }
}

/// <summary>The starter pack's countdown, read from the promotions.</summary>
public class StarterPackCountdownDisplay : OfferCountdownDisplay
{
    public void RefreshTime() => Set(PromotionManager.Instance.SecondsUntilCurrentPackEnd);

    // Back from the background the clock may have moved on.
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused && !Global.PauseEventSuppressed() && GameObject.ActiveSelf) RefreshTime();
    }
}
