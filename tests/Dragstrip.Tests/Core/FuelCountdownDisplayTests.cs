/*
 * Tests the label that counts down to the next fuel unit. Set starts a repeating Tick, which
 * lowers the seconds once per second of game time and passes minutes and seconds to the label as
 * two separate texts without padding; reaching zero or hiding the display ends it.
 */
namespace Dragstrip.Tests;

public class FuelCountdownDisplayTests
{
    private static (FuelCountdownDisplay Countdown, TMPStringLabel Label) NewCountdown()
    {
        var go = new GameObject("countdown");
        go.AddComponent<TextMesh>();
        go.AddComponent<SpritableTextMeshPro>();
        var label = go.AddComponent<TMPStringLabel>();
        var countdown = go.AddComponent<FuelCountdownDisplay>();
        countdown.display = label;
        return (countdown, label);
    }

    [Fact]
    public void CountsDownEverySecondInMinutesAndSecondsAndStopsAtZero()
    {
        using var host = new HeadlessHost(frameTime: 0.5f);
        var (countdown, label) = NewCountdown();

        countdown.Set(125, 300);
        Assert.Equal(["2", "5"], label.parameters);
        // 125 - 6 = 119 s, which is 1 minute 59. The 200 s that follow are more than remain, so
        // the count must stop at zero and not go negative.
        host.RunSeconds(6);
        Assert.Equal(["1", "59"], label.parameters);
        host.RunSeconds(200);
        Assert.Equal(["0", "0"], label.parameters);

        countdown.Set(61, 300);
        // Setting twice must not leave two ticks running: one tick takes 61 to 60, two would show
        // 0 and 59.
        countdown.Set(61, 300);
        host.RunSeconds(1);
        Assert.Equal(["1", "0"], label.parameters);
    }

    [Fact]
    public void HidingStopsTheCountdown()
    {
        using var host = new HeadlessHost(frameTime: 0.5f);
        var (countdown, label) = NewCountdown();
        countdown.Set(90, 300);
        countdown.SetActive(false);
        host.RunSeconds(5);
        Assert.Equal(90, countdown.currentSeconds);
        Assert.False(countdown.GameObject.ActiveSelf);
        Assert.False(countdown.IsInvoking(nameof(FuelCountdownDisplay.Tick)));
    }
}
