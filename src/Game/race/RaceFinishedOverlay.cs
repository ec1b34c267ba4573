using System.Numerics;

namespace Dragstrip.Game.Racing;

/// <summary>
/// The win or loss overlay that closes a race. It survives the race scene and drives the way back:
/// "IntersceneLoader", then the menu, or "AfterBossLoader" after a boss race that was not quit.
/// </summary>
public class RaceFinishedOverlay : Behaviour
{
    public const string PrefabPath = "Prefabs/RaceFinishedOverlay";
    public const string FinishedSoundPath = "Prefabs/RaceFinishedSound";
    public const float IntersceneFallbackSeconds = 10f;
    public const string WinTextId = "results_winner";
    public const string LoseTextId = "results_loser";

    /// <summary>A result picture: the text it shows and the colour of its plate.</summary>
    public sealed record ResultLook(string textId, Color plate);

    public Transform? car;
    public Vector3 carFromPoint = new(-900f, -150f, 0);
    public Vector3 carToPoint = new(0, -150f, 0);
    public Transform? spinGroup;
    public Action? onComplete;
    public bool hasQuit;
    public float timeOnInterscene;
    public bool menuLoadStarted;
    public StringLabel? resultPic;
    public SpriteRenderer? resultPlate;
    public ResultLook loseSprite = new(LoseTextId, UiStyle.Danger);
    public ResultLook winSprite = new(WinTextId, UiStyle.Go);
    public ResultLook loseDailySprite = new(LoseTextId, UiStyle.DangerDark);
    public ResultLook winDailySprite = new(WinTextId, UiStyle.Gold);
    public float dailyScale = 0.85f;
    public float dailyRotation = 8f;
    public bool isDaily;
    /// <summary>The picture the overlay was prepared with; true for a win.</summary>
    public bool? shownWin;
    /// <summary>The picture of the player's own car that slides in, once taken; the overlay owns it.</summary>
    public RenderTexture? carPicture;
    /// <summary>The size of that picture, in pixels and in the overlay's units.</summary>
    public const int CarPictureWidth = 512, CarPictureHeight = 288;

    public static string GetTag() => "[RaceFinishedOverlay] ";

    public static RaceFinishedOverlay? Create(bool isDaily)
    {
        var overlay = CreationHelper.Spawn<RaceFinishedOverlay>(PrefabPath, new Vector3(0, 0, -300f));
        if (overlay != null && isDaily) overlay.SetForDaily();
        return overlay;
    }

    protected override void Awake() => SceneManager.SceneLoaded += SceneLoaded;

    protected override void Start() => DontDestroyOnLoad(GameObject);

    protected override void OnDestroy()
    {
        SceneManager.SceneLoaded -= SceneLoaded;
        if (carPicture != null) Destroy(carPicture);
    }

    /// <summary>
    /// Takes a picture of the player's car as it races (its paint, decal, parts and plate, or the lent model of
    /// <paramref name="modelOverride"/>) in a studio of its own, and lets it slide in where the painted car stood.
    /// </summary>
    public void ShowCarOf(CarDescriptor descriptor, string? modelOverride, string? plateText)
    {
        if (car?.GetComponent<SpriteRenderer>() is not { } picture || CarManager.FindCar(descriptor.id) == null) return;
        var studio = ShowroomArt.BuildPreviewStudio(null);
        studio.rtSizeX = CarPictureWidth;
        studio.rtSizeY = CarPictureHeight;
        studio.Generate(new CarPreviewGenerator.PreviewRequest(descriptor, texture =>
        {
            // The race scene may have gone (a restart) and taken the picture's holder with it.
            if (!this.IsAlive() || !picture.IsAlive())
            {
                Destroy(texture);
            }
            else
            {
                if (carPicture != null) Destroy(carPicture);
                carPicture = texture;
                picture.Sprite = Sprite.Create(texture, 1f, "finish_car_own");
            }
            Destroy(studio.GameObject);
        })
        { modelOverride = modelOverride, plateText = plateText });
    }

    public void SetForDaily()
    {
        isDaily = true;
        if (resultPic == null) return;
        Transform t = resultPic.Transform.Parent ?? resultPic.Transform;
        t.LocalScale *= dailyScale;
        t.LocalEulerAngles = new Vector3(0, 0, dailyRotation);
    }

    public void SetActive(bool active) => GameObject.SetActive(active);

    public void Show() => SetActive(true);

    public void PlayForWin(Action? onComplete, float delay) => Prepare(true, delay);

    public void PlayForLoss(Action? onComplete, float delay) => Prepare(false, delay);

    public void PlayForQuit(Action? onComplete, float delay)
    {
        hasQuit = true;
        PlayForLoss(onComplete, delay);
    }

    void Prepare(bool won, float delay)
    {
        onComplete = Load;
        shownWin = won;
        ResultLook look = won ? (isDaily ? winDailySprite : winSprite) : (isDaily ? loseDailySprite : loseSprite);
        resultPic?.RefreshWithId(look.textId);
        if (resultPlate != null) resultPlate.Color = look.plate;
        resultPic?.Transform.Parent?.GameObject.SetActive(false);
        SetActive(false);
        // Runs on a tween so the overlay's own hiding does not stop the wait; on real time, as the overlay
        // itself, so that a finish in the end camera's slow motion is not kept waiting five times as long.
        Tweening.Delay(delay, Play).SetUpdate(true).SetTarget(this);
    }

