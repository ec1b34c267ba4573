/*
 * Presents one racer on a badge and slides it into view. Set writes the texts and a tier picture;
 * a SetFor call made after it replaces that picture, because Set would overwrite an earlier
 * choice. Two renderers share the picture's role, tierPic and multiplayerPic, and each filling
 * method switches one on and the other off. PrepareForAnimation makes the badge transparent, then
 * StartAnimation shifts its parts and tweens them home while SetAlpha fades them in.
 */
using System.Globalization;
using System.Numerics;

namespace Dragstrip.Game.Career;

/// <summary>
/// The badge that presents one racer: who it is (the player or the rival, never a typed name), the car,
/// its rating and a picture (the tier, the police, a wanted driver, a boss, or an avatar), sliding in.
/// </summary>
public class RacerInfoBadge : Behaviour
{
    public const string PlayerText = "玩家";
    public const string OpponentText = "对手";
    /// <summary>
    /// The four-argument Set compares with this exact text to recognise the player, and the ranking
    /// window shows it when the player has no name; changing it affects both.
    /// </summary>
    public const string PlayerName = "Player";
    public static readonly Vector3 BossPictureOffset = new(0, -23, 0);
    public const float BossPictureScale = 1.87f;
    public const float CharacterScale = 0.8f;
    public const float SlideOffset = 15f;

    public Transform? mainBar;
    public TextMesh? playerNameDisplay, carNameDisplay, ratingDisplay;
    public SpriteRenderer? mainUnderlay;
    public SpriteRenderer? tierPic;
    public SpriteRenderer? multiplayerPic;
    public Sprite? defaultMultiSprite;
    public bool animationMirrored;
    public float animTime = 0.5f;

    /// <summary>Fills the badge; the name is told apart by the fixed name the player's racer carries.</summary>
    public void Set(string playerName, string carName, int rating, int tier) =>
        Set(playerName, carName, rating, tier, playerName == PlayerName);

    /// <summary>Fills the badge for the player's racer or a rival's, whatever name the player typed.</summary>
    public void Set(string playerName, string carName, int rating, int tier, bool isPlayer)
    {
        // The name passed in is not displayed: only isPlayer decides which of the two fixed texts
        // appears.
        MapTexts.Set(playerNameDisplay, isPlayer ? PlayerText : OpponentText);
        MapTexts.Set(carNameDisplay, carName);
        MapTexts.Set(ratingDisplay, rating.ToString(CultureInfo.InvariantCulture));
        TierPicOn();
        if (tierPic != null) tierPic.Sprite = MenuSprites.GetTierSprite(tier);
    }

    public void TierPicOn()
    {
        multiplayerPic?.GameObject.SetActive(false);
        tierPic?.GameObject.SetActive(true);
    }

    public void SetForPolice()
    {
        TierPicOn();
        if (tierPic != null) tierPic.Sprite = MenuSprites.Instance.policeBadge;
    }

    public void SetForCriminal(int index)
    {
        TierPicOn();
        if (tierPic == null) return;
        var characters = MenuSprites.Instance.dailyCharacters;
        // An index outside the array gives the error picture. With four characters, 3 is the last
        // valid index, and -1 or 4 falls back.
        tierPic.Sprite = index >= 0 && index < characters.Length ? characters[index] : MenuSprites.Instance.errorSprite;
        tierPic.Transform.LocalScale = new Vector3(CharacterScale);
    }

    public void SetForBoss(Sprite sprite)
    {
        TierPicOn();
        if (tierPic == null) return;
        tierPic.Sprite = sprite;
        tierPic.Transform.LocalScale = new Vector3(CharacterScale);
    }

    /// <summary>
    /// The boss object becomes a child of tierPic, whose own sprite is emptied so that only the
    /// child shows. The tier object must stay active as its carrier: the child moves with its
    /// transform and is reached by SetAlpha through it.
    /// </summary>
    public void SetForBoss(GameObject boss)
    {
        TierPicOn();
        if (tierPic == null) return;
        boss.Transform.SetParent(tierPic.Transform, false);
        boss.Transform.LocalPosition = BossPictureOffset;
        boss.Transform.LocalScale = new Vector3(BossPictureScale);
        tierPic.Sprite = null;
    }

