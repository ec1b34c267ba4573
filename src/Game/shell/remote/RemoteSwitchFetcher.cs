using System.Collections;
using Qor.ProjectPluginParameters;

namespace Dragstrip.Game.Shell;

/// <summary>
/// What the two boot-time switches share: a tiny JSON document fetched from an address in the build
/// parameters, given up after <see cref="timeout"/> seconds of frame time, with a fallback chain of the
/// stored preference, the build parameter and a built-in default. Every path ends ready.
/// </summary>
public abstract class RemoteSwitchFetcher : Behaviour
{
    public float timeout = 3f;
    public bool isWorking;

    /// <summary>A download was asked for at this boot.</summary>
    protected bool downloadStarted;

    /// <summary>The last request, kept for tests and the log.</summary>
    internal HttpRequest? request;

    /// <summary>Why the last download fell back; null after a success.</summary>
    public string? lastFailure;

    public bool IsReady => !isWorking;

    protected abstract string PrefsKey { get; }
    protected abstract string ParamsKey { get; }
    protected abstract string ParamsUrlKey { get; }
    protected abstract bool BuiltInDefault { get; }
    protected abstract bool CurrentValue { get; set; }

    public abstract string GetTag();
    public abstract bool CanDownload();

    /// <summary>Applies a parsed document; throws <see cref="FormatException"/> when the text is not one.</summary>
    protected abstract void ApplyDocument(string text);

    public void DownloadKillswitch()
    {
        // Ready stops meaning "done" the moment a download is asked for, not a frame later.
        isWorking = true;
        downloadStarted = true;
        StartCoroutine(Download());
    }

    IEnumerator Download()
    {
        isWorking = true;
        var parameters = ParameterManager.Instance;
        string? url = parameters.Has(ParamsUrlKey) ? parameters.Get(ParamsUrlKey) : null;
        if (string.IsNullOrEmpty(url))
        {
            KillswitchDownloadFailed("No url");
            isWorking = false;
            yield break;
        }
        request = HttpRequest.Get(url).Send();
        float elapsed = 0f;
        while (!request.IsDone && elapsed < timeout)
        {
            elapsed += Time.DeltaTime;
            yield return null;
        }
        // A request still running when the wait ends has timed out, also at exactly the time-out.
        if (!request.IsDone)
        {
            request.Abort();
            KillswitchDownloadFailed("Timed out");
        }
        else if (request.Error == null)
        {
            string text = request.Text;
            try
            {
                ApplyDocument(text);
            }
            catch (FormatException e)
            {
                KillswitchDownloadFailed("Cant parse: " + e.Message + "\n(" + text + ")");
            }
        }
        else
        {
            KillswitchDownloadFailed(request.Error);
        }
        isWorking = false;
    }

    /// <summary>The value becomes the stored one, else the build parameter's, else the built-in default.</summary>
    public void KillswitchDownloadFailed(string reason)
    {
        lastFailure = reason;
        Log.Info(GetTag() + "download failed: " + reason);
        CurrentValue = GetSavedValue() ?? GetProjectNumbersValue() ?? BuiltInDefault;
    }

    /// <summary>The preference: 1 on, −1 or absent none, any other number off.</summary>
    public bool? GetSavedValue()
    {
        if (!Prefs.HasKey(PrefsKey)) return null;
        int v = Prefs.GetInt(PrefsKey, -1);
        return v == -1 ? null : v == 1;
    }

    public bool? GetProjectNumbersValue()
    {
        var parameters = ParameterManager.Instance;
        return parameters.Has(ParamsKey) ? parameters.GetBool(ParamsKey) : null;
    }

    public void SaveCurrentValue() => SaveValue(CurrentValue);

    public void SaveValue(bool? value) => Prefs.SetInt(PrefsKey, value is null ? -1 : value.Value ? 1 : 0);
}
