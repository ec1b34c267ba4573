using System.Numerics;

namespace Dragstrip.Game.Racing;

/// <summary>
/// The two cars of the results screen driving off, seen from behind in the view between the racers'
/// panels: the winner pulls away first, the loser follows, and at the opponent's exit the opponent's
/// car leaves the picture. Each outcome has its choreographies, one drawn at random per show. The
/// cars are gone by the end of the show, and the view's camera is off outside the animation, so that
/// nothing it draws can come over the follow-up popups.
/// </summary>
public class ResultsCarAnim : Behaviour
{
    /// <summary>The layer of the stage: only its own camera draws it, and its light lights only it.</summary>
    public const int Layer = 15;
    /// <summary>How far the cars drive off along the road, in metres.</summary>
    public const float DriveOff = 90f;

    /// <summary>One choreography: when and how fast each car leaves, and a lane change on the way.</summary>
    public sealed record ResultsCarsVariant(float PlayerStart, float PlayerTime, float OpponentStart, float OpponentTime, float Swerve);

    public Camera? cam;
    public Transform? playerBox, opponentBox;
    public ResultsCarsVariant[] playerWonVariants =
    [
        new(1.0f, 5.0f, 1.8f, 4.6f, 0f),
        new(0.8f, 4.8f, 1.6f, 4.8f, 0.9f),
    ];
    public ResultsCarsVariant[] opponentWonVariants =
    [
        new(1.8f, 4.6f, 1.0f, 5.0f, 0f),
        new(1.6f, 4.8f, 0.8f, 4.8f, -0.9f),
    ];
    public CarModel? playerCarModel, opponentCarModel;
    public Race? currentRace;
    public AudioSource? brakingSound;
    public bool isAnimated;
    public ResultsCarsVariant? currentVariant;
    /// <summary>Where in the UI the view lies (centre and size, in the UI camera's units), and that camera.</summary>
    public Vector2 viewCenter, viewSize;
    public Camera? uiCamera;
    /// <summary>The frame around the view in the UI; it shows while the camera draws.</summary>
    public GameObject? viewFrame;

    Vector3 playerPlace, opponentPlace;
    bool placesKept;

    public void SetActive(bool active) => GameObject.SetActive(active);

    public void Play(float opponentExitDelay) => Play(opponentExitDelay, true);

    /// <summary>A versus race: both cars wait on their spots, and only the opponent's leaves.</summary>
    public void PlayForVersus(float opponentExitDelay) => Play(opponentExitDelay, false);

    void Play(float opponentExitDelay, bool animated)
    {
        currentRace = Race.current;
        if (currentRace == null || currentRace.forfeited || currentRace.RaceVariant == RaceVariant.Tutorial)
        {
            SetActive(false);
            return;
        }
        SetActive(true);
        KeepPlaces();
        Clear();
        SpawnCars();
        uiCamera ??= Camera.Main;
        PlaceView();
        isAnimated = animated;
        if (cam != null)
        {
            cam.Depth = (uiCamera?.Depth ?? 0f) + 1f;
            cam.Enabled = true;
        }
        viewFrame?.SetActive(cam != null);
        if (animated)
        {
            ResultsCarsVariant[] variants = currentRace.HasPlayerWon() ? playerWonVariants : opponentWonVariants;
            currentVariant = variants[RandomSource.Range(0, variants.Length)];
            Drive(playerBox, playerPlace, currentVariant.PlayerStart, currentVariant.PlayerTime, currentVariant.Swerve);
            Drive(opponentBox, opponentPlace, currentVariant.OpponentStart, currentVariant.OpponentTime, -currentVariant.Swerve);
        }
        if (opponentBox != null)
            opponentBox.MoveLocalY(opponentBox.LocalPosition.Y - 20f, 1f).SetDelay(opponentExitDelay).SetEase(Ease.InQuad).SetTarget(GameObject);
    }

    void KeepPlaces()
    {
        if (placesKept) return;
        placesKept = true;
        if (playerBox != null) playerPlace = playerBox.LocalPosition;
        if (opponentBox != null) opponentPlace = opponentBox.LocalPosition;
    }

    // Rolls out slowly, then floors it; the lane change comes half way.
    void Drive(Transform? box, Vector3 place, float start, float time, float swerve)
    {
        if (box == null) return;
        box.LocalPosition = place;
        box.MoveLocalZ(place.Z + DriveOff, time).SetDelay(start).SetEase(Ease.InCubic).SetTarget(GameObject);
        if (swerve != 0f)
            box.MoveLocalX(place.X + swerve, time * 0.5f).SetDelay(start + time * 0.25f).SetEase(Ease.InOutSine).SetTarget(GameObject);
        Tweening.Delay(start + 0.1f, PlayBrakingSound).SetTarget(GameObject);
    }