    public void SetForMultiplayer(Texture2D? avatar)
    {
        // The cast picks the Sprite overload; a bare null would fit both overloads and not
        // compile. The null then leads to the default picture.
        if (avatar != null) SetForMultiplayer(ConvertFromTexture(avatar));
        else SetForMultiplayer((Sprite?)null);
    }

    public static Sprite ConvertFromTexture(Texture2D texture) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 0.75f, texture.Name);

    public void SetForMultiplayer(Sprite? avatar)
    {
        multiplayerPic?.GameObject.SetActive(true);
        tierPic?.GameObject.SetActive(false);
        if (multiplayerPic != null) multiplayerPic.Sprite = avatar ?? defaultMultiSprite;
    }

    public void SetAlpha(float alpha)
    {
        playerNameDisplay?.SetAlpha(alpha);
        carNameDisplay?.SetAlpha(alpha);
        ratingDisplay?.SetAlpha(alpha);
        if (mainUnderlay != null) mainUnderlay.Color = mainUnderlay.Color.WithAlpha(alpha);
        if (tierPic != null)
        {
            tierPic.Color = tierPic.Color.WithAlpha(alpha);
            // Renderers below tierPic, such as a boss object's parts, do not follow its colour and
            // are faded through their materials. Inactive ones are included, so they have the
            // right alpha if switched on later; tierPic itself was handled above.
            foreach (var r in tierPic.GameObject.GetComponentsInChildren<Renderer>(true))
                if (r != tierPic) r.Material.SetAlpha(alpha);
        }
        if (multiplayerPic != null) multiplayerPic.Color = multiplayerPic.Color.WithAlpha(alpha);
    }

    /// <summary>
    /// Call before StartAnimation, which shifts the parts at once but starts the fade only after
    /// its delay; without this the badge would be visible out of place while it waits.
    /// </summary>
    public void PrepareForAnimation() => SetAlpha(0f);

    /// <summary>
    /// The current positions are taken as the homes, so call it while the parts are at rest.
    /// Picture and bar start on opposite sides: unmirrored, with both homes at 0, the picture
    /// starts at -15 and the bar at 15, and they close in on each other.
    /// </summary>
    public void StartAnimation(float delay)
    {
        float offset = animationMirrored ? -SlideOffset : SlideOffset;
        float tierHome = X(tierPic?.Transform), multiHome = X(multiplayerPic?.Transform), barHome = X(mainBar);
        SetX(tierPic?.Transform, tierHome - offset);
        SetX(multiplayerPic?.Transform, multiHome - offset);
        SetX(mainBar, barHome + offset);
        var shown = MultiplayerController.CanUseMultiplayer() ? multiplayerPic?.Transform : tierPic?.Transform;
        float shownHome = shown == multiplayerPic?.Transform ? multiHome : tierHome;
        var sequence = Tweening.Sequence().SetTarget(this);
        sequence.AppendInterval(delay);
        if (shown != null) sequence.Append(shown.MoveLocalX(shownHome, animTime).SetEase(Ease.InOutCubic));
        // Join starts a tween together with the one before it, so bar and fade run alongside the
        // picture's slide, after the delay.
        if (mainBar != null) sequence.Join(mainBar.MoveLocalX(barHome, animTime).SetEase(Ease.InOutCubic));
        sequence.Join(Tweening.Value(0f, 1f, animTime, SetAlpha));
    }

    public void SetActive(bool active) => GameObject.SetActive(active);

    static float X(Transform? t) => t?.LocalPosition.X ?? 0f;

    static void SetX(Transform? t, float x)
    {
        if (t == null) return;
        var p = t.LocalPosition;
        t.LocalPosition = new Vector3(x, p.Y, p.Z);
    }
}
