/*
 * Simulates quarter-mile and half-mile runs and shows the times on two separate developer screens.
 * GameSimulatorGUI prepares one simulator in Start, and its buttons work through Run, which leaves
 * either a result or an error message in the output field for the panel to draw. Sim and
 * SimulateAllCars are static and create their own simulators, so the panel's one is not disturbed.
 * SimOptimizationDebug instead searches for the engine percentage that brings a copy of the
 * current car closest to a target time.
 */
using System.Globalization;
using System.Text;
using Qor.GoogleDriveAccess;

namespace Dragstrip.Game.Shell;

/// <summary>
/// The balancing panel: simulates every catalogue car stock and fully upgraded, re-simulates the
/// upgrade map, writes the balance file and carries the debug data tool's buttons. Results show in
/// the panel's box and the log.
/// </summary>
public class GameSimulatorGUI : Behaviour
{
    public const string UpgradeMapSheet = "upgradeMap";

    /// <summary>
    /// Null until Start unless assigned earlier, in which case Start keeps the assigned one. Code
    /// that draws or reacts to buttons therefore checks for null.
    /// </summary>
    public GameSimulator? gameSimulator;
    public CarAIOptions aiOpts = new();
    public int engineMultPercent = 100;
    public int targetTime = 10000;
    public int maxDeltaTime = 50;
    public int iterationLimit = -1;

    /// <summary>What the panel shows: the last table or time log.</summary>
    public string output = "";

    /// <summary>
    /// One table row: a car id and its eight completion times in milliseconds.
    /// </summary>
    public class SimResult
    {
        public string carId = "";
        public int perfectStartQuarterTime;
        public int lateStartQuarterTime;
        public int perfectStartQuarterMaxUpgradesTime;
        public int lateStartQuarterMaxUpgradesTime;
        public int perfectStartHalfTime;
        public int lateStartHalfTime;
        public int perfectStartHalfMaxUpgradesTime;
        public int lateStartHalfMaxUpgradesTime;

        /// <summary>
        /// This array fixes the column order: quarter mile before half mile, and within each
        /// distance stock perfect, stock late, upgraded perfect, upgraded late. The car id is
        /// prepended, so it becomes the first of nine columns.
        /// </summary>
        public string ToLine() => string.Join("\t", new[]
        {
            perfectStartQuarterTime, lateStartQuarterTime, perfectStartQuarterMaxUpgradesTime, lateStartQuarterMaxUpgradesTime,
            perfectStartHalfTime, lateStartHalfTime, perfectStartHalfMaxUpgradesTime, lateStartHalfMaxUpgradesTime,
        }.Select(t => t.ToString(CultureInfo.InvariantCulture)).Prepend(carId));
    }

    protected override void Awake() => Global.InitForScene("[GameSimulatorGUI] ");

    protected override void Start()
    {
        // Runs after the scene initialisation in Awake and before the managers are asked for the
        // current car.
        Global.LateInit();
        if (gameSimulator == null)
        {
            gameSimulator = new GameSimulator();
            // The panel's car: the player's current one, else the catalogue's first.
            CarParams car = CarManager.Instance.CurrentPlayerCar?.GetParams().Clone()
                ?? new CarParams { id = GameData.instance?.cars is [{ id: { } first }, ..] ? first : "1" };
            // The player's car was cloned above, so the simulator does not work on the player's
            // own object. Without a current car, or a first catalogue entry that has an id, car
            // "1" is used.
            gameSimulator.Setup(car, RaceDistance.Quarter, -1);
        }
    }

    protected override void OnGUI()
    {
        // Refreshes the simulator only; output is left alone, so the log line repeats whatever was
        // shown before.
        if (GUIGrid.Button(0, 0, "SIM")) Run("SIM", () => gameSimulator?.ForceRefreshStats());
        if (GUIGrid.Button(0, 1, "SIM\nCars")) Run("SIM Cars", () => output = SimulateAllCars());
        if (GUIGrid.Button(0, 2, "SIM\nUPG\nMAP")) Run("SIM UPG MAP", () => ShowTimes(d => d.SimulateFromData(GetUpgradeMapData())));
        if (GUIGrid.Button(0, 3, "SIM\nUPG\nMAP SPECIFIC"))
            Run("SIM UPG MAP SPECIFIC", () => ShowTimes(d => d.SimulateFromDataForCar(GetUpgradeMapData(), CarId)));
        // Also leaves output as it was; only a failure changes the text in the box.
        if (GUIGrid.Button(0, 6, "Save\nXML")) Run("Save XML", () => GameData.SaveToXML(false));
        GUIGrid.Button(12, 0, "SIM\nUPG");
        RawManager.DrawDebugButtons(0, 7);
        // The font size is shared by all GUI drawing, so it is saved here and put back after the
        // panel to keep the small size from spreading.
        int size = Gui.FontSize;
        Gui.FontSize = 11;
        // Any output takes precedence; the car id and the data tool's status appear only while
        // output is empty.
        GUIGrid.TextPanel(1, 0, 11, 6, output.Length > 0 ? output : "car " + CarId + (RawManager.status.Length > 0 ? "\n" + RawManager.status : ""));
        Gui.FontSize = size;
    }

    /// <summary>
    /// Gives an empty string when there is no simulator or when its parameters are not a CarParams.
    /// </summary>
    string CarId => (gameSimulator?.carParams as CarParams)?.id ?? "";

