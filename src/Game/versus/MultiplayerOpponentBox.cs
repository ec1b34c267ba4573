using System.Numerics;

namespace Dragstrip.Game.Versus;

/// <summary>
/// A multiplayer opponent on the race loading screen: name, picture, car and, in a rival race, the place on
/// the ladder. Names are shown as plain text; a picture comes only from an allowed address
/// (<see cref="MultiplayerPictures"/>), else the box shows its stand-in picture.
/// </summary>
public class MultiplayerOpponentBox : Behaviour
{
    public const int MaxShownLength = 15;
    public const float PicturePixelsPerUnit = 0.75f;
    public const float PictureSize = 96f;

    public TextMesh? nameLabel;
    public TextMesh? position;
    public TextMesh? carName;
    public SpriteRenderer? spriteRend;
    public Sprite? noPicSprite;
    public Opponent? source;
    public bool isLoader;

    protected override void OnEnable()
    {
        if (isLoader) source = MultiplayerController.instance?.currentOpponent;
        if (source != null)
        {
            SetTextProperty(nameLabel, PeerRecords.PlainText(source.Name ?? ""));
            SetAvatar(source.multiplayerAvatarUrl ?? "");
        }
        if (!isLoader) return;
        if (source?.carParams?.id is { } carId && CarManager.FindCar(carId)?.displayName is { } car) SetTextProperty(carName, StringManager.Get(car));
        RaceData? race = Race.current?.raceData;
        if (race?.Variant == RaceVariant.Influence && position != null)
        {
            InfluenceRaceGroup group = RaceManager.Instance.GetTierData(Math.Clamp(race.Tier, 1, RaceManager.Instance.TierCount)).influenceRaceGroup;
            position.GameObject.SetActive(true);
            SetTextProperty(position, FormatHelper.IntToOrdinal(group.MaxStep - group.CurrentStep));
        }
        else position?.GameObject.SetActive(false);
    }

    public static void SetTextProperty(TextMesh? label, string text)
    {
        if (string.IsNullOrEmpty(text) || label == null) return;
        label.Text = text.ShortenTo(MaxShownLength);
    }

    public void SetAvatar(string avatarUrl)
    {
        if (string.IsNullOrEmpty(avatarUrl))
        {
            ShowPicture(noPicSprite);
            return;
        }
        if (avatarUrl.Contains("content://", StringComparison.Ordinal))
        {
            if (MultiplayerController.instance?.playerAvatarTex is { } own) ShowPicture(ConvertFromTexture(own));
            else if (avatarUrl.Contains("http", StringComparison.Ordinal)) LoadMultiplayerAvatar(avatarUrl);
            return;
        }
        LoadMultiplayerAvatar(avatarUrl);
    }

    void ShowPicture(Sprite? sprite)
    {
        if (spriteRend == null) return;
        spriteRend.Sprite = sprite;
        // Every picture fills the same square, whatever its size in pixels.
        if (sprite != null)
        {
            Vector2 size = sprite.Size;
            spriteRend.Transform.LocalScale = new Vector3(PictureSize / Math.Max(1f, size.X), PictureSize / Math.Max(1f, size.Y), 1f);
        }
    }

    public static Sprite ConvertFromTexture(Texture2D texture) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), PicturePixelsPerUnit, "MultiplayerAvatar");

    /// <summary>Downloads the picture when its address is allowed; on any failure the picture stays as it was.</summary>
    public void LoadMultiplayerAvatar(string avatarUrl) =>
        MultiplayerPictures.Load(this, avatarUrl, picture =>
        {
            if (picture == null || !this.IsAlive()) return;
            ShowPicture(ConvertFromTexture(picture));
            if (MultiplayerController.instance is { } controller) controller.opponentAvatarTex = picture;
        });

    public void ProfileImageLoaded(string path)
    {
        if (MultiplayerController.LoadPNG(path) is { } picture) ShowPicture(ConvertFromTexture(picture));
    }
}
