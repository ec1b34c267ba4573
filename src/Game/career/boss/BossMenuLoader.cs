using System.Globalization;
using System.Numerics;

namespace Dragstrip.Game.Career;

/// <summary>
/// The screen of the scene "AfterBossLoader", between a boss race that was not quit and the menu. It
/// shows what the boss says to a win or a loss and ticks the next race box after a win; when the win beats
/// the boss (not the tier's last), the first Continue greys the beaten boss out, brings the next one in
/// with its first words and counts the boss change for the publisher; Continue then loads the menu, which
/// books the race. The career is not booked yet here, so it reads as it was before the race.
/// </summary>
public class BossMenuLoader : Behaviour
{
    public const string SceneName = RaceControl.AfterBossSceneName;
    public const string FirstCounterKey = "EnterLordNumber";
    public const string EveryCounterKey = "EnterLordTimes";
    public const string CounterLevelName = "bossCompletion";
    public static readonly Color BeatenColor = new(0.5f, 0.5f, 0.5f, 1f);

    public SpriteRenderer? background;
    public Transform? bossPicGroup;
    public Transform? bossPic;
    public SpriteRenderer? bossNamePic;
    public CheckboxGroup? checkboxGroup;
    public Transform? nextBossPic;
    public SpriteRenderer? tierPic;
    public TMPStringLabel? raceNameDisplay;
    public TMPStringLabel? descriptionDisplay;
    public TierBossProgressIndicator? tierBossProgress;
    public GameObject? continueButton;
    public Transform? textGroup;
    public Transform? textBackground;
    public Transform? textBackgroundTriangle;
    public GameObject? textBubble;
    public Vector3 textBackgroundInitialScale = Vector3.One;
    public BossRaceGroup? currentRaceGroup;
    public BossRaceData? currentRaceData;
    public BossCompletion bossCompletion;
    public bool hasPlayerWon;
    public bool hasBossChangeAnim;
    public bool bossChangeAnimPlayed;
    /// <summary>The next boss's zoom: overshoots a little, then settles.</summary>
    public AnimationCurve nextBossEase = new(new Keyframe(0f, 0f, 0f, 2.2f), new Keyframe(0.7f, 1.08f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));
    public ImprovedAudioSource? woosh1, woosh2, grat;
    /// <summary>The scene asked for once Continue has been pressed for the last time.</summary>
    public bool menuRequested;

    public static string GetTag() => "[BossMenuLoader] ";

    protected override void Awake()
    {
        if (!Global.InitForScene(GetTag()))
        {
            Enabled = false;
            return;
        }
        // The race left the menu's gate shut; this screen's button goes through it.
        MenuControl.InputSuppressed = false;
        MenuControl.InputSuppressedByLoader = false;
        if (textBackground != null) textBackgroundInitialScale = textBackground.LocalScale;
        Setup();
    }

    protected override void Start()
    {
        Global.LateInit();
        RefreshTextContinueBackground();
        Animate();
        Time.TargetFrameRate = 60;
        StringManager.RefreshCurrentFont();
    }