    /// <summary>The cars at the end of their drive: out of the picture.</summary>
    public void ForceFinish()
    {
        Tweening.Kill(GameObject, complete: true);
        if (playerBox != null) playerBox.LocalPosition = playerPlace + new Vector3(0, 0, DriveOff);
        if (opponentBox != null) opponentBox.LocalPosition = opponentPlace + new Vector3(0, -20f, DriveOff);
        Stop();
    }

    /// <summary>The view goes dark: its camera is switched off.</summary>
    public void Stop()
    {
        if (cam != null) cam.Enabled = false;
        viewFrame?.SetActive(false);
    }

    public bool IsDrawing => cam != null && cam.Enabled && GameObject.ActiveInHierarchy;

    public void Clear()
    {
        Tweening.Kill(GameObject);
        if (playerCarModel.IsAlive()) Destroy(playerCarModel!.GameObject);
        if (opponentCarModel.IsAlive()) Destroy(opponentCarModel!.GameObject);
        playerCarModel = opponentCarModel = null;
        if (playerBox != null) playerBox.LocalPosition = playerPlace;
        if (opponentBox != null) opponentBox.LocalPosition = opponentPlace;
        Stop();
    }

    public void PlayBrakingSound() => brakingSound?.Play();

    public void SpawnCars()
    {
        if (currentRace == null) return;
        if (currentRace.raceData is DailyRaceData daily && !string.IsNullOrEmpty(daily.carModelOverride))
        {
            playerCarModel = CarModel.Spawn(daily.carModelOverride);
            if (playerCarModel != null && playerBox != null)
            {
                playerCarModel.Setup();
                Place(playerCarModel, playerBox);
            }
        }
        else if (playerBox != null)
        {
            playerCarModel = SpawnCar(currentRace.playerCarParams.GetDescriptor(), playerBox);
        }
        if (currentRace.opponent?.carParams is { } opponent && opponentBox != null)
            opponentCarModel = SpawnCar(opponent.GetDescriptor(), opponentBox);
    }

    /// <summary>A model of the described car under <paramref name="spawnPoint"/>; none for a car the catalogue or the models lack.</summary>
    public CarModel? SpawnCar(CarDescriptor descriptor, Transform spawnPoint)
    {
        if (string.IsNullOrEmpty(descriptor.id)) return null;
        CarData? car = CarManager.Instance.GetCar(descriptor.id);
        if (car == null || string.IsNullOrEmpty(car.modelId)) return null;
        if (Resources.Load<GameObject>(CarModel.PrefabFolder + car.modelId) == null) CarModelBuilder.Register([car.modelId]);
        CarModel? model = CarModel.Spawn(car.modelId);
        if (model == null) return null;
        model.Setup(descriptor, false);
        Place(model, spawnPoint);
        model.SetPlate(car.tier);
        return model;
    }

    static void Place(CarModel model, Transform spawnPoint)
    {
        model.Transform.SetParent(spawnPoint, false);
        model.Transform.LocalPosition = Vector3.Zero;
        model.Transform.LocalRotation = Quaternion.Identity;
        model.Transform.LocalScale = Vector3.One;
        model.EnableDriver();
        SetLayer(model.Transform, Layer);
    }

    static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        foreach (Transform child in t.Children) SetLayer(child, layer);
    }

    /// <summary>The camera's viewport over the view's place in the UI, for whatever the window's shape.</summary>
    public void PlaceView()
    {
        if (cam == null || uiCamera == null || Screen.Width <= 0 || Screen.Height <= 0) return;
        Vector3 origin = Transform.Parent?.Position ?? Vector3.Zero;
        Vector3 low = uiCamera.WorldToScreenPoint(origin + new Vector3(viewCenter - viewSize / 2f, 0));
        Vector3 high = uiCamera.WorldToScreenPoint(origin + new Vector3(viewCenter + viewSize / 2f, 0));
        float x0 = Math.Min(low.X, high.X) / Screen.Width, x1 = Math.Max(low.X, high.X) / Screen.Width;
        float y0 = Math.Min(low.Y, high.Y) / Screen.Height, y1 = Math.Max(low.Y, high.Y) / Screen.Height;
        cam.Rect = new Rect(x0, y0, x1 - x0, y1 - y0);
    }
}
