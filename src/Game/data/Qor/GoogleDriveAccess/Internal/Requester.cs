/*
 * Runs the sheet library's downloads: StartRequest puts a Request component on a child object of
 * its own, lists it and starts it with callbacks bound to that component. When the download ends,
 * OnRequestCompleted or OnRequestFailed takes the request off the list and destroys its object,
 * then hands the outcome to the caller.
 */
using System.Globalization;

namespace Qor.GoogleDriveAccess.Internal;

/// <summary>Host of the sheet library's requests: one short-lived scene object per request, under its own object.</summary>
public class Requester : MonoSingleton<Requester>
{
    public readonly List<Request> activeRequests = [];
    public uint lastId;

    public int ActiveRequestCount => activeRequests.Count;

    public void StartRequest(string url, Action<string>? OnComplete, Action<string>? OnFailure, Action<float>? OnProgressChange,
        long maxResponseBytes = long.MaxValue) =>
        StartRequest<Request>(url, OnComplete, OnFailure, OnProgressChange, maxResponseBytes);

    /// <summary>Starts a request of kind <typeparamref name="T"/>; without network it fails at once with "No net"
    /// and makes no request object.</summary>
    public void StartRequest<T>(string url, Action<string>? OnComplete, Action<string>? OnFailure, Action<float>? OnProgressChange,
        long maxResponseBytes = long.MaxValue) where T : Request, new()
    {
        if (Application.InternetReachability == NetworkReachability.NotReachable)
        {
            OnFailure?.Invoke("No net");
            return;
        }
        var go = new GameObject(typeof(T).FullName + lastId.ToString(CultureInfo.InvariantCulture));
        lastId++;
        go.Transform.SetParent(Transform);
        var request = go.AddComponent<T>();
        go.Flags |= ObjectFlags.DontSave;
        // The limit must be set before Get, since Request.GetWWW reads it while building the HTTP
        // request. Listing comes before Get too, so an outcome finds the request in the list
        // however early it arrives.
        request.maxResponseBytes = maxResponseBytes;
        activeRequests.Add(request);
        request.Get(url, text => OnRequestCompleted(request, OnComplete, text), error => OnRequestFailed(request, OnFailure, error), OnProgressChange);
    }

    public void OnRequestCompleted(Request request, Action<string>? OnComplete, string result)
    {
        // Removal comes before the callback, so a callback that throws or starts another request
        // leaves no finished entry behind.
        RemoveRequest(request);
        OnComplete?.Invoke(result);
    }

    public void OnRequestFailed(Request request, Action<string>? OnFailure, string error)
    {
        RemoveRequest(request);
        OnFailure?.Invoke(error);
    }

    public void RemoveRequest(Request request)
    {
        activeRequests.Remove(request);
        // A request whose object is already gone is only unlisted.
        if (request.IsAlive()) Destroy(request.GameObject);
    }
}
