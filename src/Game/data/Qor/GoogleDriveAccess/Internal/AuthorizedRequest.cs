using System.Collections;

namespace Qor.GoogleDriveAccess.Internal;

/// <summary>A request that first waits for the service-account token, then sends it as a bearer token.</summary>
public class AuthorizedRequest : Request
{
    public const float AuthTimeout = 10.0f;
    public const float AuthCheckInterval = 2.0f;

    public override HttpRequest GetWWW(string url) =>
        base.GetWWW(url).SetHeader("Authorization", "Bearer " + (AuthManager.Instance.AccessToken?.Token ?? ""));

    public override IEnumerator GetCoro(string url, Action<string> OnComplete, Action<string> OnFailure, Action<float>? OnProgressChange)
    {
        yield return null;
        getCoro = UniversalCoroutine.Start(this, WaitForAuth(OnFailure),
            () => getCoro = UniversalCoroutine.Start(this, base.GetCoro(url, OnComplete, OnFailure, OnProgressChange), null));
    }

    /// <summary>Ends when a token is held; asks for one while none is on the way; gives up after the time-out,
    /// checking every <see cref="AuthCheckInterval"/> seconds of real time.</summary>
    public IEnumerator WaitForAuth(Action<string> OnFailure)
    {
        AuthManager auth = AuthManager.Instance;
        float spent = 0f;
        if (auth.IsTokenValid()) yield break;
        if (auth.IsReadyToRequest()) auth.RequestAuth();
        while (true)
        {
            float start = Time.RealtimeSinceStartup;
            while (Time.RealtimeSinceStartup - start < AuthCheckInterval) yield return null;
            spent += AuthCheckInterval;
            if (spent > AuthTimeout)
            {
                string reason = auth.AuthFailureReason;
                Fail(OnFailure, "Timed out authing" + (reason.Length > 0 ? ": " + Shorten(reason) : ""));
                yield break;
            }
            if (auth.IsTokenValid()) yield break;
            if (auth.IsReadyToRequest()) auth.RequestAuth();
        }
    }

    private static string Shorten(string text) => text.Length <= 300 ? text : text[..300] + "...";
}
