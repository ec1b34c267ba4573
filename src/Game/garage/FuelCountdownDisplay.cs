using System.Globalization;

namespace Dragstrip.Game.Garage;

/// <summary>The mechanic screen's countdown to the next free fuel unit, in minutes and seconds.</summary>
public class FuelCountdownDisplay : Behaviour
{
    /// <summary>A text whose two parameters are the minutes and the seconds.</summary>
    public TMPStringLabel? display;
    public int currentSeconds;

    /// <summary>Counts down from <paramref name="seconds"/>, one second at a time.</summary>
    public void Set(int seconds, int secondsMax)
    {
        currentSeconds = Math.Max(0, seconds);
        this.ReinvokeRepeating(Tick, 1f, 1f);
        Refresh();
    }

    public void Refresh() =>
        display?.RefreshWithParams(
        [
            (currentSeconds / 60).ToString(CultureInfo.InvariantCulture),
            (currentSeconds % 60).ToString(CultureInfo.InvariantCulture),
        ]);

    public void Tick()
    {
        currentSeconds = Math.Max(0, currentSeconds - 1);
        Refresh();
    }

    public void SetActive(bool active)
    {
        GameObject.SetActive(active);
        if (!active)
        {
            this.CancelInvoke(Tick);
        }
    }
}
