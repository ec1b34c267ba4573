namespace Dragstrip.Game.Racing;

/// <summary>
/// The driver of a race scene: builds the two-car simulation from <see cref="Race.current"/>,
/// feeds it the frame time in whole steps, places the cars along the track and detects the
/// player's finish. How a race ends is in the other half of this class.
/// </summary>
public partial class RaceControl : Behaviour
{
    public enum State
    {
        NotStarted = 0,
        Revving = 1,
        Started = 2,
        Finished = 3,
        Stopped = 4,
    }

    /// <summary>One of the two racers, as the scene and the HUD see it.</summary>
    public class Racer
    {
        public CarHolder car = null!;
        public string? carId;
        public string? name;
        public CarParams? carParams;
        public int rating;
        /// <summary>Miles covered, extrapolated to this frame.</summary>
        public float distance;
        public float lastDistance;
        /// <summary>Distance as a fraction of the track; passes 1 beyond the line.</summary>
        public float progress;
        /// <summary>ms from the racing start.</summary>
        public int time;
        public bool finished;
        /// <summary>mph at the line; whole for a car that crossed it in the live race.</summary>
        public float finishSpeed;
        /// <summary>The exact logged speed at the line, which equal times are decided on.</summary>
        public FInt finishSpeedRaw;
        public int? timeTo60;
        public int? timeTo100;
        /// <summary>The body paint the car races in; none for a car painted by its model (the police car).</summary>
        public Color? paint;

        public Racer()
        {
        }

        public Racer(Racer other)
        {
            car = other.car;
            distance = other.distance;
            lastDistance = other.lastDistance;
            progress = other.progress;
            finished = other.finished;
            timeTo60 = other.timeTo60;
            timeTo100 = other.timeTo100;
        }

        public Race.Result GetRaceResult() => new()
        {
            perfectShifts = car.GetPerfectShiftCount(),
            perfectStart = car.HadPerfectStart(),
            earlyShifts = car.GetEarlyShiftCount(),
            lateShifts = car.GetLateShiftCount(),
            finishSpeed = finishSpeed,
            timeMillis = time,
            timeTo60Millis = timeTo60,
            timeTo100Millis = timeTo100,
        };
    }

    /// <summary>The track geometry of one race length: where start and finish lie along the scene's depth.</summary>
    public class TrackVariant
    {
        public float worldCoordStart;
        public float worldCoordEnd;
        /// <summary>Miles the track stands for.</summary>
        public float distance;
        public float worldDistance;

        public void CalcWorldDistance() => worldDistance = Math.Abs(worldCoordEnd - worldCoordStart);
    }

    public const float MetresPerMile = 1609f;
    /// <summary>Seconds after the loader (or the scene's start without one) until the controls come on.</summary>
    public const float LoaderHideDelay = 1f;

    public static event Action<bool>? PausedEvent;
    public static event Action? WillEndEvent;

    [ProcessReset]
    static void ResetForProcess()
    {
        PausedEvent = null;
        WillEndEvent = null;
    }

    public Race race = null!;
    public TrackVariant quarterVariant = new() { worldCoordStart = RaceTrack.StartZ, worldCoordEnd = RaceTrack.QuarterMileZ, distance = 0.25f };
    public TrackVariant halfVariant = new() { worldCoordStart = RaceTrack.StartZ, worldCoordEnd = RaceTrack.HalfMileZ, distance = 0.5f };
    public TrackVariant currentTrackVariant = null!;
    public State state;
    public RaceUI? ui;
    public Racer player = new();
    public Racer opponent = new();
    public bool isSoloRace;
    public bool isPaused;
    public bool pausable;
    public Transform? startLine;
    public Transform? finishLine;
    public bool endCameraEvenFinishPassed;
    public bool switchedToEndCam;
    public int mapTier;
    public bool ignoreCloseEndCam;
    public SimRace simRace = new();
    public bool autoraceOn;
    public bool autoracePaused;
    /// <summary>Frame time not yet spent on simulation steps.</summary>
    public FInt autoraceTime;
    public DebugRaceAsset? debugRaceAsset;
    public bool raceWillEnd;
    /// <summary>The camera director: intro, chase and end cameras.</summary>
    public RaceCameraControl? cameraControl;
    public RoadTextureSwapper? roadTextureSwapper;

