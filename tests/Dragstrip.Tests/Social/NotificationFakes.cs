/*
 * Gives the notification tests two doubles that work purely in memory: a scheduler that holds
 * notices by id, and a widget that turns each call into a line of text. A test installs one,
 * drives the notification code, then compares the held notices or the logged lines with what it
 * expects. Nothing is shown to a user and no time passes inside them.
 */
using Dragstrip.Platform.Notifications;

namespace Dragstrip.Tests;

/// <summary>A scheduler that only records: what is waiting, and what was cancelled.</summary>
internal sealed class RecordingNotificationService : ILocalNotificationService
{
    /// <summary>
    /// Keyed and sorted by id, so Pending lists notices in ascending id order and a second Schedule
    /// with the same id replaces the first notice.
    /// </summary>
    public readonly SortedDictionary<int, LocalNotice> waiting = new();
    public int cancelAlls;

    public IReadOnlyList<LocalNotice> Pending => [.. waiting.Values];

    public void Schedule(LocalNotice notice) => waiting[notice.Id] = notice;

    public void Cancel(IEnumerable<int> ids)
    {
        foreach (int id in ids) waiting.Remove(id);
    }

    public void CancelAll(bool clearShown)
    {
        waiting.Clear();
        cancelAlls++;
    }

    public void Poll(DateTime now) { }
}

/// <summary>A widget that answers a fixed timer number to every create, and records each call.</summary>
internal sealed class RecordingWidget(int createAnswer) : IHomeScreenWidget
{
    public readonly List<string> calls = [];

    public void Init(string gameId) => calls.Add("init " + gameId);

    public int CreateTimer(string timerName, float durationInSeconds, string completeText)
    {
        calls.Add($"create {timerName} {durationInSeconds} {completeText}");
        return createAnswer;
    }

    public void UpdateTimer(int timerId, string timerName, float durationInSeconds, string completeText) =>
        calls.Add($"update {timerId} {timerName} {durationInSeconds} {completeText}");

    public void DeleteTimer(int timerId) => calls.Add($"delete {timerId}");

    public void ClearTimers() => calls.Add("clear");

    public void SetIcon(int timerId, Texture2D icon) => calls.Add($"icon {timerId} {icon.Name}");
}
