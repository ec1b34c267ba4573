using System.Collections;

namespace Dragstrip.Game.Versus;

/// <summary>
/// Other players' pictures for the older multiplayer, under the same rule as every player's picture
/// (<see cref="VersusAvatarSettings"/>): https only, from an allowed host (none by default, so nothing is
/// fetched), no redirects, at most <see cref="VersusAvatarSettings.MaxBytes"/> bytes, a PNG within
/// <see cref="VersusAvatarSettings.MaxSide"/> pixels a side, given up after
/// <see cref="VersusAvatarSettings.TimeoutSeconds"/>.
/// </summary>
public static class MultiplayerPictures
{
    /// <summary>Downloads and decodes a picture on a routine of <paramref name="owner"/>; <paramref name="done"/> gets
    /// it, or none (with a log line) when the address is not allowed, the transfer fails or the file is no such picture.</summary>
    public static void Load(Behaviour owner, string? url, Action<Texture2D?> done)
    {
        if (VersusAvatarSettings.DownloadAddress(url) is not { } address)
        {
            Log.Info("[Multiplayer] A player's picture was not fetched: its address is not https on an allowed host");
            done(null);
            return;
        }
        HttpRequest request = HttpRequest.Get(address.AbsoluteUri).SetFollowRedirects(false).SetMaxResponseBytes(VersusAvatarSettings.MaxBytes).Send();
        owner.StartCoroutine(Await(request, done));
    }

    static IEnumerator Await(HttpRequest request, Action<Texture2D?> done)
    {
        float waited = 0f;
        while (!request.IsDone && waited < VersusAvatarSettings.TimeoutSeconds)
        {
            waited += Time.DeltaTime;
            yield return null;
        }
        if (!request.IsDone) request.Abort();
        string refusal = request.IsDone ? request.Error ?? "" : "no answer in time";
        Texture2D? picture = refusal.Length == 0 ? VersusAvatarPicture.Decode(request.Bytes, "MultiplayerAvatar", out refusal) : null;
        if (picture == null) Log.Warning("[Multiplayer] A player's picture could not be used: " + refusal);
        done(picture);
    }
}
