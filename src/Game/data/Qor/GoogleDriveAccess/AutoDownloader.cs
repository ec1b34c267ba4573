/*
 * Runs sheet downloads strictly one after another, driven by frame ticks and by the callbacks of a
 * download operation passed in as a delegate. Queueing a sheet may start it at once; otherwise
 * Update starts the head of the queue when the run is on, no download is open and the pause has
 * passed. A sheet stays in the queue while it downloads, and OnSuccess or OnFailure then decides
 * whether it leaves, what pause follows and whether the run goes on. The public fields hold all of
 * this state, so outside changes to them steer the same logic.
 */
using System.Globalization;
using System.Text;

namespace Qor.GoogleDriveAccess;

/// <summary>
/// Downloads a queue of sheets one at a time: a second's pause after each success, ten seconds after
/// the service's rate limit (the same sheet is then tried again), and a stop at any other failure with
/// the rest left queued until <see cref="Resume"/>. Its owner calls <see cref="Update"/> once a frame.
/// </summary>
public class AutoDownloader
{
    public const float PauseAfterSuccess = 1f;
    public const float PauseAfterRateLimit = 10f;

    public class FinishedFile
    {
        public string name = "";
        public string result = "";

        public override string ToString() => $"[FinishedFile: name={name}, result={result}]";
    }

    public readonly List<FinishedFile> finishedFiles = [];
    public readonly List<TSVFile> downloadQueue = [];
    /// <summary>
    /// The sheet started last; it is not cleared when its download ends.
    /// </summary>
    public TSVFile? currentFile;
    public bool isDownloadingQueue;
    public bool isDownloadingFile;
    /// <summary>Seconds before the next start; a pause is running while it is 0 or more.</summary>
    public float nextFileDelay;

    /// <summary>
    /// Called afresh for each lookup, so the registry may be replaced between calls.
    /// </summary>
    private readonly Func<TSVFileList> registry;
    /// <summary>
    /// Takes the sheet's name, a success callback and a failure callback that receives the reason.
    /// </summary>
    private readonly Action<string, Action, Action<string>> download;

    /// <summary>A queue over the sheet manager's registry and downloads.</summary>
    public AutoDownloader()
        : this(() => TSVManager.Instance.Files, (name, ok, fail) => TSVManager.Instance.DownloadTSV(name, ok, fail))
    {
    }

    /// <summary>A queue over a given registry and download operation.</summary>
    public AutoDownloader(Func<TSVFileList> registry, Action<string, Action, Action<string>> download)
    {
        this.registry = registry;
        this.download = download;
    }

    public int QueuedFileCount => downloadQueue.Count;

    public float DownloadCooldownTime => nextFileDelay;

    public bool IsActive() => isDownloadingQueue;

    public bool HasFilesToDownload() => downloadQueue.Count > 0;

    /// <summary>
    /// Zero still counts as a pause, so a countdown ends when it drops below 0.
    /// </summary>
    public bool IsDelayActive() => nextFileDelay >= 0;

    public bool ContainsFile(string id) => GetQueuePosition(id) >= 0;

    public int GetQueuePosition(string id) => downloadQueue.FindIndex(f => f.internalName == id);

    /// <summary>Whether a failure is the service's rate limit, after which the same sheet is tried again.</summary>
    public static bool IsRateLimited(string reason) =>
        reason.Contains("429 unknown", StringComparison.Ordinal) || reason.StartsWith("HTTP 429", StringComparison.Ordinal);

    public void QueueFile(string id)
    {
        if (registry().TryGetValue(id, out TSVFile file)) QueueFile(file);
    }

    /// <summary>
    /// A sheet that is downloading is still queued, so asking for it again does nothing. With no
    /// download or pause running, the new sheet starts at once, even ahead of sheets left from a
    /// stopped run.
    /// </summary>
    public void QueueFile(TSVFile file)
    {
        if (ContainsFile(file.internalName)) return;
        downloadQueue.Add(file);
        file.status = FileUpdateStatus.Queued;
        if (!isDownloadingFile && !IsDelayActive()) StartFileDownload(file);
    }

    public void QueueAll()
    {
        foreach (var (_, file) in registry()) QueueFile(file);
    }

    public void CancelFile(string id)
    {
        int i = GetQueuePosition(id);
        if (i >= 0) downloadQueue.RemoveAt(i);
    }

    public void CancelFile(TSVFile file) => CancelFile(file.internalName);

    /// <summary>
    /// An open download is not aborted; its success then finds the sheet gone from the queue,
    /// records nothing and ends the run.
    /// </summary>
    public void StopDownloadingAll() => downloadQueue.Clear();

    public void Resume() => isDownloadingQueue = true;

    public void ForceSkipDelay()
    {
        // Zero is not yet past the pause: the next Update takes it below 0 and the one after can
        // start a sheet.
        if (nextFileDelay > 0) nextFileDelay = 0;
    }

    public void Update(float deltaTime)
    {
        if (isDownloadingQueue && !isDownloadingFile && !IsDelayActive())
        {
            if (downloadQueue.Count > 0) StartFileDownload(downloadQueue[0]);
            else isDownloadingQueue = false;
        }
        // Counted down after the start check: from 1 with steps of 0.25, the fifth call reaches
        // -0.25 and the sixth may start a download.
        if (IsDelayActive()) nextFileDelay -= deltaTime;
    }

    private void StartFileDownload(TSVFile file)
    {
        isDownloadingQueue = true;
        // Set before the call below, because a callback that runs immediately clears this flag,
        // and setting it afterwards would block later starts.
        isDownloadingFile = true;
        currentFile = file;
        string name = file.internalName;
        download(name, () => OnSuccess(name), reason => OnFailure(name, reason));
    }

    private void OnSuccess(string name)
    {
        isDownloadingFile = false;
        bool queued = ContainsFile(name);
        if (queued)
        {
            nextFileDelay = PauseAfterSuccess;
            downloadQueue.RemoveAll(f => f.internalName == name);
            finishedFiles.Add(new FinishedFile { name = name, result = "Success" });
        }
        if (!queued || downloadQueue.Count == 0) isDownloadingQueue = false;
    }

    private void OnFailure(string name, string reason)
    {
        isDownloadingFile = false;
        if (IsRateLimited(reason))
        {
            // The sheet stays queued and the run stays on, so Update starts the queue's head after
            // the pause.
            nextFileDelay = PauseAfterRateLimit;
            return;
        }
        isDownloadingQueue = false;
        // Removing the failed sheet lets a resumed run go on with the others instead of repeating
        // it.
        downloadQueue.RemoveAll(f => f.internalName == name);
        finishedFiles.Add(new FinishedFile { name = name, result = "Error - " + reason });
    }

    public string GetDebugInfo()
    {
        var sb = new StringBuilder();
        sb.Append("Current file: ").Append(currentFile?.ToString());
        sb.Append("\nTime until next dl: ").Append(nextFileDelay.ToString(CultureInfo.InvariantCulture));
        sb.Append("\nIs queue downloading: ").Append(isDownloadingQueue ? "True" : "False");
        sb.Append("\nIs file downloading: ").Append(isDownloadingFile ? "True" : "False");
        sb.Append("\nQueue: ").Append(ListText(downloadQueue.Select(f => f.internalName)));
        sb.Append("\n\nFinished files: ").Append(ListText(finishedFiles.Select(f => f.ToString())));
        return sb.ToString();
    }

    private static string ListText(IEnumerable<string> items)
    {
        var list = items.ToList();
        return list.Count == 0 ? "[]" : "[" + string.Join(", ", list.Select(i => i + ",\n")) + "]";
    }
}
