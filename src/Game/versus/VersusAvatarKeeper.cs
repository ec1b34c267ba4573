using System.Collections;

namespace Dragstrip.Game.Versus;

/// <summary>What shows a player's picture: the cache delivers the picture of the id it asked for.</summary>
public interface IVersusAvatarFetcher
{
    void VersusAvatarReceived(string avatarId, Texture2D? avatarTexture);
}

/// <summary>
/// The one cache of players' pictures, by avatar id. Every place that shows a picture registers a fetcher for
/// one id at a time; the first request of an id fetches its picture (<see cref="VersusAvatarSettings"/>: an
/// allowed address is downloaded, anything else gets one of the game's own pictures) and every fetcher of the
/// id receives it. At most <see cref="maxStoredAvatars"/> entries that nobody shows are kept; the cache owns
/// the textures and destroys those it drops.
/// </summary>
public class VersusAvatarKeeper : Behaviour
{
    public sealed class VersusAvatar
    {
        public string id = "";
        public Texture2D? texture;
        public readonly List<IVersusAvatarFetcher> fetchers = new();
    }

    public int maxStoredAvatars = 20;
    public readonly List<VersusAvatar> avatars = new();

    // Downloads running, by avatar id: an id asked for again meanwhile does not start a second one.
    readonly Dictionary<string, HttpRequest> downloads = new();

    public void GetAvatar(string avatarId, IVersusAvatarFetcher fetcher)
    {
        if (string.IsNullOrEmpty(avatarId) || avatarId.Length > VersusAvatarSettings.MaxIdLength) return;
        VersusAvatar? avatar = Find(avatarId);
        bool created = avatar == null;
        if (avatar == null)
        {
            avatar = new VersusAvatar { id = avatarId };
            avatars.Add(avatar);
        }
        if (!avatar.fetchers.Contains(fetcher)) avatar.fetchers.Add(fetcher);
        if (avatar.texture != null) fetcher.VersusAvatarReceived(avatarId, avatar.texture);
        if (!created) return;
        // Entries are made on every new id; without a bound here the cache would grow for the whole run.
        Trim();
        Fetch(avatarId);
    }

    public void ReleaseAvatar(string? id, IVersusAvatarFetcher fetcher)
    {
        if (string.IsNullOrEmpty(id)) return;
        Find(id)?.fetchers.Remove(fetcher);
    }

    public void AvatarTextureReceived(string id, Texture2D? avatarTexture)
    {
        VersusAvatar? avatar = Find(id);
        if (avatar == null)
        {
            if (avatarTexture != null) Destroy(avatarTexture);
            return;
        }
        if (avatarTexture == null) return;
        if (avatar.texture != null && avatar.texture != avatarTexture) Destroy(avatar.texture);
        avatarTexture.Name = "avtex_" + id;
        avatar.texture = avatarTexture;
        foreach (IVersusAvatarFetcher fetcher in avatar.fetchers.ToArray()) fetcher.VersusAvatarReceived(id, avatarTexture);
        Trim();
    }

    public void RemoveAvatar(VersusAvatar avatar)
    {
        if (avatar.texture != null) Destroy(avatar.texture);
        avatar.texture = null;
        avatars.Remove(avatar);
    }

    /// <summary>Drops the oldest entries that nobody shows, down to the bound where there are enough of them.</summary>
    void Trim()
    {
        int excess = avatars.Count - maxStoredAvatars;
        if (excess <= 0) return;
        foreach (VersusAvatar unused in avatars.Where(a => a.fetchers.Count == 0).Take(excess).ToList()) RemoveAvatar(unused);
    }

    VersusAvatar? Find(string id) => avatars.FirstOrDefault(a => a.id == id);

    void Fetch(string avatarId)
    {
        if (downloads.ContainsKey(avatarId)) return;
        if (VersusAvatarSettings.DownloadAddress(avatarId) is not { } address)
        {
            AvatarTextureReceived(avatarId, VersusBuiltInAvatars.Paint(avatarId, "avtex_" + avatarId));
            return;
        }
        HttpRequest request = HttpRequest.Get(address.AbsoluteUri).SetFollowRedirects(false).SetMaxResponseBytes(VersusAvatarSettings.MaxBytes);
        downloads[avatarId] = request;
        request.Send();
        StartCoroutine(AwaitDownload(avatarId, request));
    }

    IEnumerator AwaitDownload(string avatarId, HttpRequest request)
    {
        float left = VersusAvatarSettings.TimeoutSeconds;
        while (!request.IsDone && left > 0f)
        {
            left -= Time.UnscaledDeltaTime;
            yield return null;
        }
        if (!request.IsDone) request.Abort();
        downloads.Remove(avatarId);
        Texture2D? picture = null;
        string refusal = request.IsDone ? request.Error ?? "" : "no answer in " + VersusAvatarSettings.TimeoutSeconds + " s";
        if (refusal.Length == 0) picture = VersusAvatarPicture.Decode(request.Bytes, "avtex_" + avatarId, out refusal);
        if (picture == null)
        {
            // The address itself is the player's: it is not written to the log.
            Log.Info("A player's picture was not downloaded (" + refusal + "); the game's own is shown");
            picture = VersusBuiltInAvatars.Paint(avatarId, "avtex_" + avatarId);
        }
        AvatarTextureReceived(avatarId, picture);
    }

    protected override void OnDestroy()
    {
        foreach (HttpRequest request in downloads.Values) request.Abort();
        downloads.Clear();
        foreach (VersusAvatar avatar in avatars.ToList()) RemoveAvatar(avatar);
    }
}
