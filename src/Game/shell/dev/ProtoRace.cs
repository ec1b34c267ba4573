/*
 * Runs a simulated two-car race on a developer screen, with no driver input. Startup prepares the
 * managers and cars over several frames and sets initialized last; until then Update and OnGUI do
 * nothing. Begin starts a race, Update turns frame time into fixed simulation ticks, and Step
 * ticks by hand. Positions are read from simRace and shown twice, by moving the scene's mock cars
 * and by drawing a strip. The static helpers at the end stand apart from the race.
 */
using System.Collections;
using System.Globalization;

namespace Dragstrip.Game.Shell;

/// <summary>
/// A developer screen that runs the debug race's duel outside the race scene, with buttons to start,
/// pause, step and reset it, and the two cars drawn along a half-mile strip.
/// </summary>
public class ProtoRace : Behaviour
{
    public SimRace simRace = new();
    public DebugRaceAsset? debugRaceAsset;
    /// <summary>
    /// Stays true while paused; ticks run by themselves only when this is set and paused is not.
    /// </summary>
    public bool autoRace;
    public bool paused;
    /// <summary>
    /// Frame time not yet turned into ticks; after Update's loop it is less than one time step.
    /// </summary>
    public FInt autoRaceTime;
    public Transform? startObject;
    public Transform? quarterObject;
    public Transform? halfObject;
    public GameObject[] carMocks = [];
    public bool initialized;

    protected override void Start() => StartCoroutine(Startup());

    IEnumerator Startup()
    {
        Global.InitForScene(GetTag());
        yield return null;
        Global.LateInit();
        yield return null;
        debugRaceAsset ??= DebugRaceAsset.CreateDefault();
        // Comes before the engine parameters are taken, so that they are read from the refreshed
        // asset.
        debugRaceAsset.RefreshForRaceTimestep(simRace.TimeStep);
        // Without an opponent in the asset, the player's car races against its own parameters.
        CarEngineParams opponent = debugRaceAsset.opponent?.GetEngineParams() ?? debugRaceAsset.playerCarParams.GetEngineParams();
        // The player goes in at index 0, which DrawStrip relies on for its labels.
        simRace.SetupCars([debugRaceAsset.playerCarParams.GetEngineParams(), opponent]);
        simRace.SetAllAI();
        simRace.revvingTime = FInt.Create(3);
        initialized = true;
    }

    /// <summary>
    /// Any phase other than NotStarted counts, so the pause and step buttons stay until ResetRace
    /// puts the phase back.
    /// </summary>
    bool Racing => simRace.phase != SimRace.Phase.NotStarted;

    protected override void Update()
    {
        // A time step of zero would keep the loop below from ending, so an invalid step stops the
        // update here.
        if (!initialized || !simRace.IsTimestepValid()) return;
        if (autoRace && !paused)
        {
            autoRaceTime += FInt.Create(Time.DeltaTime);
            // Keeps the simulation independent of the frame rate: with a step of 0.01 s, a frame
            // of 0.025 s gives two ticks and carries 0.005 s over.
            while (autoRaceTime >= simRace.TimeStep)
            {
                simRace.Tick();
                autoRaceTime -= simRace.TimeStep;
            }
        }
        // Runs while paused too, so that steps taken by hand become visible.
        PlaceCars();
    }

    void PlaceCars()
    {
        if (startObject == null || halfObject == null) return;
        for (int i = 0; i < carMocks.Length && i < simRace.cars.Length; i++)
        {
            // The share of the half mile covered, in metres: 402.25 gives 0.5. It is not clamped,
            // so a mock car can move beyond halfObject.
            float t = simRace.cars[i].position.ToFloat() / 804.5f;
            var p = carMocks[i].Transform.Position;
            carMocks[i].Transform.Position = p with { X = startObject.Position.X + (halfObject.Position.X - startObject.Position.X) * t };
        }
    }

    protected override void OnGUI()
    {
        if (!initialized) return;
        if (Racing)
        {
            if (GUIGrid.Button(0, 0, paused ? "Resume" : "Pause")) paused = !paused;
            if (GUIGrid.Button(1, 0, "Play 1 frame")) Step(1);
            if (GUIGrid.Button(2, 0, "Play 10 frames")) Step(10);
        }
        else
        {
            if (GUIGrid.Button(0, 0, "Start")) Begin(FInt.Create(3), false);
            if (GUIGrid.Button(1, 0, "StartPaused")) Begin(FInt.ZeroF, true);
        }
        if (GUIGrid.Button(5, 0, "Reset")) ResetRace();
        // Goes below zero once the revving time is over; the box then shows 0.
        FInt toRev = simRace.revvingTime - simRace.totalTime;
        GUIGrid.Box(0, 1, "Time to rev:\n" + (toRev < FInt.ZeroF ? "0" : toRev.ToFloat().ToString("f3", CultureInfo.InvariantCulture)));
        GUIGrid.Box(1, 1, "Race time:\n" + simRace.totalTime.ToFloat().ToString("f3", CultureInfo.InvariantCulture));
        DrawStrip();
    }

