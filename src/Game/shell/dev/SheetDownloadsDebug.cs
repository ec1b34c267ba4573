/*
 * Draws a row of buttons and two text panels, and runs the sheet, cache and balance-file
 * operations behind them. Awake and Start bring up the game's services before the download queue
 * is made; Update then feeds the queue the frame time, and OnGUI draws nothing until the queue
 * exists. Downloads report through the queue's own debug text, while the cache, read and save
 * operations go through Do, which leaves its outcome in status.
 */
using System.Globalization;
using Qor.GoogleDriveAccess;
using Qor.GoogleDriveAccess.Internal;

namespace Dragstrip.Game.Shell;

/// <summary>
/// A developer screen over the sheet registry: each sheet's state, and buttons to download the sheets
/// into the cache (when the settings name the addresses and the network is switched on here), clear
/// the cache, read every sheet into the balance data and write the balance file.
/// </summary>
public class SheetDownloadsDebug : Behaviour
{
    public AutoDownloader? queue;
    public string status = "";

    protected override void Awake() => Global.InitForScene("[SheetDownloadsDebug] ");

    protected override void Start()
    {
        Global.LateInit();
        queue = new AutoDownloader();
    }

    protected override void Update() => queue?.Update(Time.DeltaTime);

    protected override void OnGUI()
    {
        if (queue == null) return;
        bool online = Application.InternetReachability != NetworkReachability.NotReachable;
        // The switch writes the application-wide reachability, so other code that reads it is
        // affected too, not just this screen.
        if (GUIGrid.Button(0, 0, "Network:\n" + (online ? "ON" : "OFF")))
            Application.InternetReachability = online ? NetworkReachability.NotReachable : NetworkReachability.ReachableViaLocalAreaNetwork;
        if (GUIGrid.Button(1, 0, "Download\nall"))
        {
            queue.QueueAll();
            queue.Resume();
        }
        if (GUIGrid.Button(2, 0, "Stop")) queue.StopDownloadingAll();
        if (GUIGrid.Button(3, 0, "Skip\npause")) queue.ForceSkipDelay();
        if (GUIGrid.Button(4, 0, "Clear\ncache")) Do("Clear cache", () => TSVManager.Instance.ClearCache());
        // The throw sits inside the action, so missing balance data ends up as status text instead
        // of breaking the drawing.
        if (GUIGrid.Button(5, 0, "Read all\nsheets")) Do("Read all sheets", () => (GameData.instance ?? throw new InvalidOperationException("the balance data is not loaded")).LoadAllFromSheets());
        if (GUIGrid.Button(6, 0, "Save\nXML")) Do("Save XML", () => GameData.SaveToXML(false));

        var lines = TSVManager.Instance.Files.Select(f => f.Key + ": " + f.Value.status
            + (f.Value.modifiedDate is { } at ? " " + at.ToString("HH:mm:ss", CultureInfo.InvariantCulture) : "")).ToList();
        // The font size is shared GUI state, so it is put back after the panels; the buttons above
        // keep the normal size.
        int size = Gui.FontSize;
        Gui.FontSize = 11;
        GUIGrid.TextPanel(0, 1, 4, 8, "sheets (" + lines.Count + "):\n" + string.Join("\n", lines));
        AuthManager auth = AuthManager.Instance;
        string token = "token: " + auth.Status + (auth.AuthFailureReason.Length > 0 ? " (" + auth.AuthFailureReason.Replace('\n', ' ') + ")" : "");
        GUIGrid.TextPanel(4, 1, 9, 8, token + "\n\n" + queue.GetDebugInfo() + (status.Length > 0 ? "\n\n" + status : ""));
        Gui.FontSize = size;
    }

    /// <summary>
    /// Runs the action at once, within the GUI call. "done" is written only if it returns; the
    /// listed exceptions become the status text, and other types pass through to the caller with
    /// the old status left standing.
    /// </summary>
    void Do(string name, Action action)
    {
        try
        {
            action();
            status = name + ": done";
        }
        catch (Exception e) when (e is SheetDataException or InvalidOperationException or IOException or BalanceDataException or FormatException)
        {
            status = name + ": " + e.Message;
        }
    }
}