    public void Setup()
    {
        RaceManager career = RaceManager.Instance;
        if (Race.current is { } race)
        {
            currentRaceData = race.raceData as BossRaceData;
            hasPlayerWon = race.HasPlayerWon();
        }
        else
        {
            // The scene opened on its own, as during development: tier 1's boss race as if just won. The
            // career is left as it is, since the menu that follows may save it.
            currentRaceData = career.GetTierData(1).bossRaceGroup.GetCurrentRace();
            hasPlayerWon = true;
        }
        if (currentRaceData == null) return;
        raceNameDisplay?.RefreshWithId(currentRaceData.NameId ?? "");
        descriptionDisplay?.RefreshWithId((hasPlayerWon ? currentRaceData.winTextId : currentRaceData.loseTextId) ?? "");
        int tier = currentRaceData.Tier;
        currentRaceGroup = career.GetTierData(tier).bossRaceGroup;
        if (background != null) background.Sprite = MenuSprites.GetTierLoaderSprite(Math.Clamp(tier, 1, MenuArt.TierCount));
        if (bossPic != null) BossPictures.Place(bossPic, currentRaceGroup.MapPicId, BossPictures.PictureOffset, 0);
        if (bossNamePic != null) bossNamePic.Sprite = MenuSprites.GetCharacterNameSprite(currentRaceGroup.MapPicId ?? "");
        if (tierPic != null) tierPic.Sprite = MenuSprites.GetTierSprite(tier);
        bossCompletion = currentRaceGroup.GetCurrentBossCompletion();
        checkboxGroup?.Set(bossCompletion.totalSteps, bossCompletion.currentStep);
        tierBossProgress?.Setup(currentRaceGroup.CurrentBoss, currentRaceGroup.bossPicIds);
        hasBossChangeAnim = bossCompletion.isLast || bossCompletion.totalSteps == bossCompletion.currentStep + 1;
    }

    /// <summary>The entry: a loss offers Continue at once; a win ticks the next box and shines on the boss first.</summary>
    public void Animate()
    {
        if (!hasPlayerWon)
        {
            EnableContinue();
            return;
        }
        DisableContinue();
        checkboxGroup?.AnimateForNext(1f);
        Tweening.Value(-0.4f, 1f, 0.3f, AnimBossPicShine).SetDelay(1.2f).SetEase(Ease.Linear).SetTarget(this).OnComplete(EnableContinue);
        Tweening.Delay(1f, PlayGrat).SetTarget(this);
    }

    public void ContinueAction()
    {
        if (!hasPlayerWon || !hasBossChangeAnim || bossChangeAnimPlayed)
        {
            LoadMenu();
            return;
        }
        AnimateBossChange();
    }

    void LoadMenu()
    {
        DisableContinue();
        if (menuRequested) return;
        menuRequested = true;
        SceneManager.LoadSceneAsync(RaceControl.MenuSceneName);
    }

    public void AnimateBossChange()
    {
        DisableContinue();
        bossChangeAnimPlayed = true;
        if (bossCompletion.isLast || currentRaceGroup == null)
        {
            LoadMenu();
            return;
        }
        ReportBossChange(bossCompletion.currentStep);
        tierBossProgress?.AnimateForNext(0.3f);
        Tweening.Value(0f, 1f, 0.4f, AnimBossPicColor).SetEase(Ease.Linear).SetTarget(this);
        Tweening.Delay(1.5f, AnimNewBossEntry).SetTarget(this);
        if (textGroup != null)
        {
            float homeX = textGroup.LocalPosition.X;
            var sequence = Tweening.Sequence().SetTarget(this);
            sequence.AppendInterval(1.51f);
            sequence.Append(textGroup.MoveLocalX(homeX + 1000f, 0.3f).SetEase(Ease.InCirc));
            sequence.AppendCallback(SwapTextToNew);
            sequence.AppendInterval(0.2f);
            sequence.Append(textGroup.MoveLocalX(homeX, 0.3f).SetEase(Ease.OutCirc));
        }
        else
        {
            Tweening.Delay(1.81f, SwapTextToNew).SetTarget(this);
        }
        Tweening.Delay(1f, PlayWoosh2).SetTarget(this);
    }

    /// <summary>
    /// The publisher's counters of a boss change: the first one once per step value on this installation,
    /// the second every time. Without a publisher to tell, nothing is marked as sent.
    /// </summary>
    public static void ReportBossChange(int currentStep)
    {
        if (PublisherProgress.Reporter is not { } reporter) return;
        string step = currentStep.ToString(CultureInfo.InvariantCulture);
        string key = FirstCounterKey + step;
        if (Prefs.GetInt(key, 0) == 0)
        {
            reporter.GameProgress(FirstCounterKey, step, currentStep, CounterLevelName);
            Prefs.SetInt(key, 1);
            Prefs.Save();
        }
        reporter.GameProgress(EveryCounterKey, step, currentStep, CounterLevelName);
    }