    /// <summary>
    /// The simulation leaves its times in DebugSimTimeVals, so that is read only after the delegate
    /// has run. Missing balance data throws an exception that Run turns into text.
    /// </summary>
    void ShowTimes(Action<GameData> simulate)
    {
        GameData data = GameData.instance ?? throw new InvalidOperationException("the balance data is not loaded");
        simulate(data);
        output = "simulated ms per upgrade-map row:\n" + data.DebugSimTimeVals;
    }

    /// <summary>
    /// Actions set output themselves, and success is logged with it. The listed exception types
    /// become a message such as "SIM UPG MAP: the balance data is not loaded"; other types pass on
    /// to the caller.
    /// </summary>
    void Run(string name, Action action)
    {
        try
        {
            action();
            Log.Info("[GameSimulatorGUI] " + name + "\n" + output);
        }
        catch (Exception e) when (e is SheetDataException or InvalidOperationException or IOException or BalanceDataException or KeyNotFoundException or IndexOutOfRangeException)
        {
            // Replaces the previous table; a failure is shown in the box but not logged here.
            output = name + ": " + e.Message;
        }
    }

    /// <summary>The upgrade-map sheet from the sheet registry.</summary>
    public static TSVData GetUpgradeMapData() =>
        TSVManager.Instance.LoadTSV(UpgradeMapSheet) ?? throw new InvalidOperationException("the sheet \"upgradeMap\" is not available");

    /// <summary>One car's time in ms over a distance with the given driving options, at its full power.</summary>
    public static int Sim(CarParams carParams, RaceDistance distance, CarAIOptions? opts)
    {
        // A new simulator for each call keeps one run's state out of the next.
        var simulator = new GameSimulator();
        simulator.Setup(carParams, distance, -1);
        // The first argument is the engine percentage, so 100 leaves the engine unscaled.
        return simulator.SimulateCompletionTime(100, opts);
    }

    /// <summary>A table of every catalogue car (ids 1 to 76): eight times, quarter and half mile, perfect and late start, stock and fully upgraded.</summary>
    public static string SimulateAllCars()
    {
        var perfect = new CarAIOptions { perfectStart = true };
        var late = new CarAIOptions { perfectStart = false, maxRPMStart = true };
        var table = new StringBuilder();
        for (int n = 1; n <= 76; n++)
        {
            string id = n.ToString(CultureInfo.InvariantCulture);
            CarData? car = CarManager.FindCar(id);
            // Ids without a catalogue entry, or whose model id is empty or just the bare "Car_"
            // prefix, get no row, so the table can have fewer than 76 lines.
            if (car == null || string.IsNullOrEmpty(car.modelId) || car.modelId == "Car_") continue;
            int Time(UpgradeVals levels, RaceDistance distance, CarAIOptions opts)
            {
                // Fresh parameters for each run, so the upgrade levels of one run cannot reach
                // another.
                var p = new CarParams { id = id };
                p.SetUpgrades(levels);
                return Sim(p, distance, opts);
            }
            // The fields are set by name, so their order here does not matter; ToLine decides the
            // columns.
            var result = new SimResult
            {
                carId = id,
                perfectStartQuarterTime = Time(default, RaceDistance.Quarter, perfect),
                lateStartQuarterTime = Time(default, RaceDistance.Quarter, late),
                perfectStartHalfTime = Time(default, RaceDistance.Half, perfect),
                lateStartHalfTime = Time(default, RaceDistance.Half, late),
                perfectStartQuarterMaxUpgradesTime = Time(UpgradeVals.GetMax(), RaceDistance.Quarter, perfect),
                lateStartQuarterMaxUpgradesTime = Time(UpgradeVals.GetMax(), RaceDistance.Quarter, late),
                perfectStartHalfMaxUpgradesTime = Time(UpgradeVals.GetMax(), RaceDistance.Half, perfect),
                lateStartHalfMaxUpgradesTime = Time(UpgradeVals.GetMax(), RaceDistance.Half, late),
            };
            table.Append(result.ToLine()).Append('\n');
        }
        return table.ToString();
    }
}

/// <summary>A developer screen that searches the engine percentage of the player's current car for a 13 s quarter mile.</summary>
public class SimOptimizationDebug : Behaviour
{
    /// <summary>
    /// In milliseconds, like the simulated times it is compared with.
    /// </summary>
    public const int TargetTime = 13000;

    public string result = "";

    protected override void Awake() => Global.InitForScene("[SimOptimizationDebug] ");

    protected override void Start() => Global.LateInit();

    protected override void OnGUI()
    {
        GUIGrid.Button(0, 0, "Test");
        // The search runs inside the GUI call, so the screen waits until it has finished.
        if (GUIGrid.Button(1, 0, "Test2")) result = Search();
        GUIGrid.Box(0, 1, 6, 1, result.Length > 0 ? result : "Test2: the engine percentage of the current car for " + TargetTime + " ms");
    }

    /// <summary>The engine percentage whose quarter-mile time comes nearest 13 s for a copy of the current car.</summary>
    public static string Search()
    {
        CarParams? car = CarManager.Instance.CurrentPlayerCar?.GetParams();
        // Answers with text instead of throwing, because this screen shows the returned string as
        // it is.
        if (car == null) return "there is no current car";
        var simulator = new GameSimulator();
        // Works on a clone, so the search does not touch the player's own parameters.
        simulator.Setup(car.Clone(), RaceDistance.Quarter, -1);
        int percent = simulator.FindBestEngineMult(TargetTime);
        // The search returns only a percentage, so the run is simulated once more to show how near
        // to the target it comes.
        return $"car {car.id}: {percent} % gives {simulator.SimulateCompletionTime(percent, null)} ms for {TargetTime} ms";
    }
}
