using System.Collections;

namespace Qor.GoogleDriveAccess.Internal;

/// <summary>One HTTP GET of the sheet library, polled once per frame by a routine on its own object.</summary>
public class Request : Behaviour
{
    public int id;
    public UniversalCoroutine? getCoro;
    public long maxResponseBytes = long.MaxValue;
    public static bool logsEnabled;

    [ProcessReset]
    static void ResetForProcess() => logsEnabled = false;

    private HttpRequest? www;
    private bool ended;

    public void Get(string url, Action<string> OnComplete, Action<string> OnFailure, Action<float>? OnProgressChange) =>
        getCoro = UniversalCoroutine.Start(this, GetCoro(url, OnComplete, OnFailure, OnProgressChange), null);

    public virtual HttpRequest GetWWW(string url) => HttpRequest.Get(url).SetMaxResponseBytes(maxResponseBytes);

    public virtual IEnumerator GetCoro(string url, Action<string> OnComplete, Action<string> OnFailure, Action<float>? OnProgressChange)
    {
        www = GetWWW(url).Send();
        while (!www.IsDone)
        {
            OnProgressChange?.Invoke(www.BytesReceived);
            yield return null;
        }
        OnProgressChange?.Invoke(1f);
        if (ended) yield break;
        ended = true;
        if (string.IsNullOrEmpty(www.Error)) OnComplete(www.Text);
        else OnFailure(www.Error);
        Finish();
    }

    /// <summary>Finishes the running routine (its finish action, then stop) and forgets it.</summary>
    public virtual void Finish()
    {
        getCoro?.Finish();
        getCoro = null;
    }

    /// <summary>Stops the running routine without its finish action and forgets it.</summary>
    public virtual void Stop()
    {
        getCoro?.Stop();
        getCoro = null;
    }

    /// <summary>Fails the request once; later outcomes are dropped.</summary>
    protected void Fail(Action<string> OnFailure, string reason)
    {
        if (ended) return;
        ended = true;
        Stop();
        OnFailure(reason);
    }

    protected override void OnDestroy() => www?.Abort();
}
