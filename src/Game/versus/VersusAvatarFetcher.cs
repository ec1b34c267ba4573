namespace Dragstrip.Game.Versus;

/// <summary>
/// Shows the picture of one avatar id at a time on its renderer (when it has one), as the cache delivers it.
/// An empty id hides the picture; asking again for the id it holds does nothing.
/// </summary>
public class VersusAvatarFetcher : Behaviour, IVersusAvatarFetcher
{
    public SpriteRenderer? avatarRenderer;
    public Texture2D? avatarTexture;
    public string? currentId;
    /// <summary>The picture's width and height on screen, in units.</summary>
    public float displaySize = 64f;
    /// <summary>The cache it registers with; the versus manager's unless set.</summary>
    public VersusAvatarKeeper? keeper;

    // Never makes the manager: a fetcher torn down with its scene must not bring one up.
    VersusAvatarKeeper? Keeper => keeper.IsAlive() ? keeper : VersusManager.HasInstance() ? VersusManager.Instance.avatarKeeper : null;

    public void FetchAvatar(string? id)
    {
        if (string.IsNullOrEmpty(id))
        {
            ClearAvatar();
            return;
        }
        if (id == currentId) return;
        ClearAvatar();
        currentId = id;
        Keeper?.GetAvatar(id, this);
    }

    public void ClearAvatar()
    {
        if (avatarRenderer != null)
        {
            avatarRenderer.Sprite = null;
            avatarRenderer.Enabled = false;
        }
        avatarTexture = null;
        Keeper?.ReleaseAvatar(currentId, this);
    }

    public void VersusAvatarReceived(string avatarId, Texture2D? avatarTexture)
    {
        if (avatarId != currentId) return;
        if (avatarRenderer != null)
        {
            avatarRenderer.Sprite = avatarTexture == null ? null
                : new Sprite(avatarTexture, new Rect(0, 0, avatarTexture.Width, avatarTexture.Height), new System.Numerics.Vector2(0.5f, 0.5f),
                    avatarTexture.Width / Math.Max(1f, displaySize), avatarTexture.Name);
            avatarRenderer.Enabled = avatarTexture != null;
        }
        this.avatarTexture = avatarTexture;
    }

    protected override void OnDestroy()
    {
        ClearAvatar();
    }
}
