namespace Dragstrip.Platform.Notifications;

/// <summary>
/// The desktop's scheduler: notices wait in memory and are shown through <see cref="INoticePoster"/> once due, so a
/// reminder appears while the game sits in the background. Those still waiting when the game quits are not shown:
/// no part of the game outlives its process. Main thread only; posting runs beside it.
/// </summary>
public sealed class DesktopNotificationService : ILocalNotificationService
{
    private readonly INoticePoster poster;
    private readonly SortedDictionary<int, LocalNotice> pending = new();
    // The handle each number was last shown under, so that a later notice of that number replaces it.
    private readonly Dictionary<int, Task<uint>> shown = new();

    public DesktopNotificationService(INoticePoster poster) => this.poster = poster;

    public IReadOnlyList<LocalNotice> Pending => [.. pending.Values];

    public void Schedule(LocalNotice notice)
    {
        pending[notice.Id] = notice;
        Log.Info($"Notification {notice.Id} scheduled for {notice.FireTime:yyyy-MM-dd HH:mm:ss}: {notice.Title}");
    }

    public void Cancel(IEnumerable<int> ids)
    {
        foreach (int id in ids) pending.Remove(id);
    }

    public void CancelAll(bool clearShown)
    {
        pending.Clear();
        if (!clearShown) return;
        foreach (var handle in shown.Values) _ = CloseWhenKnown(handle);
        shown.Clear();
    }

    public void Poll(DateTime now)
    {
        if (pending.Count == 0) return;
        List<LocalNotice>? due = null;
        foreach (var notice in pending.Values)
            if (notice.FireTime <= now) (due ??= []).Add(notice);
        if (due == null) return;
        foreach (var notice in due)
        {
            pending.Remove(notice.Id);
            shown.TryGetValue(notice.Id, out var before);
            shown[notice.Id] = PostAfter(before, notice);
        }
    }

    private async Task<uint> PostAfter(Task<uint>? before, LocalNotice notice)
    {
        uint replaces = before == null ? 0 : await before.ConfigureAwait(false);
        return await poster.Post(notice, replaces).ConfigureAwait(false);
    }

    private async Task CloseWhenKnown(Task<uint> handle)
    {
        uint id = await handle.ConfigureAwait(false);
        if (id != 0) await poster.Close(id).ConfigureAwait(false);
    }
}
