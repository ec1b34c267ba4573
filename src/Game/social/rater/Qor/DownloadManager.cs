using System.Collections;

namespace Qor.Rater.Controller;

/// <summary>Waits across frames for one download, on an object of its own that goes when the download ends.</summary>
public class DownloadManager : Behaviour
{
    public const string ObjectName = "DownloadManagerInstance";
    public const float WaitSeconds = 5f;

    /// <summary>Sends the request and waits for it; offline the failure comes at once and nothing is sent.</summary>
    public static void GetText(HttpRequest request, Action<string> onSuccess, Action<string> onFailure)
    {
        if (Application.InternetReachability == NetworkReachability.NotReachable && !IsLoopback(request.Url))
        {
            onFailure("No internet");
            return;
        }
        var go = new GameObject(ObjectName);
        GameObject.DontDestroyOnLoad(go);
        var manager = go.AddComponent<DownloadManager>();
        manager.StartCoroutine(manager.GetTextFromUrl(request.Send(), onSuccess, onFailure));
    }

    // The loopback is this machine: local play and tests reach it without the internet.
    static bool IsLoopback(string url) => Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.IsLoopback;

    public IEnumerator GetTextFromUrl(HttpRequest request, Action<string> onSuccess, Action<string> onFailure)
    {
        yield return null;
        float waitTime = WaitSeconds;
        float lastTime = Time.RealtimeSinceStartup;
        while (!request.IsDone && waitTime >= 0f)
        {
            float now = Time.RealtimeSinceStartup;
            waitTime -= now - lastTime;
            lastTime = now;
            yield return new WaitForSecondsRealtime(0.1f);
        }
        try
        {
            // A request that finished in the last step counts, even past the wait.
            if (!request.IsDone)
            {
                request.Abort();
                onFailure("Timed out");
            }
            else if (request.Error == null) onSuccess(request.Text);
            else onFailure(request.Error);
        }
        finally
        {
            Destroy(GameObject);
        }
    }

    public void Error(string msg) { }
}
