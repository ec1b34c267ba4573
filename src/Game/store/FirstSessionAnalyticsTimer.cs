using System.Globalization;

namespace Dragstrip.Game.Store;

/// <summary>
/// The first session's timeline: every 15 s for six minutes a mark goes into the pending event of its
/// two-minute stretch ("2_minutes", "4_minutes", "6_minutes"), and a stretch is reported once the next
/// one begins. Created at boot in the installation's first session only.
/// </summary>
public class FirstSessionAnalyticsTimer : Behaviour
{
    public const float Interval = 15f;
    public const int TickCount = 24;

    public int tickNum;
    public int seconds;
    public int minutes;
    public string lastMainId = "";

    public static FirstSessionAnalyticsTimer Create(Transform anchor)
    {
        var timer = CreationHelper.SpawnScriptInstance<FirstSessionAnalyticsTimer>(anchor);
        timer.InvokeRepeating(nameof(Tick), Interval, Interval);
        return timer;
    }

    public void Tick()
    {
        if (tickNum >= TickCount) return;
        tickNum += 1;
        seconds += (int)Interval;
        minutes = seconds / 60;
        string name = seconds < 135 ? "2_minutes" : seconds < 255 ? "4_minutes" : "6_minutes";
        string key = "first_" + minutes.ToString(CultureInfo.InvariantCulture) + "_" + (seconds % 60).ToString(CultureInfo.InvariantCulture);
        Analytics.AddPendingEvent(name, new() { [key] = 1 });
        if (name != lastMainId) Analytics.ReportPendingEvent(lastMainId);
        lastMainId = name;
        if (tickNum >= TickCount) CancelInvoke(nameof(Tick));
    }
}
