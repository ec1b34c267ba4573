using System.Numerics;

namespace Dragstrip.Game.Racing;

/// <summary>
/// The scene object of one racing car: it holds the simulation car, passes the driver's requests to
/// it and is moved along the track by the race controller. Input flags set here are applied by the
/// simulation at its next tick; the actor never ticks it itself.
/// </summary>
public class CarHolder : Behaviour
{
    public Car simCar = new();
    public bool isPlayer;
    public Transform? tf;
    public CarModel? model;
    public CarAudio? carAudio;
    public bool initialized;
    /// <summary>The nitro look is on.</summary>
    public bool nitroEnabled;
    /// <summary>Catalogue tier of the car, 1 to 5.</summary>
    public int tier = 1;
    /// <summary>Shifts begun by the simulation car since the race started, the launch included.</summary>
    public int shiftsStarted;
    /// <summary>The body's box, which blocks the flares' view and which the track's zones watch.</summary>
    public BoxCollider? bodyCollider;

    /// <summary>Fits the body's box to a car of <paramref name="length"/> whose nose is at the actor, ending just
    /// behind the nose so the car's own headlights are not hidden from a camera ahead of it.</summary>
    public void FitBodyCollider(float length)
    {
        if (bodyCollider == null) return;
        const float behindNose = 0.12f;
        float l = Math.Max(1f, length - behindNose);
        bodyCollider.Size = new Vector3(1.9f, 1.4f, l);
        bodyCollider.Center = new Vector3(0f, 0.7f, -behindNose - l / 2f);
    }

    public float Speed => simCar.Speed.ToFloat();
    public int RPM => simCar.RPM;
    public int GearNum => simCar.GearNum;
    public int MaxGear => simCar.MaxGear;
    public bool HasNitro => simCar.NitroMaxTime > 0;
    public bool NitroOn => simCar.NitroOn;
    public float NitroCurrentTime => simCar.NitroCurrentTime;
    public Car.ShiftType CurrentPotentialShiftType => simCar.CurrentPotentialShiftType;
    public bool IsShifting => simCar.IsShifting;
    /// <summary>The wheels spin: after the launch, for longer the further the engine speed was from the perfect window.</summary>
    public bool HasWheelspin => simCar.HasWheelspin;
    /// <summary>The launch's grade, once the car has left the line.</summary>
    public Car.ShiftType? StartGrade => simCar.gearShifts.Length > 0 ? simCar.gearShifts[0] : null;

    protected override void Awake() => Init();

    public void Init()
    {
        if (initialized) return;
        tf = Transform;
        initialized = true;
    }

    public void SetSimCar(Car car)
    {
        Unsubscribe();
        simCar = car;
        simCar.GearShiftStartEvent += OnGearShiftStart;
        simCar.GearShiftEndEvent += OnGearShiftEnd;
    }

    public void SetupForAI() => simCar.SetupForAI(null);

    public void SetupAudio(int nitroLevel) => carAudio?.Init(nitroLevel, 1);

    /// <summary>Spawns the car's model on the actor, its nose at the actor's position.</summary>
    public void SpawnModel(string? carId, string? modelId)
    {
        if (string.IsNullOrEmpty(modelId)) return;
        model = CarModel.Spawn(modelId);
        if (model == null) return;
        Transform t = model.Transform;
        t.SetParent(Transform, false);
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
        t.LocalPosition = new Vector3(0, 0, -0.5f * model.GetLength());
        FitBodyCollider(model.GetLength());
    }

    /// <summary>The model without paint (the daily race's police car).</summary>
    public void SetupModel(int mapTier, int carTier)
    {
        if (model == null) return;
        model.Setup();
        model.SetForRace(mapTier);
        CarModelBuilder.SetLampGlow(model, SceneryTheme.ForTier(mapTier).Night);
        model.SetPlate(carTier);
    }

    public void SetupModel(CarColorPreset colorPreset, string? decalId, int mapTier, int carTier, Color decalColor)
    {
        if (model == null) return;
        model.Setup(colorPreset, decalId, true);
        model.SetForRace(mapTier);
        CarModelBuilder.SetLampGlow(model, SceneryTheme.ForTier(mapTier).Night);
        model.SetPlate(carTier);
        model.SetDecalColor(decalColor);
    }

