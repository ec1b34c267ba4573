using Dragstrip.Engine;

namespace Dragstrip.Game;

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
    public bool initialized;
    /// <summary>The nitro look is on.</summary>
    public bool nitroEnabled;
    /// <summary>Catalogue tier of the car, 1 to 5.</summary>
    public int tier = 1;
    /// <summary>Shifts begun by the simulation car since the race started, the launch included.</summary>
    public int shiftsStarted;

    public float Speed => simCar.Speed.ToFloat();
    public int RPM => simCar.RPM;
    public int GearNum => simCar.GearNum;
    public int MaxGear => simCar.MaxGear;
    public bool HasNitro => simCar.NitroMaxTime > 0;
    public bool NitroOn => simCar.NitroOn;
    public float NitroCurrentTime => simCar.NitroCurrentTime;
    public Car.ShiftType CurrentPotentialShiftType => simCar.CurrentPotentialShiftType;
    public bool IsShifting => simCar.IsShifting;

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
    }

    public void SetRPMToPerfect() => simCar.ForcePerfectStartRPM();

    public bool HadPerfectStart() => simCar.HadPerfectStart();

    public int GetEarlyShiftCount() => simCar.GetEarlyShiftCount();

    public int GetPerfectShiftCount() => simCar.GetPerfectShiftCount();

    public int GetLateShiftCount() => simCar.GetLateShiftCount();

    public bool HadPerfectRun() => simCar.HadPerfectRun();

    protected override void Update()
    {
        if (NitroOn != nitroEnabled) nitroEnabled = NitroOn;
    }

    private void OnGearShiftStart(int currentGear, Car.ShiftType shiftType) => shiftsStarted++;

    private void OnGearShiftEnd()
    {
    }

    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        simCar.GearShiftStartEvent -= OnGearShiftStart;
        simCar.GearShiftEndEvent -= OnGearShiftEnd;
    }

    public string GetTag() => "[CarHolder] ";
}