    public void Play()
    {
        SetActive(true);
        resultPic?.Transform.Parent?.GameObject.SetActive(false);
        if (car != null) car.LocalPosition = carFromPoint;
        if (CreationHelper.SpawnLocal(FinishedSoundPath, null, Vector3.Zero) is { } sound) DontDestroyOnLoad(sound);
        var sequence = Tweening.Sequence().SetUpdate(true).SetTarget(this);
        if (car != null) sequence.Insert(0.1f, car.MoveLocal(carToPoint, 0.5f).SetEase(Ease.Linear));
        if (spinGroup != null)
        {
            sequence.Insert(0.1f, spinGroup.RotateLocal(new Vector3(0, 0, -4f), 0.5f).SetEase(Ease.OutSine));
            sequence.Insert(0.1f, spinGroup.ScaleTo(1.2f, 0.5f).SetEase(Ease.OutSine));
        }
        Time.TargetFrameRate = 30;
        Tweening.Delay(0.25f, ShowResultPic).SetUpdate(true).SetTarget(this);
        Tweening.Delay(0.6f, Complete).SetUpdate(true).SetTarget(this);
        AmbientAudio.Instance?.Reset();
    }

    void ShowResultPic() => resultPic?.Transform.Parent?.GameObject.SetActive(true);

    void Complete()
    {
        Time.TargetFrameRate = 60;
        Time.TimeScale = 1f;
        onComplete?.Invoke();
    }

    /// <summary>Leaves the race scene for the interscene; the overlay goes with it.</summary>
    public void Load()
    {
        if (SceneManager.IsRegistered(IntersceneLoader.SceneName)) SceneManager.LoadScene(IntersceneLoader.SceneName);
    }

    void SceneLoaded(Scene scene, LoadSceneMode mode)
    {
        string active = SceneManager.ActiveSceneName;
        if (active == IntersceneLoader.SceneName) ClearUnused();
        else if (active == RaceControl.MenuSceneName || active == RaceControl.AfterBossSceneName) GoNext();
    }

    public void ClearUnused()
    {
        // The unload collects the garbage itself.
        Resources.UnloadUnusedAssets();
        StartNextScene();
    }

    protected override void Update()
    {
        if (SceneManager.ActiveSceneName != IntersceneLoader.SceneName) return;
        timeOnInterscene += Time.UnscaledDeltaTime;
        if (timeOnInterscene > IntersceneFallbackSeconds && !menuLoadStarted)
        {
            this.KillTweens();
            StartNextScene();
        }
    }

    /// <summary>The scene after the interscene: the after-boss screen for a boss race that was not quit, else the menu.</summary>
    public string NextSceneName() =>
        Race.current?.RaceVariant == RaceVariant.Boss && !hasQuit && SceneManager.IsRegistered(RaceControl.AfterBossSceneName)
            ? RaceControl.AfterBossSceneName
            : RaceControl.MenuSceneName;

    void StartNextScene()
    {
        if (menuLoadStarted) return;
        menuLoadStarted = true;
        string next = NextSceneName();
        if (SceneManager.IsRegistered(next)) SceneManager.LoadSceneAsync(next);
    }

    public void GoNext() => Destroy(GameObject);

    public void InterstitialAdClosed() => GoNext();

    /// <summary>The template: a dimmed screen, a plate with the result that turns and grows, and a car that slides in (painted
    /// until <see cref="ShowCarOf"/> has its picture of the player's own).</summary>
    public static void RegisterTemplate() => Resources.RegisterTemplate(PrefabPath, () =>
    {
        var root = new GameObject("RaceFinishedOverlay") { Layer = RaceOverlayArt.OverlayLayer };
        var overlay = root.AddComponent<RaceFinishedOverlay>();
        RaceOverlayArt.Camera(root, 92f);
        RaceOverlayArt.Box(root, "Shade", Vector2.Zero, new Vector2(RaceOverlayArt.CoverWidth, RaceOverlayArt.CoverHeight), new Color(0f, 0f, 0f, 0.55f), 0)
            .Transform.LocalPosition = new Vector3(0, 0, 20f);
        var spin = RaceOverlayArt.Child(root, "SpinGroup", RaceOverlayArt.OverlayLayer, new Vector2(0, 60f));
        overlay.spinGroup = spin.Transform;
        RaceOverlayArt.Box(spin, "Stripe", Vector2.Zero, new Vector2(RaceOverlayArt.CoverWidth, 170f), UiStyle.Night2, 1);
        RaceOverlayArt.Box(spin, "StripeTop", new Vector2(0, 88f), new Vector2(RaceOverlayArt.CoverWidth, 6f), UiStyle.Accent, 2);
        RaceOverlayArt.Box(spin, "StripeBottom", new Vector2(0, -88f), new Vector2(RaceOverlayArt.CoverWidth, 6f), UiStyle.Accent, 2);
        var result = RaceOverlayArt.Child(spin, "Result", RaceOverlayArt.OverlayLayer, Vector2.Zero);
        overlay.resultPlate = RaceOverlayArt.Box(result, "Plate", Vector2.Zero, new Vector2(560f, 130f), UiStyle.Go, 3);
        overlay.resultPic = RaceOverlayArt.Label(result, "ResultPic", WinTextId, Vector2.Zero, 96f, UiStyle.Text, 5);
        var carPic = RaceOverlayArt.Sprite(root, "Car", RaceHudArt.FinishCarPath, new Vector2(overlay.carFromPoint.X, overlay.carFromPoint.Y),
            Vector2.One, Color.White, 6);
        overlay.car = carPic.Transform;
        root.SetActive(false);
        return root;
    });
}