    public void SetupModelPartGroups(string? carId, string? id) => model?.SetExtraPartGroup(id);

    public void SetupForPolice() => carAudio?.SpawnSiren();

    /// <summary>Places the car at a depth along the track.</summary>
    public void SetPosition(float pos)
    {
        Init();
        var p = tf!.LocalPosition;
        p.Z = pos;
        tf.LocalPosition = p;
    }

    public void SetThrottle(bool throttle) => simCar.SetThrottle(throttle);

    public void StartNitro() => simCar.StartNitro();

    /// <summary>False in the top gear; otherwise the shift is requested.</summary>
    public bool ShiftUp() => simCar.ShiftUp();

    public void RaceStarted()
    {
        carAudio?.PlayWheelspin2();
        model?.AnimateForStart();
    }

    public void SetRPMToPerfect() => simCar.ForcePerfectStartRPM();

    public bool HadPerfectStart() => simCar.HadPerfectStart();

    public int GetEarlyShiftCount() => simCar.GetEarlyShiftCount();

    public int GetPerfectShiftCount() => simCar.GetPerfectShiftCount();

    public int GetLateShiftCount() => simCar.GetLateShiftCount();

    public bool HadPerfectRun() => simCar.HadPerfectRun();

    protected override void Update()
    {
        if (simCar.state == Car.State.Started) model?.RotateWheels(Speed * Time.DeltaTime * 100f, simCar.HasWheelspin);
        if (carAudio != null) carAudio.targetRpm = RPM;
        model?.SetEnvSpeed(Speed);
        if (simCar.state == Car.State.Revving && model != null)
        {
            float ratio = simCar.MaxRPM > 0 ? (float)RPM / simCar.MaxRPM : 0f;
            if (simCar.input.throttle) model.AnimateForRevUp(ratio);
            else model.AnimateForRevDown(ratio);
        }
        if (NitroOn != nitroEnabled)
        {
            nitroEnabled = NitroOn;
            if (nitroEnabled)
            {
                model?.EnableNitro();
                carAudio?.StartNitro();
            }
            else
            {
                model?.DisableNitro();
            }
        }
    }

    private void OnGearShiftStart(int currentGear, Car.ShiftType shiftType)
    {
        shiftsStarted++;
        if (isPlayer)
        {
            CountShiftGrade(currentGear, shiftType);
            carAudio?.PlayGearShift();
        }
        model?.AnimateForGearShift();
    }

    // The launch is the shift out of gear 0. A race scene started on its own is no part of the career.
    private static void CountShiftGrade(int currentGear, Car.ShiftType shiftType)
    {
        if (Race.current is not { isDebug: false }) return;
        AchievementManager achievements = AchievementManager.Instance;
        bool perfect = shiftType == Car.ShiftType.Perfect;
        if (currentGear == 0)
        {
            if (perfect) achievements.AddIdealStart();
            else achievements.ResetStartStreak();
        }
        else if (perfect)
        {
            achievements.AddIdealShift();
        }
        else
        {
            achievements.ResetShiftStreak();
        }
    }

    private void OnGearShiftEnd() => carAudio?.PlayExhaust();

    protected override void OnEnable() => RaceControl.PausedEvent += OnRacePaused;

    protected override void OnDisable() => RaceControl.PausedEvent -= OnRacePaused;

    private void OnRacePaused(bool paused) => carAudio?.OnPause(paused);

    /// <summary>The engine falls silent at the end of the race, and for good when the scene goes.</summary>
    public void RaceEnded() => carAudio?.RaceWillEnd();

    protected override void OnDestroy()
    {
        Unsubscribe();
        carAudio?.StopEngine();
    }

    private void Unsubscribe()
    {
        simCar.GearShiftStartEvent -= OnGearShiftStart;
        simCar.GearShiftEndEvent -= OnGearShiftEnd;
    }

    public string GetTag() => "[CarHolder] ";
}