    /// <summary>The longest frame the race takes in one go: after a stall (the window dragged or minimised) the
    /// race goes on from where it was, a few steps at a time, instead of running past the shifts unseen.</summary>
    public const float MaxFrameSeconds = 0.1f;

    protected override void Awake()
    {
        // A race scene entered first (as in development) still gets the managers; without them it cannot race.
        if (!Global.InitForScene("[RaceControl] "))
        {
            Enabled = false;
            return;
        }
        ui?.SetInputActive(false);
        RaceLoader.LoaderHidden += OnLoaderHidden;
        // Added here, before the HUD exists, so that its presses reach the HUD in the same frame.
        if (RaceAutoDriver.On) GameObject.AddComponent<RaceAutoDriver>().control = this;
    }

    protected override void OnDestroy() => RaceLoader.LoaderHidden -= OnLoaderHidden;

    // Only the live race scene's controller answers the loader; one whose scene never started has nothing to hand over to.
    void OnLoaderHidden()
    {
        if (IsAlive(this) && race != null) LoaderHidden();
    }

    protected override void OnEnable() => Connectivity.networkStateChange += ConnectionStateChanged;

    protected override void OnDisable() => Connectivity.networkStateChange -= ConnectionStateChanged;

    protected override void Start()
    {
        Global.LateInit();
        LoadRace();
        SetState(State.NotStarted);
        ui?.SetCar(player.car);
        if (cameraControl != null)
        {
            cameraControl.control = this;
            if (isSoloRace) cameraControl.RaceIsSolo();
        }
        StartPresentation();
        Time.TimeScale = 1f;
    }

    /// <summary>Takes the race record (a debug race when there is none), sets up both cars and the target.</summary>
    public void LoadRace()
    {
        if (Race.current == null)
        {
            debugRaceAsset ??= DebugRaceAsset.CreateDefault();
            debugRaceAsset.RefreshForRaceTimestep(simRace.TimeStep);
            Race.SetDebug(debugRaceAsset.CreateRaceData(), debugRaceAsset.playerCarParams.Clone());
        }
        race = Race.current!;

        bool half = race.raceData.distance == RaceDistance.Half;
        currentTrackVariant = half ? halfVariant : quarterVariant;
        currentTrackVariant.CalcWorldDistance();
        if (startLine != null) SetDepth(startLine, currentTrackVariant.worldCoordStart);
        if (finishLine != null) SetDepth(finishLine, currentTrackVariant.worldCoordEnd);
        if (cameraControl != null && startLine != null) cameraControl.SetupStartCam(startLine.Position);
        mapTier = race.raceData.mapTierOverride ?? race.raceData.Tier;

        SetupRacers();
        simRace.SetTargetDistanceInCentimeters(half ? GameUtils.HalfMileInCentimeters : GameUtils.QuarterMileInCentimeters);
        ui?.SetTime(0);
        if (cameraControl != null) cameraControl.startChaseMultiplier = StartChaseMultiplier(race.playerCarParams.Stats.power);
    }

    /// <summary>How much of the chase camera's delay and flight a car of <paramref name="power"/> waits: 1 for weak
    /// cars down to 0.55 for strong ones, so a quick car is not left behind by its own camera.</summary>
    public static float StartChaseMultiplier(float power)
    {
        float t = Math.Clamp((power - 200f) / (1400f - 200f), 0f, 1f);
        return (1f - t) * 0.45f + 0.55f;
    }


    private static void SetDepth(Transform t, float z)
    {
        var p = t.LocalPosition;
        p.Z = z;
        t.LocalPosition = p;
    }

    public void SetupRacers()
    {
        SetupPlayer();
        SetupOpponent();
    }

