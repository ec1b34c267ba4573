namespace Dragstrip.Game.Career;

/// <summary>
/// The loading screen of a boss race: the tier's boss with picture, name plate and what it says, the
/// boss's race boxes, the race's icon row and the tier's four bosses. Once the race scene is ready the
/// spinner gives way to the race button, which ends the screen.
/// </summary>
public class BossRaceLoader : RaceLoader
{
    /// <summary>The longest the bubble grows, whatever the text.</summary>
    public const float BubbleMaxLength = 275f;

    public Transform? bossPic;
    public SpriteRenderer? bossNamePic;
    public SpriteRenderer? tierPic;
    public TMPStringLabel? raceNameDisplay;
    public TMPStringLabel? descriptionDisplay;
    public RaceInfoDisplayGroup? infoDisplayGroup;
    public GameObject? raceButton;
    public TierBossProgressIndicator? tierProgress;
    public CheckboxGroup? checkboxes;
    public Transform? textBackground;
    public System.Numerics.Vector3 textBackgroundInitialScale = System.Numerics.Vector3.One;
    public Transform? textBackgroundTriangle;
    public GameObject? loadingSpinner;
    public SpriteRenderer? background;
    /// <summary>Takes the race button's press: the menu's own gate is shut while a race loads.</summary>
    public STouchSCamController? touch;
    /// <summary>When the race button came up, in unscaled seconds.</summary>
    public float loadedAt;

    public override void Setup()
    {
        base.Setup();
        if (textBackground != null) textBackgroundInitialScale = textBackground.LocalScale;
        raceButton?.SetActive(false);
        touch?.GameObject.SetActive(false);
        if (Race.current?.raceData is BossRaceData race) SetupFor(race);
    }

    /// <summary>Fills the screen for <paramref name="race"/>.</summary>
    public void SetupFor(BossRaceData race)
    {
        BossRaceGroup group = RaceManager.Instance.GetTierData(race.Tier).bossRaceGroup;
        if (background != null) background.Sprite = MenuSprites.GetTierLoaderSprite(Math.Clamp(race.Tier, 1, MenuArt.TierCount));
        raceNameDisplay?.RefreshWithId(group.MapNameId ?? "");
        descriptionDisplay?.RefreshWithId(race.entryTextId ?? "");
        RefreshTextContinueBackground();
        infoDisplayGroup?.SetInfo(race);
        BossCompletion completion = group.GetCurrentBossCompletion();
        checkboxes?.Set(completion.totalSteps, completion.currentStep);
        if (bossPic != null) BossPictures.Place(bossPic, group.MapPicId, BossPictures.PictureOffset, 0);
        if (bossNamePic != null) bossNamePic.Sprite = MenuSprites.GetCharacterNameSprite(group.MapPicId ?? "");
        if (tierPic != null) tierPic.Sprite = MenuSprites.GetTierSprite(race.Tier);
        tierProgress?.Setup(group.CurrentBoss, group.bossPicIds);
    }

    public override void GameLoaded()
    {
        base.GameLoaded();
        loadedAt = Time.UnscaledTime;
        loadingSpinner?.SetActive(false);
        raceButton?.SetActive(true);
        touch?.GameObject.SetActive(true);
    }

    public void RefreshTextContinueBackground() => SetTextContinueBackground(descriptionDisplay?.LineCount(true) ?? 1);

    public void SetTextContinueBackground(int lines) =>
        BossPictures.SizeBubble(textBackground, textBackgroundTriangle, textBackgroundInitialScale, lines / 6f + 0.3f, BubbleMaxLength);
}
