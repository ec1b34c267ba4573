namespace Dragstrip.Game.Garage;

/// <summary>
/// The countdown beside an item still in delivery, with its premium skip button. It counts down once a
/// second while shown and stays at 0:00 when the time is up; the owning screen re-renders after the
/// delivery end. The skip button only asks the owner, whose skip action charges.
/// </summary>
public class DeliveryButtonGroup : Behaviour
{
    public const string SkipAction = "SkipDeliveryAction";

    public Behaviour? control;
    public PriceButton? button;
    public TextMesh? timeDisplay;
    public int secondsToGo;

    public void SetDelivery(int skipPremium, int seconds)
    {
        button?.Set(new Price(0, skipPremium, 0));
        secondsToGo = seconds;
        RefreshTime();
        if (seconds > 0) this.ReinvokeRepeating(Tick, 1f, 1f);
    }

    public void SetActive(bool active)
    {
        if (!active) this.CancelInvoke(Tick);
        GameObject.SetActive(active);
    }

    public void Tick()
    {
        secondsToGo = Math.Max(secondsToGo - 1, 0);
        RefreshTime();
    }

    public void RefreshTime() => timeDisplay?.SetLocalizedText(FormatHelper.FormatSeconds(secondsToGo));

    public void SkipDeliveryAction()
    {
        if (control.IsAlive()) control!.SendMessage(SkipAction);
    }
}