    public void SetupPlayer()
    {
        CarParams carParams = race.playerCarParams;
        CarData car = CarManager.FindCar(carParams.id)
            ?? throw new InvalidOperationException($"the player's car \"{carParams.id}\" is not in the catalogue");
        simRace.SetupCar(0, carParams.GetEngineParams());
        player.car.SetSimCar(simRace.cars[0]);
        if (race.raceData is DailyRaceData daily)
        {
            // In the daily chain the player drives a police car with the opponent's performance.
            player.car.SpawnModel(car.id, daily.carModelOverride);
            player.car.SetupModel(mapTier, car.tier);
            player.car.SetupForPolice();
        }
        else
        {
            CarColorPreset color = carParams.GetColor();
            if (race.isDebug && debugRaceAsset is { usePlayerColorOverride: true, playerColorOverride: { } over }) color = over;
            player.car.SpawnModel(car.id, car.modelId);
            player.car.SetupModel(color, carParams.decalId, mapTier, car.tier, carParams.GetDecalColor().ToColor());
            player.paint = color.bodyColor.ToColor();
            if (car.HasPartGroups())
                player.car.SetupModelPartGroups(car.id, string.IsNullOrEmpty(carParams.partGroupId) ? car.GetDefaultPartGroupId() : carParams.partGroupId);
            // The plate text the player bought for the car, read from behind by the chase camera.
            if (CarManager.instance.IsAlive()) player.car.model?.SetPlateText(CarManager.instance!.GetPlayerCar(carParams.id)?.customPlateText);
        }
        player.car.carAudio ??= CarAudio.AddTo(player.car.GameObject, car.id);
        player.car.SetupAudio(carParams.upgradeLevels.nitro);
        player.carId = carParams.id;
        player.carParams = carParams;
        player.car.tier = car.tier;
        player.name = PlayerData.Name;
        player.car.SetPosition(currentTrackVariant.worldCoordStart);
    }

    public void SetupOpponent()
    {
        Opponent? record = race.opponent;
        if (record == null)
        {
            isSoloRace = true;
            return;
        }
        if (!record.HasCar)
        {
            // Nothing to race against: the player drives alone, and the race is not won.
            Log.Error($"{GetTag()}the opponent of {race.raceData} has no car of the catalogue (\"{record.carParams?.id}\"); the race runs without it");
            isSoloRace = true;
            return;
        }
        CarParams raceParams = record.GetCarParams();
        CarData car = CarManager.FindCar(record.carParams!.id)!;
        simRace.SetupCar(1, raceParams.GetEngineParams());
        opponent.car.SetSimCar(simRace.cars[1]);
        CarColorPreset? color = record.currentColor;
        if (race.isDebug && debugRaceAsset is { useOpponentColorOverride: true, opponentColorOverride: { } over }) color = over;
        opponent.car.SpawnModel(car.id, car.modelId);
        CarColorPreset paint = color ?? raceParams.GetColor();
        opponent.car.SetupModel(paint, record.currentDecal, mapTier, car.tier, record.carParams.GetDecalColor().ToColor());
        opponent.paint = paint.bodyColor.ToColor();
        opponent.car.carAudio ??= CarAudio.AddTo(opponent.car.GameObject, car.id);
        opponent.car.SetupAudio(record.carParams.upgradeLevels.nitro);
        opponent.car.SetupForAI();
        if (car.HasPartGroups())
        {
            string? part = record.carParams.partGroupId;
            if (string.IsNullOrEmpty(part)) part = car.partGroups.GetRandom()?.id;
            opponent.car.SetupModelPartGroups(car.id, part);
        }
        opponent.carParams = raceParams;
        // Replays from outside may be damaged; such an opponent drives by the rules instead.
        if (record.useReplay && IsUsableReplay(record.replayInputFrames))
            simRace.cars[1].SetReplayMode(new List<CarInputFrame>(record.replayInputFrames!));
        opponent.car.tier = car.tier;
        opponent.name = record.Name;
        opponent.car.SetPosition(currentTrackVariant.worldCoordStart);
        isSoloRace = false;
    }

    /// <summary>Upper bound of a replay's input changes: far more than any real race makes.</summary>
    public const int MaxReplayInputFrames = 4096;