    // The half mile as a strip over the screen, the quarter marked, each car a box at its place.
    void DrawStrip()
    {
        Rect strip = GUIGrid.Cell(0, 4, GUIGrid.Columns, 2);
        Gui.Box(strip, "");
        // The inset of 40 leaves room for a car's box, which reaches 30 to either side of its
        // position.
        float x0 = strip.X + 40, x1 = strip.X + strip.Width - 40;
        Gui.Box(new Rect(x0 + (x1 - x0) * 0.5f - 1, strip.Y, 2, strip.Height), "");
        Gui.Label(new Rect(x0 + (x1 - x0) * 0.5f + 4, strip.Y + 2, 120, 20), "1/4 mile");
        for (int i = 0; i < simRace.cars.Length; i++)
        {
            float t = Math.Clamp(simRace.cars[i].position.ToFloat() / 804.5f, 0f, 1f);
            // Two lanes share the height less a margin of 14 at top and bottom: a strip 100 high
            // puts the cars at 14 and 50, each box 32 high.
            float y = strip.Y + 14 + i * (strip.Height - 28) / 2f;
            Gui.Button(new Rect(x0 + (x1 - x0) * t - 30, y, 60, (strip.Height - 28) / 2f - 4), i == 0 ? "player" : "rival");
        }
    }

    /// <summary>
    /// The revving time is set before StartRace, so the new race begins with it.
    /// </summary>
    void Begin(FInt revving, bool startPaused)
    {
        autoRace = true;
        simRace.revvingTime = revving;
        simRace.StartRace();
        paused = startPaused;
    }

    // Steps by hand; the accumulator starts again from nothing, so that resuming does not run the skipped time.
    void Step(int ticks)
    {
        for (int i = 0; i < ticks; i++) simRace.Tick();
        autoRaceTime = FInt.ZeroF;
    }

    void ResetRace()
    {
        simRace.ResetRace();
        // Set explicitly so that Racing turns false and the start buttons come back.
        simRace.phase = SimRace.Phase.NotStarted;
        autoRace = false;
        paused = false;
        autoRaceTime = FInt.ZeroF;
        PlaceCars();
    }

    /// <summary>
    /// Convert.ToString drops leading zeros, so 5 gives "101" and is padded to 32 digits; negative
    /// values already fill all 32.
    /// </summary>
    public static string IntToBinaryString(int value) => Convert.ToString(value, 2).PadLeft(32, '0');

    public static string LongToBinaryString(long value) => Convert.ToString(value, 2).PadLeft(64, '0');

    /// <summary>
    /// The cast to long keeps the bit pattern, so values above long.MaxValue still print their own
    /// 64 bits.
    /// </summary>
    public static string UlongToBinaryString(ulong value) => Convert.ToString(unchecked((long)value), 2).PadLeft(64, '0');

    /// <summary>
    /// The sign is extended: -1 becomes 18446744073709551615.
    /// </summary>
    public static ulong IntToULong(int value) => unchecked((ulong)value);

    /// <summary>
    /// Values outside the range give results outside 0 to 1: from 10 to 20, 25 gives 1.5. Equal
    /// ends divide by zero and give infinity or NaN.
    /// </summary>
    public static float UnclampedILerp(float from, float to, float val) => (val - from) / (to - from);

    /// <summary>The sine table's values beside the fixed-point sine of a = 0..180 (as (a / 180) × 360 degrees), for inspection.</summary>
    public static (double table, FInt sine)[] TestSin()
    {
        var result = new (double, FInt)[181];
        for (int a = 0; a <= 180; a++)
        {
            // One full turn over the whole range: a = 45 gives 0.25 of a turn, or 90 degrees,
            // where both sines should be close to 1.
            FInt degrees = (FInt)a / 180 * 360;
            result[a] = (Math.Sin(a / 180.0 * 2 * Math.PI), MathFInt.Sin(degrees));
        }
        return result;
    }

    public static string GetTag() => "[ProtoRace] ";
}
