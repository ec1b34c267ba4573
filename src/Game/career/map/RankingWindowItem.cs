using System.Globalization;
using System.Numerics;

namespace Dragstrip.Game.Career;

/// <summary>One row of the ranking window: place, name, car, trophy and its underlay.</summary>
public class RankingWindowItem : Behaviour
{
    public const string ProgressProperty = "_Progress";
    public const string UnlitTextureShader = "Unlit/Texture";

    public TextMesh? positionDisplay, nameDisplay, carDisplay;
    public SpriteRenderer? trophyDisplay;
    public SpriteRenderer? underlay;
    public MeshRenderer? multiplayerAvatar;
    public string mpAvatarUrl = "";
    public LoadingSpinner? loadingSpinner;
    public Texture2D? defaultPicTex;

    /// <summary>The place shown, as a number (the text is its English ordinal).</summary>
    public int position;

    public void Set(int position, string name, string carName, Sprite? trophySprite, Sprite? underlaySprite, string mpAvatarUrl, bool isPlayer)
    {
        this.position = position;
        MapTexts.Set(positionDisplay, FormatHelper.IntToOrdinal(position));
        if (!string.IsNullOrEmpty(name) && nameDisplay != null)
            MapTexts.Set(nameDisplay, name == RacerInfoBadge.PlayerName ? RacerInfoBadge.PlayerText
                : name.ShortenTo(MultiplayerController.CanUseMultiplayer() ? 25 : 12));
        MapTexts.Set(carDisplay, carName);
        if (trophyDisplay != null)
        {
            trophyDisplay.Sprite = trophySprite;
            trophyDisplay.GameObject.SetActive(trophySprite != null);
        }
        if (underlay != null) underlay.Sprite = underlaySprite;
        this.mpAvatarUrl = "";
        if (multiplayerAvatar != null)
        {
            loadingSpinner ??= multiplayerAvatar.GameObject.GetComponentInChildren<LoadingSpinner>(true);
            if (defaultPicTex != null) SetPlayerPicture(defaultPicTex);
        }
        // Avatars of other players are never fetched in this edition: the row keeps its default picture.
        loadingSpinner?.GameObject.SetActive(false);
    }

    public void SetPlayerPicture(Texture2D texture)
    {
        if (multiplayerAvatar == null) return;
        var s = multiplayerAvatar.Transform.LocalScale;
        multiplayerAvatar.Transform.LocalScale = new Vector3(s.X * texture.Width / Math.Max(1, texture.Height), s.Y, s.Z);
        var material = multiplayerAvatar.Material;
        material.ShaderName = UnlitTextureShader;
        material.MainTexture = texture;
    }

    /// <summary>
    /// A picture path reported for the row comes from outside the game, so it is not opened: the row
    /// keeps its default picture and stops waiting.
    /// </summary>
    public void ProfileImageLoaded(string path)
    {
        if (defaultPicTex != null) SetPlayerPicture(defaultPicTex);
        loadingSpinner?.GameObject.SetActive(false);
    }

    public static Sprite ConvertFromTexture(Texture2D texture) => RacerInfoBadge.ConvertFromTexture(texture);

    public void SetUnderlayProgress(float progress) => underlay?.Material.SetFloat(ProgressProperty, progress);

    public override string ToString() => position.ToString(CultureInfo.InvariantCulture) + " " + nameDisplay?.Text;
}