    public static bool IsUsableReplay(CarInputFrame[]? frames)
    {
        if (frames == null || frames.Length > MaxReplayInputFrames) return false;
        int previous = 0;
        foreach (CarInputFrame? f in frames)
        {
            if (f == null || f.frame < previous) return false;
            previous = f.frame;
        }
        return true;
    }

    /// <summary>The controls come on once the loading screen has gone, and the intro shots begin.</summary>
    public void LoaderHidden()
    {
        RefitArrivedUpgrades();
        ui?.SetSkipColliderActive(true);
        ui?.SetInputActive(true);
        if (cameraControl != null) cameraControl.PlayCameras();
        // There are no intro cameras to wait for: their end comes now.
        else IntroCamerasFinished();
    }

    /// <summary>
    /// Levels of the player's own car fitted while the loading screen was up (a delivery that ended) go into this
    /// race, as long as the car may still enter it: the race is driven with the car the top bar shows.
    /// </summary>
    public void RefitArrivedUpgrades()
    {
        if (race == null || race.isDebug || race.raceData is DailyRaceData || race.RaceVariant == RaceVariant.Tutorial || state != State.NotStarted) return;
        if (!CarManager.instance.IsAlive() || CarManager.instance!.GetPlayerCar(race.playerCarParams.id) is not { } own) return;
        CarParams carParams = race.playerCarParams;
        UpgradeVals fitted = own.GetUsedUpgrades();
        if (fitted.Equals(carParams.upgradeLevels)) return;
        CarParams refitted = carParams.Clone();
        refitted.SetUpgrades(fitted);
        if (!race.raceData.IsCarValid(refitted)) return;
        carParams.SetUpgrades(fitted);
        // The same simulated car, set up again: the HUD and the driver keep hold of it.
        Car simCar = simRace.cars[0];
        simCar.Setup(carParams.GetEngineParams());
        simCar.Reset();
        player.car.SetupAudio(fitted.nitro);
        ui?.SetCar(player.car);
    }

    /// <summary>The intro shots are over (or were skipped).</summary>
    public bool introFinished;

    /// <summary>Seconds after the intro until a versus race starts by itself.</summary>
    public const float VersusAutoStartDelay = 5f;

    public void IntroCamerasFinished()
    {
        introFinished = true;
        pausable = true;
        // The view comes out of black onto the start line; a race already under way is not blacked out.
        if (state == State.NotStarted) ui?.FadeFromBlack();
        ui?.SetSkipColliderActive(false);
        if (IsMultiplayerRace()) ui?.Invoke(nameof(RaceUI.ManualStartCountdown), VersusAutoStartDelay);
    }

    public void StartRace()
    {
        autoraceOn = true;
        simRace.StartRace();
        state = State.Revving;
    }

    public void CountdownStarted() => cameraControl?.CountdownStarted();

    public void CountdownAlmostFinished()
    {
    }

    public int GetTotalRaceTime() => (simRace.totalTime * 1000).ToInt();

    /// <summary>The race clock in ms: running while racing, then the player's finish time, or where a
    /// forfeit stopped it.</summary>
    public int GetPlayerRaceTime() =>
        state == State.Started && !player.finished ? simRace.GetRaceTime(autoraceTime) : quitAtTime ?? player.time;

    /// <summary>The race clock at a forfeit, which the HUD keeps showing.</summary>
    public int? quitAtTime;

    public void SkipIntroCameras() => cameraControl?.SkipIntroCams();

    public bool IsMultiplayerRace() => IsOldMultiplayerRace() || race.RaceVariant == RaceVariant.Versus;

    public bool IsOldMultiplayerRace() => MultiplayerController.CanUseMultiplayer(race.RaceVariant);

    public void SetState(State value)
    {
        state = value;
        ui?.SetForRaceState(value);
    }

    protected override void Update() => Step(Math.Min(Time.DeltaTime, MaxFrameSeconds));

