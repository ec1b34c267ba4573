namespace Dragstrip.Game.Career;

/// <summary>
/// The loading screen of a boss race: the tier's boss with picture, name plate and what it says, the
/// boss's race boxes, the race's icon row and the tier's four bosses. Once the race scene is ready the
/// spinner gives way to the race button, which ends the screen, and to the back button (or the back key),
/// which leaves the race unraced for the map.
/// </summary>
public class BossRaceLoader : RaceLoader, IEscapeBackable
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
    public GameObject? backButton;
    /// <summary>The back button or key was used: the menu is on its way.</summary>
    public bool leaving;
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
        backButton?.SetActive(false);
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
        backButton?.SetActive(true);
        touch?.GameObject.SetActive(true);
        // Over the race scene's own handler, which waits for the race.
        EscapeButtonHandler.Deregister(this);
        EscapeButtonHandler.Register(this);
    }

    public override void Hide()
    {
        EscapeButtonHandler.Deregister(this);
        base.Hide();
    }

    protected override void OnDestroy()
    {
        EscapeButtonHandler.Deregister(this);
        base.OnDestroy();
    }

    public void EscapeButtonAction() => BackAction();

    /// <summary>
    /// Leaves the race before it starts: what its launch took (the fuel, a boosted race) is given back, nothing is
    /// booked, and the menu opens on the map.
    /// </summary>
    public void BackAction()
    {
        if (leaving || !isLoaded) return;
        leaving = true;
        EscapeButtonHandler.Deregister(this);
        if (Race.current is { } race && race.playerResult == null && !race.forfeited)
        {
            race.backedOut = true;
            if (!PlayerData.UnlimitedFuel) PlayerData.Fuel += race.raceData.fuelCost;
            if (race.playerCarParams.isBoosted) PlayerData.SetMechanicRaces(PlayerData.MechanicRaces + 1);
        }
        Destroy(GameObject);
        SceneManager.LoadSceneAsync(RaceControl.MenuSceneName);
    }

    public void RefreshTextContinueBackground() => SetTextContinueBackground(descriptionDisplay?.LineCount(true) ?? 1);

    public void SetTextContinueBackground(int lines) =>
        BossPictures.SizeBubble(textBackground, textBackgroundTriangle, textBackgroundInitialScale, lines / 6f + 0.3f, BubbleMaxLength);
}