    public void AnimNewBossEntry()
    {
        if (currentRaceGroup == null) return;
        if (bossPicGroup != null) bossPicGroup.MoveLocalY(bossPicGroup.LocalPosition.Y + 700f, 0.25f).SetEase(Ease.InQuad).SetTarget(this);
        if (nextBossPic == null) return;
        nextBossPic.GameObject.SetActive(true);
        int next = currentRaceGroup.CurrentBoss + 1;
        string? id = next < currentRaceGroup.bossPicIds.Length ? currentRaceGroup.bossPicIds[next] : null;
        BossPictures.Place(nextBossPic, id, BossPictures.NextPictureOffset, 0);
        AnimNextBossAlpha(0f);
        Vector3 home = bossPic?.LocalScale ?? Vector3.One;
        nextBossPic.LocalScale = home * 3f;
        var zoom = nextBossPic;
        Tweening.Value(0f, 1f, 0.3f, p =>
        {
            if (zoom.IsAlive()) zoom.LocalScale = Vector3.Lerp(home * 3f, home, nextBossEase.Evaluate(p));
        }).SetDelay(0.2f).SetEase(Ease.Linear).SetTarget(this);
        Tweening.Value(0f, 1f, 0.5f, AnimNextBossAlpha).SetDelay(0.2f).SetEase(Ease.Linear).SetTarget(this);
        Tweening.Value(-0.4f, 1f, 0.5f, AnimNextBossPicShine).SetDelay(0.4f).SetEase(Ease.Linear).SetTarget(this).OnComplete(EnableContinue);
        Tweening.Delay(0.2f, PlayWoosh1).SetTarget(this);
    }

    /// <summary>The next boss's first words and name plate take the place of the beaten boss's.</summary>
    public void SwapTextToNew()
    {
        if (currentRaceGroup == null) return;
        int nextRace = currentRaceGroup.CurrentTotalStep + 1;
        if (nextRace < currentRaceGroup.races.Length) descriptionDisplay?.RefreshWithId(currentRaceGroup.races[nextRace].entryTextId ?? "");
        int next = currentRaceGroup.CurrentBoss + 1;
        if (bossNamePic != null && next < currentRaceGroup.bossPicIds.Length)
            bossNamePic.Sprite = MenuSprites.GetCharacterNameSprite(currentRaceGroup.bossPicIds[next] ?? "");
        RefreshTextContinueBackground();
    }

    public void RefreshTextContinueBackground() => SetTextContinueBackground(descriptionDisplay?.LineCount(true) ?? 1);

    public void SetTextContinueBackground(int lines) =>
        BossPictures.SizeBubble(textBackground, textBackgroundTriangle, textBackgroundInitialScale, lines * 0.125f + 0.3f, float.MaxValue);

    public void ToggleContinue(bool show) => continueButton?.SetActive(show && !menuRequested);

    public void EnableContinue() => ToggleContinue(true);

    public void DisableContinue() => ToggleContinue(false);

    public void AnimBossPicShine(float progress) => BossPictures.Shine(bossPic, progress);

    public void AnimNextBossPicShine(float progress) => BossPictures.Shine(nextBossPic, progress);

    public void AnimBossPicColor(float p)
    {
        foreach (var r in BossPictures.Renderers(bossPic)) r.Material.Color = Color.Lerp(Color.White, BeatenColor, p);
    }

    public void AnimNextBossAlpha(float alpha)
    {
        foreach (var r in BossPictures.Renderers(nextBossPic)) r.Material.SetAlpha(alpha);
    }

    public void PlayWoosh1() => woosh1?.Play();

    public void PlayWoosh2() => woosh2?.Play();

    public void PlayGrat() => grat?.Play();
}