    /// <summary>One frame of the race: the steps the frame time allows, then placing and the finish test.</summary>
    public void Step(float frameTime)
    {
        if (state == State.NotStarted || !simRace.IsTimestepValid()) return;
        if (autoraceOn && !autoracePaused)
        {
            autoraceTime += FInt.Create((double)frameTime);
            FInt step = simRace.TimeStep;
            while (autoraceTime >= step)
            {
                autoraceTime -= step;
                simRace.Tick();
            }
        }
        if (state == State.Revving && simRace.phase == SimRace.Phase.Racing) RacingPhaseStarted();

        ProcessRacer(0, player);
        PlaceRacer(player);
        if (!isSoloRace)
        {
            ProcessRacer(1, opponent);
            PlaceRacer(opponent);
        }
        CheckForMapBlur();
        CheckEndCameras();
        CheckForFinish();
    }

    private void RacingPhaseStarted()
    {
        SetState(State.Started);
        player.car.RaceStarted();
        if (!isSoloRace) opponent.car.RaceStarted();
        cameraControl?.StartChasingMainCam();
    }

    /// <summary>Mph above which the road shows its blurred surface.</summary>
    public const float MapBlurSpeed = 20f;

    public void CheckForMapBlur()
    {
        if (roadTextureSwapper != null && !roadTextureSwapper.swapped && player.car.Speed > MapBlurSpeed) roadTextureSwapper.SwapTexture();
    }

    /// <summary>Metres the racer still has to go to the line (negative past it).</summary>
    public float RemainingMetres(Racer racer) => (currentTrackVariant.distance - racer.distance) * MetresPerMile;

    /// <summary>
    /// Near the finish, once per race: a close finish (the gap under the director's delta when either car comes
    /// within its distance of the line) gets the slow-motion end camera; otherwise the player reaching the
    /// solo distance gets the alternate one.
    /// </summary>
    public void CheckEndCameras()
    {
        if (cameraControl == null || switchedToEndCam || state != State.Started) return;
        if (!endCameraEvenFinishPassed && !ignoreCloseEndCam
            && (RemainingMetres(player) < cameraControl.endCameraDistance || RemainingMetres(opponent) < cameraControl.endCameraDistance))
        {
            endCameraEvenFinishPassed = true;
            if (Math.Abs(player.distance - opponent.distance) * MetresPerMile < cameraControl.endCameraDistanceDelta)
            {
                switchedToEndCam = true;
                cameraControl.SwitchToEndCam();
                RaceWillEnd();
                return;
            }
        }
        if (RemainingMetres(player) < cameraControl.endCameraSoloDistance)
        {
            switchedToEndCam = true;
            cameraControl.SwitchToAltEndCam();
            RaceWillEnd();
        }
    }

    public void ProcessRacer(int index, Racer racer)
    {
        Car car = simRace.cars[index];
        racer.distance = car.GetPositionAfter(autoraceTime.ToFloat()) / MetresPerMile;
        racer.progress = racer.distance / currentTrackVariant.distance;
        if (racer.finished) return;

        // One mark a frame at most, even when both speeds were passed since the last frame.
        if (racer.timeTo60 == null && car.Speed > 60) racer.timeTo60 = simRace.GetTimeToSpeed(index, (FInt)60);
        else if (racer.timeTo100 == null && car.Speed > 100) racer.timeTo100 = simRace.GetTimeToSpeed(index, (FInt)100);

        if (simRace.IsRacerFinished(index))
        {
            racer.finished = true;
            racer.finishSpeedRaw = simRace.GetFinishSpeedFInt(index);
            racer.finishSpeed = MathF.Floor(simRace.GetFinishSpeed(index));
            racer.time = simRace.GetFinishTime(index);
        }
    }

    private void PlaceRacer(Racer racer)
    {
        TrackVariant t = currentTrackVariant;
        racer.car.SetPosition(t.worldCoordStart + (t.worldCoordEnd - t.worldCoordStart) * racer.progress);
    }

    public void RaceWillEnd()
    {
        ui?.RaceWillEnd();
        pausable = false;
        raceWillEnd = true;
        WillEndEvent?.Invoke();
    }

    public string GetTag() => "[RaceControl] ";
}
